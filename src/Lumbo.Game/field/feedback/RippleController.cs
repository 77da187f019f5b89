/*
 * Drives a pooled ring by physics steps: Init resets position, scale and opacity, then each
 * FixedUpdate fades and widens it until the opacity runs out and it returns to its pool.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;

namespace Lumbo.Game.Field;

/// <summary>A ring that widens and fades over 38 physics steps, then goes back to its pool.</summary>
public sealed class RippleController : Component
{
    private const float StartAlpha = 0.3f;
    private const float Fade = 0.008f;
    private const float Grow = 5f;
    private const float MaxScale = 230f;

    private SpriteRenderer? renderer;
    private float alpha;

    public float Alpha => alpha;

    public SpriteRenderer? Renderer => renderer ??= GetComponent<SpriteRenderer>() ?? GameObject.GetComponentInChildren<SpriteRenderer>(true);

    public void Init(Vector2 position, GameObject parent)
    {
        GameObject.Name = "ripple";
        GameObject.SetParent(parent);
        GameObject.LocalPosition = new Vector3(position, 0f);
        GameObject.LocalScale = new Vector3(100f, 100f, 100f);
        // The last use left this spent; without the reset, the next step would send the ring
        // straight back.
        alpha = StartAlpha;
        if (Renderer is { } r)
        {
            r.Color = new Color(1f, 1f, 1f, alpha);
        }
    }

    protected override void FixedUpdate()
    {
        alpha -= Fade;
        if (Renderer is { } r)
        {
            r.Color = new Color(1f, 1f, 1f, alpha);
        }

        var s = GameObject.LocalScale;
        // Tested before growing, so the width ends at 235, not 230: from 100 that takes 27 steps,
        // and the remaining 11 only fade.
        if (s.X <= MaxScale)
        {
            GameObject.LocalScale = new Vector3(s.X + Grow, s.Y + Grow, s.Z);
        }

        if (alpha <= 0.000001f)
        {
            PoolExtension.SetPool(PoolId.RippleVFX, GameObject);
        }
    }
}
