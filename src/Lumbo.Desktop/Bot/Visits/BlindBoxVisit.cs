/*
 * Walks the blind-box panel as a lazy sequence of steps: each press happens only when VisitRunner
 * asks for the next step, and each yielded step says what must come before the code goes on. A
 * GiveUp step makes the runner dispose the sequence, so nothing after it runs and no yield break
 * is needed. Progress is read from the live panel and the player's record, looked up afresh by
 * every condition.
 */
using Lumbo.Game.App;
using Lumbo.Game.Features.BlindBoxes;
using Lumbo.Game.Features.Hud;
using Lumbo.Game.Player;

namespace Lumbo.Desktop.Bot.Visits;

/// <summary>
/// Opens the blind box from the drawer, looks at the winners and the rules, then with openings left watches the
/// video, waits for the three boxes and takes the chips, and closes the panel.
/// </summary>
public sealed class BlindBoxVisit : PanelVisit
{
    private const string More = "buttons/btn_more/btn";
    private const string Box = "btn_more/more/btn_box";
    private const string Panel = UIPanelName.UI_PANEL_BLINDBOX;

    public override string Name => "blind box";

    public override bool CanStart(BotHands hands) => hands.CanPress(More) || hands.CanPress(Box);

    public override IEnumerable<VisitStep> Steps(BotHands hands)
    {
        // A pressable box button means the drawer is already out; pressing More then would fold it
        // away.
        if (!hands.CanPress(Box))
        {
            hands.Press(More);
            yield return VisitStep.WaitFor(static () => Drawer() is { is_show: true, is_animation: false }, 3, "open drawer");
        }

        if (!hands.Press(Box))
        {
            yield return VisitStep.GiveUp("no blind-box button in the drawer");
        }

        yield return MenuVisit.Opened(Panel);
        // The record must be there before its life count is read below, since a null record would
        // pass for no openings left.
        yield return VisitStep.WaitFor(static () => Shown() is { loading: false } && PlayerManager.Shared().blindBoxInfo != null, 10, "blind-box record");
        yield return VisitStep.Wait(0.5 + hands.Random.NextDouble());

        foreach (var (button, side) in new[]
                 {
                     ("img_bg/img_last_bg/btn_list", UIPanelName.UI_PANEL_BLINDBOX_REWRED),
                     ("img_bg/img_header/btn_rule", UIPanelName.UI_PANEL_BLINDBOX_RULE),
                 })
        {
            if (!hands.Press(Panel + "/" + button))
            {
                yield return VisitStep.GiveUp("no " + button);
            }

            yield return MenuVisit.Opened(side);
            yield return VisitStep.Wait(0.8 + hands.Random.NextDouble());
            // The result goes unchecked: if the press misses, the wait for closing runs out after
            // 5 s and the visit is given up.
            hands.Press(side + "/img_bg/btn_close");
            yield return MenuVisit.Closed(side);
        }

        if (PlayerManager.Shared().blindBoxInfo is { life: > 0 })
        {
            hands.Press(Panel + "/img_bg/btn_open");
            // The video, the server's answer, then the boxes open one by one; a failed claim shows a toast only.
            yield return RewardSteps.WaitForPay(static () => Shown() is { loading: true } or { playing: true }, 40, "blind-box claim");
            // The wait above also ends on a failed video or a refused request, so the panel's
            // state is read again to tell a running claim from none.
            if (Shown() is { loading: true } or { playing: true })
            {
                // Ends on the reward tip or on an idle panel, so a claim that pays nothing is
                // noticed without waiting the full 20 s.
                yield return VisitStep.WaitFor(static () => BotHands.IsShown(UIPanelName.UI_PANEL_REWARD) || Shown() is { loading: false, playing: false },
                    20, "blind-box payout");
                if (!BotHands.IsShown(UIPanelName.UI_PANEL_REWARD))
                {
                    yield return VisitStep.GiveUp("the blind box paid nothing");
                }

                yield return VisitStep.Wait(0.8);
                if (!hands.Press(UIPanelName.UI_PANEL_REWARD + "/img_bg/btn_sure"))
                {
                    yield return VisitStep.GiveUp("no way to take the blind-box chips");
                }

                yield return MenuVisit.Closed(UIPanelName.UI_PANEL_REWARD);
            }
            else
            {
                // The video failed: only its toast.
                yield return VisitStep.Wait(1.5);
            }
        }

        hands.Press(Panel + "/img_bg/btn_close");
        yield return MenuVisit.Closed(Panel);
    }

    private static BlindBoxPanel? Shown() => UIPanelManager.Instance.GetUIPanel<BlindBoxPanel>(Panel);

    /// <summary>
    /// Null when any link of the lookup is missing; the property pattern in the wait then fails, so
    /// it counts as not open yet.
    /// </summary>
    private static GameBtnMoreController? Drawer() =>
        GameTool.GetGameCanvasController()?.Find("buttons/btn_more")?.GetComponent<GameBtnMoreController>();
}
