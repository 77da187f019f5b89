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
public sealed class SlotsController : SlotMachineController, IMessageReceiver
{
    public const int ReelCount = 3;
    public const int LampCount = 10;
    public const float SuperChangeSeconds = 2.5f;

    public static readonly int[] fruit_level_1 = FruitIds.fruit_level_1;
    public static readonly int[] fruit_level_2 = FruitIds.fruit_level_2;
    public static readonly int[] fruit_level_3 = FruitIds.fruit_level_3;

    /// <summary>The ten lamps toward the super slots.</summary>
    public readonly List<Image> images = new();

    public readonly int[] curPickedFruits = { 101, 201, 301 };
    public bool mSuperSlots;
    public Skill? mSkill;

    private bool observing;

    public SlotsController()
        : base(ReelCount)
    {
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
    public override void UpdateFruitUI()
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

    protected override int[] DrawResults(bool withAd) => CalcSlostResults(withAd);

    protected override void ForgetRewards() => mSkill = null;

    protected override string ReelPath(int reel) => "slots_item_" + reel + "/item_container";

    protected override void OnEndedTask()
    {
        if (mSuperSlots)
        {
            mSuperSlots = false;
            StartSuperSlots();
        }
    }

    protected override void SlotsEnded()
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

        WaitForAgain();
    }

    private void StartSuperSlots()
    {
        state = SlotsState.WaitChange;
        GameCanvasController.FindField()?.ChangeSlots(2, true, true);
        Later(endChange, SuperChangeSeconds);
    }
}
