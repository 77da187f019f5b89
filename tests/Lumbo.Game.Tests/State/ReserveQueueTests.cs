/*
 * Exercises how a StateMachine spends its letter queues: pots, ordinary and video slots, super
 * slots and skills. Each test builds a machine from an edited server record, often previews a
 * reward with a getter, then casts it and checks the shortened queue strings, the payout and the
 * change-log text from Command. One log record can hold several entries of the same type, so "fde"
 * is type f with d for an ordinary spin and e for a video spin. A request that cannot be met must
 * leave queues and log untouched.
 */
using Lumbo.Engine;
using Lumbo.Game.State;
using static Lumbo.Game.Tests.State.StateFixture;

namespace Lumbo.Game.Tests.State;

public class ReserveQueueTests
{
    // Pot letters: a money 0.3, b chips 100, c balls 5, d fruit, e money blocks, f not configured.
    // Slots letters: a nothing, b level-1 fruit, c level-2 fruit, d money 0.5, e balls 10.
    // Skill letters: a a 30.9 s skill, b a 60 s skill.
    private static (StateMachine Machine, FakeStateEnvironment Env) Machine(Action<Lumbo.Game.Net.GameInfoData> edit)
    {
        var env = FakeStateEnvironment.WithConfig();
        var machine = Build(env, i =>
        {
            // With the stamp at the server time, instead of the fixture's older one, the pot tests
            // can expect exactly the balls a pot pays and zero for the others. It is set before
            // the edit, so a test can still replace it.
            i.ball_lifestamp = env.ServerTime.ToString();
            edit(i);
        });
        return (machine, env);
    }

    /// <summary>
    /// Money and chips come as strings because attribute arguments cannot be decimals. The record
    /// is 3, the pot number and the refill letter; the ball pot first logs "de", e being the fifth
    /// letter for five balls. Pot 4 holds money blocks, which pay no money, chips or balls here.
    /// </summary>
    [Theory]
    [InlineData(1, "0.3", "0", 0, "31c")]
    [InlineData(2, "0", "100", 0, "32c")]
    [InlineData(3, "0", "0", 5, "de,33c")]
    [InlineData(4, "0", "0", 0, "34c")]
    public void A_pot_cast_pays_its_reward_and_refills_the_pot_from_the_queue(int pot, string money, string chips, int balls, string record)
    {
        var (machine, env) = Machine(i =>
        {
            i.jar_stage = "abce";
            i.jar_reserve = "cb";
        });

        machine.PotSkillCast(pot);

        var m = machine.mMachine;
        Assert.Equal(record, Command(machine));
        Assert.Equal("b", m.mJarReserve);
        // The refill is c, the head of "cb", and it goes into the cast pot's own place: casting
        // pot 2 turns "abce" into "acce".
        Assert.Equal("abce".Remove(pot - 1, 1).Insert(pot - 1, "c"), m.mJarStage);
        Assert.Equal((decimal.Parse(money), decimal.Parse(chips)), (m.mCoinChange, m.mTokenChange));
        Assert.Equal(balls, machine.GetBallCount());
        // Assert.All passes on an empty list, so this also holds for pots that change no chips.
        Assert.All(env.TokenChanges, change => Assert.False(change.Block));
    }

    [Fact]
    public void Casting_takes_from_the_queue_without_new_strings_and_snapshots_keep_their_own_queue()
    {
        var (machine, _) = Machine(i =>
        {
            i.jar_stage = "abab";
            i.jar_reserve = new string('a', 300) + "b";
        });

        // Warm-up casts keep the one-time allocations of first calls out of the measurement. They
        // go round the four pots, five casts each, which also replaces the b letters of the stage.
        for (var i = 0; i < 20; i++)
        {
            machine.PotSkillCast(1 + (i % 4));
        }

        // The copy is made before the counter is read, as copying may allocate. It must go on
        // showing 280 letters a (300 less the 20 above) while the live queue shrinks.
        var shot = machine.mMachine.Copy();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            machine.PotSkillCast(1 + (i % 4));
        }

        // The counter is read again before the expected strings are built, since those would
        // allocate too.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new string('a', 280) + "b", shot.mJarReserve);
        // 280 - 200 leaves 80 letters; the b at the tail is never reached, so every refill was an
        // a.
        Assert.Equal(new string('a', 80) + "b", machine.mMachine.mJarReserve);
        Assert.Equal("aaaa", machine.mMachine.mJarStage);
    }

    /// <summary>
    /// Reading the list is what gives a fruit pot its fruit, taken from the fruit queue and noted
    /// in mJarFruitStage. Pots 1 and 2 get m and n; pot 4 finds the queue empty and is listed with
    /// zeros. A second read must find the noted letters and draw nothing.
    /// </summary>
    [Fact]
    public void A_fruit_pot_registers_its_fruit_once_and_pays_it()
    {
        var (machine, _) = Machine(i =>
        {
            i.jar_stage = "ddbd";
            i.jar_fruit_stage = "0000";
            i.jar_fruit_reserve = "mn";
            i.jar_reserve = "a";
        });

        var first = machine.GetPotSkill()!;
        var second = machine.GetPotSkill()!;

        Assert.Equal("a12", Command(machine));
        Assert.Equal("mn00", machine.mMachine.mJarFruitStage);
        Assert.Equal(string.Empty, machine.mMachine.mJarFruitReserve);
        // The fruit index is the letter's place in the alphabet, so m is 13. Level 2 ids start
        // there at 201, which makes n fruit 14 with id 202.
        Assert.Equal(
            new[] { (ITEM_ID.FRUIT, 13, 2, 201), (ITEM_ID.FRUIT, 14, 2, 202), (ITEM_ID.TOKEN, 0, 0, 0), (ITEM_ID.FRUIT, 0, 0, 0) },
            first.Select(s => (s.rewardType, s.fruitIndex, s.fruitLevel, s.fruitID)));
        Assert.Equal(first.Select(s => s.fruitID), second.Select(s => s.fruitID));

        machine.PotSkillCast(2);

        // Amounts are indexed from zero, so fruit 14 is read at 13. The cast puts the pot's fruit
        // letter back to 0 and refills the pot itself from the main queue.
        Assert.Equal(1, machine.GetFruitAmount(13));
        Assert.Equal("m000", machine.mMachine.mJarFruitStage);
        Assert.Equal("dabd", machine.mMachine.mJarStage);
        Assert.Equal("a12,32a", Command(machine));
    }

    /// <summary>
    /// GetPotSkill is not called and the fruit queue is empty, so pot 1 still has 0 as its fruit.
    /// The cast must stop before it takes the refill letter, or the queue would lose a letter
    /// without a payout.
    /// </summary>
    [Fact]
    public void A_fruit_pot_without_a_registered_fruit_is_not_cast()
    {
        var (machine, _) = Machine(i =>
        {
            i.jar_stage = "dabc";
            i.jar_fruit_stage = "0000";
            i.jar_fruit_reserve = string.Empty;
            i.jar_reserve = "a";
        });
        using var cap = Log.Capture();

        machine.PotSkillCast(1);

        Assert.False(machine.mStateChange.HasChange());
        Assert.Equal(("a", "dabc"), (machine.mMachine.mJarReserve, machine.mMachine.mJarStage));
        Assert.Equal(0, machine.GetFruitsCount());
    }

    [Fact]
    public void A_pot_without_configuration_is_left_out_of_the_list_and_never_pays_a_neighbour()
    {
        var (machine, _) = Machine(i =>
        {
            i.jar_stage = "fb";
            i.jar_reserve = "aa";
        });

        // The list has one entry, at index 0, and it belongs to pot 2. List positions are
        // therefore not pot numbers: a cast that looked up its reward by position would pay these
        // chips for pot 1.
        var skills = machine.GetPotSkill()!;
        machine.PotSkillCast(1);

        Assert.Equal(ITEM_ID.TOKEN, Assert.Single(skills).rewardType);
        Assert.False(machine.mStateChange.HasChange());

        machine.PotSkillCast(2);

        Assert.Equal(100m, machine.mMachine.mTokenChange);
        Assert.Equal("32a", Command(machine));
    }

    /// <summary>
    /// Pots are numbered from 1, so 0 is below the range and 3 is past a two-letter stage. The
    /// first row has an empty queue and the last an empty stage.
    /// </summary>
    [Theory]
    [InlineData("", "ab", 1)]
    [InlineData("a", "ab", 0)]
    [InlineData("a", "ab", 3)]
    [InlineData("a", "", 1)]
    public void A_pot_cast_without_queue_stage_or_pot_does_nothing(string reserve, string stage, int pot)
    {
        var (machine, _) = Machine(i =>
        {
            i.jar_reserve = reserve;
            i.jar_stage = stage;
        });
        using var cap = Log.Capture();

        machine.PotSkillCast(pot);

        Assert.False(machine.mStateChange.HasChange());
        // Comparing the two booleans checks both sides: the message appears for an empty queue and
        // stays away in the other rows.
        Assert.Equal(reserve == string.Empty, cap.Contains(">>>>>触发罐子技能，但技能队列为空"));
    }

    [Fact]
    public void Without_pot_configuration_there_is_no_list()
    {
        var (machine, env) = Machine(_ => { });
        // The rewards go away after the machine is built, so a null list shows that the
        // configuration is looked up on request and not kept from construction.
        env.Rewards.Remove(StateMachine.JarRewardPath);

        Assert.Null(machine.GetPotSkill());
    }

    [Fact]
    public void Slots_spins_draw_from_the_ordinary_or_the_video_queue()
    {
        var (machine, env) = Machine(i =>
        {
            i.slots_common_reserve = "dab";
            i.slots_ad_reserve = "ba";
            i.fruit_1_reserve = "cd";
            i.total_slots_common = 4;
        });

        // Previews read the queue heads without taking them. The d of "dab" is money; the b of
        // "ba" leads on to the level-1 fruit queue, whose head c is fruit 3. The casts below then
        // consume these same letters.
        var ordinary = machine.GetSlotsReward(false)!;
        var video = machine.GetSlotsReward(true)!;
        Assert.Equal((ITEM_ID.COIN, 4, 0.5m), (ordinary.rewardType, ordinary.order, ordinary.rewardAmount));
        Assert.Equal((ITEM_ID.FRUIT, 1m, 1, 3, 103), (video.rewardType, video.rewardAmount, video.fruitLevel, video.fruitIndex, video.fruitID));

        machine.SlotsCast();
        machine.SlotsCastWithAd();

        var m = machine.mMachine;
        Assert.Equal(("ab", "a", "d"), (m.mSlotsCommonReserve, m.mSlotsAdReserve, m.mFruit1Reserve));
        Assert.Equal(0.5m, m.mCoinChange);
        Assert.Equal(1, machine.GetFruitAmount(2));
        // The counter started at 4 and rises by one, although two spins ran.
        Assert.Equal(5, m.mTotalSlotCount);
        Assert.Equal("fde", Command(machine));
        // Changes count on from 100, so the ordinary spin is 101 and the video spin 102, the one
        // marked as an ad.
        Assert.Equal(new[] { 102 }, machine.mStateChange.mAds.Keys);
    }

    [Fact]
    public void A_fixed_spin_pays_from_the_ordinary_queue_even_after_a_video()
    {
        var (machine, _) = Machine(i =>
        {
            i.slots_common_reserve = "da";
            i.slots_ad_reserve = "ba";
            i.fix_slots = "1";
        });

        // A waiting fixed spin takes over the video cast: "da" gives its d, the ad queue stays
        // whole, the fixed count goes from 1 to 0 and the spin total does not rise.
        machine.SlotsCastWithAd();

        var m = machine.mMachine;
        Assert.Equal(("a", "ba", 0, 0), (m.mSlotsCommonReserve, m.mSlotsAdReserve, m.mFixSlots, m.mTotalSlotCount));
        Assert.Equal(0.5m, m.mCoinChange);
    }

    [Fact]
    public void A_level_two_slots_fruit_comes_from_the_level_two_queue()
    {
        var (machine, _) = Machine(i =>
        {
            i.slots_common_reserve = "c";
            i.fruit_1_reserve = "ab";
            i.fruit_2_reserve = "mn";
        });

        machine.SlotsCast();

        // The c asks for level 2, so m leaves that queue and the level-1 queue keeps both letters.
        // As the 13th fruit, m is counted at index 12.
        Assert.Equal(("ab", "n"), (machine.mMachine.mFruit1Reserve, machine.mMachine.mFruit2Reserve));
        Assert.Equal(1, machine.GetFruitAmount(12));
    }

    /// <summary>
    /// The rows are a fruit letter with no fruit left, an empty ordinary queue, an empty ad queue
    /// and a letter without configuration. In the third row the ordinary queue still holds d, yet
    /// the video spin must not fall back on it.
    /// </summary>
    [Theory]
    [InlineData("b", "ab", "", false, ">>>>>无法转动抽奖，水果队列为空")]
    [InlineData("", "ab", "ab", false, ">>>>>无法转动抽奖，普通抽奖队列为null")]
    [InlineData("d", "", "ab", true, ">>>>>无法转动抽奖，广告抽奖队列为null")]
    [InlineData("f", "ab", "ab", false, ">>>>>抽奖配置为空，无法获得奖励")]
    public void A_spin_that_cannot_be_built_pays_and_consumes_nothing(string common, string ad, string fruit1, bool watchAd, string message)
    {
        var (machine, _) = Machine(i =>
        {
            i.slots_common_reserve = common;
            i.slots_ad_reserve = ad;
            i.fruit_1_reserve = fruit1;
        });
        using var cap = Log.Capture();

        Assert.Null(machine.GetSlotsReward(watchAd));
        if (watchAd)
        {
            machine.SlotsCastWithAd();
        }
        else
        {
            machine.SlotsCast();
        }

        Assert.True(cap.Contains(message));
        Assert.True(cap.Contains(">>>>>触发幸运抽奖，但没有获取到幸运抽奖奖励"));
        Assert.False(machine.mStateChange.HasChange());
        // Nothing may be taken until the whole reward can be built; otherwise the first row would
        // lose its b without paying a fruit.
        Assert.Equal((common, ad, fruit1), (machine.mMachine.mSlotsCommonReserve, machine.mMachine.mSlotsAdReserve, machine.mMachine.mFruit1Reserve));
    }

    /// <summary>
    /// A spin takes two letters, and each fruit letter draws from the queue of its level. "bbd"
    /// draws c and d (103, 104); "bcd" draws c, then m at level 2 (103, 201); "dbd" pays money
    /// first, so its first fruit id is 0. The log entry is i, or j with a video.
    /// </summary>
    [Theory]
    [InlineData("bbd", "cde", "mn", false, "d", "e", "mn", 103, 104, "fi")]
    [InlineData("bcd", "cd", "mn", true, "d", "d", "n", 103, 201, "fj")]
    [InlineData("dbd", "cd", "mn", false, "d", "d", "mn", 0, 103, "fi")]
    [InlineData("cc", "cd", "mno", false, "", "cd", "o", 201, 202, "fi")]
    public void A_super_spin_pays_two_rewards_taking_fruits_in_queue_order(
        string super, string fruit1, string fruit2, bool withAd, string superAfter, string fruit1After, string fruit2After, int firstId, int secondId, string record)
    {
        var (machine, _) = Machine(i =>
        {
            i.super_slots_reserve = super;
            i.fruit_1_reserve = fruit1;
            i.fruit_2_reserve = fruit2;
        });

        // The preview has to come before the cast, which moves the queues on.
        var skills = machine.GetSlotsSuperReward()!;
        if (withAd)
        {
            machine.SlotsSuperCastWithAd();
        }
        else
        {
            machine.SlotsSuperCast();
        }

        Assert.Equal((firstId, secondId), (skills[0].fruitID, skills[1].fruitID));
        var m = machine.mMachine;
        Assert.Equal((superAfter, fruit1After, fruit2After), (m.mSuperSlotsReserve, m.mFruit1Reserve, m.mFruit2Reserve));
        Assert.Equal(record, Command(machine));
        Assert.Equal(withAd, machine.mStateChange.mAds.ContainsKey(101));
        Assert.Equal(2 - (firstId == 0 ? 1 : 0), machine.GetFruitsCount());
    }

    /// <summary>
    /// Two letters are needed, so "b" alone is treated like an empty queue. "bb" with "c" finds a
    /// fruit for the first letter and none for the second, and the half-built pair must not keep
    /// that c. A null message means the log is not checked.
    /// </summary>
    [Theory]
    [InlineData("b", "cd", ">>>>>无法转动超级抽奖，抽奖队列为null")]
    [InlineData("", "cd", ">>>>>无法转动超级抽奖，抽奖队列为null")]
    [InlineData("bf", "cd", ">>>>>超级抽奖配置为null，无法获得奖励")]
    [InlineData("bb", "c", null)]
    [InlineData("bd", "", null)]
    public void A_super_spin_that_cannot_be_built_consumes_nothing(string super, string fruit1, string? message)
    {
        var (machine, _) = Machine(i =>
        {
            i.super_slots_reserve = super;
            i.fruit_1_reserve = fruit1;
        });
        using var cap = Log.Capture();

        Assert.Null(machine.GetSlotsSuperReward());
        machine.SlotsSuperCast();

        Assert.False(machine.mStateChange.HasChange());
        Assert.Equal((super, fruit1), (machine.mMachine.mSuperSlotsReserve, machine.mMachine.mFruit1Reserve));
        if (message != null)
        {
            Assert.True(cap.Contains(message));
        }
    }

    [Fact]
    public void The_running_ad_skill_is_shown_until_it_ends()
    {
        var (machine, env) = Machine(i => i.skill_reserve = "bab");

        var offered = machine.GetAdSkill()!;
        Assert.Equal((ITEM_ID.TOKEN_DOUBLE, 2, 1m, 60), (offered.rewardType, offered.order, offered.rewardAmount, offered.buffTime));

        // Beginning moves b from the head of the queue into mCurrentSkill. While it runs,
        // GetAdSkill reports it and not the new head a.
        machine.SkillBegin();
        Assert.Equal(("b", "ab"), (machine.mCurrentSkill, machine.mMachine.mSkillReserve));
        Assert.Equal(2, machine.GetAdSkill()!.order);

        machine.SkillEnd();
        var next = machine.GetAdSkill()!;
        // The 30.9 seconds of skill a become 30: the fraction is cut, as rounding would give 31.
        Assert.Equal((1, 30), (next.order, next.buffTime));

        // Two letters are left, so the third call meets an empty queue and must neither count nor
        // log.
        machine.SkillIgnored();
        machine.SkillIgnored();
        machine.SkillIgnored();

        Assert.Equal(string.Empty, machine.mMachine.mSkillReserve);
        Assert.Equal(2, env.SkillIgnores);
        Assert.Equal("ffghh", Command(machine));
        Assert.Equal(new[] { 101 }, machine.mStateChange.mAds.Keys);
    }

    [Fact]
    public void With_an_empty_skill_queue_the_first_skill_begins_and_its_start_is_recorded()
    {
        var (machine, _) = Machine(i => i.skill_reserve = string.Empty);

        // With nothing queued the offer falls back on skill a, and beginning it makes it current
        // without taking a letter.
        Assert.Equal(1, machine.GetAdSkill()!.order);
        machine.SkillBegin();

        Assert.Equal(("a", string.Empty), (machine.mCurrentSkill, machine.mMachine.mSkillReserve));
        Assert.Equal("ff", Command(machine));
        Assert.Equal(1, machine.GetAdSkill()!.order);
    }

    [Fact]
    public void A_fruit_won_by_video_is_set_or_counted_and_each_is_its_own_record()
    {
        var (machine, _) = Machine(_ => { });

        // With true the count is set to 7; with false it goes up by one whatever amount is passed,
        // so 7 becomes 8. Fruit numbers run from 1 to 25, so 26 and 0 change and log nothing.
        machine.AdAddFruit(3, 7, true);
        machine.AdAddFruit(3, 0, false);
        machine.AdAddFruit(26, 1, false);
        machine.AdAddFruit(0, 1, false);

        Assert.Equal(8, machine.GetFruitAmount(2));
        Assert.Equal("j3,j3", Command(machine));
        Assert.Equal(new[] { 101, 102 }, machine.mStateChange.mAds.Keys.Order());
    }
}
