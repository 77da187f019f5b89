using System.Text.Json.Nodes;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.Rewards;
using Lumbo.Game.Field;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;
using Lumbo.Game.Slots;
using Lumbo.Game.State;
using Lumbo.Game.Tests.State;

namespace Lumbo.Game.Tests.Field.AdSkill;

/// <summary>
/// The real play field with the skill bar, the reward dialogs under a panel manager, a scripted host for videos,
/// and the game's own state environment over a small configuration (so declined offers reach the player record).
/// The skill table is the one the server ships: letters a … i are 10 balls, 2×, fill, spin, slow, pinball,
/// no obstacles, bomb, rainbow plate. The refill is off. Dispose at the end of the test.
/// </summary>
internal sealed class AdSkillField : IDisposable
{
    public const double Frame = 0.1;

    private const string Config = """
        {
          "hit_configs": {"coin": 0.01, "token": 10, "obstacle": 2, "bagtoken": 50, "bagcoin": 0.05},
          "reward_configs": {
            "jar_reward": [{"order": 1, "type": 1, "amount": 0.3}, {"order": 2, "type": 2, "amount": 100}, {"order": 3, "type": 3, "amount": 5}],
            "slots_reward": [{"order": 1, "type": 0, "amount": 0}, {"order": 4, "type": 1, "amount": 0.5}],
            "skill_reward": [
              {"order": 1, "type": 8, "amount": 0}, {"order": 2, "type": 9, "amount": 60}, {"order": 3, "type": 10, "amount": 0},
              {"order": 4, "type": 11, "amount": 0}, {"order": 5, "type": 12, "amount": 60}, {"order": 6, "type": 13, "amount": 0},
              {"order": 7, "type": 14, "amount": 60}, {"order": 8, "type": 15, "amount": 0}, {"order": 9, "type": 17, "amount": 0}
            ]
          }
        }
        """;

    private readonly IDisposable storeScope;
    private readonly ISpriteRegistry savedSprites = SpriteRegistry.Current;

    /// <summary>A field whose skill queue is <paramref name="skills"/>, with the given scene cells (server codes).</summary>
    public AdSkillField(string skills, Action<GameInfoData>? edit = null, params (int Index, int Code)[] cells)
    {
        World.Reset();
        storeScope = DataManager.UseStore(SettingsStore.InMemory());
        SpriteRegistry.Current = Sprites();
        ConfigManager.Shared().Init(JsonNode.Parse(Config));
        Host = new ScriptedHost();
        GameContext.Current.Host = Host;
        NativeUtilManager.Shared();
        AdsManager.Shared().DrawChance = static () => 100;
        Player = PlayerManager.Shared();
        var env = new GameStateEnvironment();
        var probe = new StateMachine(StateFixture.Info(), 0, env);
        var board = StateFixture.EmptyBoard.ToCharArray();
        foreach (var (index, code) in cells)
        {
            board[probe.SceneIndexToServerIndex(index)] = (char)(code + 48);
        }

        Machine = new StateMachine(StateFixture.Info(info =>
        {
            info.skill_reserve = skills;
            info.desktop_stage = new string(board);
            edit?.Invoke(info);
        }), 0, env);
        Player.mStateMachine = Machine;

        var ui = new GameObject("UICanvas");
        ui.AddComponent<UICanvas>();
        ui.AddComponent(new UIPanelManager { gameCanvas = ui });
        new GameObject("EventSystem").AddComponent<EventSystem>();

        Root = FieldContent.Build();
        Canvas = Root.GetComponent<GameCanvasController>()!;
        Canvas.mRandom.Reseed(3);
        Canvas.mRecoverBrickEnable = false;
        Canvas.InitRewardParents();
        Canvas.InitRewards();
        Canvas.initCompleted = true;
        GameContext.Current.PlayField = Canvas;
        Bar = AdSkillUIController.Instance!;
        Skills = AdSkillController.Instance!;
    }

    public ScriptedHost Host { get; }

    public PlayerManager Player { get; }

    public StateMachine Machine { get; }

    public GameObject Root { get; }

    public GameCanvasController Canvas { get; }

    public AdSkillUIController Bar { get; }

    public AdSkillController Skills { get; }

    public static UIPanelManager Panels => UIPanelManager.Instance;

    /// <summary>The change-log records so far, open and closed sections alike.</summary>
    public List<string> Records
    {
        get
        {
            var all = new List<string>();
            foreach (var shot in Machine.mLastChanges)
            {
                if (shot.mCommand.Length > 0)
                {
                    all.AddRange(shot.mCommand.Split(','));
                }
            }

            all.AddRange(Machine.mStateChange.changes);
            if (Machine.mStateChange.currentChangeType != '?')
            {
                all.Add(Machine.mStateChange.CurrentRecord);
            }

            return all;
        }
    }

    /// <summary>The values of the skill and video records ("f…") in order: "f" begun, "g" ended, "h" declined.</summary>
    public string SkillEvents => string.Concat(Records.Where(static r => r.Length > 1 && r[0] == 'f').Select(static r => r[1..]));

    /// <summary>How many reward blocks stand on the board.</summary>
    public int Blocks
    {
        get
        {
            var n = 0;
            foreach (var block in Canvas.CacheReward.Values)
            {
                if (!block.IsDestroyed && block.GameObject.ActiveInHierarchy)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public static void Run(double seconds) => GameLoop.RunFor(seconds, Frame);

    public static bool Until(Func<bool> condition, int maxFrames = 2000) => GameLoop.RunUntil(condition, maxFrames, Frame);

    /// <summary>The sprite name an image of the bar shows.</summary>
    public string? SpriteAt(string path) => Bar.GameObject.Find(path)?.GetComponent<Image>()?.Sprite?.Name;

    public string? TextAt(string path) => Bar.GameObject.Find(path)?.GetComponent<Text>()?.Content;

    public T Panel<T>(string name)
        where T : UIPanelBase => Panels.GetUIPanel<T>(name)!;

    /// <summary>Clicks a trigger of a shown panel, as the pointer would.</summary>
    public static void Touch(UIPanelBase panel, string trigger) => panel.GetTrigger(trigger)!.onPointerClick.Invoke();

    public void Dispose()
    {
        Time.TimeScale = 1f;
        storeScope.Dispose();
        SpriteRegistry.Current = savedSprites;
        World.Reset();
    }

    private static SpriteRegistry Sprites()
    {
        var sprites = new SpriteRegistry();
        var names = new List<string> { "home_reward_2.0x", "home_reward_3.0x", "home_reward_4.0x", "home_reward_5.0x", "com_img_token",
            "home_token_gray", "home_multiple_gray", "home_multiple_yellow" };
        foreach (var kind in AdSkillLook.Kinds)
        {
            var look = AdSkillLook.Of(kind)!;
            names.AddRange([look.Tip, look.Icon, look.Title, look.TitleRunning, look.Icon + "_l"]);
        }

        foreach (var name in names)
        {
            sprites.Add(Sprite.Sized(name, 40, 40, SpriteManager.AtlasKey(SpriteManager.GetAtlasName(name))));
        }

        return sprites;
    }
}
