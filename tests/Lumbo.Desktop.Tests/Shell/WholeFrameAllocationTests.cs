using System.Diagnostics;
using System.Numerics;
using Lumbo.Desktop.Shell;
using Lumbo.Desktop.Tests.Render;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Net;
using Lumbo.Game.Player;

namespace Lumbo.Desktop.Tests.Shell;

/// <summary>
/// The whole game headless against the embedded server, as the frame benchmark runs it: once play has warmed up,
/// a frame without network traffic allocates nothing, with the field playing and with panels open over it. The
/// physics solver's own step (its bodies and fixtures, not the contact handlers it calls) is the field
/// benchmark's to hold: its bytes are told apart here.
/// </summary>
[Collection(RenderWorld.Name)]
public sealed class WholeFrameAllocationTests
{
    private const double FrameSeconds = 1.0 / 60;

    // Game time runs this many times faster than real time, so answers and time-outs meet as in play.
    private const int Speed = 8;
    private const int Balls = 40;

    [Fact]
    public async Task Quiet_frames_allocate_nothing_with_the_field_playing_and_with_panels_open()
    {
        await using var game = await WholeGame.StartAsync();
        Assert.True(game.Until(() => !WholeGame.Booting && GameTool.GetGameCanvasController() != null, 90), "the game never left the boot screen");
        for (int i = 0; i < 600; i++)
        {
            game.KeepPlaying(Balls);
        }

        // Warm-up: every pool's first trip, each effect's first showing. The specials the clock places every
        // one to four minutes come once here, so the measured frames see them again rather than first.
        var field = GameTool.GetGameCanvasController()!;
        field.StartBagCoin(5);
        field.StartBagToken(5);
        field.StartThornBall(1);
        for (int i = 0; i < 2400; i++)
        {
            game.KeepPlaying(Balls);
        }

        const string Playing = "the field playing", Again = "the field playing on";
        var quiet = game.Measure(1200, Playing);
        Assert.True(quiet > 900, $"only {quiet} of 1200 frames were quiet");
        quiet = game.Measure(1200, Again);
        Assert.True(quiet > 900, $"only {quiet} of 1200 frames were quiet");

        // A first showing may still fall in one stretch of play (a special whose timer came due on this run's
        // clock, a pool's new high); what play itself allocates, it allocates in both.
        var first = game.Sites.Where(s => s.What == Playing).Select(s => s.Site).ToHashSet();
        var both = game.Sites.Where(s => s.What == Again && first.Contains(s.Site)).Select(s => s.Site).Distinct().ToList();
        Assert.True(both.Count == 0, "play allocated in both stretches: " + string.Join(", ", both) + "\n" +
            string.Join("\n", game.Allocations));

        // Panels over the field: menus and dialogs of several features, and the loading overlay the field plays under.
        foreach (var panel in new[] { UIPanelName.UI_PANEL_LOADING, "panel_menu", UIPanelName.UI_PANEL_REDEEM_TIP, "panel_seven", "BlindBoxPanel", "panel_ad_spin" })
        {
            UIPanelManager.Instance.CloseAllUI();
            UIPanelManager.Instance.ShowUI(panel, null);
            for (int i = 0; i < 120; i++)
            {
                game.Frame(Balls);
            }

            Assert.True(UIPanelManager.Instance.IsShown(panel), panel + " is not shown");
            game.Measure(180, panel, keepPlaying: false);
        }

        var panels = game.Allocations.Where(a => !a.StartsWith(Playing, StringComparison.Ordinal)).ToList();
        Assert.True(panels.Count == 0, "quiet frames allocated:\n" + string.Join("\n", panels) +
            $"\n(the physics solver's own step: {game.SolverAllocations} B)");
    }

    /// <summary>
    /// Tells where a frame's bytes went: the physics solver's own step (outside the contact handlers it calls)
    /// apart, and for the rest the parts that allocated, named by part and component.
    /// </summary>
    private sealed class FrameBytes : IFrameProfiler
    {
        private readonly (FramePart Part, Component? Component)[] open = new (FramePart, Component?)[16];
        private readonly long[] since = new long[16];
        private int depth;

        public long Solver { get; private set; }

        public List<string> Where { get; } = [];

        public void Clear()
        {
            Solver = 0;
            Where.Clear();
        }

        public void Begin(FramePart part, Component? component)
        {
            Pause();
            open[depth] = (part, component);
            since[depth++] = GC.GetAllocatedBytesForCurrentThread();
        }

        public void End()
        {
            Pause();
            depth--;
            if (depth > 0)
            {
                since[depth - 1] = GC.GetAllocatedBytesForCurrentThread();
            }
        }

        // What ran in the innermost part since it began or resumed is that part's.
        private void Pause()
        {
            if (depth == 0)
            {
                return;
            }

            long bytes = GC.GetAllocatedBytesForCurrentThread() - since[depth - 1];
            var (part, component) = open[depth - 1];
            if (part == FramePart.FixedStepped && component == null)
            {
                Solver += bytes;
            }
            else if (bytes != 0)
            {
                Where.Add($"{part} {component?.GetType().Name} {bytes} B");
            }
        }
    }

    /// <summary>The game, its server and the loop, paced to the real clock.</summary>
    private sealed class WholeGame : IAsyncDisposable
    {
        private readonly string dir;
        private readonly EmbeddedServer server;
        private readonly GameSession session;
        private readonly IDisposable store;
        private readonly SynchronizationContext? savedContext;
        private readonly DrawList list = new();
        private readonly RandomSource drops = new();
        private readonly Stopwatch pace = Stopwatch.StartNew();
        private long paced;

        private WholeGame(string dir, EmbeddedServer server, GameSession session, IDisposable store, SynchronizationContext? context)
        {
            this.dir = dir;
            this.server = server;
            this.session = session;
            this.store = store;
            savedContext = context;
            drops.Reseed(5);
        }

        public static bool Booting => SceneManager.FindComponent<LoginManager>(includeInactive: true)?.IsCanvasEnable() == true;

        /// <summary>One line per quiet frame that allocated: where the run was and how much.</summary>
        public List<string> Allocations { get; } = [];

        /// <summary>Each allocating part and component of a quiet frame, by the stretch it was measured in.</summary>
        public List<(string What, string Site)> Sites { get; } = [];

        /// <summary>What the physics solver's own step allocated in the quiet frames.</summary>
        public long SolverAllocations { get; private set; }

        public static async Task<WholeGame> StartAsync()
        {
            var dir = Path.Combine(Path.GetTempPath(), "lumbo-frame-test-" + Guid.NewGuid().ToString("N"));
            var paths = DesktopPaths.For(dir);
            var server = await EmbeddedServer.StartAsync(paths, seed: 3);
            World.Reset();
            var store = DataManager.UseStore(SettingsStore.InMemory());
            var context = SynchronizationContext.Current;
            var options = DesktopOptions.Parse(["--headless", "--data-dir", dir, "--seed", "3", "--video-seconds", "0"], TextWriter.Null)!;
            var session = DesktopApp.StartHeadless(options, paths, Task.FromResult(server));
            SynchronizationContext.SetSynchronizationContext(World.Current.MainThread.Context);
            return new WholeGame(dir, server, session, store, context);
        }

        public bool Until(Func<bool> condition, double seconds)
        {
            var watch = Stopwatch.StartNew();
            while (!condition())
            {
                if (watch.Elapsed.TotalSeconds > seconds)
                {
                    return false;
                }

                Frame(0);
            }

            return true;
        }

        /// <summary>A frame of play: a dialog the game opened by itself is closed, the balls are topped up.</summary>
        public void KeepPlaying(int balls)
        {
            if (DialogOpen())
            {
                UIPanelManager.Instance.CloseAllUI();
            }

            Frame(balls);
        }

        public void Frame(int balls)
        {
            Pace();
            TopUp(balls);
            GameLoop.Step(FrameSeconds);
            list.Build(World.Current.ActiveScene, Screen.Width, Screen.Height);
        }

        /// <summary>
        /// Frames whose bytes are checked: those with no answer to handle, no request sent and no dialog opened or
        /// closed (a dialog's first showing builds it; the network's frames parse and build what they carry).
        /// Returns how many were quiet.
        /// </summary>
        public int Measure(int frames, string what, bool keepPlaying = true)
        {
            var api = APIManager.Shared();
            var parts = new FrameBytes();
            World.Current.Profiler = parts;
            int quiet = 0;
            for (int i = 0; i < frames; i++)
            {
                bool closing = keepPlaying && DialogOpen();
                if (closing)
                {
                    UIPanelManager.Instance.CloseAllUI();
                }

                Pace();
                bool answers = World.Current.MainThread.PendingCount > 0;
                int requests = api.listAPIRequest.Count;
                bool dialogBefore = DialogOpen();
                parts.Clear();
                long before = GC.GetAllocatedBytesForCurrentThread();
                TopUp(Balls);
                GameLoop.Step(FrameSeconds);
                list.Build(World.Current.ActiveScene, Screen.Width, Screen.Height);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before - parts.Solver;
                if (closing || answers || requests != api.listAPIRequest.Count || (keepPlaying && dialogBefore != DialogOpen()))
                {
                    continue;
                }

                quiet++;
                if (bytes != 0)
                {
                    Allocations.Add($"{what}, frame {i}: {bytes} B ({string.Join(", ", parts.Where)})");
                    if (parts.Where.Count == 0)
                    {
                        Sites.Add((what, "outside the parts"));
                    }

                    foreach (var w in parts.Where)
                    {
                        // "Part Component N B": the site without its bytes.
                        var cut = w.LastIndexOf(' ', w.Length - 3);
                        Sites.Add((what, cut > 0 ? w[..cut] : w));
                    }
                }

                SolverAllocations += parts.Solver;
            }

            World.Current.Profiler = null;
            return quiet;
        }

        public async ValueTask DisposeAsync()
        {
            session.Quit();
            GameLoop.Step(FrameSeconds);
            SynchronizationContext.SetSynchronizationContext(savedContext);
            World.Reset();
            store.Dispose();
            await server.DisposeAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        private static bool DialogOpen()
        {
            foreach (var (name, panel) in UIPanelManager.Instance.uiPanels)
            {
                if (name != "panel_adapter_ui" && panel.GameObject.ActiveInHierarchy)
                {
                    return true;
                }
            }

            return false;
        }

        private void Pace()
        {
            paced++;
            double wait = (paced * FrameSeconds / Speed) - pace.Elapsed.TotalSeconds;
            if (wait > 0.0005)
            {
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
            else if (wait < -0.5)
            {
                pace.Restart();
                paced = 0;
            }
        }

        private void TopUp(int target)
        {
            var canvas = GameTool.GetGameCanvasController();
            var children = canvas?.itemBallParent?.Children;
            if (canvas == null || children == null)
            {
                return;
            }

            int n = 0;
            for (int i = 0; i < children.Count; i++)
            {
                if (children[i].ActiveSelf && children[i].Name == "ball")
                {
                    n++;
                }
            }

            for (; n < target; n++)
            {
                canvas.CreateBall(new Vector2(drops.Range(-450, 450), 0), -1);
            }
        }
    }
}
