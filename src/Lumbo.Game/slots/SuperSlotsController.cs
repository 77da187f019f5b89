/*
 * Runs a six-reel slot machine whose spin carries two rewards, one for each group of three reels.
 * DrawResults takes the rewards through CalcSlostResults, which keeps them in mSkill1 and mSkill2
 * and returns the six stops. SlotsEnded later casts the spin on the state machine, shows both kept
 * rewards and picks the next state. The fruit pictures come from curPickedFruits, which the draw
 * updates and UpdateFruitUI puts on the reels. A countdown label is refreshed on enable and by
 * message.
 */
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
public sealed class SuperSlotsController : SlotMachineController, IMessageReceiver
{
    public const int ReelCount = 6;
    public const float WindDownSeconds = 1.5f;

    public Text? times;
    /// <summary>
    /// Entries 0–2 belong to reels 1–3 and entries 3–5 to reels 4–6; entry j of a group goes on
    /// symbol fruitPosIndex[j].
    /// </summary>
    public readonly List<int> curPickedFruits = new() { 101, 201, 301, 101, 201, 301 };
    /// <summary>
    /// Set by the draw and read when the reels have stopped; null counts as no win in
    /// SlotsRewards.Show.
    /// </summary>
    public Skill? mSkill1;
    public Skill? mSkill2;

    private bool observing;

    public SuperSlotsController()
        : base(ReelCount)
    {
    }

    protected override void Awake()
    {
        FindReels();
        times ??= Find("times")?.GetComponent<Text>();
        Find("btn_reward")?.GetComponent<Button>()?.OnClick.AddListener(OpenReawrdList);
        // Keeps a repeated Awake from adding the observer a second time.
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

    /// <summary>Six stops: the first reward's picture on reels 1–3, the second's on reels 4–6.</summary>
    public int[] CalcSlostResults()
    {
        var rewards = PlayerManager.Shared().mStateMachine?.GetSlotsSuperReward();
        var result = new int[ReelCount];
        // Also true for null, as when there is no state machine. Both skills are cleared so that
        // SlotsEnded cannot show the rewards of an earlier spin.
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
            // The reward has no winning picture, so its three reels show a losing one. The skill
            // stays in mSkill1 or mSkill2, and SlotsRewards.Show still decides what it gives.
            if (symbol == 0)
            {
                GetUnHitResults().CopyTo(result, 3 * k);
                continue;
            }

            // With k = 1 and order 2, reels 4–6 stop on symbol 3 and curPickedFruits[3] takes the
            // fruit; order 3 gives symbol 7 and entry 4. The new fruit appears on the reels only
            // when UpdateFruitUI runs.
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

        // Keeps the recorded results equal to what the strips now show.
        mRewardResults = picture;
        UpdateFruitUI();
    }

    public override void UpdateFruitUI()
    {
        FindReels();
        for (var r = 0; r < reels.Count; r++)
        {
            for (var j = 0; j < fruitPosIndex.Length; j++)
            {
                // The list holds six entries, so fruitPosIndex may have at most three; a fourth
                // would read past the end for reels 4–6.
                var fruit = curPickedFruits[r < 3 ? j : j + 3];
                reels[r].ChangeImageWithIndex(fruitPosIndex[j], FruitName(fruit));
            }
        }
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
        // Looked up here as well as in Awake, so a call that comes earlier still finds the label.
        times ??= Find("times")?.GetComponent<Text>();
        if (times == null)
        {
            return;
        }

        // Every second of super time: written into characters, no string each time.
        var t = PlayerManager.Shared().GetSpuerSlotsTime();
        Span<char> text = stackalloc char[16];
        var n = 0;
        // For t = 45, TryFormat sets n to 2 and the suffix makes it 3. At zero or below n stays 0
        // and the label is emptied.
        if (t > 0)
        {
            t.TryFormat(text, out n, default, System.Globalization.CultureInfo.InvariantCulture);
            text[n++] = 's';
        }

        times.SetContent(text[..n]);
    }

    /// <summary>
    /// The stops come from the same super queue with or without an ad, so the flag is not used.
    /// </summary>
    protected override int[] DrawResults(bool withAd) => CalcSlostResults();

    protected override void ForgetRewards()
    {
        mSkill1 = null;
        mSkill2 = null;
    }

    /// <summary>
    /// The reel number counts from 0 and the object names from 1: reel 0 is under
    /// "slots_item_super_1".
    /// </summary>
    protected override string ReelPath(int reel) => "slots_item_super_" + (reel + 1) + "/item_container";

    protected override void SlotsEnded()
    {
        var player = PlayerManager.Shared();
        var machine = player.mStateMachine;
        // isSlotsAgain selects the cast here and is needed again for ordinaryLoss, so it is
        // cleared only after both.
        if (isSlotsAgain)
        {
            machine?.SlotsSuperCastWithAd();
            player.SyncStateToServer(static () => GameTool.ShowChangeIfNeededAnimation(0, true));
        }
        else
        {
            machine?.SlotsSuperCast();
        }

        // Both calls are made before the results are tested; placed inside the || below, a first
        // win would skip the second reward.
        var first = SlotsRewards.Show(mSkill1, 1, this);
        var second = SlotsRewards.Show(mSkill2, 2, this);
        if (first > SlotsRewards.NoWin || second > SlotsRewards.NoWin)
        {
            SoundManager.Shared().PlayAudio(AudioName.AUDIO_REWARD_EFFECT);
        }

        // Only a spin without isSlotsAgain whose two rewards both lose goes on to WaitForAgain. A
        // win, or a repeated spin with any result, returns to Idle, so a repeat cannot lead to
        // another offer.
        var ordinaryLoss = !isSlotsAgain && first <= SlotsRewards.NoWin && second <= SlotsRewards.NoWin;
        isSlotsAgain = false;
        if (!ordinaryLoss)
        {
            state = SlotsState.Idle;
            return;
        }

        WaitForAgain();
    }
}
