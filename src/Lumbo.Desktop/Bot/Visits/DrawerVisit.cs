/*
 * Opens and folds the drawer with one toggle button, waiting after each press until the drawer
 * reports both the wanted state and no running animation.
 */
using Lumbo.Game.App;
using Lumbo.Game.Features.Hud;

namespace Lumbo.Desktop.Bot.Visits;

/// <summary>Opens the "more" drawer, looks at it, and folds it away again with the same button.</summary>
public sealed class DrawerVisit : PanelVisit
{
    private const string More = "buttons/btn_more/btn";

    public override string Name => "drawer";

    public override bool CanStart(BotHands hands) => hands.CanPress(More);

    public override IEnumerable<VisitStep> Steps(BotHands hands)
    {
        hands.Press(More);
        // Needs the animation over as well as is_show, so the second press comes only once the
        // drawer is at rest.
        yield return VisitStep.WaitFor(static () => Drawer() is { is_show: true, is_animation: false }, 3, "open drawer");
        yield return VisitStep.Wait(0.6 + hands.Random.NextDouble());
        if (!hands.Press(More))
        {
            yield return VisitStep.GiveUp("no more button to close the drawer");
        }

        // A drawer not found matches neither state, so the wait would time out after 3 s.
        yield return VisitStep.WaitFor(static () => Drawer() is { is_show: false, is_animation: false }, 3, "closed drawer");
    }

    private static GameBtnMoreController? Drawer() =>
        GameTool.GetGameCanvasController()?.Find("buttons/btn_more")?.GetComponent<GameBtnMoreController>();
}
