/*
 * Turns a tween's linear progress into eased progress through one stateless switch over the curve
 * kinds. Each curve runs from 0 at t = 0 to 1 at t = 1, within float rounding. The input is not
 * clamped, so keeping t in 0…1 is up to the caller.
 */
namespace Lumbo.Engine;

/// <summary>How a tween moves from its start to its end value over its duration.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
}

/// <summary>The easing functions: progress 0…1 in, eased progress out (back eases overshoot).</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - ((1f - t) * (1f - t));
            case Ease.InOutQuad:
                // The halves meet at 0.5, and the second mirrors the first: t = 0.75 gives 1 -
                // 0.5²/2 = 0.875, as t = 0.25 gives 0.125.
                return t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                {
                    var u = 1f - t;
                    return 1f - (u * u * u);
                }

            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 3f) / 2f);
            case Ease.InBack:
                // The subtracted square wins early, so the result dips below zero first: t = 0.5
                // gives about -0.088.
                return ((BackOvershoot + 1f) * t * t * t) - (BackOvershoot * t * t);
            case Ease.OutBack:
                {
                    var u = t - 1f;
                    return 1f + ((BackOvershoot + 1f) * u * u * u) + (BackOvershoot * u * u);
                }

            case Ease.InOutBack:
                {
                    // The larger factor deepens the dip that halving the curve would shrink: t =
                    // 0.25 gives about -0.1.
                    const float c = BackOvershoot * 1.525f;
                    return t < 0.5f
                        ? MathF.Pow(2f * t, 2f) * (((c + 1f) * 2f * t) - c) / 2f
                        : ((MathF.Pow((2f * t) - 2f, 2f) * (((c + 1f) * ((t * 2f) - 2f)) + c)) + 2f) / 2f;
                }

            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, null);
        }
    }
}
