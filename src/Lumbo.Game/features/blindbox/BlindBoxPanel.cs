using System.Globalization;
using System.Text.Json;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.Rewards;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;

namespace Lumbo.Game.Features.BlindBoxes;

/// <summary>
/// "BlindBoxPanel": the shared chip pool, the last winner and today's openings. An opening plays a video, has
/// the server pay, opens the three boxes one after another on real time and then shows the chips in the reward
/// tip. The record shown is fetched once per run and replaced only when an opening's boxes have all opened.
/// </summary>
public sealed class BlindBoxPanel : UIPanelBase, IMessageReceiver
{
    public const string Idle = "idle";
    public const string InfoFailed = "获取信息失败，请稍后重试";
    public const string OpenFailed = "打开幸运盲盒失败，请稍后重试";
    public const string NoneLeft = "今天次数已用完，明天再来吧";
    public const string NoWinner = "虚位以待";
    public const float TipSeconds = 1.5f;

    /// <summary>Real seconds between one box and the next, and from the last box to the payout.</summary>
    public const float BoxGap = 1f;
    public const float PayoutDelay = 2f;

    public const float WorthMin = 0.114f;
    public const float WorthMax = 0.126f;

    public Text? txt_pool;
    public Text? txt_name;
    public Text? txt_times;
    public Text? txt_reward;
    public Image? img_icon;
    public SkeletonAnimation? ani_1;
    public SkeletonAnimation? ani_2;
    public SkeletonAnimation? ani_3;

    /// <summary>The record the claim returned, shown once the boxes have opened.</summary>
    public BlindBox? NextBlindBoxInfo;
    public BalanceData? balance;
    public ChargeInfo? chargeInfo;

    /// <summary>A request is under way.</summary>
    public bool loading;

    /// <summary>The boxes are opening.</summary>
    public bool playing;

    /// <summary>Draws the shuffle and the worth; the outcome itself is the server's.</summary>
    public Random mRandom = new();

    private Button? btn_open;
    private Button? btn_rule;
    private Button? btn_list;
    private Button? btn_close;
    private bool wired;

    public SkeletonAnimation?[] Boxes => [ani_1, ani_2, ani_3];

    void IMessageReceiver.RegisterMessages(MessageTable messages) =>
        messages.On<Notification>(NotificationExtansion.MSGT_OnRewardVideoClosed, OnRewardVideoClosed);

    protected override void Awake()
    {
        txt_pool = Part<Text>("img_bg/img_header/img_bg/txt");
        txt_name = Part<Text>("img_bg/img_last_bg/img_icon/txt_name");
        txt_times = Part<Text>("img_bg/btn_open/txt_times");
        txt_reward = Part<Text>("img_bg/img_last_bg/img_reward/txt_reward");
        img_icon = Part<Image>("img_bg/img_last_bg/img_icon/img_mask/img_header");
        var boxes = Find("img_bg/obj_boxs");
        if (boxes != null && boxes.ChildCount >= 3)
        {
            ani_1 = boxes.GetChild(0).GetComponent<SkeletonAnimation>();
            ani_2 = boxes.GetChild(1).GetComponent<SkeletonAnimation>();
            ani_3 = boxes.GetChild(2).GetComponent<SkeletonAnimation>();
        }

        btn_open = Part<Button>("img_bg/btn_open");
        btn_rule = Part<Button>("img_bg/img_header/btn_rule");
        btn_list = Part<Button>("img_bg/img_last_bg/btn_list");
        btn_close = Part<Button>("img_bg/btn_close");
        this.AddObserver([NotificationExtansion.MSGT_OnRewardVideoClosed]);
    }

    protected override void Start()
    {
        base.Start();
        if (wired)
        {
            return;
        }

        wired = true;
        btn_open?.OnClick.AddListener(OnClickOpen);
        btn_rule?.OnClick.AddListener(OnClickRule);
        btn_list?.OnClick.AddListener(OnClickList);
        btn_close?.OnClick.AddListener(OnClickClose);
    }

    public override void OnOpenUI(object[] objs)
    {
        var player = PlayerManager.Shared();
        if (player.blindBoxInfo != null)
        {
            ResetBoxes();
            Refresh();
            return;
        }

        loading = true;
        var request = APIManager.Shared().BlindboxInfo();
        request.AddSuccessedHandler(data =>
        {
            loading = false;
            var info = APIManager.Read<BlindBoxInfo>(data);
            if (info?.custom_mystery == null)
            {
                return;
            }

            player.blindBoxInfo = info.custom_mystery;
            ResetBoxes();
            Refresh();
        });
        // The flag stays set: the next opening of the panel sets it again.
        request.AddFailedHandler((_, _, msg) =>
        {
            GameTool.ShowTip(string.IsNullOrEmpty(msg) ? InfoFailed : msg, TipSeconds);
            HideSelf();
        });
    }

    public void OnClickOpen()
    {
        if (loading || playing)
        {
            return;
        }

        var record = PlayerManager.Shared().blindBoxInfo;
        if (record == null)
        {
            GameTool.ShowTip(OpenFailed, TipSeconds);
            return;
        }

        if (record.life <= 0)
        {
            GameTool.ShowTip(NoneLeft, TipSeconds);
            return;
        }

        AdsManager.Shared().ShowRewardVideoWithADPos(AdPos.RewardBlindbox);
    }

    public void OnClickRule()
    {
        if (!loading && !playing)
        {
            UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_BLINDBOX_RULE, []);
        }
    }

    public void OnClickList()
    {
        if (!loading && !playing)
        {
            UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_BLINDBOX_REWRED, []);
        }
    }

    public void OnClickClose()
    {
        if (!loading && !playing)
        {
            HideSelf();
        }
    }

    /// <summary>A video's close: a video at the blind box's position watched to the end has the server pay.</summary>
    public void OnRewardVideoClosed(Notification? notification)
    {
        if (notification?.data is not true || AdsManager.Shared().RewardAdPos != AdPos.RewardBlindbox)
        {
            return;
        }

        loading = true;
        double worth = WorthMin + ((float)mRandom.NextDouble() * (WorthMax - WorthMin));
        var ads = AdsManager.Shared();
        var request = APIManager.Shared().BlindboxClaim(ads.network_name, ads.network_id, worth.ToString(CultureInfo.InvariantCulture), ads.network_extr);
        request.AddFailedHandler((_, _, _) =>
        {
            loading = false;
            GameTool.ShowTip(OpenFailed, TipSeconds);
        });
        request.AddSuccessedHandler(data =>
        {
            loading = false;
            var info = APIManager.Read<BlindBoxInfo>(data);
            if (PlayerManager.Shared().blindBoxInfo == null || info?.custom_mystery == null)
            {
                return;
            }

            NextBlindBoxInfo = info.custom_mystery;
            balance = info.balance;
            chargeInfo = info.money_box;
            StartOpening(worth);
        });
    }

    /// <summary>Opens the boxes for the grade shown before this opening, then pays by its rule.</summary>
    public void StartOpening(double worth)
    {
        playing = true;
        var grade = PlayerManager.Shared().blindBoxInfo?.next ?? 0;
        var names = BlindBoxRule.Openings(grade, mRandom.Next);
        PlayAnimation(ani_1, names[0], false);
        GameTool.DelayAction(() =>
        {
            PlayAnimation(ani_2, names[1], false);
            GameTool.DelayAction(() =>
            {
                PlayAnimation(ani_3, names[2], false);
                GameTool.DelayAction(() => Payout(grade, worth), PayoutDelay);
            }, BoxGap);
        }, BoxGap);
    }

    private void Payout(int grade, double worth)
    {
        var player = PlayerManager.Shared();
        var rules = player.blindBoxInfo?.ad2chips;
        if (grade is < 1 or > 3 || rules == null || !rules.TryGetValue(grade.ToString(CultureInfo.InvariantCulture), out var rule) || rule == null)
        {
            playing = false;
            return;
        }

        var money = BlindBoxRule.Money(rule, worth);
        // An answer without a balance keeps the player's own: unreadable amounts are never applied.
        RewardTipController.ShowChargeReward(money, balance ?? new BalanceData(), chargeInfo ?? new ChargeInfo(), false, static () => { });
        playing = false;
        player.blindBoxInfo = Copy(NextBlindBoxInfo);
        Refresh();
        ResetBoxes();
    }

    /// <summary>Shows the player manager's record.</summary>
    public void Refresh()
    {
        var record = PlayerManager.Shared().blindBoxInfo;
        if (record == null)
        {
            HideSelf();
            GameTool.ShowTip(OpenFailed, TipSeconds);
            return;
        }

        var inv = CultureInfo.InvariantCulture;
        SetText(txt_pool, string.Format(inv, "金币池  {0:###,###}", record.pool));
        var winner = record.recent;
        var named = !string.IsNullOrEmpty(winner?.name);
        SetText(txt_name, named ? winner!.name! : NoWinner);
        SetText(txt_reward, named ? winner!.chips.ToString("###,###", inv) : string.Empty);
        // Without a winner yet there are no chips to show beside the icon.
        txt_reward?.GameObject.Parent?.SetActive(named);
        SetText(txt_times, string.Format(inv, "今日剩余{0}次", record.life));
        if (!string.IsNullOrEmpty(winner?.headimage))
        {
            ImageLoadManager.Shared().SetUrlSprite(img_icon, winner.headimage, null, SpriteCachingStratege.memoryDisk);
        }
    }

    public void ResetBoxes()
    {
        foreach (var box in Boxes)
        {
            PlayAnimation(box, Idle, true);
        }
    }

    /// <summary>Puts the box in its setup pose and plays the named animation on its only track.</summary>
    public static void PlayAnimation(SkeletonAnimation? box, string name, bool loop)
    {
        if (box == null)
        {
            return;
        }

        box.SetToSetupPose();
        box.ClearTracks();
        if (box.FindAnimation(name) == null)
        {
            Debuger.Log(name + " 动画为null");
            return;
        }

        box.SetAnimation(name, loop);
    }

    private static BlindBox? Copy(BlindBox? record) =>
        record == null ? null : JsonSerializer.Deserialize<BlindBox>(JsonSerializer.Serialize(record, JsonReading.Options), JsonReading.Options);

    private T? Part<T>(string path)
        where T : Component => Find(path)?.GetComponent<T>();

    private static void SetText(Text? text, string content)
    {
        if (text != null)
        {
            text.Content = content;
        }
    }
}
