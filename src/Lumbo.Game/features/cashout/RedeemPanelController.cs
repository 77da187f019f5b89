/*
 * Draws the player's money and chips, lets them pick a payout amount and carries the request to
 * the server. A click on mCashButton goes straight to StartPayout when mStatus is known, otherwise
 * through FetchStatus first. StartPayout runs its checks in order and then calls GetIGRedeem,
 * whose reply OnRedeemed books into the player's balance. The steps share selected and mStatus:
 * FetchStatus fills mStatus, and OnRedeemed clears it and fetches it anew. mTokenButtons has to be
 * filled before Awake, which wires the buttons it finds there.
 */
using System.Globalization;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.WeChat;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;

namespace Lumbo.Game.Features.CashOut;

/// <summary>
/// The cash-out panel "panel_redeem": the balances, the chip payout amounts of the configuration, and the
/// checks before a payout (bound to WeChat, enough chips, nothing under review, not yet paid today).
/// </summary>
public sealed class RedeemPanelController : UIPanelBase, IRedeemStatusPanel
{
    public const float BarWidth = 918f;
    public const float BarHeight = 24f;

    /// <summary>Money that fills the bar.</summary>
    public const decimal BarFullMoney = 200m;

    public const string BindText = "需要绑定微信，才能提现";

    public Image? mIcon;
    public Text? mName;
    public Text? mId;
    public Text? mCoin;
    public RectTransform? mCoinProgress;
    public Text? mToken;
    public Text? mTokenOutputAmount;
    public Button? mCashCoinButton;
    public Button? mCashButton;
    public Button? mCashRuleBtn;
    public GameObject? mRuleTip;
    public Button? mCloseRuleBtn;
    public Button? mTransactions;
    public Button? mToHistoryBtn;
    /// <summary>
    /// Button i stands for entry i of Amounts(), so the order here must follow the configured list.
    /// </summary>
    public readonly List<Button> mTokenButtons = new();
    public GameObject? mSuccTip;
    public Button? mCloseSuccBtn;
    public Button? mbtnBack;

    /// <summary>Index of the chosen payout amount; kept between openings.</summary>
    public int selected;

    /// <summary>The server's payout status; null until fetched and after each payout.</summary>
    public IGRedeemStatus? mStatus;

    IGRedeemStatus? IRedeemStatusPanel.status
    {
        get => mStatus;
        set => mStatus = value;
    }

    protected override void Awake()
    {
        for (var i = 0; i < mTokenButtons.Count; i++)
        {
            // The lambda needs its own copy: captured directly, i would have its final value,
            // mTokenButtons.Count, by the time a button is clicked.
            var index = i;
            mTokenButtons[i].OnClick.AddListener(() => OnChoose(index));
        }

        mCashCoinButton?.OnClick.AddListener(static () => GameTool.ShowTip("现金金额不足", 1.5f));
        mCashButton?.OnClick.AddListener(OnCashClick);
        mCashRuleBtn?.OnClick.AddListener(() => mRuleTip?.SetActive(true));
        mCloseRuleBtn?.OnClick.AddListener(() => mRuleTip?.SetActive(false));
        mTransactions?.OnClick.AddListener(OpenHistory);
        mToHistoryBtn?.OnClick.AddListener(OpenHistory);
        mCloseSuccBtn?.OnClick.AddListener(() => mSuccTip?.SetActive(false));
        mbtnBack?.OnClick.AddListener(HideSelf);
    }

    public override void OnOpenUI(object[] objs)
    {
        PlayerManager.Shared().SyncStateToServer(null);
        // The reply comes later, and with no follow-up passed it redraws nothing. The Refresh
        // below therefore draws from what the client holds now, and a nickname brought by this
        // reply appears at the next Refresh.
        FetchStatus(false, null);
        Refresh();
    }

    /// <summary>The payout amounts in chips, smallest first.</summary>
    public static List<CashItem> Amounts() => ConfigManager.Shared().GetCashList(2);

    public void Refresh()
    {
        var player = PlayerManager.Shared();
        var money = player.GetPlayerCoin();
        var chips = player.GetPlayerToken();
        SetText(mCoin, GameTool.FormatMoney(money) + "元");
        SetText(mToken, GameTool.FormatChipsOneDecimal(chips));
        SetText(mTokenOutputAmount, "约" + GameTool.FormatMoney(Math.Max(0m, GameTool.RedeemToken(chips))) + "元");
        SetText(mId, "ID：" + player.GetUserID());
        // The ratio is clamped before scaling, so the bar stays between 0 and BarWidth. Money of
        // 50 gives 50 / 200 = 0.25 and a width of 229.5; 300 gives 1 and the full 918.
        mCoinProgress?.SetSize((float)Math.Clamp(money / BarFullMoney, 0m, 1m) * BarWidth, BarHeight);

        if (player.mLoginData?.ig_info is { } info)
        {
            SetText(mName, string.IsNullOrEmpty(info.wx_nickname) ? "游客" : info.wx_nickname);
            ImageLoadManager.Shared().SetUrlSprite(mIcon, info.avatar, null, SpriteCachingStratege.memoryDisk);
        }

        var amounts = Amounts();
        for (var i = 0; i < mTokenButtons.Count; i++)
        {
            // Buttons beyond the configured amounts are hidden: with four amounts, a sixth button
            // has i = 5 and is switched off.
            var visible = i < amounts.Count;
            var button = mTokenButtons[i];
            button.GameObject.SetActive(visible);
            if (visible && button.GameObject.GetComponent<RedeemItemController>() is { } item)
            {
                item.Show(amounts[i].GetOutAmount().ToString(CultureInfo.InvariantCulture) + "元", i == selected);
            }
        }
    }

    private void OnChoose(int index)
    {
        // Stored without a range check, since the list can also differ by the time of the payout;
        // StartPayout checks the index against the list it reads then.
        selected = index;
        Refresh();
    }

    private void OnCashClick()
    {
        GameTool.PreventMultipleClicks(mCashButton, 1.2f);
        // A known status saves a round trip. Without one, the payout is passed on as the follow-up
        // and runs only if the fetch brings a readable status.
        if (mStatus != null)
        {
            StartPayout();
        }
        else
        {
            FetchStatus(false, StartPayout);
        }
    }

    /// <summary>Asks the server for the payout status; after a binding, a still unbound account stops here.</summary>
    public void FetchStatus(bool afterBinding, Action? then)
    {
        APIManager.Shared().GetIGRedeemStatus()
            .AddSuccessedHandler(data =>
            {
                var read = GameTool.JsonToObject<IGRedeemStatus>(data?.ToJsonString(JsonReading.Options));
                // An unreadable reply leaves the previous mStatus in place and drops the
                // follow-up, so no payout starts from it.
                if (read == null)
                {
                    return;
                }

                if (PlayerManager.Shared().mLoginData?.ig_info is { } info)
                {
                    // Copied even when the reply has no nickname; the null then makes Refresh show
                    // the guest name.
                    info.wx_nickname = read.ig_data?.wx_nickname;
                }

                // Must be stored before the test below, because IsBound reads mStatus and would
                // otherwise judge the old status.
                mStatus = read;
                if (afterBinding && !IsBound)
                {
                    GameTool.ShowTip("微信绑定失败", 1.5f);
                    return;
                }

                then?.Invoke();
            })
            .AddFailedHandler((_, _, _) =>
            {
                // A failed request keeps the old mStatus and does not run the follow-up.
                Debuger.Log(">>>>>获取提现状态失败, 弹出断网提示");
                GameSeams.Boot?.OpenLostConnect();
            });
    }

    /// <summary>
    /// A missing status or missing ig_data counts as unbound, as the null on the left never equals
    /// 1.
    /// </summary>
    private bool IsBound => mStatus?.ig_data?.is_bind_wx == 1;

    public void StartPayout()
    {
        var amounts = Amounts();
        // selected outlives a closing of the panel, so it may point past a list that has become
        // shorter; such a choice ends here without a message.
        if (selected < 0 || selected >= amounts.Count)
        {
            return;
        }

        var item = amounts[selected];
        if (!IsBound)
        {
            // Hundredths of the amount as a whole number, with halves rounded away from zero: 0.3
            // becomes 30, and 12.345 becomes 1234.5 and then 1235.
            var fen = (int)decimal.Round(item.GetOutAmount() * 100m, MidpointRounding.AwayFromZero);
            // The panel gets the text and the action that starts the authorisation. After it, the
            // status is fetched again and StartPayout starts over from the top. That second pass
            // cannot land in this branch through the same fetch, because FetchStatus(true, ...)
            // stops when the account is still unbound.
            UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_WECHAT, [BindText, (Action)(() => WeChatAuth.Authorise(fen, () =>
                FetchStatus(true, () =>
                {
                    Refresh();
                    StartPayout();
                })))]);
            return;
        }

        // Holding exactly the amount asked for is enough; only a larger price is turned away.
        if (item.GetInAmount() > PlayerManager.Shared().GetPlayerToken())
        {
            GameTool.ShowTip("金币数量不足", 1.5f);
            return;
        }

        // Reached only by a bound account with enough chips, so the binding prompt and the
        // shortage tip take precedence over both status messages.
        if (mStatus?.status == 3)
        {
            TipsController.ShowContent("温馨提示", "当前还有打款正在审核中，请等待通过后再尝试提现。", "知道了", false, null, true);
            return;
        }

        if (mStatus?.status == 2)
        {
            UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_REDEEM_TIP, []);
            return;
        }

        // On failure the tip prefers msg, then json, and falls back to an empty string when both
        // are missing.
        APIManager.Shared().GetIGRedeem(item.id ?? string.Empty)
            .AddSuccessedHandler(OnRedeemed)
            .AddFailedHandler(static (_, json, msg) => GameTool.ShowTip(string.IsNullOrEmpty(msg) ? json ?? string.Empty : msg, 3f));
    }

    private void OnRedeemed(System.Text.Json.Nodes.JsonNode? data)
    {
        var reply = GameTool.JsonToObject<RedeemResponce>(data?.ToJsonString(JsonReading.Options));
        if (reply == null)
        {
            return;
        }

        var player = PlayerManager.Shared();
        // The balance from the reply replaces the local one before the Refresh at the end, which
        // reads it back from the player.
        player.SetBalance(reply.balance);
        if (player.mLoginData != null)
        {
            player.mLoginData.new_user_cash = reply.new_user_cash;
        }

        mSuccTip?.SetActive(true);
        AdsManager.Shared().ShowIntersWithADPos(AdPos.IntersRedeem);
        // The old status predates this payout. Cleared, it makes a click during the fetch below
        // ask the server again instead of passing the checks on outdated values.
        mStatus = null;
        FetchStatus(false, null);
        Refresh();
    }

    private void OpenHistory()
    {
        // The success tip has a history button of its own, so it is closed before the history
        // opens.
        mSuccTip?.SetActive(false);
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_REDEEM_HISTORY, []);
    }

    private static void SetText(Text? text, string content)
    {
        if (text != null)
        {
            text.Content = content;
        }
    }
}
