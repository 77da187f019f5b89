using System.Numerics;
using Lumbo.Engine;
using Lumbo.Game.Field;
using Lumbo.Game.Net;
using Lumbo.Game.Player;
using Lumbo.Game.State;

namespace Lumbo.Field.Bench;

/// <summary>
/// The real play field on a fresh world with no server: a full board of money and chip blocks with some
/// obstacles, the refill on, party time running, and balls kept at a fixed number in flight.
/// </summary>
internal sealed class FieldScene : IDisposable
{
    private readonly IDisposable store;
    private readonly RandomSource drops = new();

    /// <param name="seed">The board's random source and the drops' are seeded from it (11: the usual run).</param>
    public FieldScene(int seed = 11)
    {
        World.Reset();
        store = DataManager.UseStore(SettingsStore.InMemory());
        Player = PlayerManager.Shared();
        Player.mStateMachine = new StateMachine(Info(), 0, new Lumbo.Bench.BenchEnvironment { MultipleTimeLeft = 0 });
        // Timed specials and offers would change the board between runs.
        Player.mRefresh_time_coin_bag = float.MaxValue;
        Player.mRefresh_time_token_bag = float.MaxValue;
        Player.mRefresh_time_thorn_ball = float.MaxValue;
        Root = FieldContent.Build();
        Canvas = Root.GetComponent<GameCanvasController>()!;
        Canvas.mRandom.Reseed(seed);
        drops.Reseed(seed - 6);
        Canvas.Init();
    }

    public PlayerManager Player { get; }

    public GameObject Root { get; }

    public GameCanvasController Canvas { get; }

    /// <summary>Party time for the whole run; its conveyors move every row.</summary>
    public void StartParty()
    {
        Player.mPlayerData.mPartyTimeTimes = 1_000_000;
        Canvas.StartPartyTime(false);
    }

    /// <summary>Live balls under the ball parent.</summary>
    public int BallsInFlight()
    {
        var parent = Canvas.itemBallParent ?? Root;
        int n = 0;
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf && children[i].Name == "ball")
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Drops free balls along the drop line until <paramref name="target"/> are in flight, as party time does.</summary>
    public void TopUp(int target)
    {
        for (int n = BallsInFlight(); n < target; n++)
        {
            Canvas.CreateBall(new Vector2(drops.Range(-450, 450), 0), -1);
        }
    }

    /// <summary>
    /// What a sync does to the board's state every few seconds, without a server: the open section is cut, the
    /// server acknowledges every section, and its answer tops the reserve queues up again.
    /// </summary>
    public void Sync()
    {
        var machine = Player.mStateMachine!;
        machine.NextSection();
        machine.mLastChanges.Clear();
        var m = machine.mMachine;
        var full = Info();
        m.mJarReserve = full.jar_reserve!;
        m.mJarFruitReserve = full.jar_fruit_reserve!;
        m.mSkillReserve = full.skill_reserve!;
        m.mSlotsCommonReserve = full.slots_common_reserve!;
        m.mSlotsAdReserve = full.slots_ad_reserve!;
        m.mFruit1Reserve = full.fruit_1_reserve!;
        m.mFruit2Reserve = full.fruit_2_reserve!;
        m.mSuperSlotsReserve = full.super_slots_reserve!;
    }

    public void Dispose()
    {
        store.Dispose();
        World.Reset();
    }

    private static GameInfoData Info()
    {
        // Money (6) and chip (5) blocks everywhere, an obstacle (7) in every seventh cell.
        var board = new char[StateMachine.CellCount];
        for (int i = 0; i < board.Length; i++)
        {
            board[i] = i % 7 == 3 ? '7' : i % 2 == 0 ? '6' : '5';
        }

        return new GameInfoData
        {
            desktop_stage = new string(board),
            users_fruit = string.Join(",", new int[StateMachine.FruitCount]),
            ball_lifestamp = "1699990000",
            ball_extra = "1000",
            last_change = "0",
            fix_slots = "0",
            jar_reserve = new string('a', 200),
            jar_fruit_reserve = new string('a', 50),
            skill_reserve = new string('a', 50),
            slots_common_reserve = new string('a', 200),
            slots_ad_reserve = new string('a', 50),
            fruit_1_reserve = new string('a', 50),
            fruit_2_reserve = new string('a', 50),
            super_slots_reserve = new string('a', 100),
            jar_stage = "abca",
            jar_fruit_stage = "0000",
            daily_output = 1_000_000,
            daily_boom = 0,
            daily_big_dollar = 0,
            daily_big_coin = 0,
            daily_split_ball = 0,
            opportunity_ad_ball = 5,
        };
    }
}
