/*
 * Checks the built-in eases and keyed curves against values worked out by hand, within five
 * decimals where rounding can show.
 */
using Lumbo.Engine;

namespace Lumbo.Engine.Tests;

public sealed class EaseTests
{
    /// <summary>
    /// InCubic at 0.5 is 0.5³ = 0.125, and OutCubic mirrors it as 1 - 0.125 = 0.875. The Back eases
    /// leave the 0 to 1 range by 0.0876975, so results must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    public void Eases_hit_known_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one()
    {
        // Walking the enum brings a newly added ease under this check without editing the test.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        }
    }

    [Fact]
    public void A_curve_passes_its_keys_holds_flat_outside_them_and_bends_by_its_tangents()
    {
        // The keys are passed last first, so the curve has to order them by time itself. At 0.25
        // the smoothstep gives 3·0.0625 - 2·0.015625 = 0.15625.
        var curve = new EaseCurve(new CurveKey(1, 1), new CurveKey(0, 0));
        Assert.Equal(0f, curve.Evaluate(-1f));
        Assert.Equal(0f, curve.Evaluate(0f));
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5); // flat tangents: symmetric smoothstep
        Assert.Equal(0.15625f, curve.Evaluate(0.25f), 5);
        Assert.Equal(1f, curve.Evaluate(2f));

        var line = EaseCurve.Linear();
        Assert.Equal(0.3f, line.Evaluate(0.3f), 5);

        // A wheel's ease: fast start, long settle, never past its end.
        var settle = EaseCurve.Smooth((0, 0), (0.3f, 0.8f), (1, 1));
        Assert.True(settle.Evaluate(0.3f) > 0.79f);
        Assert.InRange(settle.Evaluate(0.9f), 0.8f, 1f);
    }
}
