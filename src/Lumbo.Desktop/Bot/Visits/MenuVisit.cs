using Lumbo.Game.App;

namespace Lumbo.Desktop.Bot.Visits;

/// <summary>Opens the menu from the avatar, reads it, and goes back.</summary>
public sealed class MenuVisit : PanelVisit
{
    public const string MenuButton = "buttons/btn_menu/button";

    public override string Name => "menu";

    public override bool CanStart(BotHands hands) => hands.CanPress(MenuButton);

    public override IEnumerable<VisitStep> Steps(BotHands hands)
    {
        hands.Press(MenuButton);
        yield return Opened(UIPanelName.UI_PANEL_MENU);
        // The menu slides in; a player reads it once it stands.
        yield return VisitStep.Wait(0.8 + hands.Random.NextDouble());
        if (!hands.Press(UIPanelName.UI_PANEL_MENU + "/img_bg/btn_back"))
        {
            yield return VisitStep.GiveUp("no back button on the menu");
        }

        yield return Closed(UIPanelName.UI_PANEL_MENU);
    }

    public static VisitStep Opened(string panel) => VisitStep.WaitFor(() => BotHands.IsShown(panel), 5, panel);

    public static VisitStep Closed(string panel) => VisitStep.WaitFor(() => !BotHands.IsShown(panel), 5, "closed " + panel);
}
