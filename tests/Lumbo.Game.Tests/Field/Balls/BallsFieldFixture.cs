using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Field;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;
using Lumbo.Game.State;
using Lumbo.Game.Tests.State;

namespace Lumbo.Game.Tests.Field.Balls;

/// <summary>
/// A play field with the balls content on a fresh world: the state machine of the tests, recorded panels, an
/// in-memory store and a scripted pointer. Dispose at the end of the test.
/// </summary>
internal sealed class BallsFieldFixture : IDisposable
{
    public const float DropLineY = 680f;

    private readonly IDisposable store;

    public BallsFieldFixture(Action<GameInfoData>? edit = null)
    {
        World.Reset();
        store = DataManager.UseStore(SettingsStore.InMemory());
        GameContext.Current.Panels = Panels;
        Input.Source = Pointer;
        Env = FakeStateEnvironment.WithConfig();
        Player = PlayerManager.Shared();
        Player.mStateMachine = StateFixture.Build(Env, edit);

        // The balls' part of the field and the anchors they use, nothing else: the rest is missing on purpose.
        World.Current.AllowMissingPaths();
        Root = new GameObject("GameCanvas");
        Root.AddComponent<UICanvas>();
        foreach (var name in new[] { "item_parent", "ball_parent", "ani_parent" })
        {
            _ = new GameObject(name, Root);
        }

        var point = new GameObject("point", Root);
        _ = new GameObject("top_y", point) { LocalPosition = new Vector3(0, DropLineY, 0) };
        _ = new GameObject("left_x", point) { LocalPosition = new Vector3(-726, 0, 0) };
        _ = new GameObject("right_x", point) { LocalPosition = new Vector3(726, 0, 0) };
        var btnBall = new GameObject("btn_ball", new GameObject("buttons", Root));
        new GameObject("ball_timer_down", btnBall).AddComponent(new Text { RaycastTarget = false });

        BallsContent.Build(Root);
        PartyContent.Build(Root);
        PartyContent.BuildGaugeWalls(new GameObject("walls", Root));
        PotsContent.Build(Root);
        PartyContent.BuildSprings(Root);
        FieldContent.BuildFloor(Root);
        Field = Root.AddComponent<GameCanvasController>();
        Field.mRandom.Reseed(7);
        Field.InitRewardParents();
        Field.initCompleted = true;
        var registry = new GameObject("Canvases").AddComponent(new CanvasController { gameCanvas = Root });
        Registry = registry;
        new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public FakeStateEnvironment Env { get; }

    public PlayerManager Player { get; }

    public StateMachine Machine => Player.mStateMachine!;

    public RecordingPanelHost Panels { get; } = new();

    public ScriptedPointer Pointer { get; } = new();

    public GameObject Root { get; }

    public GameCanvasController Field { get; }

    public CanvasController Registry { get; }

    /// <summary>The change log's records so far, the open one included.</summary>
    public List<string> Records
    {
        get
        {
            var log = Machine.mStateChange;
            var all = log.changes;
            if (log.CurrentRecord.Length > 0)
            {
                all.Add(log.CurrentRecord);
            }

            return all;
        }
    }

    /// <summary>Balls in play: the live ball objects under the ball parent.</summary>
    public List<BallController> Balls()
    {
        var list = new List<BallController>();
        foreach (var o in Root.Find("ball_parent")!.Children)
        {
            if (o.ActiveSelf && o.GetComponent<BallController>() is { } b)
            {
                list.Add(b);
            }
        }

        return list;
    }

    /// <summary>A ball put down at <paramref name="at"/> in the play field, at rest.</summary>
    public BallController DropAt(Vector2 at)
    {
        var ball = Field.CreateBall(at, -1)!;
        ball.GameObject.LocalPosition = new Vector3(at, 0);
        return ball;
    }

    /// <summary>The screen pixel of a play field point on the default 1080 × 1920 screen.</summary>
    public static Vector2 ScreenOf(Vector2 field) => new(field.X + 540, field.Y + 960);

    public static void Frames(int n) => GameLoop.RunFrames(n);

    public static bool Until(Func<bool> condition, int maxFrames = 600) => GameLoop.RunUntil(condition, maxFrames);

    public void Dispose()
    {
        store.Dispose();
        World.Reset();
    }
}
