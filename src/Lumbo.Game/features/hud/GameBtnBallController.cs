using System.Globalization;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Player;

namespace Lumbo.Game.Features.Hud;

/// <summary>The ball counter on the HUD bar; its "btn" opens the add-balls dialog.</summary>
public sealed class GameBtnBallController : Component, IMessageReceiver
{
    public Text? amount;

    /// <summary>The counter's hit area, the child "btn".</summary>
    public Button? btn;

    private int shown = -1;
    private bool wired;

    public void RegisterMessages(MessageTable messages)
    {
        messages.On(NotificationExtansion.MSGT_UpdateBalance, Refresh);
        // A sync may merge a different count from the server.
        messages.On(NotificationExtansion.MSGT_OnSyncCompleted, Refresh);
    }

    /// <summary>Rewrites the count only when it changed; written into characters, so a drop costs no string.</summary>
    public void Refresh()
    {
        var balls = PlayerManager.Shared().GetPlayerBall();
        Span<char> text = stackalloc char[12];
        if (balls != shown && amount != null && balls.TryFormat(text, out var n, default, CultureInfo.InvariantCulture))
        {
            shown = balls;
            amount.SetContent(text[..n]);
        }
    }

    public void OnClick()
    {
        GameTool.SendEvent(FunnelTool.Ball_add_open);
        GameTool.SendEvent(FunnelTool.Ball_add_click_open);
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_AD_TIP_DYNAMIC, Array.Empty<object>());
    }

    protected override void Awake()
    {
        this.AddObserver(new[] { NotificationExtansion.MSGT_UpdateBalance, NotificationExtansion.MSGT_OnSyncCompleted });
        if (btn != null && !wired)
        {
            wired = true;
            btn.OnClick.AddListener(OnClick);
        }

        Refresh();
    }
}
