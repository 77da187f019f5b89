using Lumbo.Game.App;
using Lumbo.Rules;

namespace Lumbo.Game.State;

// Rewards drawn from the server's reserve queues: pots, slots, super slots, ad skills and fruits by video.
public sealed partial class StateMachine
{
    public const string JarRewardPath = "reward_configs#jar_reward";
    public const string SlotsRewardPath = "reward_configs#slots_reward";
    public const string SkillRewardPath = "reward_configs#skill_reward";

    /// <summary>
    /// The rewards of all pots in pot order; a pot whose letter has no configuration adds no entry. Asking can
    /// register a fruit for a pot that holds a fruit reward.
    /// </summary>
    public List<Skill>? GetPotSkill()
    {
        var skills = new List<Skill>();
        Skill[] records = [];
        return FillPotSkills(skills, ref records) ? skills : null;
    }

    /// <summary>
    /// The pots' skills as <see cref="GetPotSkill"/> reads them, into <paramref name="into"/>, each written over
    /// one of <paramref name="records"/> (grown when short), so a refresh after every pot hit makes nothing;
    /// false, with <paramref name="into"/> empty, when they cannot be read.
    /// </summary>
    public bool FillPotSkills(List<Skill> into, ref Skill[] records)
    {
        into.Clear();
        var config = env.GetRewardConfigList(JarRewardPath);
        var pots = mMachine.jarStage.Length;
        if (config == null || pots == 0)
        {
            return false;
        }

        if (records.Length < pots)
        {
            var old = records.Length;
            Array.Resize(ref records, pots);
            for (var i = old; i < pots; i++)
            {
                records[i] = new Skill();
            }
        }

        for (var i = 0; i < pots; i++)
        {
            // A pot whose letter has no configuration is left out.
            if (PotSkillAt(config, i, records[i]) is { } skill)
            {
                into.Add(skill);
            }
        }

        return true;
    }

    /// <summary>A ball landed in pot posIndex (from 1): pay what it holds and refill it from the queue.</summary>
    public void PotSkillCast(int posIndex)
    {
        var m = mMachine;
        if (m.jarReserve.Length == 0)
        {
            Debuger.LogError(">>>>>触发罐子技能，但技能队列为空");
            return;
        }

        var config = env.GetRewardConfigList(JarRewardPath);
        var pots = m.jarStage.Length;
        if (config == null || pots == 0 || posIndex < 1 || posIndex > pots)
        {
            return;
        }

        // Every pot is read (a fruit pot registers its fruit on the way), each into a reused record. The reward
        // paid is this very pot's, so a pot without configuration never pays a neighbour's reward.
        Skill? skill = null;
        for (var i = 0; i < pots; i++)
        {
            var read = PotSkillAt(config, i, i == posIndex - 1 ? castSkill : otherPotSkill);
            if (i == posIndex - 1)
            {
                skill = read;
            }
        }

        if (skill == null)
        {
            Debuger.LogError($">>>>>罐子奖励配置为空，无法触发罐子技能:{posIndex}");
            return;
        }

        if (skill.rewardType == ITEM_ID.FRUIT && skill.fruitIndex == 0)
        {
            // No fruit registered yet (the fruit queue is empty): the server could not pay it either.
            Debuger.LogError($">>>>>罐子的水果未登记，无法触发罐子技能:{posIndex}");
            return;
        }

        switch (skill.rewardType)
        {
            case ITEM_ID.FRUIT:
                if (m.jarFruitStage.Length > 0)
                {
                    SetStage(ref m.jarFruitStage, posIndex - 1, PotRules.NoFruit);
                }

                mFruit[skill.fruitIndex - 1] += (int)skill.rewardAmount;
                break;
            case ITEM_ID.COIN:
                SetCoinChange(skill.rewardAmount);
                break;
            case ITEM_ID.TOKEN:
                SetTokenChange(skill.rewardAmount, false);
                break;
            case ITEM_ID.BALL:
                AddBall((int)skill.rewardAmount);
                break;
        }

        var next = m.jarReserve[0];
        TakeFront(ref m.jarReserve, 1);
        SetStage(ref m.jarStage, posIndex - 1, next);
        mStateChange.PotSkillCast(posIndex, next);
    }

    /// <summary>What the coming ordinary (or video) spin pays; null when it cannot be built.</summary>
    public Skill? GetSlotsReward(bool watchAd)
    {
        var m = mMachine;
        if (watchAd && m.slotsAdReserve.Length == 0)
        {
            Debuger.Log(">>>>>无法转动抽奖，广告抽奖队列为null");
            return null;
        }

        if (m.slotsCommonReserve.Length == 0)
        {
            Debuger.Log(">>>>>无法转动抽奖，普通抽奖队列为null");
            return null;
        }

        var letter = watchAd && m.mFixSlots <= 0 ? m.slotsAdReserve[0] : m.slotsCommonReserve[0];
        var entry = FindReward(env.GetRewardConfigList(SlotsRewardPath), CharToIndex(letter) + 1);
        if (entry == null)
        {
            Debuger.Log(">>>>>抽奖配置为空，无法获得奖励");
            return null;
        }

        var skill = SkillOf(entry.Value);
        if (skill.rewardType == ITEM_ID.FRUIT && !TrySlotsFruit(skill, 0))
        {
            Debuger.Log(">>>>>无法转动抽奖，水果队列为空");
            return null;
        }

        return skill;
    }

    public void SlotsCast()
    {
        var skill = GetSlotsReward(false);
        if (skill == null)
        {
            Debuger.LogError(">>>>>触发幸运抽奖，但没有获取到幸运抽奖奖励");
            return;
        }

        var m = mMachine;
        TakeFront(ref m.slotsCommonReserve, 1);
        if (m.mFixSlots > 0)
        {
            m.mFixSlots--;
        }

        m.mTotalSlotCount++;
        mStateChange.CastSlots();
        SlotsSkillCast(skill);
    }

    public void SlotsCastWithAd()
    {
        var skill = GetSlotsReward(true);
        if (skill == null)
        {
            Debuger.LogError(">>>>>触发幸运抽奖，但没有获取到幸运抽奖奖励");
            return;
        }

        var m = mMachine;
        if (m.mFixSlots <= 0)
        {
            TakeFront(ref m.slotsAdReserve, 1);
        }
        else
        {
            // A fixed spin pays from the ordinary queue even after a video.
            TakeFront(ref m.slotsCommonReserve, 1);
            m.mFixSlots--;
        }

        mStateChange.CastSlotsWithAd();
        SlotsSkillCast(skill);
    }

    /// <summary>The two rewards of the coming super spin; null when they cannot be built.</summary>
    public Skill[]? GetSlotsSuperReward()
    {
        var queue = mMachine.superSlotsReserve;
        if (queue.Length < 2)
        {
            Debuger.Log(">>>>>无法转动超级抽奖，抽奖队列为null");
            return null;
        }

        var config = env.GetRewardConfigList(SlotsRewardPath);
        var first = FindReward(config, CharToIndex(queue[0]) + 1);
        var second = FindReward(config, CharToIndex(queue[1]) + 1);
        if (first == null || second == null)
        {
            Debuger.Log(">>>>>超级抽奖配置为null，无法获得奖励");
            return null;
        }

        var a = SkillOf(first.Value);
        var b = SkillOf(second.Value);
        if (a.rewardType == ITEM_ID.FRUIT && !TrySlotsFruit(a, 0))
        {
            return null;
        }

        if (b.rewardType == ITEM_ID.FRUIT)
        {
            // Two fruits of one level take the first two letters of that level's queue.
            var position = a.rewardType == ITEM_ID.FRUIT && a.fruitLevel == SlotsFruitLevel(second.Value) ? 1 : 0;
            if (!TrySlotsFruit(b, position))
            {
                return null;
            }
        }

        return new[] { a, b };
    }

    public void SlotsSuperCast() => CastSuper(false);

    public void SlotsSuperCastWithAd() => CastSuper(true);

    /// <summary>The ad skill running now, or else the one offered next.</summary>
    public Skill? GetAdSkill()
    {
        var skill = new Skill();
        return ReadAdSkill(skill) ? skill : null;
    }

    /// <summary>As <see cref="GetAdSkill"/>, written over <paramref name="into"/> (the bar asks every minute); false when there is none.</summary>
    public bool ReadAdSkill(Skill into)
    {
        var m = mMachine;
        var letter = mCurrentSkill.Length > 0 ? mCurrentSkill[0]
            : m.skillReserve.Length > 0 ? m.skillReserve[0]
            : OrderLetters.FromIndex(0);
        var entry = FindReward(env.GetRewardConfigList(SkillRewardPath), CharToIndex(letter) + 1);
        if (entry == null)
        {
            return false;
        }

        Refill(into, entry.Value);
        into.rewardAmount = 1m;
        into.buffTime = (int)entry.Value.amount;
        return true;
    }

    /// <summary>The offered ad skill was started after a video.</summary>
    public void SkillBegin()
    {
        var m = mMachine;
        var skill = GetAdSkill();
        if (skill == null)
        {
            return;
        }

        // An empty queue still offers the first skill, and the server replays its start the same way: the start
        // is recorded either way, so the board changes the skill makes are accepted.
        mCurrentSkill = IndexToChar(skill.order - 1).ToString();
        if (m.skillReserve.Length > 0)
        {
            TakeFront(ref m.skillReserve, 1);
        }

        mStateChange.SkillBegin();
    }

    public void SkillEnd()
    {
        mCurrentSkill = string.Empty;
        mStateChange.SkillEnd();
    }

    public void SkillIgnored()
    {
        var m = mMachine;
        if (m.skillReserve.Length == 0)
        {
            return;
        }

        env.AddSkillIgnore();
        TakeFront(ref m.skillReserve, 1);
        mStateChange.SkillIgnored();
    }

    /// <summary>A fruit won by a video: the count of fruit index order becomes change (full) or grows by 1.</summary>
    public void AdAddFruit(int order, int change, bool full)
    {
        if (order < 1 || order > FruitCount)
        {
            return;
        }

        if (full)
        {
            mFruit[order - 1] = change;
        }
        else
        {
            mFruit[order - 1]++;
        }

        mStateChange.AddFruitByAd(order);
    }

    /// <summary>Registers the head of the pot fruit queue as the fruit of pot posIndex (from 1).</summary>
    internal void PotRegisterFruit(int posIndex)
    {
        var m = mMachine;
        if (m.jarFruitReserve.Length == 0 || posIndex < 1 || posIndex > m.jarFruitStage.Length)
        {
            return;
        }

        SetStage(ref m.jarFruitStage, posIndex - 1, m.jarFruitReserve[0]);
        TakeFront(ref m.jarFruitReserve, 1);
        mStateChange.PotRegisterFruit(posIndex);
    }

    internal void SlotsSkillCast(Skill skill)
    {
        var m = mMachine;
        switch (skill.rewardType)
        {
            case ITEM_ID.COIN:
                SetCoinChange(skill.rewardAmount);
                break;
            case ITEM_ID.FRUIT:
                if (skill.fruitLevel == 1)
                {
                    if (m.fruit1Reserve.Length > 0)
                    {
                        TakeFront(ref m.fruit1Reserve, 1);
                    }
                }
                else if (m.fruit2Reserve.Length > 0)
                {
                    TakeFront(ref m.fruit2Reserve, 1);
                }

                if (skill.fruitIndex >= 1 && skill.fruitIndex <= FruitCount)
                {
                    mFruit[skill.fruitIndex - 1] += (int)skill.rewardAmount;
                }

                break;
        }
    }

    internal void SlotsSuperSkillCast(Skill[] skills)
    {
        foreach (var skill in skills)
        {
            SlotsSkillCast(skill);
        }
    }

    private static RewardEntry? FindReward(IReadOnlyList<RewardEntry>? config, int order)
    {
        if (config == null)
        {
            return null;
        }

        for (var i = 0; i < config.Count; i++)
        {
            if (config[i].order == order)
            {
                return config[i];
            }
        }

        return null;
    }

    private static Skill SkillOf(RewardEntry entry) => new()
    {
        rewardType = entry.type,
        order = entry.order,
        rewardAmount = entry.amount,
    };

    // As SkillOf, into a record that is reused: every field as a new one would have it.
    private static Skill Refill(Skill skill, RewardEntry entry)
    {
        skill.rewardType = entry.type;
        skill.order = entry.order;
        skill.rewardAmount = entry.amount;
        skill.fruitID = 0;
        skill.buffTime = 0;
        skill.fruitLevel = 0;
        skill.fruitIndex = 0;
        return skill;
    }

    private static int SlotsFruitLevel(RewardEntry entry) => entry.amount == 1m ? 1 : 2;

    /// <summary>
    /// The reward of pot i (from 0), or null when its letter has no configuration; written into
    /// <paramref name="into"/> when given, else a new record.
    /// </summary>
    private Skill? PotSkillAt(IReadOnlyList<RewardEntry> config, int i, Skill? into = null)
    {
        var entry = FindReward(config, CharToIndex(mMachine.jarStage[i]) + 1);
        if (entry == null)
        {
            return null;
        }

        var skill = into == null ? SkillOf(entry.Value) : Refill(into, entry.Value);
        if (skill.rewardType != ITEM_ID.FRUIT)
        {
            return skill;
        }

        if (FruitLetterAt(i) == PotRules.NoFruit)
        {
            PotRegisterFruit(i + 1);
        }

        var letter = FruitLetterAt(i);
        if (letter != PotRules.NoFruit)
        {
            SetFruit(skill, CharToIndex(letter) + 1, 0);
        }

        return skill;
    }

    // A pot beyond the fruit stage reads as one without a registered fruit.
    private char FruitLetterAt(int i) => i < mMachine.jarFruitStage.Length ? mMachine.jarFruitStage[i] : PotRules.NoFruit;

    private static void SetStage(ref PotStage stage, int index, char c)
    {
        if (!stage.Set(index, c))
        {
            Debuger.LogError(">>>>>修改字符串的某个位置的字符时，越界了");
        }
    }

    /// <summary>
    /// Fills a slots fruit reward from its level's queue at position; false when that queue is too short (nothing
    /// is then paid or consumed).
    /// </summary>
    private bool TrySlotsFruit(Skill skill, int position)
    {
        var level = skill.rewardAmount == 1m ? 1 : 2;
        var queue = level == 1 ? mMachine.fruit1Reserve : mMachine.fruit2Reserve;
        if (queue.Length <= position)
        {
            return false;
        }

        SetFruit(skill, CharToIndex(queue[position]) + 1, level);
        skill.rewardAmount = 1m;
        return true;
    }

    /// <summary>Fills the fruit fields; level 0 takes the configured level. A fruit missing from the configuration keeps id 0.</summary>
    private void SetFruit(Skill skill, int fruitIndex, int level)
    {
        var known = fruitIndex >= 1 && fruitIndex <= FruitCount;
        var entry = known ? env.GetFruitConfig(fruitIndex) : null;
        skill.fruitIndex = known ? fruitIndex : 0;
        skill.fruitLevel = level != 0 ? level : entry?.level ?? 0;
        skill.fruitID = entry == null ? 0 : FruitIds.FromLevelOrder(entry.Value.level, entry.Value.order);
    }

    private void CastSuper(bool withAd)
    {
        var skills = GetSlotsSuperReward();
        if (skills == null)
        {
            return;
        }

        var m = mMachine;
        m.superSlotsReserve.TakeFront(2);
        if (withAd)
        {
            mStateChange.CastSlotsSuperWithAd();
        }
        else
        {
            mStateChange.CastSlotsSuper();
        }

        SlotsSuperSkillCast(skills);
    }
}
