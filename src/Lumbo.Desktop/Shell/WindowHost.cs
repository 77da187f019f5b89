using Lumbo.Desktop.Art;
using Lumbo.Desktop.Audio;
using Lumbo.Desktop.Render;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Raylib_cs;

namespace Lumbo.Desktop.Shell;

/// <summary>What the window draws with, prepared on another thread while it opens: the art, and the font with its mipmaps.</summary>
public sealed record WindowAssets(DesktopAssets Assets, GlyphTable? Glyphs, MipChain? TextMips = null);

/// <summary>
/// The window: portrait 540 × 960 by default, resizable, the reference canvas letterboxed inside. Each frame
/// steps the world on the real clock, then builds and draws its draw list. Minimising, hiding or suspending
/// (Ctrl+Z) pauses the game (a focus change alone does not), closing the window quits it (after one more frame
/// for the game to send what it must).
/// </summary>
public sealed class WindowHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private static readonly Raylib_cs.Color Bars = new(10, 6, 24, 255);

    // The boot screen's backdrop, top to bottom: all that can be drawn before the font and the art are ready.
    private static readonly Raylib_cs.Color BackdropTop = new(0x1C, 0x14, 0x46, 255);
    private static readonly Raylib_cs.Color BackdropBottom = new(0x5B, 0x2A, 0x8C, 255);

    /// <summary>
    /// Opens the window and runs until it closes or the time is up. <paramref name="art"/> is the atlases read or
    /// painted on another thread, <paramref name="textures"/> everything the window draws with (the font too), and
    /// <paramref name="building"/> the game being built on another thread meanwhile; <paramref name="setup"/> hands
    /// the game what needs the GL context before its first frame.
    /// </summary>
    public int Run(DesktopOptions options, Task<(SpriteSheet Sheet, IReadOnlyList<MipChain> Mips)> art, Task<WindowAssets> textures, Task<GameSession> building,
        DesktopAudio? audio, StartClock sinceStart, Action<RaylibBackend> setup)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        StartTimeline.Mark("window init");
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Lumbo");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("desktop: the window could not be opened (is a display available? try --headless)");
            return 1;
        }

        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetExitKey(KeyboardKey.Null);
        // Frames are paced by the loop itself (or by the display's refresh where it waits).
        Log.Info($"desktop: window open {sinceStart.ElapsedMilliseconds} ms after start");
        // The bare backdrop until the game is built: the player sees the window at once. Meanwhile the atlases and
        // the font become textures as they come, so the first game frame has little left to make.
        var backend = new RaylibBackend(null, null);
        bool backdropShown = false;
        (int, int) backdropSize = default;
        WindowAssets? ready = null;
        AtlasUploads? atlases = null;
        while (!building.IsCompleted || ready == null || atlases == null)
        {
            if (Raylib.WindowShouldClose())
            {
                backend.Dispose();
                if (textures.IsCompletedSuccessfully)
                {
                    textures.Result.Assets.Dispose();
                }

                Raylib.CloseWindow();
                return 0;
            }

            var size = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            if (size != backdropSize)
            {
                // Drawn again only when the window's size changed: a frame's pacing wait would hold up the rest.
                DrawBackdrop();
                backdropSize = size;
                if (!backdropShown)
                {
                    backdropShown = true;
                    Log.Info($"desktop: first frame {sinceStart.ElapsedMilliseconds} ms after start");
                    StartTimeline.Mark("backdrop drawn");
                }
            }
            else if (atlases == null && art.IsCompleted)
            {
                // Read or painted on another thread; textures are made here, on the GL thread.
                var (sheet, mips) = art.GetAwaiter().GetResult();
                atlases = new AtlasUploads(backend, sheet.Atlases, mips);
                StartTimeline.Mark("art ready");
                // The boot screen, the game's first screen, draws from this atlas alone.
                atlases.Make(ArtAtlas.Home);
            }
            else if (ready == null && textures.IsCompleted)
            {
                ready = textures.GetAwaiter().GetResult();
                if (ready.Glyphs != null && ready.Assets.TakeText() is { } glyphs)
                {
                    backend.SetFont(ready.Glyphs, GpuAssets.ToFont(glyphs, ready.TextMips));
                }

                Log.Info($"desktop: art ready {sinceStart.ElapsedMilliseconds} ms after start");
                StartTimeline.Mark("font texture");
            }
            else if (atlases is { Done: false } && !building.IsCompleted)
            {
                atlases.MakeNext();
            }
            else
            {
                Task.WaitAny([art, textures, building], TimeSpan.FromMilliseconds(4));
                Raylib.PollInputEvents();
            }
        }

        using var assets = ready.Assets;
        var text = ready.Glyphs == null ? null : new TextCache(ready.Glyphs);
        var renderer = new SceneRenderer(backend, text);
        var fonts = text != null && assets.Fonts != null
            ? new FontSupply(assets.Fonts, DesktopAssets.TextSize, text, (atlas, table, mips) => backend.SetFont(table, GpuAssets.ToFont(atlas, mips)), mipmaps: true)
            : null;
        var byTexture = assets.Sprites.Atlases.ToDictionary(a => DesktopSprites.TextureId(a.Atlas));
        var cover = new OpaqueCover(id => byTexture.GetValueOrDefault(id));
        var session = building.GetAwaiter().GetResult();
        StartTimeline.Mark("game built");
        setup(backend);
        Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(World.Current.MainThread.Context);
        try
        {
            return Loop(renderer, backend, atlases, cover, fonts, session, audio, options, sinceStart, backdropShown);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
            audio?.StopAll();
            // Textures go before the context that owns them.
            backend.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static int Loop(SceneRenderer renderer, RaylibBackend backend, AtlasUploads atlases, OpaqueCover cover, FontSupply? fonts, GameSession session, DesktopAudio? audio, DesktopOptions options, StartClock sinceStart, bool backdropShown)
    {
        using var quitSignal = new QuitSignal();
        using var suspendSignal = new SuspendSignal();
        var list = new DrawList();
        var clock = new RealClock();
        var stats = new FrameStats();
        bool warmed = false;
        var pace = new FramePace(HeadlessHost.FrameTime);
        stats.Start();
        while (true)
        {
            stats.BeginFrame();
            bool last = Raylib.WindowShouldClose() || quitSignal.Requested || (!options.Bot && options.Seconds is { } s && sinceStart.Elapsed.TotalSeconds >= s)
                || Bot.BotPlayer.Current?.Finished == true;

            bool suspending = suspendSignal.Requested;
            session.SetAway(suspending || Raylib.IsWindowMinimized() || Raylib.IsWindowHidden(), Raylib.IsWindowFocused());
            if (last)
            {
                session.Quit();
            }

            fonts?.Update();
            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
            Screen.SetSize(width, height);
            bool first = stats.Frames == 0;
            GameLoop.Step(clock);
            list.Build(World.Current.ActiveScene, width, height);
            if (first)
            {
                StartTimeline.Mark("first game frame stepped, its list built");
            }

            // What an opaque backdrop hides is not drawn; textures are made outside the frame's drawing.
            var viewport = UICanvas.DefaultView(width, height).Viewport;
            int shown = cover.FirstShown(list, viewport);
            if (shown > 0 && atlases.Done && !warmed)
            {
                // Once, while the backdrop still hides it, everything is drawn under it (to the same pixels): the
                // first frame that shows the game then finds its shaders and text layouts made.
                shown = 0;
                warmed = true;
                StartTimeline.Mark("hidden game drawn once");
            }

            atlases.EnsureFor(list, shown);
            if (first)
            {
                StartTimeline.Mark("first game frame's textures made");
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Bars);
            backend.BeginFrame();
            renderer.Render(list, viewport, shown);
            backend.EndFrame();
            stats.EndWork();
            if (last && options.Screenshot != null)
            {
                Screenshot(options.Screenshot);
            }

            Raylib.EndDrawing();
            if (first)
            {
                // Counted once the frame is on the screen, before the next texture is made.
                if (!backdropShown)
                {
                    Log.Info($"desktop: first frame {sinceStart.ElapsedMilliseconds} ms after start");
                }

                Log.Info($"desktop: boot screen {sinceStart.ElapsedMilliseconds} ms after start");
                StartTimeline.Mark("first game frame shown");
                audio?.Open();
                StartTimeline.Mark("sound opened");
            }

            atlases.MakeNext();

            if (last)
            {
                break;
            }

            if (suspending)
            {
                // The game has had its frame in the background to save and send.
                suspendSignal.StopNow();
            }

            pace.Wait();
        }

        StartTimeline.Mark($"quit, frame {Time.FrameCount}");
        StartTimeline.Print();
        stats.Report("window");
        return 0;
    }

    /// <summary>The boot screen's gradient in the letterboxed canvas, shapes only.</summary>
    private static void DrawBackdrop()
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        var view = UICanvas.DefaultView(width, height).Viewport;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Bars);
        Raylib.DrawRectangleGradientV((int)MathF.Round(view.X), (int)MathF.Round(view.Y), (int)MathF.Round(view.Width), (int)MathF.Round(view.Height), BackdropTop, BackdropBottom);
        Raylib.EndDrawing();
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
