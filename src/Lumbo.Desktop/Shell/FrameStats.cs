using System.Diagnostics;
using Lumbo.Engine;

namespace Lumbo.Desktop.Shell;

/// <summary>
/// Frame counts and costs: the main thread's work per frame and the whole process's CPU time per frame, over the
/// run and over its last two seconds (the steady state of whatever screen was up at the end).
/// </summary>
public sealed class FrameStats
{
    private const int Recent = 120;

    private readonly Stopwatch work = new();
    private readonly Process process = Process.GetCurrentProcess();
    private readonly double[] workRing = new double[Recent];
    // Process CPU read every Recent / 2 frames (the read itself costs a file read).
    private (long Frame, TimeSpan Cpu) older, newer;
    private TimeSpan cpuAtStart;
    private double workMs;

    public long Frames { get; private set; }

    public double WorkMsPerFrame => Frames == 0 ? 0 : workMs / Frames;

    public void Start() => older = newer = (0, cpuAtStart = Cpu());

    public void BeginFrame() => work.Restart();

    /// <summary>Ends the measured part of a frame (before any wait for the display).</summary>
    public void EndWork()
    {
        double ms = work.Elapsed.TotalMilliseconds;
        workMs += ms;
        workRing[(int)(Frames % Recent)] = ms;
        Frames++;
        if (Frames % (Recent / 2) == 0)
        {
            older = newer;
            newer = (Frames, Cpu());
        }
    }

    public void Report(string mode)
    {
        if (Frames == 0)
        {
            return;
        }

        var now = Cpu();
        double cpu = (now - cpuAtStart).TotalMilliseconds / Frames;
        Log.Info($"desktop: {mode}: {Frames} frames, {WorkMsPerFrame:0.00} ms main-thread work and {cpu:0.00} ms process CPU per frame");
        if (Frames > Recent && Frames > older.Frame)
        {
            double recentCpu = (now - older.Cpu).TotalMilliseconds / (Frames - older.Frame);
            Log.Info($"desktop: {mode}, last {Frames - older.Frame} frames: {workRing.Average():0.00} ms main-thread work " +
                     $"and {recentCpu:0.00} ms process CPU per frame");
        }
    }

    private TimeSpan Cpu()
    {
        process.Refresh();
        return process.TotalProcessorTime;
    }
}
