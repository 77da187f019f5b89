/*
 * Checks the skill bar by geometry: each test builds its own AdSkillField, has Bounds turn objects
 * into axis-aligned world boxes and compares their edges. BarParts chooses which boxes take part,
 * the bar first and then its descendants. World X has its zero in the middle of the canvas, so
 * both sides are measured against HalfWidth. The last test plays the use clip and compares scales
 * instead of boxes.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.Features.Rewards;
using Lumbo.Game.Slots;
using Lumbo.Game.Tests.App;

namespace Lumbo.Game.Tests.Field.AdSkill;

/// <summary>Where the skill bar sits among its neighbours on the 1080 × 1920 canvas.</summary>
public sealed class AdSkillLayoutTests : SceneStaticsTest
{
    private const float HalfWidth = 540f;

    [Theory]
    [InlineData("slots/slots/frame")]
    [InlineData("slots/slots_super/frame")]
    [InlineData("slots/slots_super/btn_reward")]
    [InlineData("buttons/btn_ball")]
    [InlineData("buttons/btn_fruits")]
    [InlineData("buttons/" + GameBtnDoubleController.ObjectName + "/btn")]
    [InlineData("buttons/" + GameBtnDoubleController.ObjectName + "/btn/Timerdown")]
    public void The_bar_and_everything_drawn_in_it_stay_clear_of(string neighbour)
    {
        using var f = new AdSkillField("hb");
        // A path that finds nothing throws with the path as its message, so a renamed neighbour
        // cannot pass unnoticed.
        var other = Bounds(f.Root.Find(neighbour) ?? throw new InvalidOperationException(neighbour));
        foreach (var part in BarParts(f.Bar.GameObject))
        {
            var r = Bounds(part);
            // Two boxes are apart when one ends before the other begins on at least one axis.
            // Touching counts as apart: a part ending at X = 200 beside a neighbour starting at
            // 200 passes.
            var apart = r.Max.X <= other.Min.X || other.Max.X <= r.Min.X || r.Max.Y <= other.Min.Y || other.Max.Y <= r.Min.Y;
            Assert.True(apart, $"{part.Name} {r.Min}-{r.Max} overlaps {neighbour} {other.Min}-{other.Max}");
        }
    }

    [Fact]
    public void The_bar_fits_on_the_canvas_with_a_button_over_all_of_it_and_its_start_picture_ends_in_the_middle()
    {
        using var f = new AdSkillField("hb");
        var bar = f.Bar.GameObject;
        foreach (var part in BarParts(bar))
        {
            var r = Bounds(part);
            Assert.True(r.Min.X >= -HalfWidth && r.Max.X <= HalfWidth, $"{part.Name} leaves the canvas: {r.Min}-{r.Max}");
        }

        var button = Bounds(bar.Find("btn_use")!);
        var whole = Bounds(bar);
        Assert.Equal(whole.Min, button.Min);
        Assert.Equal(whole.Max, button.Max);
        Assert.True(button.Max.X - button.Min.X >= 150f, "the use button is too small to press");

        var tip = bar.Find("tip_root/tip")!;
        // TipEndX is a local X under the tip's parent, so it has to go through that parent's
        // transform before it can be compared with the canvas middle at world 0.
        var end = tip.Parent!.TransformPoint(new Vector3(AdSkillUIController.TipEndX, 0f, 0f));
        Assert.Equal(0f, end.X, 1);
    }

    [Fact]
    public void The_pulse_on_use_returns_the_running_view_to_its_fitted_size()
    {
        using var f = new AdSkillField("hb");
        var view = f.Bar.GameObject.Find("using_state")!;
        var fitted = view.LocalScale;
        // A fitted scale below 1 gives the test its meaning: a clip that ended on a plain scale of
        // 1 would fail the comparisons below.
        Assert.True(fitted.X < 1f);

        f.Bar.ani!.Play(AdSkillUIController.UseTipClip);
        AdSkillField.Run(1.0);

        Assert.Equal(fitted.X, view.LocalScale.X, 3);
        Assert.Equal(fitted.Y, view.LocalScale.Y, 3);
    }

    // The bar and what it always draws; the start picture crosses the board on purpose, the hint is brief.
    private static IEnumerable<GameObject> BarParts(GameObject bar)
    {
        yield return bar;
        var stack = new Stack<GameObject>();
        for (var i = 0; i < bar.ChildCount; i++)
        {
            stack.Push(bar.GetChild(i));
        }

        while (stack.Count > 0)
        {
            var o = stack.Pop();
            // Children are pushed only after this check, so skipping an object leaves out
            // everything below it too.
            if (o.Name is "tip_root" or "use_tip")
            {
                continue;
            }

            // An object without a RectTransform has no corners to measure, but its children are
            // still visited.
            if (o.GetComponent<RectTransform>() != null)
            {
                yield return o;
            }

            for (var i = 0; i < o.ChildCount; i++)
            {
                stack.Push(o.GetChild(i));
            }
        }
    }

    private static (Vector2 Min, Vector2 Max) Bounds(GameObject o)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        RectTransform.Of(o).GetWorldCorners(c);
        // The extremes make the first corner replace both values. Taking the minimum and maximum
        // of all four corners works in whatever order they arrive.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in c)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        return (min, max);
    }
}
