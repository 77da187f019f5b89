using Lumbo.Game.App;
using Lumbo.Game.Features.RedBags;

namespace Lumbo.Desktop.Bot.Visits;

/// <summary>Taps the floating red bag while it drifts over the board, watches the video and takes the reward.</summary>
public sealed class FloatBagVisit : PanelVisit
{
    private const string Bag = RedBagContent.FloatName + "/bag_float";

    public override string Name => "floating bag";

    public override bool CanStart(BotHands hands) => hands.CanPress(Bag);

    public override IEnumerable<VisitStep> Steps(BotHands hands)
    {
        hands.Press(Bag);
        yield return VisitStep.WaitFor(static () => BotHands.IsShown(UIPanelName.UI_PANEL_REWARD), 40, "reward tip");
        yield return VisitStep.Wait(0.8);
        if (!hands.Press(UIPanelName.UI_PANEL_REWARD + "/img_bg/btn_sure"))
        {
            yield return VisitStep.GiveUp("no way to take the reward");
        }

        yield return MenuVisit.Closed(UIPanelName.UI_PANEL_REWARD);
    }
}
