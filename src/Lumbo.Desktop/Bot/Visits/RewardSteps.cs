using Lumbo.Engine;
using Lumbo.Game.App;

namespace Lumbo.Desktop.Bot.Visits;

/// <summary>The road of a video-paid claim as the bot walks it: press, sit through the video, take the reward.</summary>
public static class RewardSteps
{
    /// <summary>Longest wait for the video and the server's answer.</summary>
    public const double VideoSeconds = 30;

    private static int refusals;

    private static bool TipShown =>
        BotHands.IsShown(UIPanelName.UI_PANEL_REWARD) || BotHands.IsShown(UIPanelName.UI_PANEL_WECHAT_REWARD);

    /// <summary>A request of the game was refused or failed: a claim waiting for its answer will get none.</summary>
    public static void NoteRefusal() => refusals++;

    /// <summary>
    /// Waits until <paramref name="paid"/> holds, or the video the claim needs fails, or a request is refused: a
    /// failed video pays nothing, and waiting out the whole time would leave no time for the other panels.
    /// </summary>
    public static VisitStep WaitForPay(Func<bool> paid, double seconds, string what)
    {
        var failed = Host.DesktopHost.VideosFailed;
        var refused = refusals;
        return VisitStep.WaitFor(() => paid() || Host.DesktopHost.VideosFailed != failed || refusals != refused, seconds, what);
    }

    /// <summary>Presses <paramref name="button"/>, then confirms the reward tip or the plain one when either comes.</summary>
    public static IEnumerable<VisitStep> Claim(BotHands hands, string button)
    {
        hands.Press(button);
        yield return WaitForPay(() => TipShown, VideoSeconds, "reward after the video");
        if (!TipShown)
        {
            Log.Info("bot: the claim paid nothing");
            yield return VisitStep.Wait(1.5);
            yield break;
        }

        var plain = BotHands.IsShown(UIPanelName.UI_PANEL_WECHAT_REWARD);
        // The tip is tapped once it has settled, as a player reads it first.
        yield return VisitStep.Wait(0.5);
        hands.Press(plain ? "Reward_bg/btn_ok" : "btn_sure");
        yield return VisitStep.WaitFor(() => !TipShown, 3, "reward tip closed");
        // The reward flies home before the list is rebuilt.
        yield return VisitStep.Wait(1.5);
    }
}
