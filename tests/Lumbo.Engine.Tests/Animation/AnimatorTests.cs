/*
 * Drives an animator through simulated frames and checks which state it is in, what it writes to
 * the scene objects and on which frame it raises its events. The constructor builds one object
 * with an animator whose end and clip events go into a shared log stamped with the frame number;
 * the tests then assign a controller, set flags or triggers and step the loop. Expected frame
 * numbers assume sixty frames a second, so half a second is 30 frames. The second test class
 * samples a clip directly, without an animator or the loop, to check that values reach real
 * images, sprite renderers and groups.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;

namespace Lumbo.Engine.Tests;

public sealed class AnimatorTests : WorldTest
{
    private readonly GameObject obj;
    private readonly Animator animator;
    private readonly List<string> log = new();

    public AnimatorTests()
    {
        obj = new GameObject("big_reward_ani");
        animator = obj.AddComponent<Animator>();
        // Entries carry the frame count, so comparing the log checks order and timing in one
        // assertion.
        animator.ClipEnded += (_, clip) => log.Add($"end {clip}@{Time.FrameCount}");
        animator.EventRaised += (_, e) => log.Add($"{e}@{Time.FrameCount}");
    }

    /// <summary>
    /// The scale curve peaks at 1.2 halfway, at the same moment as the "peak" event. The stepped
    /// curve on the child path "Text" holds 0 until its key at 0.5 and then jumps to 40 with no
    /// values between.
    /// </summary>
    private static AnimationClip Reward() => new AnimationClip("coin_big_reward", 1f)
        .Curve(AnimatedProperty.Scale, (0, 0), (0.5f, 1.2f), (1, 1))
        .Curve("Text", AnimatedProperty.PositionY, KeyInterpolation.Step, (0, 0), (0.5f, 40))
        .Event(0.5f, "peak");

    [Fact]
    public void A_flag_plays_its_clip_and_clearing_it_after_the_clip_length_returns_to_rest()
    {
        // The clip addresses this child by name, so it has to be called "Text" and sit under the
        // animated object.
        var text = new GameObject("Text", obj);
        animator.Controller = AnimatorController.WhileFlag("play", Reward());
        Assert.Equal("idle", animator.CurrentStateName);
        Assert.Equal(1f, animator.GetClipLength("coin_big_reward"));

        animator.SetBool("play", true);
        GameLoop.Step(Frame);
        Assert.Equal("coin_big_reward", animator.CurrentStateName);
        // The frame that takes the transition shows the clip at time 0: X and Y come from the
        // first key, 0, while Z keeps its 1 because the scale curve does not drive it.
        Assert.Equal(Vector3.Zero with { Z = 1 }, obj.LocalScale);

        GameLoop.RunFor(0.5);
        Assert.Equal(1.2f, obj.LocalScale.X, 4);
        Assert.Equal(40f, text.LocalPosition.Y);
        GameLoop.RunFor(0.5);
        // The clip stands at time 0 on frame 1, so 0.5 s falls on frame 1 + 30 = 31 and the end at
        // 1 s on frame 61.
        Assert.Equal(["peak@31", "end coin_big_reward@61"], log);
        Assert.Equal(1f, obj.LocalScale.X);

        GameLoop.RunFor(1.0); // a clip that does not loop holds its last frame
        Assert.Equal("coin_big_reward", animator.CurrentStateName);
        // Holding the last frame must not raise the end event again, so the log still has its two
        // entries.
        Assert.Equal(2, log.Count);
        animator.SetBool("play", false);
        GameLoop.Step(Frame);
        Assert.Equal("idle", animator.CurrentStateName);
    }

    [Fact]
    public void Show_and_hide_play_their_clips_and_rest_hidden_after_the_hide()
    {
        var show = new AnimationClip("show", 0.2f).Curve(AnimatedProperty.ScaleY, (0, 0), (0.2f, 1));
        var hide = new AnimationClip("hide", 0.2f).Curve(AnimatedProperty.ScaleY, (0, 1), (0.2f, 0));
        animator.Controller = AnimatorController.ShowHide("show", show, hide);
        animator.SetBool("show", true);
        GameLoop.RunFor(1.0);
        Assert.Equal("show", animator.CurrentStateName);
        Assert.Equal(1f, obj.LocalScale.Y);

        animator.SetBool("show", false);
        // One frame is needed for the cleared flag to be seen; the hide clip then starts at time
        // 0, and the following 0.2 s (12 frames) bring it to its end.
        GameLoop.Step(Frame);
        Assert.Equal("hide", animator.CurrentStateName);
        GameLoop.RunFor(0.2);
        Assert.Equal("hidden", animator.CurrentStateName);
        // The hidden state leaves the scale where the hide clip ended, at 0, instead of restoring
        // the object's own scale.
        Assert.Equal(0f, obj.LocalScale.Y);

        animator.SetBool("show", true); // shown again mid-way: the show starts over
        GameLoop.Step(Frame);
        Assert.Equal("show", animator.CurrentStateName);
    }

    [Fact]
    public void A_trigger_switches_once_and_is_used_up()
    {
        var idle = new AnimationClip("idle", 1f, loop: true);
        var jump = new AnimationClip("spring_y", 0.5f);
        // The way out of idle waits for the trigger, while the way back has no condition and
        // leaves at normalized time 1, the end of the jump clip.
        animator.Controller = new AnimatorController()
            .Trigger("hit")
            .State(idle).State(jump)
            .Transition("idle", "spring_y", AnimatorCondition.If("hit"))
            .Transition("spring_y", "idle", 1f);
        animator.SetTrigger("hit");
        GameLoop.Step(Frame);
        Assert.Equal("spring_y", animator.CurrentStateName);
        // Taking the transition consumes the trigger. If it stayed set, the animator would jump
        // again as soon as it was back in idle.
        Assert.False(animator.GetBool("hit"));
        GameLoop.RunFor(0.5);
        Assert.Equal("idle", animator.CurrentStateName);
        GameLoop.RunFor(2.0);
        Assert.Equal("idle", animator.CurrentStateName);
        // The jump starts on frame 1 and lasts 30 frames, so it ends on 31. Idle begins there and,
        // being looped, reports an end for each 60-frame pass: 31 + 60 = 91, then 151, the last
        // frame run.
        Assert.Equal(["end spring_y@31", "end idle@91", "end idle@151"], log);
    }

    [Theory]
    [InlineData("coin_big_reward", 1f)]
    [InlineData("coin_effect", 0f)]
    [InlineData("", 0f)]
    [InlineData(null, 0f)]
    public void Clip_lengths_come_from_the_clip_set_and_are_zero_when_missing(string? name, float length)
    {
        // Asking before a controller is assigned must give 0 and not throw.
        Assert.Equal(0f, animator.GetClipLength("coin_big_reward")); // no controller yet
        animator.Controller = AnimatorController.WhileFlag("play", Reward());
        Assert.Equal(length, animator.GetClipLength(name));
    }

    [Fact]
    public void Normalized_time_lets_a_word_effect_leave_at_ninety_five_percent()
    {
        var word = new GameObject("wordEffect");
        var a = word.AddComponent<Animator>();
        a.Controller = new AnimatorController().State(new AnimationClip("effect", 1f));
        word.AddComponent(new LeaveAt(0.95f));
        // The default state starts when the controller is assigned, so 54 frames bring the
        // one-second clip to 0.9, still below the threshold. The next 0.1 s crosses 0.95 and the
        // component destroys its object.
        GameLoop.RunFor(0.9);
        Assert.False(word.IsDestroyed);
        GameLoop.RunFor(0.1);
        Assert.True(word.IsDestroyed);
        // The state can still be read from the animator after its object has been destroyed.
        Assert.True(a.GetCurrentStateInfo().NormalizedTime >= 0.95f);
    }

    [Fact]
    public void An_unscaled_animator_plays_through_a_pause_and_a_scaled_one_waits()
    {
        var other = new GameObject("toast").AddComponent<Animator>();
        animator.Controller = new AnimatorController().State(new AnimationClip("a", 1f));
        other.Controller = new AnimatorController().State(new AnimationClip("a", 1f));
        // Both animators have the same one-second clip and differ only in this switch, so the
        // result depends on which clock each one follows.
        other.UnscaledTime = true;
        Time.TimeScale = 0;
        GameLoop.RunFor(0.5);
        Assert.Equal(0f, animator.GetCurrentStateInfo().NormalizedTime);
        Assert.Equal(0.5f, other.GetCurrentStateInfo().NormalizedTime, 3);
    }

    [Fact]
    public void Switched_off_it_holds_and_switched_on_it_starts_over_keeping_its_flags()
    {
        animator.Controller = AnimatorController.WhileFlag("play", Reward());
        animator.SetBool("play", true);
        GameLoop.RunFor(0.5);
        animator.Enabled = false;
        // Taken after switching off, so the comparison shows that 30 further frames do not move
        // the clip.
        var held = animator.GetCurrentStateInfo().NormalizedTime;
        GameLoop.RunFor(0.5);
        Assert.Equal(held, animator.GetCurrentStateInfo().NormalizedTime);
        animator.Enabled = true;
        // Enabling puts the animator back in its default state at once, before a frame has run.
        // The "play" flag is still set, so the next frame takes the transition again.
        Assert.Equal("idle", animator.CurrentStateName);
        GameLoop.Step(Frame);
        Assert.Equal("coin_big_reward", animator.CurrentStateName);
    }

    [Fact]
    public void Sprite_frames_and_colours_reach_the_graphic_and_play_by_name_jumps()
    {
        var graphic = obj.AddComponent<FakeGraphic>();
        var clip = new AnimationClip("coin_effect", 0.3f)
            .Sprites(string.Empty, 0.1f, "coin_1", "coin_2", "coin_3")
            .Curve(string.Empty, AnimatedProperty.Alpha, KeyInterpolation.Linear, (0, 1), (0.3f, 0));
        animator.Controller = new AnimatorController().State(new AnimationClip("idle", 0)).State(clip);
        // An unknown state name is answered with false, and the calls after it work as usual.
        Assert.False(animator.Play("missing"));
        Assert.True(animator.Play("coin_effect"));
        // No frame has run since the jump, so Play itself must apply the first pose.
        Assert.Equal("coin_1", graphic.Sprite);
        GameLoop.RunFor(0.15);
        Assert.Equal("coin_2", graphic.Sprite);
        // Nine frames make 0.15 s: the second sprite covers 0.1 to 0.2 s, and alpha is halfway
        // from 1 to 0 over 0.3 s.
        Assert.Equal(0.5f, graphic.Alpha, 3);
        // The second argument is a normalized start: 0.9 of 0.3 s is 0.27 s, inside the third
        // sprite's span.
        Assert.True(animator.Play("coin_effect", 0.9f));
        Assert.Equal("coin_3", graphic.Sprite);
    }

    /// <summary>
    /// Polls the animator on its own object in every update and destroys that object once the
    /// state's normalized time reaches the given value.
    /// </summary>
    private sealed class LeaveAt(float at) : Component
    {
        protected override void Update()
        {
            if (GetComponent<Animator>()!.GetCurrentStateInfo().NormalizedTime >= at)
            {
                GameObject.Destroy();
            }
        }
    }
}

/// <summary>Records the colours and sprites an animation writes.</summary>
public sealed class FakeGraphic : Component, IAnimatedGraphic
{
    public string? Sprite { get; private set; }

    public float Alpha { get; private set; } = 1;

    /// <summary>
    /// Only the alpha channel is kept; writes to other channels are ignored.
    /// </summary>
    public void SetAnimatedColor(AnimatedProperty channel, float value)
    {
        if (channel == AnimatedProperty.Alpha)
        {
            Alpha = value;
        }
    }

    public void SetAnimatedSprite(string spriteName) => Sprite = spriteName;
}

public sealed class AnimationElementTests : WorldTest
{
    [Fact]
    public void Alpha_tracks_and_sprite_frames_reach_images_sprite_renderers_and_groups()
    {
        var registry = new SpriteRegistry();
        registry.Add(Sprite.Sized("star_1", 10, 10));
        registry.Add(Sprite.Sized("star_2", 10, 10));
        var saved = SpriteRegistry.Current;
        // The current registry is shared static state, so it is swapped for the test's own and put
        // back in the finally block even when an assertion fails.
        SpriteRegistry.Current = registry;
        try
        {
            var root = new GameObject("spring");
            var image = new GameObject("glow", root).AddComponent<Lumbo.Engine.UI.Image>();
            var star = new GameObject("star", root).AddComponent<SpriteRenderer>();
            var group = new GameObject("panel", root).AddComponent<Lumbo.Engine.UI.CanvasGroup>();
            var clip = new AnimationClip("star_float", 1f)
                .Curve("glow", AnimatedProperty.Alpha, KeyInterpolation.Linear, (0, 1), (1, 0))
                .Curve("panel", AnimatedProperty.Alpha, KeyInterpolation.Linear, (0, 0), (1, 1))
                .Sprites("star", 0.5f, "star_1", "star_2", "missing");
            // At 0.75 s the fading image is at 1 - 0.75 = 0.25 and the group at 0.75, while
            // sprites of 0.5 s each put index 1, "star_2", on show.
            clip.Sample(root, 0.75f);
            Assert.Equal(0.25f, image.Color.A, 4);
            Assert.Equal(0.75f, group.Alpha, 4);
            Assert.Equal("star_2", star.Sprite?.Name);
            clip.Sample(root, 1f); // an unknown sprite name leaves the last one
            Assert.Equal("star_2", star.Sprite?.Name);
        }
        finally
        {
            SpriteRegistry.Current = saved;
        }
    }
}
