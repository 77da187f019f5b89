/*
 * Covers the tween shortcuts on images, texts, canvas groups and sprites. Tweens are started on a
 * component, the game loop is run for a set time, and the component's property is read back.
 * Time.TimeScale is set to zero partway through one test to separate tweens on game time from
 * unscaled ones.
 */
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;

namespace Lumbo.Engine.Tests;

public sealed class ElementTweenTests : WorldTest
{
    [Fact]
    public void Fades_move_the_alpha_alone_and_colour_tweens_move_every_channel()
    {
        var image = new GameObject("img").AddComponent<Image>();
        image.Color = new Color(1f, 0.5f, 0f, 1f);
        var text = new GameObject("txt").AddComponent<Text>();
        image.FadeTo(0f, 1f).SetEase(Ease.Linear);
        text.ColorTo(new Color(0f, 0f, 1f, 0.5f), 1f).SetEase(Ease.Linear);
        GameLoop.RunFor(0.5);
        image.Color = image.Color with { R = 0.2f }; // someone else recolours it mid-fade
        GameLoop.RunFor(0.5);
        // Red stays at 0.2 because the fade changes alpha alone and keeps the other channels as it
        // finds them.
        Assert.Equal(new Color(0.2f, 0.5f, 0f, 0f), image.Color);
        Assert.Equal(new Color(0f, 0f, 1f, 0.5f), text.Color);
    }

    [Fact]
    public void Fills_and_group_fades_reach_their_ends_and_unscaled_ones_run_while_paused()
    {
        var ring = new GameObject("waitting_progress_bg").AddComponent<Image>();
        ring.FillAmount = 0.86f;
        ring.FillTo(0.5f, 0.6f).SetEase(Ease.Linear);
        var group = new GameObject("login").AddComponent<CanvasGroup>();
        group.FadeTo(0f, 0.5f).SetUnscaled();
        var sprite = new GameObject("ripple").AddComponent<SpriteRenderer>();
        sprite.FadeTo(0.3f, 0.5f).SetUnscaled();

        Time.TimeScale = 0;
        GameLoop.RunFor(0.5);
        Assert.Equal(0.86f, ring.FillAmount);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0.3f, sprite.Color.A, 5);
        Time.TimeScale = 1;
        GameLoop.RunFor(0.3);
        // The pause cost the ring nothing: after 0.3 of its 0.6 seconds it is halfway from 0.86 to
        // 0.5, which is 0.68.
        Assert.Equal(0.68f, ring.FillAmount, 4);
        GameLoop.RunFor(0.3);
        Assert.Equal(0.5f, ring.FillAmount);
    }

    [Fact]
    public void Element_tweens_target_the_element_and_die_with_its_object()
    {
        var obj = new GameObject("tip");
        var image = obj.AddComponent<Image>();
        var t = image.FadeTo(0f, 1f);
        Assert.True(Tweens.IsTweening(image));
        Assert.False(Tweens.IsTweening(obj));
        obj.Destroy();
        // The handle is checked after one more frame, which gives the tween system a chance to
        // notice the destroyed object.
        GameLoop.Step(Frame);
        Assert.False(t.IsActive);
    }
}
