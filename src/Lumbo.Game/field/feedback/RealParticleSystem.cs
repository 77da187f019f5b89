using Lumbo.Engine;

namespace Lumbo.Game.Field;

/// <summary>Keeps its particle system running on real time, so it moves on while the game is paused.</summary>
public sealed class RealParticleSystem : Component
{
    public ParticleSystem? mParticle;

    protected override void Awake()
    {
        mParticle ??= GetComponent<ParticleSystem>();
        if (mParticle != null)
        {
            mParticle.UnscaledTime = true;
        }
    }
}
