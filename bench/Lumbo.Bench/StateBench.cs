using BenchmarkDotNet.Attributes;
using Lumbo.Game.Net;
using Lumbo.Game.State;

namespace Lumbo.Bench;

/// <summary>
/// One change-log section of 1,000 mixed entries: recording them on a fresh machine, and building the sync body
/// from it. Each case starts from a new machine, so <see cref="Start"/> is measured too and taken off the others.
/// </summary>
public class StateBench
{
    public const int Entries = 1000;

    private static readonly BenchEnvironment Env = new();

    private static readonly int[] SceneOfCell = ScenesOfCells();

    /// <summary>Pot casts every fifth round in place of the slots gate.</summary>
    [Params(false, true)]
    public bool WithPots { get; set; }

    [Benchmark]
    public StateMachine Start() => NewMachine();

    [Benchmark]
    public StateMachine Record()
    {
        var machine = NewMachine();
        Record(machine, WithPots);
        return machine;
    }

    [Benchmark]
    public string RecordAndBuild()
    {
        var machine = NewMachine();
        Record(machine, WithPots);
        return BuildBody(machine);
    }

    [GlobalSetup]
    public void Check()
    {
        var machine = NewMachine();
        var before = machine.mStateChange.GetChangeIndex();
        Record(machine, WithPots);
        if (machine.mStateChange.GetChangeIndex() - before != Entries)
        {
            throw new InvalidOperationException("the section does not hold the intended entries");
        }
    }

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
            var scene = SceneOfCell[r % 49];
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

    private static int[] ScenesOfCells()
    {
        var table = NewMachine().PositionToServerIndex;
        var scenes = new int[StateMachine.CellCount];
        for (var scene = 0; scene < 56; scene++)
        {
            var cell = table[scene / 8][scene % 8];
            if (cell >= 0 && cell < scenes.Length)
            {
                scenes[cell] = scene;
            }
        }

        return scenes;
    }
}
