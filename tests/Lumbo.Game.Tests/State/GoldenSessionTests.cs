/*
 * Plays one long session and compares each result with values worked out by hand. The steps depend
 * on each other: the login answer fixes the queues, each call takes letters from them, NextSection
 * closes a block of entries, and the joined blocks become the sync body. Four more entries are
 * then made before the server's answer is merged, which shows what the merge takes over and what
 * it keeps. Moving or adding one call shifts the entry numbers and queue letters of everything
 * after it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumbo.Game.App;
using Lumbo.Game.Net;
using Lumbo.Game.State;

namespace Lumbo.Game.Tests.State;

/// <summary>
/// One session from a login answer through two change-log sections, the sync body they make, more play, and the
/// server's answer merged into it. Every expected value is worked out by hand from the rules of the game record.
/// </summary>
public class GoldenSessionTests
{
    /// <summary>
    /// Serves as both the clock and the base of the ball stamps, so ages can be read as differences
    /// from it.
    /// </summary>
    private const long T = 1_700_000_000;

    /// <summary>
    /// Counts arrive partly as numbers and partly as quoted text, and both have to be read alike.
    /// On the board each character is '0' plus the code, so e is 53, s is 67, c is 51 and w is 71.
    /// The entry counter continues from last_change, which makes the first entry 501.
    /// </summary>
    private const string LoginAnswer = """
        {
          "authorization": "tok-1",
          "user_id": 1001,
          "login_days": 4,
          "daily_video_times": "3",
          "balance": { "money": 12.5, "chips": "3000" },
          "game_info": {
            "id": 77,
            "desktop_stage": "567escw000000000000000000000000000000000000000000",
            "users_fruit": "0,0,2,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,1",
            "ball_lifestamp": "1699993900",
            "ball_extra": "0",
            "last_change": 500,
            "fix_slots": "1",
            "jar_reserve": "bcadbca",
            "jar_fruit_reserve": "mno",
            "skill_reserve": "bab",
            "slots_common_reserve": "dbc",
            "slots_ad_reserve": "de",
            "fruit_1_reserve": "cdef",
            "fruit_2_reserve": "mn",
            "super_slots_reserve": "bbda",
            "float_reserve": "aaaa",
            "span_reserve": "abc",
            "jar_stage": "adbc",
            "jar_fruit_stage": "0000",
            "daily_output": 40,
            "daily_boom": "2",
            "daily_big_dollar": 1,
            "daily_big_coin": 1,
            "daily_split_ball": 1,
            "opportunity_float_red_bag": 3,
            "opportunity_popup_red_bag": 4,
            "opportunity_special_red_bag": 1,
            "opportunity_ad_ball": 5,
            "total_slots_common": 7,
            "daily_ad_multiple": 0,
            "daily_ad_multiple_free": 0,
            "balloon_num": 1,
            "opportunity_ecpm_span": 2,
            "ecpm_span_rate": 5,
            "opportunity_ecpm_fruit": 2,
            "opportunity_ecpm_span_free": 1,
            "opportunity_fix_red_bag": 0,
            "daily_task_info": [ { "task_id": 1, "task_status": 0, "need_num": "5" } ]
          }
        }
        """;

    /// <summary>
    /// The board, jar stages and ball values here differ from the local ones on purpose of
    /// comparison: the asserts after the merge can tell a kept value from a replaced one. Queues
    /// come as they stood at entry 538, before the four later entries.
    /// </summary>
    private const string SyncAnswer = """
        {
          "code": 0,
          "time": 1700000100,
          "data": {
            "daily_video_times": 8,
            "balance": { "money": "13.90", "chips": "3320.2" },
            "game_info": {
              "desktop_stage": "666666666666666666666666666666666666666666666666",
              "users_fruit": "0,0,3,1,1,0,0,0,0,0,0,0,5,0,0,0,0,0,0,0,0,0,0,0,3",
              "ball_lifestamp": "1",
              "ball_extra": "0",
              "last_change": "538",
              "fix_slots": "2",
              "jar_reserve": "bcaabcd",
              "jar_fruit_reserve": "nopq",
              "skill_reserve": "bab",
              "slots_common_reserve": "cdddd",
              "slots_ad_reserve": "eddd",
              "fruit_1_reserve": "fghij",
              "fruit_2_reserve": "mnop",
              "super_slots_reserve": "dabb",
              "jar_stage": "zzzz",
              "jar_fruit_stage": "zzzz",
              "daily_output": 38,
              "daily_boom": 3,
              "daily_big_dollar": 1,
              "daily_big_coin": 0,
              "daily_split_ball": 1,
              "opportunity_float_red_bag": 2,
              "opportunity_popup_red_bag": 4,
              "opportunity_special_red_bag": 0,
              "opportunity_ad_ball": 4,
              "total_slots_common": 9,
              "daily_ad_multiple": 1,
              "daily_ad_multiple_free": 1,
              "balloon_num": 1,
              "opportunity_ecpm_span": 1,
              "ecpm_span_rate": 6,
              "opportunity_ecpm_fruit": 3,
              "opportunity_ecpm_span_free": 1,
              "opportunity_fix_red_bag": 1,
              "seven_days_task_info": { "score": 10, "now_days": 2 },
              "daily_task_info": [ { "task_id": 2, "task_status": 1 } ]
            }
          }
        }
        """;

    private static readonly AdDetails AdA = new("1001", "pangle", 12.5, "e1", 0.035m);
    private static readonly AdDetails AdB = new("1002", "gdt", 8.25, "e2", 0.02m);
    private static readonly AdDetails AdC = new("1003", "快手", 30, "e3", 0.1m);
    private static readonly AdDetails AdD = new("1004", "mintegral", 0, string.Empty, 0m);

    [Fact]
    public void A_session_records_syncs_and_merges_to_the_letter()
    {
        var env = FakeStateEnvironment.WithConfig();
        env.ServerTime = T;
        env.HitValues[1] = 0.005m;  // half-cent money blocks make the rounding of the money object visible
        env.HitValues[3] = 0.25m;
        var login = GameTool.JsonToObject<LoginResponce>(LoginAnswer)!;
        var machine = new StateMachine(login.game_info!, login.daily_video_times, env);

        Assert.Equal(1, env.ResetMultipleCalls);
        // The login stamp is 6100 seconds old, and 6100 / 600 gives 10 whole balls.
        Assert.Equal(10, machine.GetBallCount());

        // Section one: entries 501 to 517.
        machine.CostBall();                 // 501 9k   (9 balls left)
        machine.HitAt(1);                   // 502 1a   chip block 5 → 4, 10 chips
        machine.HitAt(2);                   // 503 b    money block, 0.005
        machine.HitAt(3);                   // 504 c    obstacle, 0.25 chips
        machine.HitAt(4);                   // 505 d    big chip bag 53 → 52, 50 chips
        // The bag code 67 is the second of its range, so the kill pays 2 × 0.05.
        machine.KillAt(5);                  // 506 5e   big money bag of 2, 0.1
        machine.FillAt(0, 2, 1);            // 507 2b6
        machine.FillAt(0, 3, 2);            // 508 c5
        // Pot 2 holds d, the fruit reward, but has no fruit yet, so one is drawn from the fruit
        // queue and recorded first. The cast then pays what the pot held and puts the next queue
        // letter, b, in its place.
        machine.PotSkillCast(2);            // 509 a2 (fruit m for pot 2), 510 32b
        env.CurrentAd = AdA;
        machine.MultipleAds();              // 511 l    ad A
        // The step bought above has no effect until time is left; without this line the next hit
        // would pay 10 and record a plain 1a.
        env.MultipleTimeLeft = 120;
        machine.HitAt(1);                   // 512 4a   ×2: 20 chips, 4 → 3
        machine.MultipleFree();             // 513 la
        // The bought and the free step add up to a factor of 3, and two hits have brought the
        // block from 5 to 3.
        machine.KillAt(1);                  // 514 kda  ×3: 10 × 3 × 3 = 90 chips
        machine.HitAt(4);                   // 515 1d   a bag is never multiplied: 50 chips
        machine.HitAt(6);                   // 516 kaf  small bomb 51 → 50 (cell 5)
        machine.HitAt(9);                   // 517 ag   blocking red bag → 0
        Assert.True(machine.NextSection());
        // Forty seconds make the stamp 5540 seconds old, which is still 9 balls, so the move of
        // the clock adds none.
        env.ServerTime = T + 40;

        // Section two: entries 518 to 538.
        machine.SlotsCast();                // 518 fd   fixed spin from the ordinary queue: 0.5
        env.CurrentAd = AdB;
        machine.SlotsCastWithAd();          // 519 e    ad B, video queue: 0.5
        machine.SlotsCast();                // 520 d    level-1 fruit c (fruit 3)
        env.CurrentAd = AdC;
        // The two letters b at the front of the super queue are both level-one fruit rewards, so
        // two letters leave the fruit queue as well.
        machine.SlotsSuperCastWithAd();     // 521 j    ad C, fruits d and e (4, 5)
        machine.SkillBegin();               // 522 f    ad C
        machine.BallThroughSlots();         // 523 c
        machine.SkillEnd();                 // 524 g
        machine.SkillIgnored();             // 525 h
        env.CurrentAd = AdD;
        // With 9 balls there is room for 21. The stamp goes back 21 × 600 seconds to T - 18100,
        // and the other 4 become extra balls.
        machine.RecoverBall(25);            // 526 du (21 to the cap), 527 e4, 528 fa ad D
        machine.CostBall();                 // 529 90
        machine.CostBall();                 // 530 0
        machine.AddBall(2);                 // 531 e2
        machine.BalloonCreate();            // 532 oa
        machine.BalloonCollision();         // 533 ob
        machine.AdAddFruit(13, 5, true);    // 534 j13  ad D
        // Pot 1 held a, which is 0.3 money; the recorded c is the letter that moves in, not the
        // one paid.
        machine.PotSkillCast(1);            // 535 31c  0.3
        machine.PotSkillCast(4);            // 536 e5, 537 34a
        // The b that entry 510 put into this pot is paid now.
        machine.PotSkillCast(2);            // 538 2d   100 chips, not toward the bomb
        Assert.True(machine.NextSection());

        Assert.Equal("9k,1abcd,5e,2b6c5,a2,32b,l,4a,la,kda,1d,kafag", machine.mLastChanges[0].mCommand);
        Assert.Equal("fdedjfcgh,du,e4,fa,900,e2,oa,ob,j13,31c,e5,34a2d", machine.mLastChanges[1].mCommand);
        // A section begins at the last number of the one before, so both contain 517 here; the
        // first entry that belongs to it is one higher.
        Assert.Equal((500, 517, 517, 538), (machine.mLastChanges[0].mBeginIndex, machine.mLastChanges[0].mEndIndex,
            machine.mLastChanges[1].mBeginIndex, machine.mLastChanges[1].mEndIndex));
        // Money adds up as 0.105 from section one plus 0.5, 0.5 and 0.3. Chips are 220.25 plus the
        // 100 from the pot.
        Assert.Equal(1.405m, machine.GetCoinNotSync());
        Assert.Equal(320.25m, machine.GetTokenNotSync());
        // Board payouts carry true and the pot payout false, in the order they happened.
        Assert.Equal(
            new (decimal, bool)[] { (10m, true), (0.25m, true), (50m, true), (20m, true), (90m, true), (50m, true), (100m, false) },
            env.TokenChanges);
        Assert.Equal((3, 1), (env.BallConsumptionCalls, env.SkillIgnores));

        var money = machine.JoinMoneyChangeShot();
        var chips = machine.JoinChipsChangeShot();
        // The call returns the body and also stores it as the cache, which is checked further
        // down.
        var body = SyncBody.Cache(machine.JoinStageChangeShot(), money, chips, true, env)!;

        // The body runs from the start of section one to the end of section two. change_begin is
        // the first entry, 500 + 1. The two change maps hold running totals at each section's end,
        // with fewer digits than the machine keeps: 1.405 goes out as 1.4 and 320.25 as 320.2. The
        // ball stamp is T - 18100, and the 9 extra balls come from 4 - 2 + 2 + 5.
        var expected = new (string Name, string Value)[]
        {
            ("stage_begin", "567escw000000000000000000000000000000000000000000"),
            ("stage_end", "06500b0000000000000000000000000000000000000000000"),
            ("change_begin_time", "1700000000"),
            ("change_begin", "501"),
            ("change_end", "538"),
            ("fix_slots_begin", "1"),
            ("fix_slots_end", "0"),
            ("command", "9k,1abcd,5e,2b6c5,a2,32b,l,4a,la,kda,1d,kafag,fdedjfcgh,du,e4,fa,900,e2,oa,ob,j13,31c,e5,34a2d"),
            ("money_change", "{\"517\":\"0.1\",\"538\":\"1.4\"}"),
            ("chips_change", "{\"517\":\"220.2\",\"538\":\"320.2\"}"),
            ("jar_stage", "cdba"),
            ("jar_fruit_stage", "0000"),
            ("jar_reserve", "bca"),
            ("jar_fruit_reserve", "no"),
            ("slots_common_reserve", "c"),
            ("slots_ad_reserve", "e"),
            ("skill_reserve", "b"),
            ("fruit_1_reserve", "f"),
            ("fruit_2_reserve", "mn"),
            ("super_slots_reserve", "da"),
            ("ball_lifestamp", "1699981900"),
            ("ball_extra", "9"),
            ("ad_info",
                "{\"511\":[\"1001\",\"pangle\",\"12.5\",\"e1\",\"0.035\"]," +
                "\"519\":[\"1002\",\"gdt\",\"8.25\",\"e2\",\"0.02\"]," +
                "\"521\":[\"1003\",\"快手\",\"30\",\"e3\",\"0.1\"]," +
                "\"522\":[\"1003\",\"快手\",\"30\",\"e3\",\"0.1\"]," +
                "\"528\":[\"1004\",\"mintegral\",\"0\",\"\",\"0\"]," +
                "\"534\":[\"1004\",\"mintegral\",\"0\",\"\",\"0\"]}"),
            ("users_fruit", "0,0,3,1,1,0,0,0,0,0,0,0,5,0,0,0,0,0,0,0,0,0,0,0,1"),
        };
        // The names are compared in sequence, so the order of the fields is fixed along with their
        // values.
        Assert.Equal(expected.Select(e => e.Name), body.Select(m => m.Key));
        Assert.Equal(expected, SyncBody.ToParameters(body).Select(p => (p.Key, p.Value)));
        // The two fix_slots fields are JSON numbers and the others strings, a difference the
        // parameter texts above cannot show.
        Assert.All(body, m => Assert.Equal(
            m.Key.StartsWith("fix_slots", StringComparison.Ordinal) ? JsonValueKind.Number : JsonValueKind.String,
            m.Value!.GetValueKind()));
        // DeepEquals compares the parsed content, so spacing or escaping in the stored text does
        // not matter.
        Assert.True(JsonNode.DeepEquals(body, JsonNode.Parse(Assert.Single(env.StoredCaches))));

        // Play goes on while the request is on its way: entries 539 to 542.
        machine.SlotsCast();                // 539 fd   level-2 fruit m (fruit 13)
        // Pot 2 was refilled with d at 538 and has no fruit, so it is given one although pot 3 is
        // the one being cast.
        machine.PotSkillCast(3);            // 540 a2 (fruit n for pot 2), 541 33b  100 chips
        machine.CostBall();                 // 542 90

        var answer = GameTool.JsonToObject<SyncMsgResponce>(SyncAnswer)!;
        machine.SyncSuccess(answer.data!.game_info!, answer.data.daily_video_times);

        // The merge drops the sections that were sent and stores exactly one more cache value.
        Assert.Empty(machine.mLastChanges);
        Assert.Equal(new[] { string.Empty }, env.StoredCaches.Skip(1));
        var m = machine.mMachine;
        // Each queue is the server's with the letters used since 538 taken off the front: bcaabcd
        // loses b, nopq loses n, cdddd loses c and mnop loses m. Queues not touched since then are
        // taken as sent.
        Assert.Equal(
            ("caabcd", "opq", "bab", "dddd", "eddd", "fghij", "nop", "dabb"),
            (m.mJarReserve, m.mJarFruitReserve, m.mSkillReserve, m.mSlotsCommonReserve, m.mSlotsAdReserve,
                m.mFruit1Reserve, m.mFruit2Reserve, m.mSuperSlotsReserve));
        // The jar stages stay local, and the fruit drawn at 540 stands in pot 2.
        Assert.Equal(("cdba", "0n00"), (m.mJarStage, m.mJarFruitStage));
        // Counters come from the server, with later use added again: 9 spins become 10 because of
        // entry 539. That spin used no fixed spin, so mFixSlots stays at the 2 that was sent.
        Assert.Equal(
            new[] { 38, 3, 1, 0, 1, 4, 10, 1, 1, 1, 1, 6, 2, 4, 0, 3, 1, 1, 8, 2 },
            new[]
            {
                m.mDailyCoin, m.mSmallBoomCount, m.mBagDollarCount, m.mBagTokenCount, m.mSplitBallCount,
                m.mADBallCount, m.mTotalSlotCount, m.mBalloonCount, m.mMultipleAdCount, m.mMultipleFreeCount,
                m.mSpinSurplusCount, m.mSpinExtCount, m.mBagFloatCount, m.mBagDialogCount, m.mBagSuperCount,
                m.mFruitRewardCount, m.mSpinFreeCount, m.mRedBagCount, m.mTotalADCount, m.mFixSlots,
            });
        // The server's 5 for fruit 13 grows to 6 by the one won at 539, while the last fruit takes
        // the server's 3.
        Assert.Equal("0,0,3,1,1,0,0,0,0,0,0,0,6,0,0,0,0,0,0,0,0,0,0,0,3", string.Join(",", machine.mFruit));
        // The ball stock is not taken from the answer: the stamp is the local one, and entry 542
        // has lowered 9 extra balls to 8.
        Assert.Equal((T - 18100, 8), (m.mBallLifeStamp, m.mBallExtra));
        Assert.Equal("06500b0000000000000000000000000000000000000000000", machine.SnapShot().mDesktopStage);
        // Only what was booked after the sent sections is still unsynced, which is the 100 chips
        // of entry 541.
        Assert.Equal((0m, 100m), (machine.GetCoinNotSync(), machine.GetTokenNotSync()));
        // The counter does not go back to the 538 in the answer; entries 539 to 542 keep their
        // numbers and form the next body's command.
        Assert.Equal(542, machine.mStateChange.GetChangeIndex());
        Assert.Equal("fd,a2,33b,90", StateFixture.Command(machine));
        // The count is still the one from building the machine, so the merge does not restart the
        // multiplier.
        Assert.Equal(1, env.ResetMultipleCalls);
        Assert.Equal(10, env.SevenData!.score);
        Assert.Equal(2, Assert.Single(env.DailyTasks!).task_id);
        Assert.Equal(2, env.SyncCompletedPosts);
    }
}
