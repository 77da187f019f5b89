using Lumbo.Game.App;
using Lumbo.Game.Player;

namespace Lumbo.Desktop.Bot.Visits;

/// <summary>Signs in from the menu when today's sign-in is still open, takes the reward, and closes the menu.</summary>
public sealed class SignInVisit : PanelVisit
{
    public const string SignInButton = UIPanelName.UI_PANEL_MENU + "/list/button_signin";

    public override string Name => "sign-in";

    public override bool CanStart(BotHands hands) =>
        !BotHands.AnyPanelShown && !PlayerManager.Shared().IsSigned() && hands.CanPress(MenuVisit.MenuButton);

    public override IEnumerable<VisitStep> Steps(BotHands hands)
    {
        hands.Press(MenuVisit.MenuButton);
        yield return VisitStep.WaitFor(() => hands.Pending == 0 && hands.CanPress(SignInButton), 3, "sign-in in the menu");
        hands.Press(SignInButton);
        yield return VisitStep.WaitFor(() => BotHands.IsShown(UIPanelName.UI_PANEL_AD_SIGIN_TIP), 3, "sign-in panel");
        yield return VisitStep.Wait(0.6);

        foreach (var step in RewardSteps.Claim(hands, UIPanelName.UI_PANEL_AD_SIGIN_TIP + "/img_bg/button_receive"))
        {
            yield return step;
        }

        // Back on the menu: close it as a player would.
        if (BotHands.IsShown(UIPanelName.UI_PANEL_MENU))
        {
            hands.Press(UIPanelName.UI_PANEL_MENU + "/img_bg/btn_back");
            yield return MenuVisit.Closed(UIPanelName.UI_PANEL_MENU);
        }
    }
}
