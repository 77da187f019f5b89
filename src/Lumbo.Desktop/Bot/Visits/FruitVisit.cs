using Lumbo.Game.App;
using Lumbo.Game.Player;

namespace Lumbo.Desktop.Bot.Visits;

/// <summary>
/// Opens the fruit panel from the fruit counter; while today's offer lasts it tops the fruit up by video and takes
/// the bonus, trades it by a second video and takes the reward; then goes back.
/// </summary>
public sealed class FruitVisit : PanelVisit
{
    private const string Counter = "buttons/btn_fruits/btn";
    private const string Panel = UIPanelName.UI_PANEL_AD_FRUITS;
    private const string TopUp = Panel + "/img_bg/mask_today/btn_free_fruit";
    private const string Trade = Panel + "/img_bg/mask_today/btn_redeem_token";
    private const string Sure = UIPanelName.UI_PANEL_REWARD + "/img_bg/btn_sure";

    public override string Name => "fruits";

    public override bool CanStart(BotHands hands) => hands.CanPress(Counter);

    public override IEnumerable<VisitStep> Steps(BotHands hands)
    {
        hands.Press(Counter);
        yield return MenuVisit.Opened(Panel);
        yield return VisitStep.Wait(0.6 + hands.Random.NextDouble());
        if (hands.Press(TopUp))
        {
            // The video, the sync that carries the top-up, then its bonus in the reward tip.
            yield return RewardSteps.WaitForPay(static () => BotHands.IsShown(UIPanelName.UI_PANEL_REWARD), 40, "top-up bonus");
            foreach (var step in TakeReward(hands))
            {
                yield return step;
            }
        }

        if (hands.Press(Trade))
        {
            yield return RewardSteps.WaitForPay(static () => BotHands.IsShown(UIPanelName.UI_PANEL_REWARD), 40, "trade reward");
            foreach (var step in TakeReward(hands))
            {
                yield return step;
            }
        }

        if (!hands.Press(Panel + "/img_bg/btn_back"))
        {
            yield return VisitStep.GiveUp("no back button on the fruit panel");
        }

        yield return MenuVisit.Closed(Panel);
    }

    private static IEnumerable<VisitStep> TakeReward(BotHands hands)
    {
        if (!BotHands.IsShown(UIPanelName.UI_PANEL_REWARD))
        {
            // The video failed: the toast says so and the offer stays.
            yield return VisitStep.Wait(1.5);
            yield break;
        }

        yield return VisitStep.Wait(0.8);
        if (!hands.Press(Sure))
        {
            yield return VisitStep.GiveUp("no way to take the reward");
        }

        yield return MenuVisit.Closed(UIPanelName.UI_PANEL_REWARD);
        // The panel redraws its offer once the reward is in.
        yield return VisitStep.Wait(0.5);
    }
}
