/*
 * Plays named clips on a box with a lid through a skeleton component and checks the lid's pose,
 * the playing state and the frames on which completions are reported. The constructor builds the
 * box, registers three clips that move or turn the lid, and logs each completion with its frame
 * number. Tests start a clip, run the loop at sixty frames a second and compare the log or the
 * lid.
 */
using Lumbo.Engine;

namespace Lumbo.Engine.Tests;

public sealed class SkeletonAnimationTests : WorldTest
{
    private readonly GameObject box;
    private readonly SkeletonAnimation skeleton;
    private readonly List<string> log = new();

    public SkeletonAnimationTests()
    {
        box = new GameObject("ani_1");
        // The clips find the lid by this name below the box.
        new GameObject("lid", box);
        skeleton = box.AddComponent<SkeletonAnimation>()
            .Add(new AnimationClip("idle", 1f).Curve("lid", AnimatedProperty.Rotation, KeyInterpolation.Linear, (0, 0), (0.5f, 5), (1, 0)))
            .Add(new AnimationClip("open_4", 0.5f).Curve("lid", AnimatedProperty.PositionY, KeyInterpolation.Linear, (0, 0), (0.5f, 80)))
            .Add(new AnimationClip("open_3", 0.5f).Curve("lid", AnimatedProperty.PositionY, KeyInterpolation.Linear, (0, 0), (0.5f, 40)));
        skeleton.Completed += (_, name) => log.Add($"{name}@{Time.FrameCount}");
    }

    private GameObject Lid => box.Find("lid")!;

    [Fact]
    public void A_looped_animation_reports_every_pass_and_a_single_one_ends_on_its_last_frame()
    {
        Assert.True(skeleton.SetAnimation("idle", loop: true));
        GameLoop.RunFor(2.5);
        // Playback starts with the call, so a one-second pass completes after 60 and 120 frames;
        // the remaining 30 frames leave the third pass unfinished.
        Assert.Equal(["idle@60", "idle@120"], log);
        Assert.True(skeleton.IsPlaying);

        Assert.True(skeleton.SetAnimation("open_4", loop: false));
        GameLoop.RunFor(1.0);
        // The single clip starts after frame 150 and lasts 30 frames, hence 180. The other 30
        // frames add no second entry.
        Assert.Equal(["idle@60", "idle@120", "open_4@180"], log);
        Assert.Equal(80f, Lid.LocalPosition.Y);
        Assert.False(skeleton.IsPlaying);
    }

    [Fact]
    public void A_missing_animation_leaves_the_box_as_it_was()
    {
        skeleton.SetAnimation("idle", loop: true);
        GameLoop.RunFor(0.25);
        // A failed request returns false and does not interrupt the animation already playing.
        Assert.False(skeleton.SetAnimation("open_5", loop: false));
        Assert.Equal("idle", skeleton.AnimationName);
        Assert.Null(skeleton.FindAnimation("open_5"));
    }

    [Fact]
    public void Setup_pose_clear_and_rewound_stop()
    {
        // Moved after the component was added, yet 10 is what the setup pose restores below, so
        // the pose is not fixed at the time of adding.
        Lid.LocalPosition = new System.Numerics.Vector3(0, 10, 0);
        skeleton.SetAnimation("open_3", false);
        GameLoop.RunFor(1.0);
        Assert.Equal(40f, Lid.LocalPosition.Y);

        skeleton.SetToSetupPose();
        skeleton.ClearTracks();
        Assert.Equal(10f, Lid.LocalPosition.Y);
        Assert.Null(skeleton.AnimationName);
        GameLoop.RunFor(0.5);
        // With the tracks cleared, further frames no longer write to the lid.
        Assert.Equal(10f, Lid.LocalPosition.Y);

        skeleton.Play("idle");
        GameLoop.RunFor(0.5);
        skeleton.Stop(rewind: true);
        // Half a second in, the lid is at its 5 degree key; rewinding applies the first key, 0, at
        // once.
        Assert.Equal(0f, Lid.LocalRotation);
        GameLoop.RunFor(0.5);
        Assert.Equal(0f, Lid.LocalRotation);
        Assert.False(skeleton.IsPlaying);
    }

    [Fact]
    public void A_completion_handler_can_play_the_animation_again_later()
    {
        var button = box.AddComponent<Probe>();
        skeleton.Completed += (s, name) => button.Invoke(() => s.Play(name, 1), 2f);
        skeleton.Play("open_4", 1);
        GameLoop.RunFor(6.0);
        // Each replay waits 2 s (120 frames) and then plays for 30: 30 + 150 = 180, then 330. The
        // next would end at 480, beyond the 360 frames run.
        Assert.Equal(["open_4@30", "open_4@180", "open_4@330"], log);
    }
}
