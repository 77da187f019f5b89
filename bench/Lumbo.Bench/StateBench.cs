using System.Diagnostics;
using Lumbo.Game.Net;
using Lumbo.Game.State;

namespace Lumbo.Bench;

/// <summary>
/// Times one change-log section of 1,000 mixed entries: recording them, and building the sync body from it.
/// </summary>
internal static class StateBench
{
    public const int Entries = 1000;

    private static readonly BenchEnvironment Env = new();

    public static StateMachine NewMachine()
    {
        var info = new GameInfoData
        {
            desktop_stage = new string('0', 49),
            users_fruit = string.Join(",", new int[25]),
            ball_lifestamp = (Env.ServerTime - 30 * 600).ToString(),
            ball_extra = "0",
            last_change = "1000",
            jar_reserve = new string('a', 200),
            jar_stage = "aaaa",
            jar_fruit_stage = "0000",
            daily_output = 1000,
            daily_ad_multiple = 1,
        };
        return new StateMachine(info, 0, Env);
    }

    /// <summary>
    /// Ten entries per round on one cell: a fill, three hits and a kill of a chip block, a spent and a given ball,
    /// the slots gate and a balloon; every fifth round a pot cast replaces the gate.
    /// </summary>
    public static void Record(StateMachine machine, bool withPots)
    {
        var rounds = Entries / 10;
        for (var r = 0; r < rounds; r++)
        {
            var cell = r % 49;
            var scene = SceneOf(cell);
            machine.FillAt(scene / 8, scene % 8, 2);
            machine.HitAt(scene);
            machine.HitAt(scene);
            machine.HitAt(scene);
            machine.KillAt(scene);
            machine.CostBall();
            machine.AddBall(1);
            if (withPots && r % 5 == 0)
            {
                machine.PotSkillCast(1 + (r / 5) % 4);
            }
            else
            {
                machine.BallThroughSlots();
            }

            machine.BalloonCreate();
            machine.BalloonCollision();
        }
    }

    public static string BuildBody(StateMachine machine)
    {
        machine.NextSection();
        var body = SyncBody.Build(machine.JoinStageChangeShot(), machine.JoinMoneyChangeShot(), machine.JoinChipsChangeShot())!;
        return SyncBody.ToText(body);
    }

    public static void Run(int iterations)
    {
        foreach (var withPots in new[] { false, true })
        {
            // Warm up so the figures leave out the JIT.
            for (var i = 0; i < 20; i++)
            {
                var warm = NewMachine();
                Record(warm, withPots);
                BuildBody(warm);
            }

            var recordTimes = new List<double>(iterations);
            var bodyTimes = new List<double>(iterations);
            var recordBytes = new List<long>(iterations);
            var bodyBytes = new List<long>(iterations);
            var commandLength = 0;
            for (var i = 0; i < iterations; i++)
            {
                var machine = NewMachine();
                var entriesBefore = machine.mStateChange.GetChangeIndex();

                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                Record(machine, withPots);
                var recorded = Stopwatch.GetElapsedTime(start);
                recordBytes.Add(GC.GetAllocatedBytesForCurrentThread() - bytes);
                recordTimes.Add(recorded.TotalMicroseconds);
                if (machine.mStateChange.GetChangeIndex() - entriesBefore != Entries)
                {
                    throw new InvalidOperationException("the section does not hold the intended entries");
                }

                bytes = GC.GetAllocatedBytesForCurrentThread();
                start = Stopwatch.GetTimestamp();
                var text = BuildBody(machine);
                var built = Stopwatch.GetElapsedTime(start);
                bodyBytes.Add(GC.GetAllocatedBytesForCurrentThread() - bytes);
                bodyTimes.Add(built.TotalMicroseconds);
                commandLength = machine.mLastChanges[0].mCommand.Length;
                GC.KeepAlive(text);
            }

            var label = withPots ? "hits, fills, balls and pot casts" : "hits, fills and balls";
            Console.WriteLine($"section of {Entries} entries ({label}); command {commandLength} chars; {iterations} runs");
            Console.WriteLine($"  record:     median {Median(recordTimes):F1} µs  ({Median(recordTimes) * 1000 / Entries:F0} ns per entry)");
            Console.WriteLine($"  allocated:  median {MedianLong(recordBytes)} B  ({(double)MedianLong(recordBytes) / Entries:F1} B per entry)");
            Console.WriteLine($"  sync body:  median {Median(bodyTimes):F1} µs, {MedianLong(bodyBytes)} B");
        }
    }

    private static int SceneOf(int cell)
    {
        var table = Positions.Value;
        for (var scene = 0; scene < 56; scene++)
        {
            if (table[scene / 8][scene % 8] == cell)
            {
                return scene;
            }
        }

        throw new ArgumentOutOfRangeException(nameof(cell));
    }

    private static readonly Lazy<int[][]> Positions = new(() => NewMachine().PositionToServerIndex);

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static long MedianLong(List<long> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
