/*
 * Drives VisitRunner through small scripted visits with hand-fed times, so no test really waits. A
 * script is an iterator that notes its progress in Seen and yields a VisitStep to pause; Start
 * runs it to its first yield, and later Step calls resume it once the pause is over. A visit that
 * runs to its end counts in Made, one that times out or gives up in GivenUp.
 */
using Lumbo.Desktop.Bot;
using Lumbo.Engine;

namespace Lumbo.Desktop.Tests.Bot;

public class VisitRunnerTests
{
    private sealed class Scripted(Func<List<string>, IEnumerable<VisitStep>> steps) : PanelVisit
    {
        public readonly List<string> Seen = new();

        public override string Name => "scripted";

        public override IEnumerable<VisitStep> Steps(BotHands hands) => steps(Seen);
    }

    private static readonly BotHands Hands = new(new ScriptedPointer(), new Random(1));

    [Fact]
    public void StepsWaitTheirTurnAndTheVisitEnds()
    {
        bool open = false;
        var visit = new Scripted(seen => Script(seen, () => open));
        var runner = new VisitRunner();
        runner.Start(visit, Hands, now: 0);
        Assert.Equal(["press"], visit.Seen);

        runner.Step(0.4);
        Assert.Equal(["press"], visit.Seen);
        runner.Step(0.5);
        Assert.Equal(["press", "look"], visit.Seen);

        // Waiting for the panel: nothing moves until it is shown.
        runner.Step(1.5);
        Assert.Equal(2, visit.Seen.Count);
        open = true;
        // The wait for the panel began at 0.5 with a limit of 3, so 1.6 is still in time.
        runner.Step(1.6);
        Assert.Equal(["press", "look", "close"], visit.Seen);
        Assert.False(runner.Busy);
        Assert.Equal((1, 0), (runner.Made, runner.GivenUp));

        static IEnumerable<VisitStep> Script(List<string> seen, Func<bool> open)
        {
            seen.Add("press");
            yield return VisitStep.Wait(0.5);
            seen.Add("look");
            yield return VisitStep.WaitFor(open, 3, "panel");
            seen.Add("close");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AVisitThatMeetsTheUnexpectedIsGivenUp(bool timesOut)
    {
        var visit = new Scripted(seen => Script(seen, timesOut));
        var runner = new VisitRunner();
        runner.Start(visit, Hands, now: 0);
        runner.Step(2.9);
        // At 2.9 the timed wait is still running, while GiveUp has already ended the visit.
        Assert.Equal(timesOut, runner.Busy);
        // The wait began at 0 with a limit of 3, and reaching 3 exactly is enough to time out.
        runner.Step(3);
        Assert.False(runner.Busy);
        Assert.Equal((0, 1), (runner.Made, runner.GivenUp));
        Assert.Equal(["start"], visit.Seen);

        static IEnumerable<VisitStep> Script(List<string> seen, bool timesOut)
        {
            seen.Add("start");
            yield return timesOut ? VisitStep.WaitFor(static () => false, 3, "panel") : VisitStep.GiveUp("no button");
            seen.Add("never");
        }
    }
}
