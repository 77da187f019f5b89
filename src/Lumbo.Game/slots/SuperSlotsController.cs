using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Field;
using Lumbo.Game.Host;
using Lumbo.Game.Player;
using Lumbo.Game.State;

namespace Lumbo.Game.Slots;

/// <summary>
/// The six-reel super slots, shown for the super time after every tenth ordinary spin. A spin pays two rewards
/// from the super queue: reels 1–3 show the first, reels 4–6 the second. It never starts a spin by itself.
/// </summary>
public sealed class SuperSlotsController : Component, IMessageReceiver
{
    public const int ReelCount = 6;
    public const float WindDownSeconds = 1.5f;

    public Text? times;
    public readonly List<GameObject> items = new();
    public readonly int[] fruitPosIndex = { 3, 7, 11 };
    public readonly List<int> curPickedFruits = new() { 101, 201, 301, 101, 201, 301 };
    public int[] mRewardResults = { -1, -1, -1, -1, -1, -1 };
    public SlotsState state = SlotsState.EndedTask;
    public int mTimes;
    public Skill? mSkill1;
    public Skill? mSkill2;
    public bool isSlotsAgain;

    /// <summary>The losing pictures' draws; seeded by tests.</summary>
    public RandomSource mRandom = new();

    private readonly List<SlotsItemController> reels = new(ReelCount);
    private readonly Action startQueued;
    private readonly Action offerAgain;
    private readonly Action endChange;
    private bool observing;

    public SuperSlotsController()
    {
        startQueued = StartQueued;
        offerAgain = OfferAgain;
        endChange = () => state = SlotsState.EndedTask;
    }

    protected override void Awake()
    {
        FindReels();
        times ??= Find("times")?.GetComponent<Text>();
        Find("btn_reward")?.GetComponent<Button>()?.OnClick.AddListener(OpenReawrdList);
        if (!observing)
        {
            observing = true;
            this.AddObserver([NotificationExtansion.MSGT_UpdateSuperSlotsTimes, NotificationExtansion.MSGT_OnCloseSlots]);
        }
    }

    protected override void OnEnable() => UpdateSuperSlotsTimes();

    void IMessageReceiver.RegisterMessages(MessageTable messages)
    {
        messages.On(NotificationExtansion.MSGT_UpdateSuperSlotsTimes, UpdateSuperSlotsTimes);
        messages.On(NotificationExtansion.MSGT_OnCloseSlots, OnCloseSlots);
    }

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
        var video = state == SlotsState.WaitAgain;
        mRewardResults = CalcSlostResults();
        isSlotsAgain = video;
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

    /// <summary>Six stops: the first reward's picture on reels 1–3, the second's on reels 4–6.</summary>
    public int[] CalcSlostResults()
    {
        var rewards = PlayerManager.Shared().mStateMachine?.GetSlotsSuperReward();
        var result = new int[ReelCount];
        if (rewards is not { Length: 2 })
        {
            mSkill1 = null;
            mSkill2 = null;
            GetUnHitResults().CopyTo(result, 0);
            GetUnHitResults().CopyTo(result, 3);
            return result;
        }

        mSkill1 = rewards[0];
        mSkill2 = rewards[1];
        for (var k = 0; k < 2; k++)
        {
            var skill = rewards[k];
            var symbol = SlotsRewards.SymbolOfOrder(skill.order);
            if (symbol == 0)
            {
                GetUnHitResults().CopyTo(result, 3 * k);
                continue;
            }

            result[3 * k] = result[(3 * k) + 1] = result[(3 * k) + 2] = symbol;
            if (skill.order == 2)
            {
                curPickedFruits[3 * k] = skill.fruitID;
            }
            else if (skill.order == 3)
            {
                curPickedFruits[(3 * k) + 1] = skill.fruitID;
            }
        }

        return result;
    }

    public int[] GetUnHitResults() => SlotsRewards.GetUnHitResults(mRandom);

    /// <summary>Reels 1–3 on one losing picture, reels 4–6 on another.</summary>
    public void InitSlotItems()
    {
        FindReels();
        var picture = new int[ReelCount];
        GetUnHitResults().CopyTo(picture, 0);
        GetUnHitResults().CopyTo(picture, 3);
        for (var i = 0; i < reels.Count; i++)
        {
            reels[i].SetToIndex(picture[i]);
        }

        mRewardResults = picture;
        UpdateFruitUI();
    }

    public void UpdateFruitUI()
    {
        FindReels();
        for (var r = 0; r < reels.Count; r++)
        {
            for (var j = 0; j < fruitPosIndex.Length; j++)
            {
                var fruit = curPickedFruits[r < 3 ? j : j + 3];
                reels[r].ChangeImageWithIndex(fruitPosIndex[j], SlotsController.FruitName(fruit));
            }
        }
    }

    public void ContinuousStartBall() => SlotsRewards.ContinuousStartBall(GameCanvasController.FindField());

    public void OpenReawrdList() => GameSeams.Panels?.ShowUI(UIPanelName.UI_PANEL_REWARD_LIST);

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

    /// <summary>The play field switches back to the ordinary slots: wind down for 1.5 s.</summary>
    public void ChangeSlots()
    {
        state = SlotsState.WaitChange;
        Later(endChange, WindDownSeconds);
    }

    /// <summary>The super time left, as "45s", or nothing once it ran out.</summary>
    public void UpdateSuperSlotsTimes()
    {
        times ??= Find("times")?.GetComponent<Text>();
        if (times == null)
        {
            return;
        }

        var t = PlayerManager.Shared().GetSpuerSlotsTime();
        times.Content = t > 0 ? t.ToString(System.Globalization.CultureInfo.InvariantCulture) + "s" : string.Empty;
    }

    public void OnCloseSlots()
    {
        // Only the offer's wait ends here: a spin running meanwhile keeps its rewards.
        if (state != SlotsState.WaitAgain)
        {
            return;
        }

        state = SlotsState.Idle;
        mSkill1 = null;
        mSkill2 = null;
    }

    protected override void FixedUpdate()
    {
        switch (state)
        {
            case SlotsState.Idle:
                if (mTimes > 0)
                {
                    state = SlotsState.WaitTimes;
                    Later(startQueued, SlotsController.QueueDelay);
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
        }
    }

    private void SlotsEnded()
    {
        var player = PlayerManager.Shared();
        var machine = player.mStateMachine;
        if (isSlotsAgain)
        {
            machine?.SlotsSuperCastWithAd();
            player.SyncStateToServer(static () => GameTool.ShowChangeIfNeededAnimation(0, true));
        }
        else
        {
            machine?.SlotsSuperCast();
        }

        var first = SlotsRewards.Show(mSkill1, 1, this);
        var second = SlotsRewards.Show(mSkill2, 2, this);
        if (first > SlotsRewards.NoWin || second > SlotsRewards.NoWin)
        {
            SoundManager.Shared().PlayAudio(AudioName.AUDIO_REWARD_EFFECT);
        }

        var ordinaryLoss = !isSlotsAgain && first <= SlotsRewards.NoWin && second <= SlotsRewards.NoWin;
        isSlotsAgain = false;
        if (!ordinaryLoss)
        {
            state = SlotsState.Idle;
            return;
        }

        state = SlotsState.WaitAgain;
        Later(offerAgain, SlotsController.AgainOfferDelay);
    }

    private void StartQueued()
    {
        mTimes -= 1;
        StartSlots(false, false);
    }

    private void OfferAgain()
    {
        GameTool.SendEvent(FunnelTool.Slots_turn_more_open);
        GameSeams.Panels?.ShowUI(UIPanelName.UI_PANEL_AD_SLOTS_AGAIN);
    }

    // Hidden while the fruit machine shows; its waits run on regardless.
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
        for (var i = 1; i <= ReelCount; i++)
        {
            if (GameObject.Find("slots_item_super_" + i + "/item_container") is { } strip && strip.GetComponent<SlotsItemController>() is { } reel)
            {
                items.Add(strip);
                reels.Add(reel);
            }
        }
    }
}
