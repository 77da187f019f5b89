using System.Diagnostics;
using System.Globalization;
using Lumbo.Engine;
using Lumbo.Field.Bench;

// Frame cost of the play field: update, physics and the state machine's booking, with 40 balls in flight
// during party time. Figures are printed; the goals are a share of the 16.7 ms frame at 60 fps.
const double FrameSeconds = 1.0 / 60.0;
const double Budget = 1000.0 / 60.0;
int balls = 40;
// The warm-up covers the first minute and a half of party play: every pooled object's first trip, the first call
// of each rare path and the runtime's later compilation of hot code all fall in it, and are reported apart.
int warmup = 5_000, frames = 10_000, seed = 11;
// The sync monitor's shortest interval: sections are cut and acknowledged, queues refilled.
const int SyncFrames = 300;
bool where = args.Contains("--where");
for (int i = 0; i + 1 < args.Length; i++)
{
    if (args[i] == "--frames")
    {
        frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    }
    else if (args[i] == "--balls")
    {
        balls = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    }
    else if (args[i] == "--seed")
    {
        seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    }
    else if (args[i] == "--warmup")
    {
        warmup = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    }
}

long buildStart = Stopwatch.GetTimestamp();
using var scene = new FieldScene(seed);
double buildMs = Stopwatch.GetElapsedTime(buildStart).TotalMilliseconds;
if (!args.Contains("--no-party"))
{
    scene.StartParty();
}

// The multi-ball: most of the balls come at once across the width; party time's drops keep the number up.
scene.Canvas.StartMultiBall(balls / 2);
long warmupBytes = 0;
int warmupAllocatingFrames = 0, lastAllocatingWarmupFrame = -1;
for (int i = 0; i < warmup; i++)
{
    if (i % SyncFrames == 0)
    {
        scene.Sync();
    }

    long w0 = GC.GetAllocatedBytesForCurrentThread();
    scene.TopUp(balls);
    GameLoop.Step(FrameSeconds);
    long w = GC.GetAllocatedBytesForCurrentThread() - w0;
    if (w != 0)
    {
        warmupBytes += w;
        warmupAllocatingFrames++;
        lastAllocatingWarmupFrame = i;
    }
}

var times = new double[frames];
long cpuBefore = ThreadCpu.Nanoseconds();
int minBalls = int.MaxValue;
var gen0 = GC.CollectionCount(0);
var gen1 = GC.CollectionCount(1);
var gen2 = GC.CollectionCount(2);
long allocated = GC.GetAllocatedBytesForCurrentThread();
long allocatingFrames = 0;
long syncBytes = 0;
int syncs = 0;
var physics = PhysicsWorld2D.Current;
var booking = scene.Player.mStateMachine!;
int changesBefore = booking.mStateChange.GetChangeIndex();
decimal moneyBefore = booking.mMachine.mCoinChange, chipsBefore = booking.mMachine.mTokenChange;
long steps = physics.StepCount, parts = physics.PartCount;
for (int i = 0; i < frames; i++)
{
    if (i % SyncFrames == 0)
    {
        // The sync's own work belongs to the network, not to the frame: counted apart.
        long s0 = GC.GetAllocatedBytesForCurrentThread();
        scene.Sync();
        syncBytes += GC.GetAllocatedBytesForCurrentThread() - s0;
        syncs++;
    }

    long before = GC.GetAllocatedBytesForCurrentThread();
    long start = Stopwatch.GetTimestamp();
    scene.TopUp(balls);
    GameLoop.Step(FrameSeconds);
    times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    if (GC.GetAllocatedBytesForCurrentThread() != before)
    {
        allocatingFrames++;
    }

    minBalls = Math.Min(minBalls, scene.BallsInFlight());
}

allocated = GC.GetAllocatedBytesForCurrentThread() - allocated - syncBytes;
// Read after the bytes: reading the figure allocates.
long cpu = ThreadCpu.Nanoseconds() - cpuBefore;
steps = physics.StepCount - steps;
parts = physics.PartCount - parts;

int collections = GC.CollectionCount(0) - gen0 + GC.CollectionCount(1) - gen1 + GC.CollectionCount(2) - gen2;
Array.Sort(times);
double median = times[frames / 2];
double p99 = times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)];
var machine = scene.Player.mStateMachine!;

Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"field frame: {frames} frames after {warmup} warm-up, {balls} balls kept in flight (fewest seen {minBalls}), party time {(scene.Canvas.party_time?.ActiveSelf == true ? "on" : "off")}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  field built in {buildMs:0.0} ms (first in the process: compilation included)"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  warm-up: {warmupBytes} bytes in {warmupAllocatingFrames} of {warmup} frames, the last at frame {lastAllocatingWarmupFrame} (first uses, counted apart)"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  time per frame: median {median:0.000} ms ({median / Budget:0.0%} of 16.7 ms, goal 2%), p99 {p99:0.000} ms ({p99 / Budget:0.0%}, goal 6%), max {times[^1]:0.000} ms"));
if (cpu > 0)
{
    // Time the frame thread spent on a processor, syncs included: on a shared machine it leaves out the waits for
    // one, which the wall-clock figures above do not.
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  processor time of the frame thread: {cpu / 1e6 / frames:0.000} ms per frame on average"));
}

Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  allocated: {allocated} bytes over the run ({(double)allocated / frames:0.0} per frame, in {allocatingFrames} frames), goal 0"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  collections: {collections} (gen0 {GC.CollectionCount(0) - gen0}, gen1 {GC.CollectionCount(1) - gen1}, gen2 {GC.CollectionCount(2) - gen2}), goal 0"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  physics: {steps} steps, {parts} solver steps ({(double)parts / steps:0.00} per step: fast balls cut steps into parts)"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  syncs every {SyncFrames} frames, counted apart: {syncs}, {syncBytes / Math.Max(1, syncs)} bytes each"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  booked: change {machine.mStateChange.GetChangeIndex()}, money {machine.GetCoinNotSync()}, chips {machine.GetTokenNotSync()}"));
// What play earned over the measured frames: a change in how the physics is stepped must leave these alike.
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  booked over the measured frames: {machine.mStateChange.GetChangeIndex() - changesBefore} changes, money {machine.mMachine.mCoinChange - moneyBefore}, chips {machine.mMachine.mTokenChange - chipsBefore}"));

Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"summary: balls={balls} frames={frames} allocated_bytes={allocated} median_ms={median:0.000} p99_ms={p99:0.000} median_share={median / Budget:0.0000} p99_share={p99 / Budget:0.0000} collections={collections} cpu_ms={cpu / 1e6 / frames:0.000}"));

if (where)
{
    // A pass of its own after the measured one: listening costs time, and its figures are not the run's.
    Where(scene, balls, frames);
}

static void Where(FieldScene scene, int balls, int frames)
{
    // The measured loop again, syncs included and counted apart, with every part and component call timed.
    var profiler = new PartProfiler();
    World.Current.Profiler = profiler;
    long topUpBytes = 0, topUpTicks = 0, outsideBytes = 0, syncBytes = 0;
    for (int i = 0; i < frames; i++)
    {
        profiler.Frame = i;
        if (i % SyncFrames == 0)
        {
            long s0 = GC.GetAllocatedBytesForCurrentThread();
            scene.Sync();
            syncBytes += GC.GetAllocatedBytesForCurrentThread() - s0;
        }

        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        scene.TopUp(balls);
        topUpTicks += Stopwatch.GetTimestamp() - t0;
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        topUpBytes += b1 - b0;
        GameLoop.Step(FrameSeconds);
        outsideBytes += GC.GetAllocatedBytesForCurrentThread() - b1;
    }

    World.Current.Profiler = null;
    outsideBytes -= profiler.OwnBytes;
    long inCalls = profiler.AllocatedInCalls;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"where (a further {frames} frames as measured, each call timed): top-up {topUpTicks * 1000.0 / Stopwatch.Frequency / frames:0.0000} ms per frame and {topUpBytes} B; the world's frames {outsideBytes} B, {inCalls} B of it in the calls below, {outsideBytes - inCalls} B between them; syncs {syncBytes} B apart"));
    Console.WriteLine("  the costliest calls by part and component type (time per frame, bytes, calls that allocated):");
    foreach (var line in profiler.Lines(frames, 16))
    {
        Console.WriteLine("    " + line);
    }

    Console.WriteLine("  every call that allocated:");
    foreach (var line in profiler.Allocating())
    {
        Console.WriteLine("    " + line);
    }

    Console.WriteLine("  the first allocating calls:");
    foreach (var line in profiler.FirstAllocatingCalls)
    {
        Console.WriteLine("    " + line);
    }

    using var sampler = new AllocationSampler();
    var objectsBefore = ObjectCensus.Take();
    sampler.Start();
    long allocated = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < frames; i++)
    {
        if (i % SyncFrames == 0)
        {
            scene.Sync();
        }

        scene.TopUp(balls);
        GameLoop.Step(FrameSeconds);
    }

    allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
    sampler.Stop();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sampled (a further {frames} frames, syncs included, listened to): {allocated} bytes allocated on the frame thread"));
    Console.WriteLine("  sampled allocations of the frame thread by type (about one sample per 100 KB):");
    foreach (var (type, bytes) in sampler.Top(12))
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {bytes,10}  {type}"));
        // Compiler-made closure classes are named only by number: say whose they are.
        if (type.StartsWith("<>c", StringComparison.Ordinal))
        {
            foreach (var owner in ClosureOwners(type))
            {
                Console.WriteLine("                  in " + owner);
            }
        }
    }

    Console.WriteLine("  scene objects that grew in number over the pass (path: before -> after):");
    foreach (var line in ObjectCensus.Grown(objectsBefore, ObjectCensus.Take()).Take(20))
    {
        Console.WriteLine("    " + line);
    }

    // A pool that keeps making objects in steady play starts too small, or its objects are not given back.
    var pools = Lumbo.Game.Field.PoolManager.Shared();
    var grown = string.Join(", ", Enum.GetValues<Lumbo.Game.Field.PoolId>().Where(id => pools.GrownCount(id) > 0).Select(id => $"{id} {pools.GrownCount(id)}"));
    Console.WriteLine("  pools that made objects on demand since the start: " + (grown.Length == 0 ? "none" : grown));
    var peaks = string.Join(", ", Enum.GetValues<Lumbo.Game.Field.PoolId>().Where(id => pools.PeakInUse(id) > 0).Select(id => $"{id} {pools.PeakInUse(id)}"));
    Console.WriteLine("  the most each pool had in use at once: " + peaks);
}

static IEnumerable<string> ClosureOwners(string name)
{
    foreach (var assembly in new[] { typeof(Lumbo.Game.Field.GameCanvasController).Assembly, typeof(GameLoop).Assembly })
    {
        foreach (var t in assembly.GetTypes())
        {
            if (t.Name == name && t.DeclaringType != null)
            {
                yield return t.DeclaringType.FullName ?? t.DeclaringType.Name;
            }
        }
    }
}
