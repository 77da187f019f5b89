using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Player;

namespace Lumbo.Game.Features.CashOut;

/// <summary>
/// The chip counter's button "btn" and its cash-out hint "tips": the hint shows, until the counter is first
/// pressed, once the chips are worth a payout.
/// </summary>
public sealed class GameBtnTokenController : Component, IMessageReceiver
{
    /// <summary>Yuan the chips must be worth before the hint shows.</summary>
    public const decimal HintYuan = 0.3m;

    public Button? btn;
    public GameObject? tips;

    public void RegisterMessages(MessageTable messages) => messages.On(NotificationExtansion.MSGT_UpdateBalance, Refresh);

    protected override void Awake()
    {
        this.AddObserver(new[] { NotificationExtansion.MSGT_UpdateBalance });
        tips?.SetActive(false);
        btn?.OnClick.AddListener(OnPress);
    }

    protected override void Start() => Refresh();

    public void Refresh()
    {
        if (tips != null && DataManager.GetInt(SettingsKeys.HasShowRedeemGuide, 0) == 0 &&
            GameTool.RedeemToken(PlayerManager.Shared().GetPlayerToken()) >= HintYuan)
        {
            tips.SetActive(true);
        }
    }

    private void OnPress()
    {
        if (tips is { ActiveSelf: true })
        {
            tips.SetActive(false);
        }

        DataManager.SetInt(SettingsKeys.HasShowRedeemGuide, 1);
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_REDEEM, []);
    }
}
