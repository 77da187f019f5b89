/*
 * Tests sequences, which place tweens, waits and callbacks on one timeline and play them as a
 * single tween. The tests build a sequence, advance the game loop by exact times and compare
 * object state or the order of logged callbacks. Looping, yoyo playback, unscaled time, early
 * completion and nesting are covered. Expected numbers follow from adding up the durations, so
 * changing one duration shifts the later expectations too.
 */
using System.Numerics;
using Lumbo.Engine;

namespace Lumbo.Engine.Tests;

public sealed class SequenceTests : WorldTest
{
    private readonly GameObject obj;
    private readonly List<string> log = new();

    /// <summary>
    /// xUnit creates the class anew for each test, so the object and the log start fresh.
    /// </summary>
    public SequenceTests()
    {
        obj = new GameObject("icon");
    }

    /// <summary>
    /// Stamps the entry with unscaled time to two decimals, so the log shows both order and moment.
    /// </summary>
    private void Mark(string what) => log.Add($"{what}@{Time.UnscaledTime:0.00}");

    [Fact]
    public void Appends_chain_joins_run_together_and_callbacks_run_in_timeline_order()
    {
        // The move fills 0 to 0.5 s and the joined scale starts with it, ending at 0.25. The wait
        // lasts until 0.75 and the second move until 1.25. InsertCallback takes an absolute time,
        // so "early" runs at 0.10 although it was added near the end. "begin" reads 0.02 because
        // the first frame is already 1/60 s in.
        Tweens.Sequence()
            .AppendCallback(() => Mark("begin"))
            .Append(obj.LocalMoveXTo(100, 0.5f).OnComplete(() => Mark("moved")))
            .Join(obj.ScaleTo(2f, 0.25f).OnComplete(() => Mark("scaled")))
            .AppendInterval(0.25f)
            .AppendCallback(() => Mark("waited"))
            .Append(obj.LocalMoveXTo(0, 0.5f))
            .InsertCallback(0.1f, () => Mark("early"))
            .OnComplete(() => Mark("done"));

        GameLoop.RunFor(0.5);
        Assert.Equal(100f, obj.LocalPosition.X);
        GameLoop.RunFor(1.0);
        Assert.Equal(0f, obj.LocalPosition.X); // the second move started from where the first ended
        Assert.Equal(new Vector3(2), obj.LocalScale);
        Assert.Equal(["begin@0.02", "early@0.10", "scaled@0.25", "moved@0.50", "waited@0.75", "done@1.25"], log);
    }

    [Fact]
    public void A_looping_pulse_returns_to_its_first_value_each_pass()
    {
        var passes = 0;
        var seq = Tweens.Sequence()
            .Append(obj.ScaleTo(1.1f, 0.25f))
            .Append(obj.ScaleTo(1.0f, 0.25f))
            .Append(obj.ScaleTo(0.9f, 0.25f))
            .Append(obj.ScaleTo(1.0f, 0.25f))
            .SetLoops(-1).SetUnscaled().OnStepComplete(() => passes++);
        Assert.Equal(1f, seq.Duration);
        Time.TimeScale = 0;
        // Two passes of one second are over and the third has just finished its first quarter, so
        // the scale stands at 1.1.
        GameLoop.RunFor(2.25);
        Assert.Equal(2, passes);
        Assert.Equal(1.1f, obj.LocalScale.X, 4);

        // Stopping after the current pass: kill it from its own pass-end callback.
        seq.Tween.OnStepComplete(() => seq.Kill());
        GameLoop.RunFor(2.0);
        Assert.Equal(1f, obj.LocalScale.X, 4);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_its_start()
    {
        Tweens.Sequence()
            .Append(obj.LocalMoveXTo(100, 0.5f).SetEase(Ease.Linear))
            .Append(obj.LocalMoveYTo(50, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        // Going back, 1.25 s corresponds to 0.75 s on the timeline: x is at its end and y is half
        // undone. At 1.75 s the position is that of 0.25 s, with x at 50 and y at 0.
        GameLoop.RunFor(1.25);
        Assert.Equal(new Vector3(100, 25, 0), obj.LocalPosition);
        GameLoop.RunFor(0.5);
        Assert.Equal(new Vector3(50, 0, 0), obj.LocalPosition);
        GameLoop.RunFor(0.5);
        Assert.Equal(Vector3.Zero, obj.LocalPosition);
    }

    [Fact]
    public void A_sequence_on_unscaled_time_plays_its_tweens_through_a_pause()
    {
        var shown = false;
        Tweens.Sequence().AppendInterval(0.25f).AppendCallback(() => shown = true).SetUnscaled();
        Time.TimeScale = 0;
        GameLoop.RunFor(0.25);
        Assert.True(shown);
    }

    [Fact]
    public void A_collect_burst_flies_out_waits_and_flies_home_then_calls_back_once()
    {
        var home = new Vector3(400, 800, 0);
        var arrivals = 0;
        // The three callbacks share this one variable, so the first arrival clears it and the
        // others find null. The icon is declared inside the loop, so each callback destroys its
        // own coin.
        Action? onArrive = () => arrivals++;
        var icons = new List<GameObject>();
        for (var i = 0; i < 3; i++)
        {
            var icon = new GameObject("coin" + i);
            icons.Add(icon);
            Tweens.Sequence()
                .Append(icon.MoveTo(new Vector3(i * 30, 0, 0), 0.2f))
                .AppendInterval(0.3f)
                .Append(icon.MoveTo(home, 0.4f))
                .AppendCallback(() =>
                {
                    onArrive?.Invoke();
                    onArrive = null;
                    icon.Destroy();
                })
                .SetUnscaled();
        }

        // The flight out and the wait end at exactly 0.5 s, so the coin is still at its spread
        // position. The whole sequence takes 0.9 s and is over by the next check.
        GameLoop.RunFor(0.5);
        Assert.Equal(new Vector3(60, 0, 0), icons[2].Position);
        GameLoop.RunFor(0.5);
        Assert.Equal(1, arrivals);
        Assert.All(icons, i => Assert.True(i.IsDestroyed));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Killing_a_sequence_with_completion_runs_the_rest_of_its_timeline()
    {
        var seq = Tweens.Sequence()
            .Append(obj.LocalMoveXTo(100, 1f))
            .AppendCallback(() => log.Add("cb"))
            .Append(obj.ScaleTo(3f, 1f))
            .OnComplete(() => log.Add("done"));
        GameLoop.RunFor(0.5);
        // The rest of the timeline runs inside this call, without another frame: the move jumps to
        // its end, the callback fires, the scale is applied and completion comes last.
        seq.Kill(complete: true);
        Assert.Equal(["cb", "done"], log);
        Assert.Equal(new Vector3(100, 0, 0), obj.LocalPosition);
        Assert.Equal(new Vector3(3), obj.LocalScale);
    }

    [Fact]
    public void Sequences_nest_and_a_tween_inside_one_cannot_be_driven_alone()
    {
        var inner = Tweens.Sequence().Append(obj.LocalMoveXTo(10, 0.5f)).Append(obj.LocalMoveXTo(20, 0.5f));
        var move = obj.ScaleTo(2f, 0.5f);
        Tweens.Sequence().Append(inner).Append(move).AppendCallback(() => log.Add("outer"));
        // The tween now belongs to the outer sequence, so its own handle cannot kill it. It waits
        // for the one-second inner sequence, then scales from 1.0 to 1.5 s.
        move.Kill();
        Assert.True(move.IsActive);
        GameLoop.RunFor(1.0);
        Assert.Equal(20f, obj.LocalPosition.X);
        Assert.Equal(Vector3.One, obj.LocalScale);
        GameLoop.RunFor(0.5);
        Assert.Equal(new Vector3(2), obj.LocalScale);
        Assert.Equal(["outer"], log);
    }
}
