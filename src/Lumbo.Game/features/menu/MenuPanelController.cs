using System.Globalization;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.Hud;
using Lumbo.Game.Host;
using Lumbo.Game.Player;

namespace Lumbo.Game.Features.Menu;

/// <summary>
/// "panel_menu": the player's name, avatar and id, the balances with the way to cash out, and the entries to
/// fruits, settings and the sign-in. The shop's theme entry stays hidden: nothing else opens the shop.
/// </summary>
public sealed class MenuPanelController : UIPanelBase, IMessageReceiver
{
    public const string NoSignInText = "没有获取到签到数据";
    public const string GuestName = "游客";

    public Image? mIcon;
    public Text? mName;
    public Text? mId;
    public Text? mVersion;
    public Text? mToken;
    public Text? mCoin;

    /// <summary>The back trigger "btn_back".</summary>
    public GameObject? mbtnBack;

    private bool wired;

    public MenuPanelController() => ani = UIAnimation.PUSH;

    private decimal shownToken = -1m;
    private decimal shownCoin = -1m;

    public void RegisterMessages(MessageTable messages) => messages.On(NotificationExtansion.MSGT_UpdateBalance, BalanceChanged);

    // Every hit on the board posts the balance: a closed menu writes nothing, an open one only what changed.
    private void BalanceChanged()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        var player = PlayerManager.Shared();
        ShowBalances(player.GetPlayerToken(), player.GetPlayerCoin());
    }

    private void ShowBalances(decimal token, decimal coin)
    {
        if (token != shownToken)
        {
            shownToken = token;
            SetText(mToken, ChipsText(token));
        }

        if (coin != shownCoin)
        {
            shownCoin = coin;
            SetText(mCoin, GameTool.FormatMoney(coin));
        }
    }

    public override void OnOpenUI(object[] objs) => Refresh();

    public void Refresh()
    {
        var player = PlayerManager.Shared();
        SetText(mVersion, "当前版本：" + DeviceFacts.Current.AppVersion);
        shownToken = shownCoin = -1m;
        ShowBalances(player.GetPlayerToken(), player.GetPlayerCoin());
        var login = player.mLoginData;
        SetText(mId, "ID：" + (login?.user_id ?? 0).ToString(CultureInfo.InvariantCulture));
        // Without partner-account info the name and the picture stay as they were.
        if (login?.ig_info is { } partner)
        {
            SetText(mName, string.IsNullOrEmpty(partner.wx_nickname) ? GuestName : partner.wx_nickname);
            GameBtnMenuController.LoadAvatar(mIcon);
        }
    }

    /// <summary>Chips with one decimal; below one chip the leading zero stays, so nothing reads ".0".</summary>
    public static string ChipsText(decimal chips) =>
        Math.Abs(chips) < 1m ? chips.ToString("0.0", CultureInfo.InvariantCulture) : GameTool.FormatChipsOneDecimal(chips);

    public void OnClickSignIn()
    {
        if (!PlayerManager.Shared().IsSiginDataSucc())
        {
            GameTool.ShowTip(NoSignInText, 1.5f);
            return;
        }

        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_AD_SIGIN_TIP, Array.Empty<object>());
    }

    protected override void Awake() => this.AddObserver(new[] { NotificationExtansion.MSGT_UpdateBalance });

    protected override void Start()
    {
        base.Start();
        if (wired)
        {
            return;
        }

        wired = true;
        Find("list/button_theme")?.SetActive(false);
        OnPress("list/button_fruit", static () => UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_AD_FRUITS, Array.Empty<object>()));
        OnPress("list/button_setting", static () => UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_SETTING, Array.Empty<object>()));
        OnPress("list/button_signin", OnClickSignIn);
        OnPress("balance/button_redeem", static () => UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_REDEEM, Array.Empty<object>()));
        mbtnBack = GetTrigger("btn_back")?.GameObject;
        GetTrigger("btn_back")?.onPointerClick.AddListener(HideSelf);
    }

    private void OnPress(string path, ClickListener action) => Find(path)?.GetComponent<Button>()?.OnClick.AddListener(action);

    private static void SetText(Text? text, string content)
    {
        if (text != null)
        {
            text.Content = content;
        }
    }
}
