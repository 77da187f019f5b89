using Lumbo.Engine;

namespace Lumbo.Game.Field;

/// <summary>A bottom pot: the pot's light and particles, and its magic burst.</summary>
public sealed class BottomPotController : PotController
{
    public ParticleSystem? magicParticle;

    public override void PlayHit()
    {
        base.PlayHit();
        magicParticle?.Play();
    }

    protected override void Awake()
    {
        base.Awake();
        magicParticle ??= Find("magic")?.GetComponent<ParticleSystem>();
        magicParticle?.Stop(true, true);
    }
}
