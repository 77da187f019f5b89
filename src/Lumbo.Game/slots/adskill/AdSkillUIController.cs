/*
 * Drives the ad skill bar as a small state machine: SwtichState stores the new state and calls its
 * Enter method, which sets up the views and schedules what follows. GameStart has to run first,
 * because it finds the scene parts the other methods draw into and opens the first offer through
 * UpdateADSkill. An offer either runs out, is declined and returns through ComeBack, or goes
 * through OnUseADSkill to starting, running and the next offer. The skill is read from the
 * player's state machine whenever it is needed, and StopRepeating ends the count of whichever
 * state is being left.
 */
using System.Globalization;
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Player;
using Lumbo.Game.State;

namespace Lumbo.Game.Slots;

/// <summary>
/// The ad skill bar beside the play field: it offers the next skill of the server's skill queue for 60 seconds,
/// starts it after a video, shows the running skill's countdown, and hides for 30 seconds after an offer ran out.
/// States: 0 offer, 1 running, 2 starting, 4 declined.
/// </summary>
public sealed class AdSkillUIController : Component
{
    public const int StateOffer = 0;
    public const int StateRunning = 1;
    public const int StateStarting = 2;
    public const int StateDeclined = 4;

    public const int OfferSeconds = 60;
    public const float DeclinedSeconds = 30f;
    public const float SlideSeconds = 0.8f;
    public const float SlideDistance = 300f;
    /// <summary>
    /// One second longer than the tip picture's slide in EnterStarting, so the picture rests at
    /// TipEndX for a second before StartSkill runs.
    /// </summary>
    public const float StartDelay = 2f;
    public const float TipStartX = 300f;
    public const float TipEndX = 120f;
    public const float UseTipSeconds = 1.5f;
    public const string UseTipClip = "ad_use_tip";

    private const float RingFull = 0.86f;
    private const float RingPerSecond = 0.012f;
    private const float RingSeconds = 0.6f;
    private const float RingRadius = 72f;
    private const float PointRadius = 70f;

    // Offer texts are drawn every second: cache "60s" … "0s" instead of building them each tick.
    private static readonly string[] SecondsTexts = BuildSecondsTexts(600);

    public static AdSkillUIController? mInstance
    {
        get => WorldOne<AdSkillUIController>.Current.Value;
        private set => WorldOne<AdSkillUIController>.Current.Value = value;
    }

    public Animator? ani;
    public GameObject? use_tip;
    public GameObject? mTip;
    public GameObject? mPreStateObj;
    public GameObject? mUsingStateObj;
    /// <summary>
    /// Starts at -1, which is no state, so the first switch to StateOffer differs from it and is
    /// not dropped by SwtichState.
    /// </summary>
    public int mState = -1;
    public float curPercent;
    public int mCountDown;
    public int mWaittingUseCount = OfferSeconds;
    public Button? btn_use;

    private Image? tipImage;
    private Image? ring;
    private GameObject? ringPot;
    private Text? offerCount;
    private Text? runningCount;
    private GameObject? point;
    private float homeX;
    private bool homeKnown;
    private bool buttonWired;
    private ScheduledCall? offerCall;
    private ScheduledCall? countDownCall;
    private Tween ringTween;
    // The bar's own card: with both views hidden while the start picture slides in it would be an empty square.
    private GameObject? card;
    private readonly Func<float> ringGetter;
    private readonly Action<float> ringSetter;

    // The offer comes round every minute: its calls and the skill it reads are made once.
    private readonly Action offerTick, countDownTick, startSkill, comeBack, hideUseTip;
    private readonly Skill skillRead = new();

    public AdSkillUIController()
    {
        ringGetter = () => ring?.FillAmount ?? 0f;
        ringSetter = SetRing;
        offerTick = StartWattingUseCount;
        countDownTick = OnSkillCountDown;
        startSkill = StartSkill;
        comeBack = ComeBack;
        hideUseTip = HideUseTip;
    }

    /// <summary>The bar of the scene, or null.</summary>
    public static AdSkillUIController? Instance => mInstance is { IsDestroyed: false } bar ? bar : null;

    /// <summary>The configuration arrived: find the parts and offer the first skill.</summary>
    public void GameStart()
    {
        mWaittingUseCount = OfferSeconds;
        mPreStateObj = Find("pre_state");
        mUsingStateObj = Find("using_state");
        card = Find("bg");
        btn_use = Find("btn_use")?.GetComponent<Button>();
        mTip ??= Find("tip_root/tip");
        use_tip ??= Find("use_tip");
        tipImage = mTip?.GetComponent<Image>();
        ring = mPreStateObj?.Find("waitting_progress_bg")?.GetComponent<Image>();
        ringPot = mPreStateObj?.Find("pot");
        offerCount = mPreStateObj?.Find("waitting_count_down")?.GetComponent<Text>();
        runningCount = mUsingStateObj?.Find("count_down")?.GetComponent<Text>();
        point = mUsingStateObj?.Find("point");
        UpdateADSkill();
        // GameStart may run again; the flag keeps a second listener off the button, which would
        // make one press call OnUseTip twice.
        if (btn_use != null && !buttonWired)
        {
            buttonWired = true;
            btn_use.OnClick.AddListener(OnUseTip);
        }
    }

    /// <summary>Shows the skill offered next (or running) and switches to the offer.</summary>
    public void UpdateADSkill()
    {
        var skill = AdSkill();
        var look = skill == null ? null : AdSkillLook.Of(skill.rewardType);
        if (look == null)
        {
            return;
        }

        LoadImage(tipImage, look.Tip, nativeSize: true);
        LoadImage(mPreStateObj?.Find("icon")?.GetComponent<Image>(), look.Icon, nativeSize: false);
        LoadImage(mUsingStateObj?.Find("icon")?.GetComponent<Image>(), look.Icon, nativeSize: false);
        LoadTitle(mPreStateObj?.Find("desc")?.GetComponent<Image>(), look.Title, look.TitleSize);
        LoadTitle(mUsingStateObj?.Find("desc")?.GetComponent<Image>(), look.TitleRunning, look.TitleSize);
        ShowSeconds(offerCount, mWaittingUseCount);
        SetWaittingBgProgress(mWaittingUseCount);
        // Comes last, and does nothing when an offer is already showing: then only the pictures
        // and the count are refreshed and the running tick goes on.
        SwtichState(StateOffer);
    }

    public void SwtichState(int state)
    {
        if (state == mState)
        {
            return;
        }

        // Set before the Enter method runs, because that method may switch again: EnterRunning
        // reaches StateOffer through UpdateADSkill when the skill has no duration.
        mState = state;
        switch (state)
        {
            case StateOffer:
                EnterOffer();
                break;
            case StateRunning:
                EnterRunning();
                break;
            case StateStarting:
                EnterStarting();
                break;
            case StateDeclined:
                EnterDeclined();
                break;
        }
    }

    /// <summary>The use button: a hint while a timed skill runs, the offer dialog while offering.</summary>
    public void OnUseTip()
    {
        // A skill without duration gets no hint. In the starting and declined states neither
        // branch matches, so a press does nothing.
        if (mState == StateRunning)
        {
            var skill = AdSkill();
            if (skill == null || skill.buffTime == 0)
            {
                return;
            }

            GameTool.PreventMultipleClicks(btn_use, UseTipSeconds);
            ani?.Play(UseTipClip);
            if (use_tip != null)
            {
                use_tip.SetActive(true);
                Invoke(hideUseTip, UseTipSeconds);
            }
        }
        else if (mState == StateOffer)
        {
            UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_AD_SKILL_TIP, Array.Empty<object>());
            GameTool.SendEvent(FunnelTool.Skill_click_open);
        }
    }

    /// <summary>The player watched the offer's video.</summary>
    public void OnUseADSkill() => SwtichState(StateStarting);

    /// <summary>Stops the offer's count and puts it back to 60.</summary>
    public void OnStartADSkillRewardVideo()
    {
        // mState is left as it is, and SwtichState ignores a switch to the same state, so an
        // offer's count starts again only after another state has been entered.
        StopRepeating();
        mWaittingUseCount = OfferSeconds;
    }

    /// <summary>Starts the running skill's countdown, or hides it for a skill without duration.</summary>
    public void UpdateCurrentADSkill()
    {
        var skill = AdSkill();
        var countDown = runningCount?.GameObject;
        var b = skill?.buffTime ?? 0;
        if (b == 0)
        {
            countDown?.SetActive(false);
            return;
        }

        countDown?.SetActive(true);
        mCountDown = b;
        // The first number is drawn at once rather than a second late. A 10-second skill shows 10s
        // here, 9s on the first tick and 0s on the tenth, which ends it.
        OnSkillCountDown();
        countDownCall = InvokeRepeating(countDownTick, 1f, 1f);
    }

    /// <summary>Each second of a running skill; it ends on the tick that shows 0s.</summary>
    public void OnSkillCountDown()
    {
        ShowSeconds(runningCount, mCountDown);
        if (mCountDown <= 0)
        {
            runningCount?.GameObject.SetActive(false);
            // The tick stops first, then the machine ends the skill, and only then does
            // UpdateADSkill read the machine again for the next offer and leave the running state.
            StopRepeating();
            PlayerManager.Shared().mStateMachine?.SkillEnd();
            UpdateADSkill();
        }

        mCountDown -= 1;
    }

    /// <summary>Each second of an offer: 60s down to 0s, then the offer is declined.</summary>
    public void StartWattingUseCount()
    {
        // While the bar is inactive the count stands still instead of running out unseen; the
        // scheduled call itself is not cancelled.
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        ShowSeconds(offerCount, mWaittingUseCount);
        SetWaittingBgProgress(mWaittingUseCount);
        if (mWaittingUseCount > 0)
        {
            // Lowered after it is drawn: the direct call in EnterOffer shows 60 and leaves 59, and
            // the tick 60 seconds later shows 0 and declines.
            mWaittingUseCount -= 1;
        }
        else if (mState == StateOffer)
        {
            // Only an offer can be declined. If the tick still runs while the skill is starting,
            // the count stops at 0 until EnterRunning cancels the tick and resets the count to 60.
            StopRepeating();
            mWaittingUseCount = OfferSeconds;
            SwtichState(StateDeclined);
        }
    }

    /// <summary>Shows the next skill after the bar came back.</summary>
    public void UpdateFreshSkill() => UpdateADSkill();

    /// <summary>The offer ring runs down 0.012 a second from 0.86, with the little pot riding on its end.</summary>
    public void SetWaittingBgProgress(int count)
    {
        if (ring == null)
        {
            return;
        }

        // Puts ring and pot at their start without a tween, so a new offer does not show the ring
        // winding back up from where the last one ended.
        if (count >= OfferSeconds)
        {
            ring.FillAmount = RingFull;
            if (ringPot != null)
            {
                ringPot.LocalPosition = new Vector3(-54f, -42f, 0f);
            }
        }

        // The tween writes the fill through SetRing; killing the previous one keeps two of them
        // from writing it at once.
        ringTween.Kill();
        // With 30 seconds left this is 0.86 - 0.012 * 30 = 0.5, and at 0 seconds 0.14, so the ring
        // never empties. The 0.6 s move is over before the next tick.
        var target = RingFull - (RingPerSecond * (OfferSeconds - count));
        ringTween = Tweens.To(ringGetter, ringSetter, target, RingSeconds).SetEase(Ease.Linear).SetLink(GameObject);
    }

    /// <summary>Each physics step of a running skill: the highlight point turns clockwise, 10.8° a step.</summary>
    public void MoveHighLightPoint()
    {
        // Percent of a full turn, not wrapped at 100 because sine and cosine repeat; EnterRunning
        // sets it back to 0.
        curPercent += 3f;
        if (point == null)
        {
            return;
        }

        // Starts at the top of the circle.
        var degrees = 90f - (3.6f * curPercent);
        var rad = degrees * MathF.PI / 180f;
        point.LocalPosition = new Vector3(PointRadius * MathF.Cos(rad), PointRadius * MathF.Sin(rad), 0f);
    }

    protected override void Awake() => mInstance = this;

    protected override void FixedUpdate()
    {
        if (mState == StateRunning)
        {
            MoveHighLightPoint();
        }
    }

    protected override void OnDestroy()
    {
        if (mInstance == this)
        {
            mInstance = null;
        }
    }

    private void EnterOffer()
    {
        card?.SetActive(true);
        mTip?.SetActive(false);
        mUsingStateObj?.SetActive(false);
        mPreStateObj?.SetActive(true);
        // Whatever ran before (a countdown, an old offer) stops: only this offer counts now.
        StopRepeating();
        StartWattingUseCount();
        offerCall = InvokeRepeating(offerTick, 1f, 1f);
        var data = PlayerManager.Shared().mPlayerData;
        if (data.mSkillIgnoreTimes >= 2)
        {
            // Cleared even when another panel is open, so the dialog is skipped then, not queued
            // for later. OnUseTip opens it here because mState is already StateOffer.
            data.mSkillIgnoreTimes = 0;
            if (!UIPanelManager.Instance.IsShowUI())
            {
                OnUseTip();
            }
        }
    }

    private void EnterRunning()
    {
        StopRepeating();
        mWaittingUseCount = OfferSeconds;
        var machine = PlayerManager.Shared().mStateMachine;
        var skill = AdSkill();
        if (machine == null || skill == null)
        {
            return;
        }

        card?.SetActive(true);
        if (skill.buffTime != 0)
        {
            mTip?.SetActive(false);
            mPreStateObj?.SetActive(false);
            mUsingStateObj?.SetActive(true);
            curPercent = 0f;
            UpdateCurrentADSkill();
        }
        else
        {
            // A skill without duration has no running view: it is ended in the machine straight
            // away, and the next offer is entered from within this call.
            machine.SkillEnd();
            UpdateADSkill();
        }
    }

    private void EnterStarting()
    {
        PlayerManager.Shared().mStateMachine?.SkillBegin();
        card?.SetActive(false);
        mPreStateObj?.SetActive(false);
        mUsingStateObj?.SetActive(false);
        if (mTip != null)
        {
            mTip.SetActive(true);
            // A slide left over from an earlier start would fight over the position. The picture
            // restarts at x = 300 and keeps its own y and z.
            mTip.KillTweens();
            var p = mTip.LocalPosition;
            mTip.LocalPosition = new Vector3(TipStartX, p.Y, p.Z);
            mTip.LocalMoveXTo(TipEndX, 1f);
        }

        Invoke(startSkill, StartDelay);
    }

    private void StartSkill()
    {
        AdSkillController.Instance?.UseADSkill();
        SwtichState(StateRunning);
    }

    private void EnterDeclined()
    {
        // The resting x has to be taken before the slide moves the bar, as ComeBack returns to it.
        RememberHome();
        GameObject.KillTweens();
        GameObject.LocalMoveXTo(homeX + SlideDistance, SlideSeconds);
        UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_AD_SKILL_TIP);
        PlayerManager.Shared().mStateMachine?.SkillIgnored();
        Invoke(comeBack, DeclinedSeconds);
    }

    private void ComeBack()
    {
        // The state may have moved on during the 30 seconds, for instance through
        // UpdateFreshSkill; this late call then changes nothing.
        if (mState != StateDeclined)
        {
            return;
        }

        GameObject.KillTweens();
        GameObject.LocalMoveXTo(homeX, SlideSeconds);
        UpdateADSkill();
    }

    private void RememberHome()
    {
        // Recorded once: a later reading could catch the bar in mid-slide and shift its home.
        if (!homeKnown)
        {
            homeKnown = true;
            homeX = GameObject.LocalPosition.X;
        }
    }

    /// <summary>
    /// Cancels whichever repeating call is pending; a handle is null when nothing is scheduled, so
    /// calling this twice does no harm. The one-off calls made with Invoke are not covered.
    /// </summary>
    private void StopRepeating()
    {
        offerCall?.Cancel();
        offerCall = null;
        countDownCall?.Cancel();
        countDownCall = null;
    }

    private void HideUseTip() => use_tip?.SetActive(false);

    /// <summary>
    /// Hands out the one reused Skill object, or null without a machine or a successful read. The
    /// next call reads into the same object, so take the values needed and do not keep the
    /// reference.
    /// </summary>
    private Skill? AdSkill() => PlayerManager.Shared().mStateMachine is { } machine && machine.ReadAdSkill(skillRead) ? skillRead : null;

    private void SetRing(float fill)
    {
        if (ring == null)
        {
            return;
        }

        ring.FillAmount = fill;
        if (ringPot != null)
        {
            // Fill 0.86 gives 579.6°, the same as 219.6°, at the lower left; 0.5 gives 90°, the
            // top; 0.14 gives 320.4°, the lower right. The pot therefore travels clockwise over
            // the top as the fill falls.
            var rad = ((fill * 360f) + 270f) * MathF.PI / 180f;
            ringPot.LocalPosition = new Vector3(RingRadius * MathF.Cos(rad), RingRadius * MathF.Sin(rad), 0f);
        }
    }

    private static void ShowSeconds(Text? text, int seconds)
    {
        if (text != null)
        {
            // 0 to 600 come from the table; a longer time or a negative number gets a string of
            // its own, so 601 still shows as 601s.
            text.Content = seconds >= 0 && seconds < SecondsTexts.Length
                ? SecondsTexts[seconds]
                : seconds.ToString(CultureInfo.InvariantCulture) + "s";
        }
    }

    private static void LoadImage(Image? image, string sprite, bool nativeSize) =>
        SpriteManager.Shared().LoadImagePath(image, sprite, AtlasName.Skill, nativeSize);

    private static void LoadTitle(Image? image, string sprite, Vector2 size)
    {
        if (image == null)
        {
            return;
        }

        SpriteManager.Shared().LoadImagePath(image, sprite, AtlasName.Skill, false);
        image.RectTransform.Size = size;
    }

    private static string[] BuildSecondsTexts(int count)
    {
        var texts = new string[count + 1];
        for (var i = 0; i <= count; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture) + "s";
        }

        return texts;
    }
}
