using Lumbo.Game.App;

namespace Lumbo.Desktop.Bot.Visits;

/// <summary>The road of a video-paid claim as the bot walks it: press, sit through the video, take the reward.</summary>
public static class RewardSteps
{
    /// <summary>Longest wait for the video and the server's answer.</summary>
    public const double VideoSeconds = 30;

    private static bool TipShown =>
        BotHands.IsShown(UIPanelName.UI_PANEL_REWARD) || BotHands.IsShown(UIPanelName.UI_PANEL_WECHAT_REWARD);

    /// <summary>Presses <paramref name="button"/>, then confirms the reward tip or the plain one when either comes.</summary>
    public static IEnumerable<VisitStep> Claim(BotHands hands, string button)
    {
        hands.Press(button);
        yield return VisitStep.WaitFor(() => TipShown, VideoSeconds, "reward after the video");
        var plain = BotHands.IsShown(UIPanelName.UI_PANEL_WECHAT_REWARD);
        // The tip is tapped once it has settled, as a player reads it first.
        yield return VisitStep.Wait(0.5);
        hands.Press(plain ? "Reward_bg/btn_ok" : "btn_sure");
        yield return VisitStep.WaitFor(() => !TipShown, 3, "reward tip closed");
        // The reward flies home before the list is rebuilt.
        yield return VisitStep.Wait(1.5);
    }
}
