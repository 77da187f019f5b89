using Lumbo.Game.App;
using Lumbo.Game.Player;

namespace Lumbo.Desktop.Bot.Visits;

/// <summary>
/// Presses the fixed red bag: with bags left it watches the video and takes the reward; with none left it only
/// sees the toast.
/// </summary>
public sealed class RedBagVisit : PanelVisit
{
    private const string Bag = "buttons/btn_money";

    public override string Name => "red bag";

    public override bool CanStart(BotHands hands) => hands.CanPress(Bag);

    public override IEnumerable<VisitStep> Steps(BotHands hands)
    {
        var left = PlayerManager.Shared().mStateMachine?.GetRedBagCount() ?? 0;
        hands.Press(Bag);
        if (left <= 0)
        {
            yield return VisitStep.Wait(1.5);
            yield break;
        }

        // The video, then the server's answer.
        // A dialog of the board coming up first took the press: the bot answers it as any other.
        yield return RewardSteps.WaitForPay(static () => BotHands.AnyPanelShown, 40, "reward tip");
        if (!BotHands.IsShown(UIPanelName.UI_PANEL_REWARD))
        {
            // The video failed (only its toast), or another dialog is up.
            yield return VisitStep.Wait(1.5);
            yield break;
        }

        yield return VisitStep.Wait(0.8);
        if (!hands.Press(UIPanelName.UI_PANEL_REWARD + "/img_bg/btn_sure"))
        {
            yield return VisitStep.GiveUp("no way to take the reward");
        }

        yield return MenuVisit.Closed(UIPanelName.UI_PANEL_REWARD);
    }
}
