using System.Text.Json.Nodes;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Field;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;
using Lumbo.Game.State;

namespace Lumbo.Game.Slots;

/// <summary>
/// The three-reel fruit slot machine. A spin shows the picture of the reward the server's queue holds, pays it
/// through the state machine and carries out its effect; a losing spin offers one more for a video, and every
/// tenth ordinary spin of the day opens the super slots. The states advance on the physics step.
/// </summary>
public sealed class SlotsController : Component, IMessageReceiver
{
    public const int ReelCount = 3;
    public const int LampCount = 10;
    public const float QueueDelay = 1f;
    public const float AgainOfferDelay = 1f;
    public const float SuperChangeSeconds = 2.5f;

    public static readonly int[] fruit_level_1 = FruitIds.fruit_level_1;
    public static readonly int[] fruit_level_2 = FruitIds.fruit_level_2;
    public static readonly int[] fruit_level_3 = FruitIds.fruit_level_3;

    /// <summary>The ten lamps toward the super slots.</summary>
    public readonly List<Image> images = new();

    public readonly List<GameObject> items = new();
    public readonly int[] fruitPosIndex = { 3, 7, 11 };
    public readonly int[] curPickedFruits = { 101, 201, 301 };
    public int[] mRewardResults = { -1, -1, -1 };
    public SlotsState state = SlotsState.EndedTask;
    public int mTimes;
    public bool mSuperSlots;
    public Skill? mSkill;
    public bool isSlotsAgain;

    /// <summary>The losing pictures' draws; seeded by tests.</summary>
    public RandomSource mRandom = new();

    private readonly List<SlotsItemController> reels = new(ReelCount);
    private readonly Action startQueued;
    private readonly Action offerAgain;
    private readonly Action endChange;
    private bool observing;

    public SlotsController()
    {
        startQueued = StartQueued;
        offerAgain = OfferAgain;
        endChange = () => state = SlotsState.EndedTask;
    }

    protected override void Awake()
    {
        FindReels();
        Find("btn_reward")?.GetComponent<Button>()?.OnClick.AddListener(OpenReawrdList);
        if (!observing)
        {
            observing = true;
            this.AddObserver([NotificationExtansion.MSGT_OnLoginCompleted, NotificationExtansion.MSGT_OnCloseSlots]);
        }

        RefreshTimesUI();
    }

    void IMessageReceiver.RegisterMessages(MessageTable messages)
    {
        messages.On(NotificationExtansion.MSGT_OnLoginCompleted, OnLoginCompleted);
        messages.On(NotificationExtansion.MSGT_OnCloseSlots, OnCloseSlots);
    }

    /// <summary>A spin request: <paramref name="again"/> the video-paid extra spin, <paramref name="skill"/> queued by the ad skill.</summary>
    public bool StartSlots(bool again, bool skill)
    {
        if (!GameObject.ActiveInHierarchy && mTimes <= 0)
        {
            mTimes += 1;
            return true;
        }

        switch (state)
        {
            case SlotsState.WaitChange:
                return false;
            case SlotsState.Start or SlotsState.Slots:
                if (skill)
                {
                    mTimes += 1;
                    return true;
                }

                return false;
            case SlotsState.WaitAgain when !again:
                return false;
        }

        GameTool.SendEvent(FunnelTool.Slots_turn);
        FunnelTool.FinishSlots();
        SoundManager.Shared().PlayAudio(AudioName.AUDIO_SLOTS_START_EFFECT);
        // Only the spin offered after a loss is the video spin: its picture and its payment both use the video queue.
        var withAd = state == SlotsState.WaitAgain;
        mRewardResults = CalcSlostResults(withAd);
        isSlotsAgain = withAd;
        state = SlotsState.Start;
        UpdateFruitUI();
        state = SlotsState.Slots;
        FindReels();
        for (var i = 0; i < reels.Count && i < mRewardResults.Length; i++)
        {
            reels[i].StartScroll(mRewardResults[i]);
        }

        return true;
    }

    /// <summary>The reels' stops for the coming spin, from the reward it will pay.</summary>
    public int[] CalcSlostResults(bool withAd)
    {
        mSkill = PlayerManager.Shared().mStateMachine?.GetSlotsReward(withAd);
        if (mSkill == null)
        {
            return GetUnHitResults();
        }

        var symbol = SlotsRewards.SymbolOfOrder(mSkill.order);
        if (symbol == 0)
        {
            return GetUnHitResults();
        }

        if (mSkill.order == 2)
        {
            curPickedFruits[0] = mSkill.fruitID;
        }
        else if (mSkill.order == 3)
        {
            curPickedFruits[1] = mSkill.fruitID;
        }

        return [symbol, symbol, symbol];
    }

    public int[] GetUnHitResults() => SlotsRewards.GetUnHitResults(mRandom);

    public bool IsEndedSlots() => state == SlotsState.EndedTask;

    public SlotsState GetSlotsState() => state;

    public bool IsMoving()
    {
        FindReels();
        foreach (var reel in reels)
        {
            if (reel.GetMovingState())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Puts the reels on a losing picture.</summary>
    public void InitSlotItems()
    {
        FindReels();
        var picture = GetUnHitResults();
        for (var i = 0; i < reels.Count; i++)
        {
            reels[i].SetToIndex(picture[i]);
        }

        mRewardResults = picture;
        UpdateFruitUI();
    }

    /// <summary>The fruit symbols 3, 7 and 11 of every reel show the picked fruits.</summary>
    public void UpdateFruitUI()
    {
        FindReels();
        foreach (var reel in reels)
        {
            for (var j = 0; j < fruitPosIndex.Length; j++)
            {
                reel.ChangeImageWithIndex(fruitPosIndex[j], FruitName(curPickedFruits[j]));
            }
        }
    }

    public void ContinuousStartBall() => SlotsRewards.ContinuousStartBall(GameCanvasController.FindField());

    public void OpenReawrdList() => GameSeams.Panels?.ShowUI(UIPanelName.UI_PANEL_REWARD_LIST);

    /// <summary>The fruit id of a fruit configuration entry by its level and order; 0 when there is none.</summary>
    public static int GetFruitIDFromOrder(JsonNode? fruitData)
    {
        if (fruitData is not JsonObject)
        {
            return 0;
        }

        var level = JsonTool.GetInt(fruitData, "level", 0);
        var order = JsonTool.GetInt(fruitData, "order", 0);
        return FruitIds.FromLevelOrder(level, order);
    }

    public void OnLoginCompleted() => RefreshTimesUI();

    /// <summary>The extra-spin offer was declined.</summary>
    public void OnCloseSlots()
    {
        // Only the offer's wait ends here: a spin running meanwhile keeps its reward.
        if (state != SlotsState.WaitAgain)
        {
            return;
        }

        mSkill = null;
        state = SlotsState.Idle;
    }

    /// <summary>The lamps show how many ordinary spins of the day passed since the last tenth.</summary>
    public void RefreshTimesUI()
    {
        var n = (PlayerManager.Shared().mStateMachine?.mMachine.mTotalSlotCount ?? 0) % LampCount;
        var open = ABTestTool.IsOpenSuperSlots();
        for (var i = 0; i < images.Count; i++)
        {
            var lamp = images[i];
            lamp.GameObject.SetActive(open);
            SpriteManager.Shared().LoadImagePath(lamp, i < n ? SpriteName.slots_superslots_y : SpriteName.slots_superslots_b, AtlasName.Slots, false);
        }
    }

    protected override void FixedUpdate()
    {
        switch (state)
        {
            case SlotsState.Idle:
                if (mTimes > 0)
                {
                    state = SlotsState.WaitTimes;
                    Later(startQueued, QueueDelay);
                }
                else
                {
                    state = SlotsState.EndedTask;
                }

                break;
            case SlotsState.Slots:
                if (!IsMoving())
                {
                    state = SlotsState.Ended;
                }

                break;
            case SlotsState.Ended:
                SlotsEnded();
                break;
            case SlotsState.EndedTask:
                if (mSuperSlots)
                {
                    mSuperSlots = false;
                    StartSuperSlots();
                }

                break;
        }
    }

    private void SlotsEnded()
    {
        var player = PlayerManager.Shared();
        var machine = player.mStateMachine;
        var countBefore = machine?.mMachine.mTotalSlotCount ?? 0;
        if (isSlotsAgain)
        {
            machine?.SlotsCastWithAd();
            player.SyncStateToServer(static () => GameTool.ShowChangeIfNeededAnimation(0, true));
        }
        else
        {
            machine?.SlotsCast();
        }

        var win = SlotsRewards.Show(mSkill, 0, this) > SlotsRewards.NoWin;
        if (win)
        {
            SoundManager.Shared().PlayAudio(AudioName.AUDIO_REWARD_EFFECT);
        }

        if (isSlotsAgain)
        {
            isSlotsAgain = false;
            state = SlotsState.Idle;
            return;
        }

        RefreshTimesUI();
        // Only a spin that was paid counts toward the tenth; a refused one leaves the count where it was.
        var count = machine?.mMachine.mTotalSlotCount ?? 0;
        if (count > countBefore && count % LampCount == 0)
        {
            mSuperSlots = true;
        }

        if (win)
        {
            state = SlotsState.Idle;
            return;
        }

        state = SlotsState.WaitAgain;
        Later(offerAgain, AgainOfferDelay);
    }

    private void StartSuperSlots()
    {
        state = SlotsState.WaitChange;
        GameCanvasController.FindField()?.ChangeSlots(2, true, true);
        Later(endChange, SuperChangeSeconds);
    }

    private void StartQueued()
    {
        mTimes -= 1;
        StartSlots(false, false);
    }

    private void OfferAgain()
    {
        GameSeams.Panels?.ShowUI(UIPanelName.UI_PANEL_AD_SLOTS_AGAIN);
        GameTool.SendEvent(FunnelTool.Slots_turn_more_open);
    }

    // The machine is hidden while the other one shows; its waits must run on regardless.
    private void Later(Action action, float seconds) => Schedule.After(seconds, () =>
    {
        if (!IsDestroyed)
        {
            action();
        }
    });

    private void FindReels()
    {
        if (reels.Count == ReelCount)
        {
            return;
        }

        reels.Clear();
        items.Clear();
        for (var i = 0; i < ReelCount; i++)
        {
            if (GameObject.Find("slots_item_" + i + "/item_container") is { } strip && strip.GetComponent<SlotsItemController>() is { } reel)
            {
                items.Add(strip);
                reels.Add(reel);
            }
        }
    }

    internal static string FruitName(int fruitId) => fruitId.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
