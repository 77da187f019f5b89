using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;

namespace Lumbo.Game.Features.Hud;

/// <summary>
/// The seven-day event's button: shown only while the server sends the event, with a badge while a task of
/// today or an earlier day can be claimed. It sits on an always-active holder, so it hears the event come back
/// while its button is hidden.
/// </summary>
public sealed class GameBtnSevenController : HudFeatureButton
{
    private static readonly string[] Messages = [NotificationExtansion.MSGT_OnLoginCompleted, NotificationExtansion.MSGT_UpdateSevenData];

    public override string PanelName => UIPanelName.UI_PANEL_SEVEN;

    protected override string FunnelEvent => FunnelTool.New_click_open;

    protected override string[] RefreshMessages => Messages;

    protected override bool BadgeShown => Data() is { } info && AnyClaimable(info);

    public override void Refresh()
    {
        btn?.GameObject.SetActive(Data() != null);
        base.Refresh();
    }

    /// <summary>The event's data when present: the game info holds it with a first day.</summary>
    public static SevenDaysTaskInfo? Data() =>
        PlayerManager.Shared().mLoginData?.game_info?.seven_days_task_info is { day_1: not null } info ? info : null;

    /// <summary>True when a task of a day up to today can be claimed.</summary>
    public static bool AnyClaimable(SevenDaysTaskInfo info)
    {
        // Asked on every sync answer: the days are walked in place, with no array or predicate made.
        for (var d = 1; d <= 7 && d <= info.now_days; d++)
        {
            var day = d switch
            {
                1 => info.day_1,
                2 => info.day_2,
                3 => info.day_3,
                4 => info.day_4,
                5 => info.day_5,
                6 => info.day_6,
                _ => info.day_7,
            };
            if (day == null)
            {
                continue;
            }

            foreach (var task in day)
            {
                if (task is { task_status: 1 })
                {
                    return true;
                }
            }
        }

        return false;
    }
}
