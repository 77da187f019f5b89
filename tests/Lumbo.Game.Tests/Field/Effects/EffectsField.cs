using Lumbo.Engine;
using Lumbo.Game.Field;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;
using Lumbo.Game.State;
using Lumbo.Game.Tests.State;
using Lumbo.Game.App;

namespace Lumbo.Game.Tests.Field.Effects;

/// <summary>
/// The real play field with the effect pools on a fresh world, its board built from (scene index, cell code)
/// pairs, the refill off unless a test turns it on, and the change log read back entry by entry.
/// Dispose at the end of the test.
/// </summary>
internal sealed class EffectsField : IDisposable
{
    public const int Coin = 6;
    public const int Obstacle = 7;

    private static readonly GameCanvasController MaskSource = new();

    /// <summary>Every scene index that is not a wall, row by row.</summary>
    public static readonly int[] Playable = BuildPlayable();

    private readonly IDisposable storeScope;

    public EffectsField(Action<GameInfoData>? edit, params (int Index, int Code)[] cells)
    {
        World.Reset();
        storeScope = DataManager.UseStore(SettingsStore.InMemory());
        Env = FakeStateEnvironment.WithConfig();
        Player = PlayerManager.Shared();
        var board = StateFixture.EmptyBoard.ToCharArray();
        var probe = StateFixture.Build(Env, edit);
        foreach (var (index, code) in cells)
        {
            board[probe.SceneIndexToServerIndex(index)] = (char)(code + 48);
        }

        Machine = StateFixture.Build(Env, info =>
        {
            edit?.Invoke(info);
            info.desktop_stage = new string(board);
        });
        Player.mStateMachine = Machine;
        Root = FieldContent.Build();
        if (Root.Find(EffectsContent.PoolsName) == null)
        {
            EffectsContent.Build(Root);
        }

        Canvas = Root.GetComponent<GameCanvasController>()!;
        Canvas.mRandom.Reseed(5);
        Canvas.mRecoverBrickEnable = false;
        Canvas.InitRewardParents();
        Canvas.InitRewards();
        Canvas.initCompleted = true;
        GameContext.Current.PlayField = Canvas;
    }

    public FakeStateEnvironment Env { get; }

    public PlayerManager Player { get; }

    public StateMachine Machine { get; }

    public GameObject Root { get; }

    public GameCanvasController Canvas { get; }

    /// <summary>Every change-log entry so far, as (type, value) in order; merged records are split again.</summary>
    public List<(char Type, string Value)> Entries()
    {
        var list = new List<(char, string)>();
        var text = StateFixture.Command(Machine);
        foreach (var record in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var type = record[0];
            var width = type is '2' or 'p' ? 2 : 1;
            for (var i = 1; i + width <= record.Length; i += width)
            {
                list.Add((type, record.Substring(i, width)));
            }
        }

        return list;
    }

    /// <summary>The scene cells named by the entries of one type, in order.</summary>
    public List<int> CellsOf(char type)
    {
        var cells = new List<int>();
        foreach (var (t, value) in Entries())
        {
            if (t == type)
            {
                cells.Add(StateFixture.Scene(StateMachine.CharToIndex(value[0])));
            }
        }

        return cells;
    }

    public int Tag(int index) => Canvas.GetItemsData(index);

    /// <summary>The cell code the state machine holds for a scene cell.</summary>
    public int Code(int index) => Machine.mDesktopStage[Machine.SceneIndexToServerIndex(index)];

    public static bool Until(Func<bool> condition, int maxFrames = 600) => GameLoop.RunUntil(condition, maxFrames);

    /// <summary>Every playable cell with <paramref name="code"/> except those listed in <paramref name="others"/>.</summary>
    public static (int, int)[] Fill(int code, params (int Index, int Code)[] others)
    {
        var list = new List<(int, int)>(others);
        foreach (var index in Playable)
        {
            if (!Array.Exists(others, o => o.Index == index))
            {
                list.Add((index, code));
            }
        }

        return list.ToArray();
    }

    public void Dispose()
    {
        GameContext.Current.PlayField = null;
        storeScope.Dispose();
        World.Reset();
    }

    /// <summary>The board mask's tag of a scene cell.</summary>
    public static int Mask(int index) => MaskSource.GetOriginalItemIndexValue(index);

    private static int[] BuildPlayable()
    {
        var list = new List<int>();
        for (var i = 0; i < 56; i++)
        {
            if (Mask(i) != RewardTag.WALL)
            {
                list.Add(i);
            }
        }

        return list.ToArray();
    }
}
