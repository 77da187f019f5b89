using Lumbo.Game.App;
using Lumbo.Game.Player;

namespace Lumbo.Desktop.Bot.Visits;

/// <summary>
/// Opens the sign-in from the menu; when today's sign-in is still open, signs in and takes the reward; closes the
/// sign-in if it is still up, then the menu.
/// </summary>
public sealed class SignInVisit : PanelVisit
{
    public const string SignInButton = UIPanelName.UI_PANEL_MENU + "/list/button_signin";
    private const string Panel = UIPanelName.UI_PANEL_AD_SIGIN_TIP;

    public override string Name => "sign-in";

    public override bool CanStart(BotHands hands) => !BotHands.AnyPanelShown && hands.CanPress(MenuVisit.MenuButton);

    public override IEnumerable<VisitStep> Steps(BotHands hands)
    {
        hands.Press(MenuVisit.MenuButton);
        yield return VisitStep.WaitFor(() => hands.Pending == 0 && hands.CanPress(SignInButton), 3, "sign-in in the menu");
        hands.Press(SignInButton);
        yield return VisitStep.WaitFor(() => BotHands.IsShown(Panel), 3, "sign-in panel");
        yield return VisitStep.Wait(0.6);

        if (!PlayerManager.Shared().IsSigned() && hands.CanPress(Panel + "/img_bg/button_receive"))
        {
            foreach (var step in RewardSteps.Claim(hands, Panel + "/img_bg/button_receive"))
            {
                yield return step;
            }
        }

        // Signed already, or the video failed: the panel is still up.
        if (BotHands.IsShown(Panel))
        {
            hands.Press(Panel + "/img_bg/btn_close");
            yield return MenuVisit.Closed(Panel);
        }

        // Back on the menu: close it as a player would.
        if (BotHands.IsShown(UIPanelName.UI_PANEL_MENU))
        {
            hands.Press(UIPanelName.UI_PANEL_MENU + "/img_bg/btn_back");
            yield return MenuVisit.Closed(UIPanelName.UI_PANEL_MENU);
        }
    }
}
