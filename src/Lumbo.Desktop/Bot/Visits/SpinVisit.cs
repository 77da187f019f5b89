/*
 * Runs one lucky spin and then the bonus, each only if available, and leaves through Back, which
 * SevenVisit also uses. Presses happen as VisitRunner pulls steps, and a GiveUp step ends the
 * visit there. The spin panel is fetched once after it opens, and its isSpin flag and buttons
 * steer the rest.
 */
using Lumbo.Game.App;
using Lumbo.Game.Features.Hud;
using Lumbo.Game.Features.Spin;
using Lumbo.Game.Player;

namespace Lumbo.Desktop.Bot.Visits;

/// <summary>
/// Opens the lucky spin from the drawer, spins once (free when a free spin is held, else after a video), takes
/// the prize, takes the bonus when it is open, and goes back.
/// </summary>
public sealed class SpinVisit : PanelVisit
{
    private const string More = "buttons/btn_more/btn";
    private const string Entry = "btn_more/more/btn_spin";
    private const string Sure = UIPanelName.UI_PANEL_REWARD + "/img_bg/btn_sure";

    public override string Name => "spin";

    public override bool CanStart(BotHands hands) => !BotHands.AnyPanelShown && (hands.CanPress(Entry) || hands.CanPress(More));

    public override IEnumerable<VisitStep> Steps(BotHands hands)
    {
        // The entry is pressable only with the drawer out, in which case pressing More would fold
        // it.
        if (!hands.CanPress(Entry))
        {
            hands.Press(More);
            yield return VisitStep.WaitFor(static () => Drawer() is { is_show: true, is_animation: false }, 3, "open drawer");
        }

        if (!hands.Press(Entry))
        {
            yield return VisitStep.GiveUp("no spin button in the drawer");
        }

        yield return MenuVisit.Opened(UIPanelName.UI_PANEL_AD_SPIN);
        yield return VisitStep.Wait(0.5 + hands.Random.NextDouble());
        var spin = UIPanelManager.Instance.GetUIPanel<ADSpinController>(UIPanelName.UI_PANEL_AD_SPIN)!;
        // Without a state machine the count is 0, so the spin is skipped and the visit goes on to
        // the bonus.
        var left = PlayerManager.Shared().mStateMachine?.GetSpinSurplusAdCount() ?? 0;
        if (spin.spin_button != null && left > 0)
        {
            hands.Press(spin.spin_button);
            // The video, the server's prize, the turn and the settle.
            yield return RewardSteps.WaitForPay(() => spin.isSpin || BotHands.IsShown(UIPanelName.UI_PANEL_REWARD), 40, "spin prize");
            // The wait also ends when the video fails or a request is refused; neither sign of a
            // prize then holds, and the visit moves on without giving up.
            if (spin.isSpin || BotHands.IsShown(UIPanelName.UI_PANEL_REWARD))
            {
                // The turn and the settle.
                yield return VisitStep.WaitFor(() => BotHands.IsShown(UIPanelName.UI_PANEL_REWARD) && !spin.isSpin, 20, "spin prize");
                // Reached only with the tip up and the wheel stopped; the pause comes before the
                // tip is confirmed.
                yield return VisitStep.Wait(0.8);
                if (!hands.Press(Sure))
                {
                    yield return VisitStep.GiveUp("no way to take the spin prize");
                }

                yield return MenuVisit.Closed(UIPanelName.UI_PANEL_REWARD);
            }
        }

        // Tested whether or not a spin was made, and after its reward tip has closed, as both
        // rewards use the same tip and button.
        if (spin.reward_button is { } bonus && bonus.IsInteractable())
        {
            hands.Press(bonus);
            yield return RewardSteps.WaitForPay(static () => BotHands.IsShown(UIPanelName.UI_PANEL_REWARD), 40, "spin bonus");
            // False after a failed video or a refusal: there is no tip to confirm, so only the way
            // back remains.
            if (BotHands.IsShown(UIPanelName.UI_PANEL_REWARD))
            {
                yield return VisitStep.Wait(0.8);
                if (!hands.Press(Sure))
                {
                    yield return VisitStep.GiveUp("no way to take the spin bonus");
                }

                yield return MenuVisit.Closed(UIPanelName.UI_PANEL_REWARD);
            }
        }

        // Back presses the button while building its step, so the press happens here and the step
        // only waits for closing, or gives up if the press failed.
        yield return Back(hands);
    }

    /// <summary>Presses the spin's back button and waits for the panel to close.</summary>
    public static VisitStep Back(BotHands hands) =>
        hands.Press(UIPanelName.UI_PANEL_AD_SPIN + "/img_bg/btn_back")
            ? MenuVisit.Closed(UIPanelName.UI_PANEL_AD_SPIN)
            : VisitStep.GiveUp("no back button on the spin");

    /// <summary>
    /// Null if the canvas, the button or its component is not found, which the wait for the open
    /// drawer treats as not ready.
    /// </summary>
    private static GameBtnMoreController? Drawer() =>
        GameTool.GetGameCanvasController()?.Find("buttons/btn_more")?.GetComponent<GameBtnMoreController>();
}
