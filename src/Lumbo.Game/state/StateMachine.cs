using System.Globalization;
using Lumbo.Game.App;
using Lumbo.Game.Net;
using Lumbo.Game.Player;
using Lumbo.Rules;

namespace Lumbo.Game.State;

/// <summary>
/// The client's copy of the server's board record: the cell codes, the live queues and counters, the open
/// change-log section and the closed sections the server has not yet acknowledged.
/// </summary>
public sealed partial class StateMachine
{
    public const int FrontCoin = CellCodes.Coin;
    public const int FrontToken = CellCodes.TokenFull;
    public const int FrontSmallBoom = CellCodes.SmallBombFull;
    public const int FrontBagToken = CellCodes.BagTokenFull;
    public const int FrontBagCoin = CellCodes.BagCoinFull;
    public const int FrontSplitBall = CellCodes.SplitBallFull;
    public const int BallMax = BallRules.Max;
    public const int BallCD = BallRules.Cooldown;

    public const int CellCount = CellCodes.Count;
    public const int FruitCount = PotRules.FruitCount;

    /// <summary>The environment given to state machines built with the two-argument constructor.</summary>
    public static IStateEnvironment DefaultEnvironment { get; } = NullStateEnvironment.Instance;

    /// <summary>Play-field position (row, column) to server cell; -1 for a wall.</summary>
    public readonly int[][] PositionToServerIndex =
    {
        new[] { -1, 0, 1, 2, 3, 4, 5, -1 },
        new[] { -1, 6, 7, 8, 9, 10, 11, 12 },
        new[] { 13, 14, 15, 16, 17, 18, 19, 20 },
        new[] { -1, 21, 22, 23, 24, 25, 26, 27 },
        new[] { 28, 29, 30, 31, 32, 33, 34, 35 },
        new[] { -1, -1, 36, 37, 38, 39, 40, -1 },
        new[] { 41, 42, 43, 44, 45, 46, 47, 48 },
    };

    /// <summary>Cell tag to the code of a fresh cell of that kind.</summary>
    public readonly int[] ClientPointTypeToServerType = FreshCodesByTag();

    /// <summary>Fruit counts; element i is fruit index i + 1.</summary>
    public readonly int[] mFruit = new int[FruitCount];

    /// <summary>Cell code of each server cell.</summary>
    public readonly int[] mDesktopStage = new int[CellCount];

    public readonly StateMachineShot mMachine = new();

    /// <summary>Closed sections not yet acknowledged, oldest first.</summary>
    public readonly List<StateChangeShot> mLastChanges = new();

    /// <summary>The record as it was at login; the queue checks compare with it.</summary>
    public readonly StateMachineShot mLoginShot;

    public StateChange mStateChange;

    /// <summary>Order letter of the running ad skill, or empty.</summary>
    public string mCurrentSkill = string.Empty;

    private readonly IStateEnvironment env;

    // Pot rewards read by a cast, reused: a cast pays from them at once and keeps neither.
    private readonly Skill castSkill = new();
    private readonly Skill otherPotSkill = new();

    public StateMachine(GameInfoData? data, int total_ad_times)
        : this(data, total_ad_times, DefaultEnvironment)
    {
    }

    /// <exception cref="StateDataException">The record is missing, or its fruit list or a number text cannot be read.</exception>
    public StateMachine(GameInfoData? data, int total_ad_times, IStateEnvironment environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (data == null)
        {
            throw new StateDataException(">>>>>游戏数据为空");
        }

        env = environment;

        // Only the first 49 characters name cells; a shorter board leaves the rest empty. Codes outside every
        // kind are kept as they came so the board goes back to the server unchanged.
        var stage = data.desktop_stage ?? string.Empty;
        var cells = Math.Min(stage.Length, CellCount);
        for (var i = 0; i < cells; i++)
        {
            mDesktopStage[i] = CellCodes.FromChar(stage[i]);
        }

        Load(data, total_ad_times);
        mMachine.mCoinChange = 0m;
        mMachine.mTokenChange = 0m;
        mLoginShot = SnapShot();
        mStateChange = new StateChange(mLoginShot, env);
        if (mMachine.mMultipleAdCount + mMachine.mMultipleFreeCount <= 0)
        {
            env.ResetMultiple();
        }
    }

    public IStateEnvironment Environment => env;

    public static char IndexToChar(int index) => OrderLetters.FromIndex(index);

    public static int CharToIndex(char c)
    {
        var index = OrderLetters.ToIndex(c);
        if (index >= 0)
        {
            return index;
        }

        Debuger.Log($"CharToIndex error:{c}");
        return c;
    }

    public int SceneIndexToServerIndex(int index)
    {
        var row = index / 8;
        var column = index % 8;
        if (index >= 0 && row < 7)
        {
            return PositionToServerIndex[row][column];
        }

        Debuger.LogError($">>>>>获取SceneIndexToServerIndex{index},{row},{column}");
        return 0;
    }

    /// <summary>The cell at row x, column y; null for a wall or a position off the grid.</summary>
    public StatePoint? GetGamePointAt(int x, int y)
    {
        var cell = ServerIndexAt(x, y);
        return cell < 0 ? null : PointOfCode(mDesktopStage[cell]);
    }

    /// <summary>A cell's tag and hit points; a code outside every kind reads as an obstacle.</summary>
    public static StatePoint PointOfCode(int code)
    {
        var kind = CellCodes.KindOf(code);
        return kind == CellKind.Unknown
            ? new StatePoint(RewardTag.OBSTACLE, 1)
            : new StatePoint((int)kind, CellCodes.HitPoints(code));
    }

    // A tag is its kind's number, so the table indexes by tag.
    private static int[] FreshCodesByTag()
    {
        var codes = new int[RewardTag.BAGSUPER + 1];
        for (var tag = 0; tag < codes.Length; tag++)
        {
            codes[tag] = CellCodes.FullCode((CellKind)tag);
        }

        return codes;
    }

    /// <summary>A frozen copy of the live record, with the board and the fruit counts as text.</summary>
    public StateMachineShot SnapShot()
    {
        if (mStateChange != null)
        {
            mMachine.mChangeIndex = mStateChange.GetChangeIndex();
        }

        var shot = mMachine.Frozen();
        shot.mFruits = string.Join(",", mFruit);
        shot.mDesktopStage = StageText(mDesktopStage);
        return shot;
    }

    /// <summary>The board text: each cell's code + 48.</summary>
    internal static string StageText(int[] stage)
    {
        return string.Create(CellCount, stage, static (span, cells) =>
        {
            for (var i = 0; i < span.Length; i++)
            {
                span[i] = CellCodes.ToChar(cells[i]);
            }
        });
    }

    public int GetDailyCoin() => mMachine.mDailyCoin;

    public int GetTodaySmallBoomCount() => mMachine.mSmallBoomCount;

    public int GetTodayBagCoinCount() => mMachine.mBagDollarCount;

    public int GetTodayBagTokenCount() => mMachine.mBagTokenCount;

    public int GetSplitBallCount() => mMachine.mSplitBallCount;

    public int GetTodayBagSpuerCount() => mMachine.mBagSuperCount;

    public int GetTodayBagFloatCount() => mMachine.mBagFloatCount;

    public int GetTodayBagDialogCount() => mMachine.mBagDialogCount;

    public int GetRedBagCount() => mMachine.mRedBagCount;

    public int GetMultipleCount() => mMachine.mMultipleAdCount;

    public int GetMultipleFreeCount() => mMachine.mMultipleFreeCount;

    public int GetSpinSurplusAdCount() => mMachine.mSpinSurplusCount;

    public int GetSpinFreeCount() => mMachine.mSpinFreeCount;

    public int GetSpinExtCount() => mMachine.mSpinExtCount;

    public int GetAdBallCount() => mMachine.mADBallCount;

    public int GetTotalAdCount() => mMachine.mTotalADCount;

    public int GetBalloonCount() => mMachine.mBalloonCount;

    public int GetFruitRewardCount() => mMachine.mFruitRewardCount;

    public int GetFruitAmount(int index) => index >= 0 && index < FruitCount ? mFruit[index] : 0;

    public int GetFruitsCount()
    {
        var count = 0;
        foreach (var amount in mFruit)
        {
            if (amount > 0)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Loads a server record into the live record. Every text is read before anything changes, so a record that
    /// cannot be read leaves the state as it was.
    /// </summary>
    /// <exception cref="StateDataException">The fruit list or a number text cannot be read.</exception>
    private void Load(GameInfoData data, int total_ad_times)
    {
        var changeIndex = ParseNumber(data.last_change, "last_change");
        var lifeStamp = ParseNumber(data.ball_lifestamp, "ball_lifestamp");
        var ballExtra = ParseNumber(data.ball_extra, "ball_extra");
        var fixSlots = ParseNumber(data.fix_slots, "fix_slots");
        var fruits = new int[FruitCount];
        ParseFruitFromString(ref fruits, data.users_fruit ?? string.Empty);

        var m = mMachine;
        m.mDailyCoin = data.daily_output;
        m.mChangeIndex = changeIndex;
        m.mBallLifeStamp = lifeStamp;
        m.mBallExtra = ballExtra;
        m.mJarReserve = data.jar_reserve ?? string.Empty;
        m.mSkillReserve = data.skill_reserve ?? string.Empty;
        m.mSlotsCommonReserve = data.slots_common_reserve ?? string.Empty;
        m.mSlotsAdReserve = data.slots_ad_reserve ?? string.Empty;
        m.mFruit1Reserve = data.fruit_1_reserve ?? string.Empty;
        m.mFruit2Reserve = data.fruit_2_reserve ?? string.Empty;
        m.mJarFruitReserve = data.jar_fruit_reserve ?? string.Empty;
        m.mSuperSlotsReserve = data.super_slots_reserve ?? string.Empty;
        m.mJarStage = data.jar_stage ?? string.Empty;
        m.mJarFruitStage = data.jar_fruit_stage ?? string.Empty;
        m.mFixSlots = fixSlots;
        m.mSmallBoomCount = data.daily_boom;
        m.mBagDollarCount = data.daily_big_dollar;
        m.mBagTokenCount = data.daily_big_coin;
        m.mSplitBallCount = data.daily_split_ball;
        m.mBalloonCount = data.balloon_num;
        m.mTotalSlotCount = data.total_slots_common;
        m.mTotalADCount = total_ad_times;
        m.mMultipleAdCount = data.daily_ad_multiple;
        m.mMultipleFreeCount = data.daily_ad_multiple_free;
        m.mSpinFreeCount = data.opportunity_ecpm_span_free;
        m.mADBallCount = data.opportunity_ad_ball;
        m.mSpinSurplusCount = data.opportunity_ecpm_span;
        m.mBagSuperCount = data.opportunity_special_red_bag;
        m.mBagFloatCount = data.opportunity_float_red_bag;
        m.mBagDialogCount = data.opportunity_popup_red_bag;
        m.mSpinExtCount = data.ecpm_span_rate;
        m.mRedBagCount = data.opportunity_fix_red_bag;
        m.mFruitRewardCount = data.opportunity_ecpm_fruit;
        Array.Copy(fruits, mFruit, FruitCount);

        env.SetDailyTasks(data.daily_task_info);
        env.PostSyncCompleted();
    }

    /// <summary>A whole-number text of the record; absent reads as 0.</summary>
    private static int ParseNumber(string? text, string name)
    {
        if (string.IsNullOrEmpty(text))
        {
            return 0;
        }

        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            throw new StateDataException(">>>>>" + name + "数据有误:" + text);
        }

        return value;
    }

    /// <summary>Server cell at row x, column y; -1 for a wall or a position off the grid.</summary>
    private int ServerIndexAt(int x, int y) =>
        x >= 0 && x < 7 && y >= 0 && y < 8 ? PositionToServerIndex[x][y] : -1;
}
