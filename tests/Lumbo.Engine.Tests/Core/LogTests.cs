/*
 * Checks that the log threshold limits what reaches the sink but not what is announced to
 * subscribers, and that a handler may log without being called for its own line. The sink,
 * threshold and event are static, so the test replaces them and puts them back afterwards.
 */
namespace Lumbo.Engine.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters for static
/// log state.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class LogTests
{
    [Fact]
    public void Lines_below_the_threshold_stay_out_of_the_sink_but_are_still_announced()
    {
        var written = new List<string>();
        var announced = new List<LogEntry>();
        void Announced(LogEntry e)
        {
            announced.Add(e);
            // A handler that logs is not announced its own line.
            Log.Error("from the handler");
        }

        var sink = Log.SetSink(e => written.Add(e.Message));
        Log.Written += Announced;
        Log.Threshold = LogLevel.Warning;
        try
        {
            Log.Info("info");
            Log.Warning("warning");
            Log.Exception(new InvalidOperationException("x"), "caught");
        }
        finally
        {
            Log.Threshold = LogLevel.Info;
            Log.Written -= Announced;
            Log.SetSink(sink);
        }

        // The handler's line comes before the line that caused it, so announcing happens before
        // writing. "info" is below the threshold and leaves only the handler's line.
        Assert.Equal(["from the handler", "from the handler", "warning", "from the handler", "caught"], written.ToArray());
        Assert.Equal(["info", "warning", "caught"], announced.Select(e => e.Message).ToArray());
        Assert.IsType<InvalidOperationException>(announced[2].Exception);
    }
}
