using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.Rewards;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;

namespace Lumbo.Game.Features.RedBags;

/// <summary>
/// The two red-bag dialogs: a closed bag with an open button (the close button comes after 2 s), a video, then the
/// reward the server paid; confirming flies it to its HUD counter and applies the answer when it lands. Every
/// second close without a reward, over both dialogs, shows an interstitial.
/// </summary>
public abstract class ADBagTipController : UIPanelBase, IMessageReceiver
{
    public const float ClickGuardSeconds = 1.2f;
    public const float CloseDelaySeconds = 2f;
    public const string FailedText = "领取奖励失败，请重试";

    private const int RewardMoney = 1;

    public GameObject? bag;
    public GameObject? close;
    public GameObject? reward;
    public GameObject? charge;
    public Button? btn;
    public Button? btn_reward;
    public Image? icon;
    public Text? text;
    public Text? text_current;
    public Text? text_charge;
    public ECPMRewardResponce? responce;

    // The balance version when the answer came: a sync answered before the confirm is newer and holds the reward.
    private int balanceVersion;

    private ScheduledCall? showClose;
    private bool wired;

    protected abstract string AdPos { get; }

    protected abstract int RewardType { get; }

    protected abstract string IntersPos { get; }

    protected abstract string CloseEvent { get; }

    void IMessageReceiver.RegisterMessages(MessageTable messages) =>
        messages.On<Notification>(NotificationExtansion.MSGT_OnRewardVideoClosed, OnRewardVideoClosed);

    protected override void Awake() => this.AddObserver(new[] { NotificationExtansion.MSGT_OnRewardVideoClosed });

    protected override void Start()
    {
        base.Start();
        if (wired)
        {
            return;
        }

        wired = true;
        btn?.OnClick.AddListener(OnButtonClick);
        btn_reward?.OnClick.AddListener(OnRewardButtonClick);
        var trigger = GetTrigger("btn_close");
        close ??= trigger?.GameObject;
        trigger?.onPointerClick.AddListener(OnCloseClick);
    }

    public override void OnOpenUI(object[] objs)
    {
        responce = null;
        bag?.SetActive(true);
        close?.SetActive(false);
        reward?.SetActive(false);
        showClose?.Cancel();
        showClose = GameTool.DelayAction(() =>
        {
            if (bag is { ActiveSelf: true })
            {
                close?.SetActive(true);
            }
        }, CloseDelaySeconds);
    }

    public void OnButtonClick()
    {
        GameTool.PreventMultipleClicks(btn, ClickGuardSeconds);
        AdsManager.Shared().ShowRewardVideoWithADPos(AdPos);
        PlayerManager.Shared().SyncStateToServer(null);
    }

    public void OnRewardVideoClosed(Notification? notification)
    {
        if (!AdRewardClaim.IsGranted(notification, AdPos))
        {
            return;
        }

        PlayerManager.Shared().mShow_inters_bag_times = 0;
        AdRewardClaim.Request(RewardType, 1, 1, FailedText, ShowReward);
    }

    /// <summary>The reward view: what was paid and the chips it leaves the player with, in yuan too.</summary>
    public void ShowReward(ECPMRewardResponce reply)
    {
        responce = reply;
        balanceVersion = PlayerManager.Shared().BalanceVersion;
        bag?.SetActive(false);
        close?.SetActive(false);
        reward?.SetActive(true);
        var picture = reply.reward_type == RewardMoney ? "com_dollar_l" : "com_token_l";
        SpriteManager.Shared().LoadImagePath(icon, picture, AtlasName.Com, false);
        if (text != null)
        {
            text.Content = reply.GetAmount();
        }

        charge?.SetActive(PlayerManager.Shared().IsOpenCharge());
        var player = PlayerManager.Shared();
        var chips = reply.GetToken(player.GetPlayerToken());
        var yuan = Math.Max(0m, GameTool.RedeemToken(chips));
        if (text_current != null)
        {
            text_current.Content = reply.GetTokenString(player.GetPlayerToken()) + "≈" + GameTool.FormatMoney(yuan) + "元";
        }

        AdsManager.Shared().ShowIntersWithADPos(IntersPos);
    }

    /// <summary>Confirms the reward: it flies from the board to its counter and the answer is applied on landing.</summary>
    public void OnRewardButtonClick()
    {
        HideSelf();
        var reply = responce;
        var version = balanceVersion;
        responce = null;
        if (reply == null)
        {
            return;
        }

        var field = GameTool.GetGameCanvasController();
        if (field == null)
        {
            RewardTipController.ApplyUnlessOlder(reply, version);
            return;
        }

        var kind = reply.reward_type;
        RewardTipController.Fly(field, kind, RewardTipController.FlyTarget(field, kind, System.Numerics.Vector3.Zero),
            () => RewardTipController.ApplyUnlessOlder(reply, version));
    }

    public void OnCloseClick()
    {
        var player = PlayerManager.Shared();
        player.mShow_inters_bag_times += 1;
        if (player.mShow_inters_bag_times >= 2)
        {
            player.mShow_inters_bag_times = 0;
            AdsManager.Shared().ShowIntersWithADPos(Host.AdPos.IntersCloseBag);
        }

        HideSelf();
        GameTool.SendEvent(CloseEvent);
    }
}
