using System.Diagnostics;
using Lumbo.Engine;

namespace Lumbo.Desktop.Shell;

/// <summary>Frame counts and costs: the main thread's work per frame and the whole process's CPU time per frame.</summary>
public sealed class FrameStats
{
    private readonly Stopwatch work = new();
    private TimeSpan cpuAtStart;
    private double workMs;

    public long Frames { get; private set; }

    public double WorkMsPerFrame => Frames == 0 ? 0 : workMs / Frames;

    public void Start() => cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;

    public void BeginFrame() => work.Restart();

    /// <summary>Ends the measured part of a frame (before any wait for the display).</summary>
    public void EndWork()
    {
        workMs += work.Elapsed.TotalMilliseconds;
        Frames++;
    }

    public void Report(string mode)
    {
        if (Frames == 0)
        {
            return;
        }

        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalMilliseconds / Frames;
        Log.Info($"desktop: {mode}: {Frames} frames, {WorkMsPerFrame:0.00} ms main-thread work and {cpu:0.00} ms process CPU per frame");
    }
}
