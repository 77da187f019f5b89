/*
 * Reaches the settings through the menu, toggles the sound switch twice and closes the two panels
 * in reverse order of opening. Each toggle is confirmed by the player's stored mute flag rather
 * than by the look of the switch.
 */
using Lumbo.Game.App;
using Lumbo.Game.Player;

namespace Lumbo.Desktop.Bot.Visits;

/// <summary>Goes to the settings through the menu, flips the sound off and on again, and closes both.</summary>
public sealed class SettingsVisit : PanelVisit
{
    private const string Menu = UIPanelName.UI_PANEL_MENU;
    private const string Settings = UIPanelName.UI_PANEL_SETTING;
    private const string Switch = Settings + "/Image/Sound/Button";

    public override string Name => "settings";

    public override bool CanStart(BotHands hands) => hands.CanPress(MenuVisit.MenuButton);

    public override IEnumerable<VisitStep> Steps(BotHands hands)
    {
        hands.Press(MenuVisit.MenuButton);
        yield return MenuVisit.Opened(Menu);
        yield return VisitStep.Wait(0.6);
        if (!hands.Press(Menu + "/list/button_setting"))
        {
            yield return VisitStep.GiveUp("no settings entry in the menu");
        }

        yield return MenuVisit.Opened(Settings);
        yield return VisitStep.Wait(0.5);
        // Read before the first press, as both passes work out their target from it.
        var muted = PlayerManager.Shared().GetPlayerMute();
        for (var i = 0; i < 2; i++)
        {
            if (!hands.Press(Switch))
            {
                yield return VisitStep.GiveUp("no sound switch");
            }

            // With sound on at the start (muted false), pass 0 waits for true and pass 1 for
            // false, which restores the player's setting.
            var expected = i == 0 ? !muted : muted;
            yield return VisitStep.WaitFor(() => PlayerManager.Shared().GetPlayerMute() == expected, 3, "sound switched");
            // The knob slides before it can be pressed again where it now rests.
            yield return VisitStep.Wait(0.4);
        }

        hands.Press(Settings + "/Image/btn_close");
        yield return MenuVisit.Closed(Settings);
        hands.Press(Menu + "/img_bg/btn_back");
        yield return MenuVisit.Closed(Menu);
    }
}
