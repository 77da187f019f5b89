/*
 * Plays a pooled particle effect for one particle duration. Awake looks up the parent and the
 * duration, Init places the effect and restarts the countdown, and Update runs it down on game
 * time, then clears the particles and returns the object to the pool named by poolId.
 */
using System.Numerics;
using Lumbo.Engine;

namespace Lumbo.Game.Field;

/// <summary>A pooled particle effect (the pouch sparkles): plays once under the animation parent, then goes back.</summary>
public sealed class VFXController : Component
{
    public PoolId poolId;
    public GameObject? parent;
    public ParticleSystem? particle;
    public float maxLiftTime;
    public float liftTime;

    protected override void Awake()
    {
        parent = FindAnimationParent();
        particle = GameObject.GetComponentInChildren<ParticleSystem>(true);
        // With no particle system the time is zero, so the next Update returns the object.
        maxLiftTime = particle?.Duration ?? 0f;
        liftTime = maxLiftTime;
    }

    public void Init(Vector2 position, float scale)
    {
        // The parent found earlier may be missing or destroyed by the time of reuse.
        if (parent == null || parent.IsDestroyed)
        {
            parent = FindAnimationParent();
        }

        if (parent != null)
        {
            GameObject.SetParent(parent);
        }

        var s = scale * 100f;
        GameObject.LocalScale = new Vector3(s, s, s);
        GameObject.LocalPosition = new Vector3(position, 0f);
        // The previous use ran this down to zero or below.
        liftTime = maxLiftTime;
        particle?.Play();
    }

    protected override void Update()
    {
        liftTime -= Time.DeltaTime;
        if (liftTime <= 0)
        {
            particle?.Stop(clear: true);
            PoolExtension.SetPool(poolId, GameObject);
        }
    }

    private static GameObject? FindAnimationParent() => GameCanvasController.FindField()?.itemAnimationParent;
}
