/*
 * Runs a prize wheel whose result comes from the server. OnSpin asks for a video, or for a free
 * spin posts the same "video closed" message itself, so both reach OnRewardVideoClosed and then
 * ClaimSpin. The reply is stored in responce_spin, Turn rotates the wheel to it, and OnTurned and
 * Settled follow before the reward dialog opens. The bonus goes through OnBonus and ClaimBonus to
 * the dialog without turning the wheel. isSpin keeps the buttons hidden during a turn, and Refresh
 * redraws everything else from the player's spin counts.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.Rewards;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;

namespace Lumbo.Game.Features.Spin;

/// <summary>
/// "panel_ad_spin": a wheel of nine prizes turned for a video (or a free spin held). The server draws the prize;
/// the wheel turns onto it, settles, and the reward tip pays it. Five spins in a day unlock a bonus that takes
/// one more video.
/// </summary>
public sealed class ADSpinController : UIPanelBase, IMessageReceiver
{
    public const float TurnSeconds = 4.168f;
    public const float SettleSeconds = 0.8f;
    public const float ClickGuardSeconds = 1.2f;
    public const float BarWidth = 462f;
    public const float BarHeight = 18f;
    /// <summary>
    /// The progress text writes "/5" as a literal, so it has to change together with this value.
    /// </summary>
    public const int SpinsPerBonus = 5;
    /// <summary>
    /// Sent in place of the network id, name and extra data when a free spin, not a video, pays for
    /// the prize.
    /// </summary>
    public const string FreeSpin = "free_spin";
    public const string GlowAnimation = "mission_reward";
    public const string NoSpinsLeft = "今日转盘次数已用尽，请明日再来";
    public const string PrizeFailed = "网络错误，请重试";
    public const string BonusFailed = "领取奖励失败，请重试";

    /// <summary>
    /// Values of reward_type this panel treats specially: money flies to its own target, and balls
    /// do not fly.
    /// </summary>
    private const int RewardMoney = 1;
    private const int RewardBalls = 3;

    public Button? back_button;
    public Button? spin_button;
    public Button? reward_button;

    /// <summary>Builds one prize sector under the given parent, with an "icon" image and a "title" text.</summary>
    public Func<GameObject, GameObject>? spin_item;

    /// <summary>The wheel: parent of the sectors, turned as a whole.</summary>
    public GameObject? spin;

    public GameObject? spin_video;
    public RectTransform? press;
    public Text? pressText;
    public Text? reward_title;
    public GameObject? reward_video;
    /// <summary>
    /// Passes through 0.8 at half time: the wheel covers four fifths of its angle in the first
    /// 2.084 seconds and slows down over the rest.
    /// </summary>
    public EaseCurve curve = EaseCurve.Smooth((0f, 0f), (0.5f, 0.8f), (1f, 1f));
    public Color color1 = Color.FromBytes(0x8A, 0x80, 0x9C);
    public Color color2 = Color.FromBytes(0x8A, 0x34, 0xE6);

    /// <summary>Fly-in targets; (0, 0, 0) is the HUD counter of the prize's kind.</summary>
    public Vector3 coin_pos;
    public Vector3 chip_pos;

    public SkeletonAnimation? dragon_ani;
    /// <summary>
    /// True from Turn until Settled, so it also covers the pause after the wheel has stopped.
    /// </summary>
    public bool isSpin;
    /// <summary>
    /// True after a press of the bonus button, until the next spin that gets past the count check;
    /// a bonus video is honoured only while it is set.
    /// </summary>
    public bool isExts;
    /// <summary>
    /// The prize of the current turn. It must be set before Turn, and Settled reads it again to
    /// open the dialog.
    /// </summary>
    public ECPMRewardResponce? responce_spin;

    private readonly GameObject[] sectors = new GameObject[SpinWheel.SectorCount];
    private bool built;
    private bool wired;

    public IReadOnlyList<GameObject> Sectors => sectors;

    void IMessageReceiver.RegisterMessages(MessageTable messages)
    {
        // The close handler takes the notification because it needs the payload; a finished sync
        // only calls for a redraw.
        messages.On<Notification>(NotificationExtansion.MSGT_OnRewardVideoClosed, OnRewardVideoClosed);
        messages.On(NotificationExtansion.MSGT_OnSyncCompleted, Refresh);
    }

    protected override void Awake()
    {
        this.AddObserver(new[] { NotificationExtansion.MSGT_OnRewardVideoClosed, NotificationExtansion.MSGT_OnSyncCompleted });
        BuildWheel();
    }

    protected override void Start()
    {
        base.Start();
        if (wired)
        {
            return;
        }

        wired = true;
        back_button?.OnClick.AddListener(OnBack);
        spin_button?.OnClick.AddListener(OnSpin);
        reward_button?.OnClick.AddListener(OnBonus);
    }

    public override void OnOpenUI(object[] objs)
    {
        PlayerManager.Shared().SyncStateToServer(null);
        Refresh();
    }

    /// <summary>Clones the nine sectors around the wheel; runs once.</summary>
    public void BuildWheel()
    {
        // Leaves built unset while the wheel or the sector builder is missing, so a later call can
        // still do the work.
        if (built || spin == null || spin_item == null)
        {
            return;
        }

        built = true;
        for (var i = 0; i < SpinWheel.SectorCount; i++)
        {
            var item = spin_item(spin);
            item.LocalScale = Vector3.One;
            var theta = SpinWheel.SectorAngle(i);
            var rad = theta * (MathF.PI / 180f);
            // Angle 0 is at the bottom of the wheel and 90 on the left, since both axes are
            // negated. The rotation by -theta turns each sector along with its place.
            item.LocalPosition = new Vector3(-MathF.Sin(rad) * SpinWheel.Radius, -MathF.Cos(rad) * SpinWheel.Radius, 0f);
            item.LocalRotation = -theta;
            item.Name = "item_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            SpriteManager.Shared().LoadImagePath(item.Find("icon")?.GetComponent<Image>(), SpinWheel.Icons[i], AtlasName.Spin, false);
            if (item.Find("title")?.GetComponent<Text>() is { } title)
            {
                title.Content = SpinWheel.Titles[i];
            }

            sectors[i] = item;
        }
    }

    /// <summary>Buttons, the bonus and its bar from the board's spin counts.</summary>
    public void Refresh()
    {
        // Tied to isSpin because a sync can finish in the middle of a turn and call this method;
        // showing the buttons without the check would allow a second spin or leaving.
        spin_button?.GameObject.SetActive(!isSpin);
        back_button?.GameObject.SetActive(!isSpin);
        this.PostNotification(NotificationExtansion.MSGT_UpdateBalance);
        var machine = PlayerManager.Shared().mStateMachine;
        // Without a state machine the counts read as 0: no bonus, an empty bar and the video mark
        // shown.
        var e = machine?.GetSpinExtCount() ?? 0;
        var ready = e >= SpinsPerBonus;
        reward_video?.SetActive(ready);
        if (reward_title != null)
        {
            reward_title.Content = ready ? "领取奖励" : "待领取";
            reward_title.Color = ready ? color2 : color1;
        }

        if (reward_button != null)
        {
            reward_button.Interactable = ready;
            SpriteManager.Shared().LoadImagePath(reward_button.GetComponent<Image>(), ready ? SpriteName.com_btn_purple : SpriteName.com_btn_gray,
                AtlasName.Com, false);
        }

        if (dragon_ani != null)
        {
            if (ready)
            {
                // Refresh runs often, and setting the animation each time would start the glow
                // over again.
                if (!dragon_ani.IsPlaying)
                {
                    dragon_ani.SetAnimation(GlowAnimation, true);
                }
            }
            else
            {
                dragon_ani.Stop(rewind: true);
            }
        }

        if (pressText != null)
        {
            pressText.Content = "(" + e.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/5)";
        }

        // The fill is 10 narrower than its share of 462: 3 spins give 0.6 * 462 - 10 = 267.2, and
        // 5 or more give 452.
        if (press != null)
        {
            // At no spins the formula's width is below zero: nothing is drawn.
            var width = (Math.Min(SpinsPerBonus, e) / (float)SpinsPerBonus * BarWidth) - 10f;
            press.Size = new Vector2(Math.Max(0f, width), BarHeight);
        }

        // The video mark says the next spin costs a video, so it is hidden while a free spin is
        // held.
        spin_video?.SetActive((machine?.GetSpinFreeCount() ?? 0) <= 0);
    }

    private void OnSpin()
    {
        GameTool.PreventMultipleClicks(spin_button, ClickGuardSeconds);
        GameTool.SendEvent(FunnelTool.Spin_click_AD);
        var machine = PlayerManager.Shared().mStateMachine;
        // Tested before free spins are looked at, so a free spin cannot be used either once this
        // count is down to 0.
        if (machine == null || machine.GetSpinSurplusAdCount() <= 0)
        {
            GameTool.ShowTip(NoSpinsLeft, 1.5f);
            return;
        }

        // From here a close at the bonus position is ignored until the bonus button is pressed
        // again.
        isExts = false;
        if (machine.GetSpinFreeCount() <= 0)
        {
            AdsManager.Shared().ShowRewardVideoWithADPos(AdPos.RewardSpin);
            PlayerManager.Shared().SyncStateToServer(null);
            return;
        }

        // A free spin goes the video's way at once, as though one had been watched.
        AdsManager.Shared().RewardAdPos = AdPos.RewardSpin;
        // Posted after RewardAdPos is set, because the handler reads the position to decide what
        // to pay out.
        this.PostNotification(NotificationExtansion.MSGT_OnRewardVideoClosed, true);
    }

    private void OnBonus()
    {
        // Set before the video is requested, as the close handler needs it to accept the bonus
        // position.
        isExts = true;
        GameTool.PreventMultipleClicks(reward_button, ClickGuardSeconds);
        AdsManager.Shared().ShowRewardVideoWithADPos(AdPos.RewardSpinAll);
    }

    private void OnBack()
    {
        Refresh();
        GameTool.SendEvent(FunnelTool.Spin_click_close);
        HideSelf();
    }

    public void OnRewardVideoClosed(Notification? notification)
    {
        // Only a payload of true counts; a missing notification, no payload or false gives
        // nothing.
        if (notification?.data is not true)
        {
            return;
        }

        // The close message does not say which video ended, so the last requested position
        // decides. A video started for another feature matches neither branch.
        var pos = AdsManager.Shared().RewardAdPos;
        if (isExts && pos == AdPos.RewardSpinAll)
        {
            ClaimBonus();
        }
        else if (pos == AdPos.RewardSpin)
        {
            ClaimSpin();
        }
    }

    private void ClaimBonus()
    {
        var ads = AdsManager.Shared();
        var request = APIManager.Shared().GetECPMReward(ads.network_id, ads.network_name, ads.network_extr, ads.network_ecpm,
            ECPMRewardType.SpinExt, 1, 1);
        request.AddSuccessedHandler(data =>
        {
            var prize = APIManager.Read<ECPMRewardResponce>(data);
            if (prize == null)
            {
                GameTool.ShowTip(BonusFailed, 1.5f);
                return;
            }

            // No wheel turn here: the prize goes straight to the dialog, with Refresh passed along
            // as its action.
            UIPanelManager.Instance.ShowRewardTips(prize, TargetOf(prize), AdPos.IntersSpinAll, true, Refresh);
        });
        request.AddFailedHandler((_, _, _) => GameTool.ShowTip(BonusFailed, 1.5f));
    }

    private void ClaimSpin()
    {
        var ads = AdsManager.Shared();
        // Read from the free spin count at this moment. No video backs a free spin, so the ad
        // manager's network data would not describe it; the free_spin markers and a price of -1
        // are sent instead.
        var free = (PlayerManager.Shared().mStateMachine?.GetSpinFreeCount() ?? 0) > 0;
        var request = free
            ? APIManager.Shared().GetECPMReward(FreeSpin, FreeSpin, FreeSpin, -1, ECPMRewardType.Spin, 1, 1)
            : APIManager.Shared().GetECPMReward(ads.network_id, ads.network_name, ads.network_extr, ads.network_ecpm, ECPMRewardType.Spin, 1, 1);
        request.AddSuccessedHandler(data =>
        {
            var prize = APIManager.Read<ECPMRewardResponce>(data);
            if (prize == null)
            {
                GameTool.ShowTip(PrizeFailed, 1.5f);
                return;
            }

            // Stored before Turn, which returns at once when no prize is pending.
            responce_spin = prize;
            Turn();
        });
        request.AddFailedHandler((_, _, _) => GameTool.ShowTip(PrizeFailed, 1.5f));
    }

    /// <summary>Turns the wheel onto the pending prize: 6 or 7 whole turns, then the prize's slot under the pointer.</summary>
    public void Turn()
    {
        if (isSpin || spin == null || responce_spin == null)
        {
            return;
        }

        isSpin = true;
        // Hidden directly instead of through Refresh, which would also redraw the bonus and the
        // bar.
        spin_button?.GameObject.SetActive(false);
        back_button?.GameObject.SetActive(false);
        var laps = RandomSource.Default.Range(6, 8);
        var end = SpinWheel.EndAngle(SpinWheel.SlotOf(responce_spin.reward_order), laps);
        // Drops any rotation still running, so that two tweens do not drive the wheel at once.
        spin.KillTweens();
        // Start within the first turn so the laps are whole turns, whatever the last spin left.
        var start = SpinWheel.Wrap(spin.LocalRotation);
        // Brings a negative angle into the positive turn without a visible jump: -90 becomes 270,
        // the same direction.
        spin.LocalRotation = start < 0 ? start + 360f : start;
        // Unscaled, so the wheel also turns while game time is paused. Within this class only the
        // chain from OnComplete to Settled clears isSpin, so a tween stopped early would leave the
        // buttons hidden.
        spin.RotateTo(end, TurnSeconds).SetEase(curve).SetUnscaled().OnComplete(OnTurned);
        SoundManager.Shared().PlayAudio(AudioName.AUDIO_SPIN_EFFECT);
    }

    private void OnTurned()
    {
        FunnelTool.FinishSpin();
        GameTool.DelayAction(Settled, SettleSeconds);
    }

    private void Settled()
    {
        // Cleared before Refresh, which uses it to decide whether the buttons come back.
        isSpin = false;
        var prize = responce_spin;
        Refresh();
        if (prize == null)
        {
            return;
        }

        SoundManager.Shared().PlayAudio(AudioName.AUDIO_REWARD_EFFECT);
        GameTool.SendEvent(FunnelTool.Spin_reward);
        // Balls are counted in when the tip shows; there is nothing to fly.
        UIPanelManager.Instance.ShowRewardTips(prize, TargetOf(prize), AdPos.IntersSpin, prize.reward_type != RewardBalls, Refresh);
    }

    /// <summary>
    /// Every type other than money uses chip_pos.
    /// </summary>
    private Vector3 TargetOf(ECPMRewardResponce prize) => prize.reward_type == RewardMoney ? coin_pos : chip_pos;
}
