using Lumbo.Engine;
using Lumbo.Field.Bench;
using Lumbo.Game.Tests.App;

namespace Lumbo.Game.Tests.Field.Load;

/// <summary>The play field at the loads the field benchmark measures: steady play makes nothing.</summary>
public sealed class FieldLoadTests : SceneStaticsTest
{
    private const double Frame = 1.0 / 60.0;

    // The benchmark's pass: the first minute and a half of party play warms every pooled object and rare path.
    private const int WarmUp = 5_000;
    private const int Measured = 2_000;
    private const int SyncFrames = 300;

    [Theory]
    [InlineData(10)]
    [InlineData(40)]
    [InlineData(100)]
    public void Party_play_with_balls_kept_in_flight_allocates_nothing_once_warm(int balls)
    {
        using var scene = new FieldScene();
        scene.StartParty();
        scene.Canvas.StartMultiBall(balls / 2);
        for (var i = 0; i < WarmUp; i++)
        {
            Play(scene, i, balls);
        }

        long allocated = 0;
        var fewest = int.MaxValue;
        for (var i = WarmUp; i < WarmUp + Measured; i++)
        {
            // A sync's work is the network's, not the frame's.
            if (i % SyncFrames == 0)
            {
                scene.Sync();
            }

            var before = GC.GetAllocatedBytesForCurrentThread();
            scene.TopUp(balls);
            GameLoop.Step(Frame);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            fewest = Math.Min(fewest, scene.BallsInFlight());
        }

        Assert.Equal(0, allocated);
        // Balls that land are dropped again at the next frame: the load held all along.
        Assert.True(fewest >= balls * 3 / 4, $"only {fewest} balls in flight");
    }

    private static void Play(FieldScene scene, int i, int balls)
    {
        if (i % SyncFrames == 0)
        {
            scene.Sync();
        }

        scene.TopUp(balls);
        GameLoop.Step(Frame);
    }
}
