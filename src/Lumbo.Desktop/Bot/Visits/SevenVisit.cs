using Lumbo.Game.App;
using Lumbo.Game.Features.Seven;

namespace Lumbo.Desktop.Bot.Visits;

/// <summary>
/// Opens the seven-day tasks from their button, claims every task that can be claimed, then presses "前往" on a
/// task still in progress (a spin task leads to the lucky spin, which it leaves again).
/// </summary>
public sealed class SevenVisit : PanelVisit
{
    private const string Entry = "buttons/btn_seven/btn";

    public override string Name => "seven days";

    public override bool CanStart(BotHands hands) => !BotHands.AnyPanelShown && hands.CanPress(Entry);

    public override IEnumerable<VisitStep> Steps(BotHands hands)
    {
        hands.Press(Entry);
        yield return MenuVisit.Opened(UIPanelName.UI_PANEL_SEVEN);
        yield return VisitStep.Wait(0.5 + hands.Random.NextDouble());
        var panel = UIPanelManager.Instance.GetUIPanel<SevenPanelController>(UIPanelName.UI_PANEL_SEVEN)!;
        for (var claims = 0; claims < 4 && Row(panel, claimable: true) is { } row; claims++)
        {
            var score = SevenPanelController.Data?.score ?? 0;
            hands.Press(row.go!);
            yield return VisitStep.WaitFor(() => (SevenPanelController.Data?.score ?? 0) > score, 10, "points of a claim");
            yield return VisitStep.Wait(0.6);
        }

        if (Row(panel, claimable: false) is { } go)
        {
            var spin = go.task_id == 3;
            hands.Press(go.go!);
            yield return MenuVisit.Closed(UIPanelName.UI_PANEL_SEVEN);
            if (spin)
            {
                yield return MenuVisit.Opened(UIPanelName.UI_PANEL_AD_SPIN);
                yield return VisitStep.Wait(0.6);
                yield return SpinVisit.Back(hands);
            }

            yield break;
        }

        if (!hands.Press(UIPanelName.UI_PANEL_SEVEN + "/img_bg/btn_back"))
        {
            yield return VisitStep.GiveUp("no back button on the seven-day tasks");
        }

        yield return MenuVisit.Closed(UIPanelName.UI_PANEL_SEVEN);
    }

    /// <summary>The first row whose button claims (or goes), when it is shown and pressable.</summary>
    private static SevenItemCotroller? Row(SevenPanelController panel, bool claimable)
    {
        for (var i = 0; panel.content != null && i < panel.content.ChildCount; i++)
        {
            if (panel.content.GetChild(i).GetComponent<SevenItemCotroller>() is { go: { } b } row && b.GameObject.ActiveSelf &&
                b.IsInteractable() && row.is_go != claimable)
            {
                return row;
            }
        }

        return null;
    }
}
