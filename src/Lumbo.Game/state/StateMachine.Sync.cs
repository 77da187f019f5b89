using System.Globalization;
using System.Text.Json.Nodes;
using Lumbo.Game.App;
using Lumbo.Game.Net;

namespace Lumbo.Game.State;

// Sections of the change log, the unsynced balances and the merge of the server's answer.
public sealed partial class StateMachine
{
    /// <summary>Every section closed by any board, for a watcher that keeps its own count of what was recorded.</summary>
    public static event Action<StateMachine, StateChangeShot>? SectionClosed;

    /// <summary>Closes the open section if it has entries and opens the next one.</summary>
    public bool NextSection()
    {
        if (!mStateChange.HasChange())
        {
            return false;
        }

        var shot = SnapShot();
        var old = mStateChange;
        old.EndWithShot(shot);
        var closed = old.SnapShot();
        mLastChanges.Add(closed);
        mStateChange = new StateChange(shot, env, old.HandOverRoom());
        SectionClosed?.Invoke(this, closed);
        return true;
    }

    /// <summary>All pending sections as one: first begin, last end, the commands joined, the ad details united.</summary>
    public StateChangeShot JoinStageChangeShot() => Join(mLastChanges);

    /// <summary>
    /// The body of everything the server has not acknowledged: the pending sections and the open one as of now,
    /// without closing it. Null when there is nothing.
    /// </summary>
    public JsonObject? UnacknowledgedBody()
    {
        var sections = mLastChanges;
        if (mStateChange.HasChange())
        {
            sections = new List<StateChangeShot>(mLastChanges) { mStateChange.Preview(SnapShot()) };
        }

        return BodyOf(sections);
    }

    /// <summary>The sync body of these sections joined; null when there are none. Reads only what it is given.</summary>
    internal static JsonObject? BodyOf(List<StateChangeShot> sections) =>
        sections.Count == 0 ? null : SyncBody.Build(Join(sections), JoinChange(sections, static shot => shot.mCoinChange, 2, "0.##"),
            JoinChange(sections, static shot => shot.mTokenChange, 1, "0.#"));

    private static StateChangeShot Join(List<StateChangeShot> sections)
    {
        var joined = new StateChangeShot();
        if (sections.Count == 0)
        {
            return joined;
        }

        var first = sections[0];
        var last = sections[^1];
        joined.mBeginIndex = first.mBeginIndex;
        joined.mBeginShot = first.mBeginShot;
        joined.mBeginTime = first.mBeginTime;
        joined.mEndIndex = last.mEndIndex;
        joined.mEndShot = last.mEndShot;
        var commands = new List<string>(sections.Count);
        foreach (var section in sections)
        {
            commands.Add(section.mCommand);
            foreach (var ad in section.mAds)
            {
                joined.mAds[ad.Key] = ad.Value;
            }
        }

        joined.mCommand = string.Join(",", commands);
        return joined;
    }

    /// <summary>Per pending section (by its last entry number), the money earned since the first one began.</summary>
    public JsonObject JoinMoneyChangeShot() => JoinChange(mLastChanges, static shot => shot.mCoinChange, 2, "0.##");

    /// <summary>Per pending section (by its last entry number), the chips earned since the first one began.</summary>
    public JsonObject JoinChipsChangeShot() => JoinChange(mLastChanges, static shot => shot.mTokenChange, 1, "0.#");

    /// <summary>Money earned on the board that the server has not yet acknowledged.</summary>
    public decimal GetCoinNotSync() => mMachine.mCoinChange - UnsyncedBase().mCoinChange;

    /// <summary>Chips earned on the board that the server has not yet acknowledged.</summary>
    public decimal GetTokenNotSync() => mMachine.mTokenChange - UnsyncedBase().mTokenChange;

    /// <summary>
    /// Money earned on the board after change <paramref name="change"/> when a section still pending ends there
    /// (a balance the server made after applying it already holds what came before); else since the last
    /// acknowledged change.
    /// </summary>
    public decimal GetCoinAfter(int? change) => mMachine.mCoinChange - BaseAt(change).mCoinChange;

    public decimal GetTokenAfter(int? change) => mMachine.mTokenChange - BaseAt(change).mTokenChange;

    /// <summary>True when a queue has fallen below half its length at login.</summary>
    public bool NeedSync()
    {
        var now = mMachine;
        var login = mLoginShot;
        return HalfUsed(now.jarReserve.Length, login.jarReserve.Length, ">>>>>罐子的队列, 即将用完，需要同步：")
            || HalfUsed(now.jarFruitReserve.Length, login.jarFruitReserve.Length, ">>>>>罐子的水果的队列, 即将用完，需要同步：")
            || HalfUsed(now.fruit1Reserve.Length, login.fruit1Reserve.Length, ">>>>>老虎机一级水果队列, 即将用完，需要同步：")
            || HalfUsed(now.fruit2Reserve.Length, login.fruit2Reserve.Length, ">>>>>老虎机二级水果队列, 即将用完，需要同步：")
            || HalfUsed(now.skillReserve.Length, login.skillReserve.Length, ">>>>>技能队列, 即将用完，需要同步：")
            || HalfUsed(now.slotsCommonReserve.Length, login.slotsCommonReserve.Length, ">>>>>普通幸运抽奖队列, 即将用完，需要同步：")
            || HalfUsed(now.slotsAdReserve.Length, login.slotsAdReserve.Length, ">>>>>看广告老虎机队列, 即将用完，需要同步：")
            || HalfUsed(now.superSlotsReserve.Length, login.superSlotsReserve.Length, ">>>>>超级幸运抽奖奖励队列, 即将用完，需要同步：");
    }

    /// <summary>
    /// Merges a server answer into the record advanced meanwhile: each queue gets only the letters the server
    /// appended, each counter only what the server changed.
    /// </summary>
    public void SyncSuccess(GameInfoData? infoData, int total_ad_times)
    {
        if (infoData == null)
        {
            Debuger.LogError(">>>>>同步返回的游戏数据为空");
            return;
        }

        var at = FindAcknowledged(infoData.last_change);
        if (at >= 0)
        {
            MergeAnswer(mLastChanges[at], infoData, total_ad_times, at);
        }

        env.SetSevenData(infoData.seven_days_task_info);
        env.SetDailyTasks(infoData.daily_task_info);
        env.PostSyncCompleted();
    }

    /// <summary>Replaces the record by a server answer when nothing is waiting to be sent; else asks for a sync.</summary>
    public void CoverGameInfo(GameInfoData? data, int total_ad_times)
    {
        if (data == null)
        {
            Debuger.LogError(">>>>>游戏数据为空");
            return;
        }

        // A section sent and not yet answered is pending too: loading an answer older than it would undo what the
        // section's answer is about to merge, and the queues would no longer match the server's.
        if (mStateChange.HasChange() || mLastChanges.Count > 0)
        {
            env.RequestSync();
            return;
        }

        try
        {
            Load(data, total_ad_times);
        }
        catch (StateDataException e)
        {
            Debuger.LogError(e.Message);
        }
    }

    /// <summary>The letters the server appended to what was sent, after what is left now.</summary>
    internal static string? StringApplyAdd(string? now, string? last, string? fromServer)
    {
        if (now == null || last == null || fromServer == null)
        {
            return null;
        }

        if (fromServer.Length >= last.Length)
        {
            return string.Concat(now, fromServer.AsSpan(last.Length));
        }

        Debuger.LogError(">>>>>同步完成后的队列，比同步之前的队列还要短");
        return string.Empty;
    }

    internal static int IntApplyAdd(int now, int toServer, int fromServer)
    {
        var merged = (long)now + fromServer - toServer;
        return (int)Math.Clamp(merged, 0, int.MaxValue);
    }

    /// <exception cref="StateDataException">Either text is not 25 counts.</exception>
    internal static void FruitApplyAdd(ref int[] now, string toServer, string fromServer)
    {
        var sent = new int[FruitCount];
        var answer = new int[FruitCount];
        ParseFruitFromString(ref sent, toServer);
        ParseFruitFromString(ref answer, fromServer);
        for (var i = 0; i < FruitCount; i++)
        {
            now[i] = IntApplyAdd(now[i], sent[i], answer[i]);
        }
    }

    /// <exception cref="StateDataException">The text is not 25 whole numbers joined by ",".</exception>
    internal static void ParseFruitFromString(ref int[] fruit, string src)
    {
        var parts = src.Split(',');
        if (parts.Length != FruitCount)
        {
            throw new StateDataException(">>>>>水果数据有误:" + src);
        }

        var parsed = new int[FruitCount];
        for (var i = 0; i < FruitCount; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out parsed[i]))
            {
                throw new StateDataException(">>>>>水果数据有误:" + src);
            }
        }

        if (fruit.Length < FruitCount)
        {
            fruit = new int[FruitCount];
        }

        Array.Copy(parsed, fruit, FruitCount);
    }

    private static bool HalfUsed(int now, int atLogin, string message)
    {
        if (now * 2 >= atLogin)
        {
            return false;
        }

        Debuger.Log($"{message}{now}");
        return true;
    }

    private StateMachineShot BaseAt(int? change)
    {
        if (change is { } at)
        {
            for (var i = mLastChanges.Count - 1; i >= 0; i--)
            {
                if (mLastChanges[i].mEndIndex == at)
                {
                    return mLastChanges[i].mEndShot!;
                }
            }
        }

        return UnsyncedBase();
    }

    private StateMachineShot UnsyncedBase() =>
        mLastChanges.Count > 0 ? mLastChanges[0].mBeginShot! : mStateChange.GetBeginShot();

    private static JsonObject JoinChange(List<StateChangeShot> sections, Func<StateMachineShot, decimal> value, int decimals, string format)
    {
        var result = new JsonObject();
        if (sections.Count == 0)
        {
            return result;
        }

        var from = value(sections[0].mBeginShot!);
        foreach (var section in sections)
        {
            var end = section.mEndShot!;
            var earned = decimal.Round(value(end) - from, decimals, MidpointRounding.ToEven);
            result[end.mChangeIndex.ToString(CultureInfo.InvariantCulture)] =
                (earned == 0m ? 0m : earned).ToString(format, CultureInfo.InvariantCulture);
        }

        return result;
    }

    /// <summary>Newest pending section whose last entry is the one the server says it applied; -1 when none.</summary>
    private int FindAcknowledged(string? lastChange)
    {
        if (!int.TryParse(lastChange, NumberStyles.Integer, CultureInfo.InvariantCulture, out var applied))
        {
            Debuger.LogError($">>>>>同步返回的last_change有误:{lastChange}");
            return -1;
        }

        for (var i = mLastChanges.Count - 1; i >= 0; i--)
        {
            if (mLastChanges[i].mEndIndex == applied)
            {
                return i;
            }
        }

        return -1;
    }

    /// <remarks>
    /// The answer was computed from the acknowledged section's end, so what the server changed is the answer
    /// minus that snapshot. Sections still pending were closed before this answer came, so their snapshots lack
    /// that change too: they are moved by it as well, and the next answer, computed on top of it, is merged
    /// against snapshots that already hold it instead of adding it a second time.
    /// </remarks>
    private void MergeAnswer(StateChangeShot acknowledged, GameInfoData server, int total_ad_times, int at)
    {
        // A copy: the acknowledged end is also the next section's begin, which moves with the rest.
        var sent = acknowledged.mEndShot!.Copy();

        // The fruit texts are checked before anything changes, so an unreadable answer merges nothing and the
        // sections stay pending to be sent again.
        var fruits = (int[])mFruit.Clone();
        try
        {
            FruitApplyAdd(ref fruits, sent.mFruits, server.users_fruit ?? string.Empty);
        }
        catch (StateDataException e)
        {
            Debuger.LogError(e.Message);
            return;
        }

        if (!int.TryParse(server.fix_slots ?? "0", NumberStyles.Integer, CultureInfo.InvariantCulture, out var fixSlots))
        {
            Debuger.LogError($">>>>>fix_slots数据有误:{server.fix_slots}");
            return;
        }

        var m = mMachine;
        ApplyServerChange(m, sent, server, fixSlots, total_ad_times);
        Array.Copy(fruits, mFruit, FruitCount);

        // Moved copies replace the snapshots, so one snapshot is never changed once made (the kept play reads
        // them off the main thread); a snapshot shared by two sections stays shared.
        var moved = new Dictionary<StateMachineShot, StateMachineShot>(ReferenceEqualityComparer.Instance);
        for (var i = at + 1; i < mLastChanges.Count; i++)
        {
            var section = mLastChanges[i];
            section.mBeginShot = Rebased(section.mBeginShot, sent, server, fixSlots, total_ad_times, moved);
            section.mEndShot = Rebased(section.mEndShot, sent, server, fixSlots, total_ad_times, moved);
        }

        mStateChange.mBeginShot = Rebased(mStateChange.mBeginShot, sent, server, fixSlots, total_ad_times, moved)!;

        if (m.mMultipleAdCount + m.mMultipleFreeCount == 0)
        {
            env.ResetMultiple();
        }

        mLastChanges.RemoveRange(0, at + 1);
        env.SetStateCache(string.Empty);
    }

    private static StateMachineShot? Rebased(StateMachineShot? shot, StateMachineShot sent, GameInfoData server, int fixSlots,
        int total_ad_times, Dictionary<StateMachineShot, StateMachineShot> moved)
    {
        if (shot == null)
        {
            return null;
        }

        if (moved.TryGetValue(shot, out var known))
        {
            return known;
        }

        var copy = shot.Copy();
        ApplyServerChange(copy, sent, server, fixSlots, total_ad_times);
        var fruits = new int[FruitCount];
        ParseFruitFromString(ref fruits, copy.mFruits);
        FruitApplyAdd(ref fruits, sent.mFruits, server.users_fruit!);
        copy.mFruits = string.Join(",", fruits);
        moved[shot] = copy;
        return copy;
    }

    /// <summary>Adds to the record what the server changed between the sent snapshot and its answer.</summary>
    private static void ApplyServerChange(StateMachineShot m, StateMachineShot sent, GameInfoData server, int fixSlots, int total_ad_times)
    {
        m.mJarReserve = StringApplyAdd(m.mJarReserve, sent.mJarReserve, server.jar_reserve) ?? string.Empty;
        m.mJarFruitReserve = StringApplyAdd(m.mJarFruitReserve, sent.mJarFruitReserve, server.jar_fruit_reserve) ?? string.Empty;
        m.mSkillReserve = StringApplyAdd(m.mSkillReserve, sent.mSkillReserve, server.skill_reserve) ?? string.Empty;
        m.mSlotsCommonReserve = StringApplyAdd(m.mSlotsCommonReserve, sent.mSlotsCommonReserve, server.slots_common_reserve) ?? string.Empty;
        m.mSlotsAdReserve = StringApplyAdd(m.mSlotsAdReserve, sent.mSlotsAdReserve, server.slots_ad_reserve) ?? string.Empty;
        m.mFruit1Reserve = StringApplyAdd(m.mFruit1Reserve, sent.mFruit1Reserve, server.fruit_1_reserve) ?? string.Empty;
        m.mFruit2Reserve = StringApplyAdd(m.mFruit2Reserve, sent.mFruit2Reserve, server.fruit_2_reserve) ?? string.Empty;
        m.mSuperSlotsReserve = StringApplyAdd(m.mSuperSlotsReserve, sent.mSuperSlotsReserve, server.super_slots_reserve) ?? string.Empty;

        m.mFixSlots = IntApplyAdd(m.mFixSlots, sent.mFixSlots, fixSlots);
        m.mSmallBoomCount = IntApplyAdd(m.mSmallBoomCount, sent.mSmallBoomCount, server.daily_boom);
        m.mBagTokenCount = IntApplyAdd(m.mBagTokenCount, sent.mBagTokenCount, server.daily_big_coin);
        m.mBagDollarCount = IntApplyAdd(m.mBagDollarCount, sent.mBagDollarCount, server.daily_big_dollar);
        m.mSplitBallCount = IntApplyAdd(m.mSplitBallCount, sent.mSplitBallCount, server.daily_split_ball);
        m.mSpinSurplusCount = IntApplyAdd(m.mSpinSurplusCount, sent.mSpinSurplusCount, server.opportunity_ecpm_span);
        m.mSpinExtCount = IntApplyAdd(m.mSpinExtCount, sent.mSpinExtCount, server.ecpm_span_rate);
        m.mADBallCount = IntApplyAdd(m.mADBallCount, sent.mADBallCount, server.opportunity_ad_ball);
        m.mTotalSlotCount = IntApplyAdd(m.mTotalSlotCount, sent.mTotalSlotCount, server.total_slots_common);
        m.mTotalADCount = IntApplyAdd(m.mTotalADCount, sent.mTotalADCount, total_ad_times);
        m.mMultipleAdCount = IntApplyAdd(m.mMultipleAdCount, sent.mMultipleAdCount, server.daily_ad_multiple);
        m.mMultipleFreeCount = IntApplyAdd(m.mMultipleFreeCount, sent.mMultipleFreeCount, server.daily_ad_multiple_free);
        m.mBalloonCount = IntApplyAdd(m.mBalloonCount, sent.mBalloonCount, server.balloon_num);
        m.mBagSuperCount = IntApplyAdd(m.mBagSuperCount, sent.mBagSuperCount, server.opportunity_special_red_bag);
        m.mBagFloatCount = IntApplyAdd(m.mBagFloatCount, sent.mBagFloatCount, server.opportunity_float_red_bag);
        m.mBagDialogCount = IntApplyAdd(m.mBagDialogCount, sent.mBagDialogCount, server.opportunity_popup_red_bag);
        m.mFruitRewardCount = IntApplyAdd(m.mFruitRewardCount, sent.mFruitRewardCount, server.opportunity_ecpm_fruit);
        m.mSpinFreeCount = IntApplyAdd(m.mSpinFreeCount, sent.mSpinFreeCount, server.opportunity_ecpm_span_free);
        m.mRedBagCount = IntApplyAdd(m.mRedBagCount, sent.mRedBagCount, server.opportunity_fix_red_bag);
        m.mDailyCoin = server.daily_output;
    }
}
