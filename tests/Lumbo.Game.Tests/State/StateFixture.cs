/*
 * Builds the records, machines and boards the state tests start from, and turns cells and change
 * logs into values they can compare. Build puts a record from Info into a StateMachine with a fake
 * environment. Scene and Position search the machine's own cell table, so a test can name a server
 * cell and get its place in the scene, while Board works on server cells directly.
 */
using Lumbo.Game.Net;
using Lumbo.Game.State;

namespace Lumbo.Game.Tests.State;

internal static class StateFixture
{
    public static readonly string ZeroFruits = string.Join(",", new int[25]);

    /// <summary>
    /// The table belongs to an instance, so one throwaway machine is built on first use and its
    /// table is kept for later lookups.
    /// </summary>
    private static readonly Lazy<int[][]> Positions =
        new(() => new StateMachine(Info(), 0, new FakeStateEnvironment()).PositionToServerIndex);

    public static string EmptyBoard => new('0', 49);

    /// <summary>A plain server record: empty board, a few letters in every queue, counters at small values.</summary>
    public static GameInfoData Info(Action<GameInfoData>? edit = null)
    {
        var info = new GameInfoData
        {
            desktop_stage = EmptyBoard,
            users_fruit = ZeroFruits,
            ball_lifestamp = "1699990000",
            ball_extra = "0",
            last_change = "100",
            fix_slots = "0",
            jar_reserve = "abcabcabca",
            jar_fruit_reserve = "abcd",
            skill_reserve = "abab",
            slots_common_reserve = "dddd",
            slots_ad_reserve = "dddd",
            fruit_1_reserve = "abcd",
            fruit_2_reserve = "abcd",
            super_slots_reserve = "dddd",
            jar_stage = "abca",
            jar_fruit_stage = "0000",
            daily_output = 50,
            daily_boom = 3,
            daily_big_dollar = 2,
            daily_big_coin = 2,
            daily_split_ball = 2,
            opportunity_ad_ball = 5,
            daily_ad_multiple = 1,
        };
        // The edit runs last, so it can replace any default, and it works on a record made for
        // this call alone.
        edit?.Invoke(info);
        return info;
    }

    public static StateMachine Build(FakeStateEnvironment env, Action<GameInfoData>? edit = null, int adTimes = 0) =>
        new(Info(edit), adTimes, env);

    /// <summary>The scene position index (row × 8 + column) of a server cell.</summary>
    public static int Scene(int cell)
    {
        // The search covers 56 positions for 49 cells. A cell found at row 2, column 3 gives 2 × 8
        // + 3 = 19, which Position splits back with / and %.
        var table = Positions.Value;
        for (var row = 0; row < 7; row++)
        {
            for (var column = 0; column < 8; column++)
            {
                if (table[row][column] == cell)
                {
                    return row * 8 + column;
                }
            }
        }

        throw new ArgumentOutOfRangeException(nameof(cell));
    }

    /// <summary>(row, column) of a server cell.</summary>
    public static (int Row, int Column) Position(int cell)
    {
        var scene = Scene(cell);
        return (scene / 8, scene % 8);
    }

    /// <summary>A board of empty cells with the given codes at the given cells.</summary>
    public static string Board(params (int Cell, int Code)[] cells)
    {
        var board = EmptyBoard.ToCharArray();
        foreach (var (cell, code) in cells)
        {
            // Codes count on from '0' (48), so 6 is stored as '6'. A cell given twice keeps its
            // last code.
            board[cell] = (char)(code + 48);
        }

        return new string(board);
    }

    /// <summary>The change-log text recorded so far in the open section.</summary>
    public static string Command(StateMachine machine)
    {
        // Working on a copy keeps the open record, added below, out of the machine's own list. The
        // type '?' means no record is open.
        var records = new List<string>(machine.mStateChange.changes);
        if (machine.mStateChange.currentChangeType != '?')
        {
            records.Add(machine.mStateChange.CurrentRecord);
        }

        return string.Join(",", records);
    }
}
