using System.Numerics;
using Lumbo.Engine;
using Lumbo.Game.Field;
using Lumbo.Game.Net;
using Lumbo.Game.Player;
using Lumbo.Game.State;
using Lumbo.Game.Tests.State;

namespace Lumbo.Game.Tests.Field.Grid;

/// <summary>
/// The real play field on a fresh world: the scene content, a player with a state machine built from a board of
/// (scene index, cell code) pairs, and helpers to read what the board booked. Dispose at the end of the test.
/// </summary>
internal sealed class GridField : IDisposable
{
    private readonly IDisposable storeScope;

    public GridField(params (int Index, int Code)[] cells)
        : this(null, cells)
    {
    }

    public GridField(Action<GameInfoData>? edit, params (int Index, int Code)[] cells)
    {
        World.Reset();
        storeScope = DataManager.UseStore(SettingsStore.InMemory());
        Env = FakeStateEnvironment.WithConfig();
        Player = PlayerManager.Shared();
        var board = StateFixture.EmptyBoard.ToCharArray();
        var machine = StateFixture.Build(Env, edit);
        foreach (var (index, code) in cells)
        {
            board[machine.SceneIndexToServerIndex(index)] = (char)(code + 48);
        }

        Machine = StateFixture.Build(Env, info =>
        {
            edit?.Invoke(info);
            info.desktop_stage = new string(board);
        });
        Player.mStateMachine = Machine;
        // The player's clock offers timed specials; long runs must not meet one.
        Player.mRefresh_time_coin_bag = float.MaxValue;
        Player.mRefresh_time_token_bag = float.MaxValue;
        Player.mRefresh_time_thorn_ball = float.MaxValue;
        Root = FieldContent.Build();
        Canvas = Root.GetComponent<GameCanvasController>()!;
        Canvas.mRandom.Reseed(11);
        // The refill would fill the board every physics step; these tests place every block themselves.
        Canvas.mRecoverBrickEnable = false;
        // The moving pot sweeps across the drop columns; these tests follow a ball from the drop line to the blocks.
        Root.Find("pots/pot_move")?.SetActive(false);
    }

    public FakeStateEnvironment Env { get; }

    public PlayerManager Player { get; }

    public StateMachine Machine { get; }

    public GameObject Root { get; }

    public GameCanvasController Canvas { get; }

    /// <summary>
    /// The changes booked so far, one per entry: the log merges runs of hits ("1abc"), kills and fills, and
    /// these are taken apart again ("1a", "1b", "1c").
    /// </summary>
    public string[] Records
    {
        get
        {
            var text = StateFixture.Command(Machine);
            var events = new List<string>();
            foreach (var record in text.Length == 0 ? [] : text.Split(','))
            {
                var width = record[0] switch
                {
                    '1' or '5' => 1,
                    '2' or 'p' => 2,
                    _ => record.Length - 1,
                };
                for (var i = 1; i + width <= record.Length; i += width)
                {
                    events.Add(record[0] + record.Substring(i, width));
                }
            }

            return events.ToArray();
        }
    }

    /// <summary>The record a hit ("1") or kill ("5") of a scene cell leaves.</summary>
    public string Record(char kind, int index) => kind + StateMachine.IndexToChar(Machine.SceneIndexToServerIndex(index)).ToString();

    /// <summary>A plain ball (no launch logic, no nudges) at a field position, falling under gravity.</summary>
    public GameObject DropBall(float x, float y, float bounciness = 0.3f)
    {
        var ball = new GameObject("ball", Canvas.itemBallParent ?? Root) { LocalPosition = new Vector3(x, y, 0f) };
        ball.AddComponent(new Rigidbody2D { Mass = 1f, Continuous = true, Material = new PhysicsMaterial2D(bounciness, 0.1f) });
        ball.AddComponent(new CircleCollider2D { Radius = 27f });
        return ball;
    }

    public RewardControllerBase? Block(int index) => Canvas.GetRewardWithIndex(index);

    public void Dispose()
    {
        storeScope.Dispose();
        World.Reset();
    }
}
