using Lumbo.Game.App;
using Lumbo.Game.Features.CashOut;
using Lumbo.Game.Player;

namespace Lumbo.Desktop.Bot.Visits;

/// <summary>
/// The wallet, from the chip counter: cash out the smallest amount when the chips allow (binding WeChat first
/// through the host's dialog), answer whatever the payout shows, look at the history, go back.
/// </summary>
public sealed class CashOutVisit : PanelVisit
{
    private const string Counter = "buttons/btn_token/btn";
    private const string Redeem = UIPanelName.UI_PANEL_REDEEM;

    public override string Name => "cash-out";

    // Tries to cash out a few times a run; before the chips allow, one look at the wallet is enough.
    private const int Attempts = 5;

    // A visit gone through to its end; until then the wallet is visited again whatever its payouts.
    private bool seen;
    private int attempts;
    private long notBefore;

    public override bool CanStart(BotHands hands) =>
        hands.CanPress(Counter) && (!seen || (attempts < Attempts && CanCashOut()));

    // A payout is tried as soon as the chips allow, again a few seconds after a refused authorisation.
    public override bool IsDue(BotHands hands) => attempts < Attempts && CanCashOut() && Environment.TickCount64 >= notBefore;

    private static bool CanCashOut()
    {
        var amounts = RedeemPanelController.Amounts();
        return amounts.Count > 0 && PlayerManager.Shared().GetPlayerToken() >= amounts[0].GetInAmount();
    }

    public override IEnumerable<VisitStep> Steps(BotHands hands)
    {
        if (!hands.Press(Counter))
        {
            yield return VisitStep.GiveUp("the chip counter is not there");
            yield break;
        }

        yield return VisitStep.WaitFor(() => BotHands.IsShown(Redeem), 5, "wallet");
        // The status comes with the opening.
        yield return VisitStep.Wait(1.5);
        var panel = UIPanelManager.Instance.GetUIPanel<RedeemPanelController>(Redeem)!;
        if (CanCashOut())
        {
            attempts++;
            notBefore = Environment.TickCount64 + 6_000;
            if (panel.selected != 0)
            {
                hands.Press(Redeem + "/card_chips/item0");
                yield return VisitStep.Wait(0.5);
            }

            hands.Press(Redeem + "/card_chips/btn_cash");
            // Up to a bind, a failed authorisation and the payout's answer.
            for (var round = 0; round < 6; round++)
            {
                yield return VisitStep.WaitFor(() => Outcome(panel, hands) != null, 8, "answer to the payout");
                var next = Outcome(panel, hands);
                if (next == null || next == Done)
                {
                    break;
                }

                hands.Press(next);
                yield return VisitStep.Wait(1);
                // The next-day tip or a payout made: today's payout is used, so no more tries this run.
                if (next.StartsWith(UIPanelName.UI_PANEL_REDEEM_TIP + "/", StringComparison.Ordinal) ||
                    next == Redeem + "/succ_tip/img_bg/btn_history")
                {
                    attempts = Attempts;
                }

                // A message box or the next-day tip ends the attempt.
                if (next.StartsWith(UIPanelName.UI_PANEL_TIPS + "/", StringComparison.Ordinal) ||
                    next.StartsWith(UIPanelName.UI_PANEL_REDEEM_TIP + "/", StringComparison.Ordinal))
                {
                    break;
                }
            }
        }

        if (BotHands.IsShown(Redeem) && !BotHands.IsShown(UIPanelName.UI_PANEL_REDEEM_HISTORY))
        {
            if (!hands.Press(Redeem + "/btn_transactions"))
            {
                yield return VisitStep.GiveUp("the history button is covered");
                yield break;
            }
        }

        yield return VisitStep.WaitFor(() => BotHands.IsShown(UIPanelName.UI_PANEL_REDEEM_HISTORY), 5, "history");
        yield return VisitStep.Wait(1.5);
        hands.Press(UIPanelName.UI_PANEL_REDEEM_HISTORY + "/btn_back");
        yield return VisitStep.WaitFor(() => !BotHands.IsShown(UIPanelName.UI_PANEL_REDEEM_HISTORY), 5, "history closed");
        hands.Press(Redeem + "/btn_back");
        yield return VisitStep.WaitFor(() => !BotHands.IsShown(Redeem), 5, "wallet closed");
        seen = true;
    }

    private const string Done = "";
    private const string HostConfirm = Lumbo.Desktop.Host.HostOverlay.CanvasName + "/screen/img_bg/btn_sure";

    /// <summary>The button that answers what the payout brought up; <see cref="Done"/> once it is over; null while waiting.</summary>
    private static string? Outcome(RedeemPanelController panel, BotHands hands)
    {
        if (BotHands.IsShown(UIPanelName.UI_PANEL_WECHAT))
        {
            return UIPanelName.UI_PANEL_WECHAT + "/img_bg/btn_bind";
        }

        // The host's own authorisation dialog: the player confirms.
        if (hands.CanPress(HostConfirm))
        {
            return HostConfirm;
        }

        if (BotHands.IsShown(UIPanelName.UI_PANEL_TIPS))
        {
            return UIPanelName.UI_PANEL_TIPS + "/img_bg/btn_sure";
        }

        if (BotHands.IsShown(UIPanelName.UI_PANEL_REDEEM_TIP))
        {
            return UIPanelName.UI_PANEL_REDEEM_TIP + "/img_bg/btn_ok";
        }

        if (BotHands.IsShown(UIPanelName.UI_PANEL_REDEEM_HISTORY))
        {
            return Done;
        }

        if (panel.mSuccTip is { ActiveSelf: true })
        {
            return Redeem + "/succ_tip/img_bg/btn_history";
        }

        // A toast (not enough chips, a refused payout, a cancelled authorisation) leaves the wallet as it was.
        return Toast.instance is { isShowing: true } ? Done : null;
    }
}
