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
        List<SevenDaysTaskInfoItem>?[] days = [info.day_1, info.day_2, info.day_3, info.day_4, info.day_5, info.day_6, info.day_7];
        for (var d = 1; d <= days.Length && d <= info.now_days; d++)
        {
            if (days[d - 1]?.Exists(static t => t is { task_status: 1 }) == true)
            {
                return true;
            }
        }

        return false;
    }
}
