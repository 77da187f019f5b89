using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Field;
using Lumbo.Game.Host;

namespace Lumbo.Game.Slots;

/// <summary>
/// What the fruit slots and the super slots run alike: the reels, the spin request and its queue, the states
/// advanced on the physics step and the extra-spin offer after a loss. Each machine draws its own stops and pays
/// its own rewards.
/// </summary>
public abstract class SlotMachineController : Component
{
    public const float QueueDelay = 1f;
    public const float AgainOfferDelay = 1f;

    public readonly List<GameObject> items = new();
    public readonly int[] fruitPosIndex = { 3, 7, 11 };
    public int[] mRewardResults;
    public SlotsState state = SlotsState.EndedTask;
    public int mTimes;
    public bool isSlotsAgain;

    /// <summary>The losing pictures' draws; seeded by tests.</summary>
    public RandomSource mRandom = new();

    protected readonly List<SlotsItemController> reels;
    protected readonly Action endChange;
    private readonly int reelCount;
    private readonly Action startQueued;
    private readonly Action offerAgain;

    protected SlotMachineController(int reelCount)
    {
        this.reelCount = reelCount;
        reels = new List<SlotsItemController>(reelCount);
        mRewardResults = Enumerable.Repeat(-1, reelCount).ToArray();
        startQueued = StartQueued;
        offerAgain = OfferAgain;
        endChange = () => state = SlotsState.EndedTask;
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
        mRewardResults = DrawResults(withAd);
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

    public abstract void UpdateFruitUI();

    public void ContinuousStartBall() => SlotsRewards.ContinuousStartBall(GameCanvasController.FindField());

    public void OpenReawrdList() => GameSeams.Panels?.ShowUI(UIPanelName.UI_PANEL_REWARD_LIST);

    /// <summary>The extra-spin offer was declined.</summary>
    public void OnCloseSlots()
    {
        // Only the offer's wait ends here: a spin running meanwhile keeps its reward.
        if (state != SlotsState.WaitAgain)
        {
            return;
        }

        ForgetRewards();
        state = SlotsState.Idle;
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
                OnEndedTask();
                break;
        }
    }

    /// <summary>The stops of the coming spin, from the rewards it will pay.</summary>
    protected abstract int[] DrawResults(bool withAd);

    /// <summary>The reels stopped: pay, show, and go on to the next state.</summary>
    protected abstract void SlotsEnded();

    /// <summary>Drops the rewards of a loss whose extra spin was declined.</summary>
    protected abstract void ForgetRewards();

    /// <summary>The path of reel <paramref name="reel"/> (from 0) in the scene.</summary>
    protected abstract string ReelPath(int reel);

    /// <summary>Runs each physics step while the machine has nothing to do.</summary>
    protected virtual void OnEndedTask()
    {
    }

    /// <summary>After a loss: the extra spin is offered once the reels had a moment to rest.</summary>
    protected void WaitForAgain()
    {
        state = SlotsState.WaitAgain;
        Later(offerAgain, AgainOfferDelay);
    }

    // The machine is hidden while the other one shows; its waits must run on regardless.
    protected void Later(Action action, float seconds) => Schedule.After(seconds, () =>
    {
        if (!IsDestroyed)
        {
            action();
        }
    });

    protected void FindReels()
    {
        if (reels.Count == reelCount)
        {
            return;
        }

        reels.Clear();
        items.Clear();
        for (var i = 0; i < reelCount; i++)
        {
            if (GameObject.Find(ReelPath(i)) is { } strip && strip.GetComponent<SlotsItemController>() is { } reel)
            {
                items.Add(strip);
                reels.Add(reel);
            }
        }
    }

    internal static string FruitName(int fruitId) => fruitId.ToString(System.Globalization.CultureInfo.InvariantCulture);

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
}
