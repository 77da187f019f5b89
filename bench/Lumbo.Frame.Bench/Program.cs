using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Lumbo.Desktop.Shell;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Frame.Bench;
using Lumbo.Game.App;
using Lumbo.Game.Net;

// The whole game's frame without a window: the embedded server, the login, the home screen, then play with balls
// kept in flight, then each feature panel open in turn. Every frame steps the world and builds the draw list,
// as the headless host does. Figures are printed; the goals are a share of the 16.7 ms frame and 0 bytes.
const double FrameSeconds = 1.0 / 60.0;
const double Budget = 1000.0 / 60.0;
int balls = Option("--balls", 40), frames = Option("--frames", 3000), warmup = Option("--warmup", 3000), panelFrames = Option("--panel-frames", 300);
// Frames keep to the real clock, this many times faster: the server's answers and the game's time-outs meet
// as in play, which an unpaced loop (game time far ahead of the network's) would not.
int speed = Option("--speed", 4);
var pace = Stopwatch.StartNew();
long paced = 0;

var dir = Path.Combine(Path.GetTempPath(), "lumbo-frame-bench-" + Guid.NewGuid().ToString("N"));
var options = DesktopOptions.Parse(["--headless", "--data-dir", dir, "--seed", "3", "--video-seconds", "0"], Console.Error)!;
var paths = DesktopPaths.For(options.DataDir);
// The player's settings go to the benchmark's own folder, never to the user's profile.
SettingsStore.ConfigureDefault(options.Arguments);
using var memoryStore = args.Contains("--memory-store") ? Lumbo.Game.Player.DataManager.UseStore(SettingsStore.InMemory()) : null;
Log.Threshold = args.Contains("--debug") ? LogLevel.Info : LogLevel.Error;
var server = Task.Run(() => EmbeddedServer.StartAsync(paths, null, 3, null));
var session = DesktopApp.StartHeadless(options, paths, server);
SynchronizationContext.SetSynchronizationContext(World.Current.MainThread.Context);
var list = new DrawList();
var drops = new Lumbo.Engine.RandomSource();
int closed = 0, dialogFrames = 0;
long dialogBytes = 0;
drops.Reseed(5);
try
{
    // Up to the home screen, its own dialogs closed.
    var clock = Stopwatch.StartNew();
    while (HomeScreenWatch.HomeMs == null)
    {
        if (clock.Elapsed > TimeSpan.FromSeconds(60))
        {
            Console.Error.WriteLine("frame benchmark: the home screen did not come up within a minute");
            return 1;
        }

        Frame();
    }

    for (int i = 0; i < 180; i++)
    {
        Frame();
    }

    // The home screen opens its dialogs over a second or two: closed as they come, until play runs.
    for (int i = 0; i < 600; i++)
    {
        KeepPlaying();
        Frame();
    }

    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"home screen up; time scale {World.Current.Time.TimeScale}, panels open: {string.Join(", ", OpenPanels())}"));

    // Play: the warm-up covers each pooled object's first trip and the runtime's later compilation of hot code.
    for (int i = 0; i < warmup; i++)
    {
        Play();
        Frame();
    }

    if (Option("--draw-only", 0) is > 0 and var builds)
    {
        // The draw list alone, built again and again over one frame's scene: its own cost, free of the loop's.
        var each = new double[builds];
        for (int i = 0; i < builds; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            list.Build(World.Current.ActiveScene, Screen.Width, Screen.Height);
            each[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }

        Array.Sort(each);
        int all = 0, active = 0, parts = 0;
        void Count(GameObject o)
        {
            all++;
            if (o.ActiveInHierarchy)
            {
                active++;
                parts += o.Components.Count;
            }

            for (int i = 0; i < o.ChildCount; i++)
            {
                Count(o.GetChild(i));
            }
        }

        foreach (var root in World.Current.ActiveScene.Roots)
        {
            Count(root);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scene: {all} objects, {active} active with {parts} components"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"draw list alone: {builds} builds of one frame's scene ({list.Count} commands), median {each[builds / 2]:0.0000} ms, p90 {each[builds * 9 / 10]:0.0000} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"summary: draw_median_ms={each[builds / 2]:0.0000} draw_commands={list.Count}"));
        return 0;
    }

    var play = Measure(frames, Play);
    var profiler = new SystemProfiler();
    World.Current.Profiler = profiler;
    Measure(frames, Play, profiler);
    World.Current.Profiler = null;

    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"game frame, headless: {frames} frames after {warmup} warm-up, {balls} balls kept in flight ({InFlight()} at the end), time scale {World.Current.Time.TimeScale}"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  time per frame: median {play.Median:0.000} ms ({play.Median / Budget:0.0%} of 16.7 ms), p99 {play.P99:0.000} ms ({play.P99 / Budget:0.0%}), max {play.Max:0.000} ms"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  allocated: {play.Bytes} bytes in {play.AllocatingFrames} of {play.QuietFrames} frames without network traffic, goal 0"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  network frames (a request sent or an answer handled) and frames that opened or closed a dialog the game opened, counted apart: {play.NetworkFrames}, {play.NetworkBytes} bytes; dialogs closed {closed}; {dialogFrames} frames opened or closed one by themselves, {dialogBytes} bytes of them"));
    if (Lumbo.Game.Player.PlayerManager.Shared().mStateMachine is { } machine)
    {
        var open = machine.mStateChange;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  change log: {open.GetChangeIndex() - open.mBeginIndex} entries in the open section, {machine.mLastChanges.Count} sections waiting for the server"));
    }

    Console.WriteLine("  where the time goes (a second pass, timed per component; ms per frame; bytes over the pass in quiet frames, then in the network's):");
    double profiled = profiler.Systems().Sum(r => r.MsPerFrame);
    foreach (var (system, ms, quiet, network) in profiler.Systems().OrderByDescending(r => r.MsPerFrame))
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {system,-28} {ms,8:0.0000} ms  {ms / profiled,6:0.0%}  {quiet,10} B  {network,10} B"));
    }

    Console.WriteLine("  the costliest parts by component type, and every one that allocates:");
    var types = profiler.Types().OrderByDescending(r => r.MsPerFrame).ToList();
    foreach (var (type, ms, quiet, network) in types.Where((r, i) => i < 12 || r.QuietBytes + r.NetworkBytes > 0))
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {type,-60} {ms,8:0.0000} ms  {ms / profiled,6:0.0%}  {quiet,10} B  {network,10} B"));
    }

    if (args.Contains("--where"))
    {
        // A pass of its own: listening costs time, and its figures are not the run's.
        // Quiet frames only: a frame is listened to unless it has answers to handle; one that turns out to send a
        // request still counts, so the figures lean to the network's side, never away from it.
        using var sampler = new Lumbo.Field.Bench.AllocationSampler();
        int whereFrames = Option("--where-frames", frames * 4);
        for (int i = 0; i < whereFrames; i++)
        {
            Pace();
            bool quiet = World.Current.MainThread.PendingCount == 0;
            if (quiet)
            {
                sampler.BeginWindow();
            }

            Play();
            GameLoop.Step(FrameSeconds);
            list.Build(World.Current.ActiveScene, Screen.Width, Screen.Height);
            if (quiet)
            {
                sampler.EndWindow();
            }
        }

        Lumbo.Field.Bench.AllocationSampler.Settle();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  sampled allocations of the main thread by type over {whereFrames} more frames without answers to handle (about one sample per 100 KB):"));
        foreach (var (type, bytes) in sampler.Top(12))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {bytes,10}  {type}"));
        }
    }

    // Each feature panel open over the play field in turn; a panel that stops the game stops the balls too.
    long panelBytes = 0;
    var worst = (Name: "", Bytes: 0L);
    Console.WriteLine("feature panels open, one at a time (median ms, bytes in frames without network traffic):");
    foreach (var name in PanelRegistry.Names)
    {
        UIPanelManager.Instance.CloseAllUI();
        UIPanelManager.Instance.ShowUI(name, null);
        for (int i = 0; i < 120; i++)
        {
            TopUp(balls);
            Frame();
        }

        var open = Measure(panelFrames, () =>
        {
            TopUp(balls);
            return false;
        });
        panelBytes += open.Bytes;
        if (open.Bytes > worst.Bytes)
        {
            worst = (name, open.Bytes);
        }

        bool shown = UIPanelManager.Instance.uiPanels.GetValueOrDefault(name)?.GameObject.ActiveInHierarchy == true;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {name,-28} {open.Median,7:0.000} ms  {open.Bytes,8} B  time scale {World.Current.Time.TimeScale}{(shown ? "" : ", not shown")}"));
    }

    UIPanelManager.Instance.CloseAllUI();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"summary: balls={balls} frames={frames} allocated_bytes={play.Bytes} median_ms={play.Median:0.000} p99_ms={play.P99:0.000} network_frames={play.NetworkFrames} panels={PanelRegistry.Names.Count} panel_allocated_bytes={panelBytes} worst_panel={(worst.Bytes == 0 ? "none" : worst.Name)}"));
    return 0;
}
finally
{
    session.Quit();
    Frame();
    // Awaits from here on must not wait for a frame that will never come.
    SynchronizationContext.SetSynchronizationContext(null);
    if (server.IsCompletedSuccessfully)
    {
        await server.Result.DisposeAsync();
    }

    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    try
    {
        Directory.Delete(dir, recursive: true);
    }
    catch (IOException)
    {
    }
}

// Waits out the rest of the frame's share of real time; not part of what is measured.
void Pace()
{
    paced++;
    double wait = paced * FrameSeconds / speed - pace.Elapsed.TotalSeconds;
    if (wait > 0.0005)
    {
        Thread.Sleep(TimeSpan.FromSeconds(wait));
    }
    else if (wait < -0.5)
    {
        // Far behind (a slow start): start the count again rather than run flat out to catch up.
        pace.Restart();
        paced = 0;
    }
}

void Frame()
{
    Pace();
    GameLoop.Step(FrameSeconds);
    list.Build(World.Current.ActiveScene, Screen.Width, Screen.Height);
}

// A frame that sends a request or handles an answer is the network's: its bytes are counted apart.
Run Measure(int count, Func<bool> before, SystemProfiler? profiler = null)
{
    var times = new double[count];
    long bytes = 0, networkBytes = 0;
    int allocating = 0, network = 0;
    var api = APIManager.Shared();
    for (int i = 0; i < count; i++)
    {
        Pace();
        bool answers = World.Current.MainThread.PendingCount > 0;
        int requests = api.listAPIRequest.Count;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        bool interrupted = before();
        bool dialogAtStart = DialogOpen();
        long bIn = GC.GetAllocatedBytesForCurrentThread(), tIn = Stopwatch.GetTimestamp();
        GameLoop.Step(FrameSeconds);
        long t1 = Stopwatch.GetTimestamp();
        long bStep = GC.GetAllocatedBytesForCurrentThread();
        list.Build(World.Current.ActiveScene, Screen.Width, Screen.Height);
        long t2 = Stopwatch.GetTimestamp();
        long b = GC.GetAllocatedBytesForCurrentThread() - b0;
        times[i] = (t2 - t0) * 1000.0 / Stopwatch.Frequency;
        // A dialog the game opens by itself (the sign-in reminder) is built on its first showing: that frame is
        // an event's, as is the one that closes it, by the run or by the game.
        bool opened = dialogAtStart != DialogOpen();
        if (opened)
        {
            dialogFrames++;
            dialogBytes += b;
        }

        bool networkFrame = answers || interrupted || opened || api.listAPIRequest.Count != requests;
        if (profiler != null)
        {
            profiler.Add("input: balls dropped, dialogs closed", tIn - t0, bIn - b0);
            profiler.Add("draw list", t2 - t1, b0 + b - bStep);
            profiler.EndFrame(networkFrame, bStep - bIn, t1 - tIn);
        }

        if (networkFrame)
        {
            network++;
            networkBytes += b;
        }
        else if (b != 0)
        {
            allocating++;
            bytes += b;
        }
    }

    Array.Sort(times);
    return new Run(times[count / 2], times[Math.Min(count - 1, (int)Math.Ceiling(count * 0.99) - 1)], times[^1], bytes, allocating, count - network, network, networkBytes);
}

// Play goes on: balls topped up, and a dialog the game opens by itself (a red bag after so many balls) closed.
bool Play()
{
    bool interrupted = KeepPlaying();
    TopUp(balls);
    return interrupted;
}

bool KeepPlaying()
{
    if (World.Current.Time.TimeScale > 0 && !DialogOpen())
    {
        return false;
    }

    UIPanelManager.Instance.CloseAllUI();
    closed++;
    return true;
}

void TopUp(int target)
{
    var canvas = GameTool.GetGameCanvasController();
    if (canvas == null)
    {
        return;
    }

    for (int n = InFlight(); n < target; n++)
    {
        canvas.CreateBall(new Vector2(drops.Range(-450, 450), 0), -1);
    }
}

int InFlight()
{
    var parent = GameTool.GetGameCanvasController()?.itemBallParent;
    int n = 0;
    var children = parent?.Children;
    for (int i = 0; i < (children?.Count ?? 0); i++)
    {
        if (children![i].ActiveSelf && children[i].Name == "ball")
        {
            n++;
        }
    }

    return n;
}

// Looked at every frame inside the measured part: no allocation.
bool DialogOpen()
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

IEnumerable<string> OpenPanels() =>
    UIPanelManager.Instance.uiPanels.Where(p => p.Value.GameObject.ActiveInHierarchy).Select(p => p.Key);

int Option(string name, int fallback)
{
    int at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
}

internal readonly record struct Run(double Median, double P99, double Max, long Bytes, int AllocatingFrames, int QuietFrames, int NetworkFrames, long NetworkBytes);
