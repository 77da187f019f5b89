using System.Diagnostics;
using Lumbo.Desktop.Audio;
using Lumbo.Engine;
using Raylib_cs;

namespace Lumbo.Desktop.Shell;

/// <summary>
/// The window: portrait 540 × 960 by default, resizable, the reference canvas letterboxed inside. Focus loss and
/// minimising are reported so the game can pause; closing the window quits.
/// </summary>
public sealed class WindowHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private static readonly Color Bars = new(10, 6, 24, 255);

    /// <summary>Raised with true when the window loses focus or is minimised, false when it is back.</summary>
    public event Action<bool>? PauseChanged;

    public int Run(IDesktopScreen screen, Task<DesktopAssets> loading, DesktopAudio? audio, DesktopOptions options, Stopwatch sinceStart)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Lumbo");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("desktop: the window could not be opened (is a display available? try --headless)");
            return 1;
        }

        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        Log.Info($"desktop: window open {sinceStart.ElapsedMilliseconds} ms after start");
        // The art was painted on another thread while the window opened; textures are made here, on the GL thread.
        using var assets = loading.GetAwaiter().GetResult();
        var gpu = new GpuAssets(assets);
        int result = Loop(screen, gpu, options, sinceStart);
        // Textures go before the context that owns them.
        gpu.Dispose();
        audio?.StopAll();
        Raylib.CloseWindow();
        return result;
    }

    private int Loop(IDesktopScreen screen, GpuAssets gpu, DesktopOptions options, Stopwatch sinceStart)
    {
        bool paused = false;
        long frames = 0;
        double cpu = 0;
        var frameClock = new Stopwatch();
        while (!Raylib.WindowShouldClose())
        {
            frameClock.Restart();
            bool away = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
            if (away != paused)
            {
                paused = away;
                PauseChanged?.Invoke(paused);
            }

            float dt = MathF.Min(Raylib.GetFrameTime(), 0.1f);
            screen.Update(frames == 0 ? 0 : dt);
            var box = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Bars);
            Raylib.BeginScissorMode((int)box.Left, (int)box.Top, (int)MathF.Ceiling(box.Width), (int)MathF.Ceiling(box.Height));
            screen.Draw(gpu, box);
            Raylib.EndScissorMode();
            cpu += frameClock.Elapsed.TotalMilliseconds;
            bool last = options.Seconds is { } s && sinceStart.Elapsed.TotalSeconds >= s;
            if (last && options.Screenshot != null)
            {
                Screenshot(options.Screenshot);
            }

            Raylib.EndDrawing();
            frames++;
            if (frames == 1)
            {
                Log.Info($"desktop: first frame {sinceStart.ElapsedMilliseconds} ms after start");
            }

            if (last)
            {
                break;
            }
        }

        if (frames > 0)
        {
            Log.Info($"desktop: {frames} frames, {cpu / frames:0.00} ms CPU per frame before the buffer swap");
        }

        return 0;
    }

    /// <summary>Writes the frame drawn so far to an absolute path (raylib's own screenshot call keeps only the file name).</summary>
    private static void Screenshot(string path)
    {
        // Flush what is batched so the read sees the whole frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok)
        {
            Log.Info($"desktop: screenshot written to {path}");
        }
        else
        {
            Log.Error($"desktop: could not write the screenshot {path}");
        }
    }
}
