/*
 * Checks that interpolated log calls write the exact text while logging is on and allocate no
 * memory while it is off.
 */
using Lumbo.Engine;
using Lumbo.Game.App;

namespace Lumbo.Game.Tests.App;

public class DebugerTests
{
    [Fact]
    public void An_interpolated_line_is_written_exactly_when_logging_is_on_and_costs_nothing_when_off()
    {
        var cell = 17;
        var money = 0.35m;
        using (var cap = Log.Capture())
        {
            Debuger.LogWarning($">>>>>异常碰撞index:{cell} hp:{money}");
            Assert.Equal(">>>>>异常碰撞index:17 hp:0.35", Assert.Single(cap.Lines).Message);
        }

        // Restored in the finally block, so a failed assertion cannot leave logging off.
        var was = Debuger.EnableLog;
        GameContext.Current.EnableLog = false;
        try
        {
            // Runs once before the counter is read, so one-time allocations of a first call are
            // not measured.
            Debuger.Log($"warm {cell}");
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
            {
                Debuger.Log($">>>>>当前可变美金位置数量: {i}");
                Debuger.LogError($"{cell}:{money}");
            }

            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            GameContext.Current.EnableLog = was;
        }
    }
}
