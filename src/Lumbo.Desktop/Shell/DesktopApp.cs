using Lumbo.Desktop.Art;
using Lumbo.Desktop.Audio;
using Lumbo.Desktop.Bot;
using Lumbo.Desktop.Fonts;
using Lumbo.Desktop.Host;
using Lumbo.Desktop.Render;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Field;
using Lumbo.Game.Host;
using Lumbo.Game.Net;

namespace Lumbo.Desktop.Shell;

/// <summary>Builds the desktop program from its options: an export, the headless loop, or the window.</summary>
public static class DesktopApp
{
    /// <summary>Characters drawn beyond the game's common set: the shell's own texts.</summary>
    private static string ExtraText => GameBootstrap.ShellText + DesktopHost.ScreenText;

    public static int Run(DesktopOptions options)
    {
        var sinceStart = StartClock.FromProcessStart();
        StartTimeline.Begin(sinceStart);
        var paths = DesktopPaths.For(options.DataDir);
        if (options.ExportSounds != null || options.ExportArt != null)
        {
            return Export(options, paths);
        }

        if (!options.Headless && DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }

        try
        {
            _ = SettingsLocation.Resolve(options.Arguments, Environment.GetEnvironmentVariable);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }

        // The player's settings are read beside the window's opening; the game waits for them before it starts.
        settingsOpening = Task.Run(() => SettingsStore.ConfigureDefault(options.Arguments));

        SwitchEngineLog(options.Debug);
        if (options.Debug)
        {
            // A debug run stops at a scene path that a builder forgot, naming it and its caller.
            PathLookup.FailLoudly();
        }

        Log.Info($"desktop: main entered {(long)sinceStart.BeforeMain.TotalMilliseconds} ms after start");
        // The server starts while the window opens and the art is painted; the game needs only its settings, known
        // long before it serves. Building the web host loads many assemblies: off the main thread it stays.
        Task<ClientSettings>? defaults = null;
        Task<EmbeddedServer>? server = null;
        if (options.Server == null)
        {
            (defaults, server) = EmbeddedServer.Begin(paths, options.Faults, options.Seed, options.ServerConfig);
        }

        try
        {
            int code = options.Headless ? RunHeadless(options, paths, defaults) : RunWindow(options, paths, defaults, sinceStart);
            return BotPlayer.Current is { } bot ? bot.ExitCode : code;
        }
        finally
        {
            // The last frame, after the quit, may still have queued host events.
            startedHost?.Dispose();
            if (server is { IsCompletedSuccessfully: true })
            {
                server.Result.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
    }

    private static Task? settingsOpening;
    private static DesktopHost? startedHost;

    /// <summary>Info lines are for debugging; warnings and errors always reach standard error.</summary>
    private static void SwitchEngineLog(bool on) => Log.Threshold = on ? LogLevel.Info : LogLevel.Warning;

    private static int RunHeadless(DesktopOptions options, DesktopPaths paths, Task<ClientSettings>? defaults)
    {
        var session = StartHeadless(options, paths, defaults);
        using var quit = new QuitSignal();
        // The bot's time is play time; it ends the run itself once its last sync is checked.
        HeadlessHost.Run(options.Bot ? null : options.Seconds, session, quit: () => quit.Requested || BotPlayer.Current?.Finished == true);
        return 0;
    }

    /// <summary>The game without a window, started and ready for its first frame (the frame benchmark drives it).</summary>
    internal static GameSession StartHeadless(DesktopOptions options, DesktopPaths paths, Task<EmbeddedServer>? server) =>
        StartHeadless(options, paths, DefaultsOf(server));

    private static GameSession StartHeadless(DesktopOptions options, DesktopPaths paths, Task<ClientSettings>? defaults)
    {
        // No pixels without a window: sprites carry their sizes only.
        SpriteRegistry.Current = DesktopSprites.SizesOnly(ArtBook.ListAll(null));
        if (LoadGlyphs(paths) is { } glyphs)
        {
            Text.Measurer = glyphs;
        }

        return StartGame(options, paths, defaults, new SilentSound());
    }

    private static int RunWindow(DesktopOptions options, DesktopPaths paths, Task<ClientSettings>? defaults, StartClock sinceStart)
    {
        var art = new TaskCompletionSource<(SpriteSheet, IReadOnlyList<MipChain>)>(TaskCreationOptions.RunContinuationsAsynchronously);
        var loading = Task.Run(() =>
        {
            var assets = DesktopAssets.Load(paths, ExtraText, (sheet, mips) => art.TrySetResult((sheet, mips)));
            var glyphs = assets.Text == null ? null : GlyphTable.From(assets.Text);
            StartTimeline.Mark("glyph table");
            return (Assets: assets, Glyphs: glyphs, Sprites: DesktopSprites.From(assets.Sprites));
        });
        // The glyph atlas's mipmaps are for the GPU only: the game is built meanwhile.
        // A load that failed before the art was told of fails the window's wait for it too.
        _ = loading.ContinueWith(t => art.TrySetException(t.Exception!.InnerExceptions), TaskContinuationOptions.OnlyOnFaulted);
        var textures = loading.ContinueWith(t =>
        {
            var (assets, glyphs, _) = t.GetAwaiter().GetResult();
            MipChain? textMips = null;
            if (assets.Text != null)
            {
                var (pixels, channels) = assets.Text.Pixels();
                textMips = MipChain.Build(pixels, assets.Text.Image.Width, assets.Text.Image.Height, channels);
            }

            StartTimeline.Mark("glyph mips");
            return new WindowAssets(assets, glyphs, textMips);
        }, TaskScheduler.Default);
        // Opened by the window after its first game frame: making the clips is not worth a later one.
        using var audio = new DesktopAudio();
        // The game is built on another thread while the window opens: it draws nothing yet and needs no GL, only the
        // sprite table, the glyphs and the server's settings. The window's thread takes the world over after.
        var building = loading.ContinueWith(t =>
        {
            var (_, glyphs, sprites) = t.GetAwaiter().GetResult();
            SpriteRegistry.Current = sprites;
            if (glyphs != null)
            {
                Text.Measurer = glyphs;
            }

            // The size the window opens at; the first frame sets the one it got.
            Screen.SetSize(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
            return StartGame(options, paths, defaults, new DesktopSound(audio));
        }, TaskScheduler.Default);
        return new WindowHost().Run(options, art.Task, textures, building, audio, sinceStart, backend =>
        {
            Input.Source = WindowPointer.Raylib();
            Textures.Loader = new RaylibTextureLoader(backend);
        });
    }

    /// <summary>
    /// Points the client at its server and starts the game: managers, boot screen, login. Without a server the
    /// game still starts and shows the player its lost-connection screen.
    /// </summary>
    internal static GameSession StartGame(DesktopOptions options, DesktopPaths paths, Task<EmbeddedServer>? server, ISoundOutput sound) =>
        StartGame(options, paths, DefaultsOf(server), sound);

    private static Task<ClientSettings>? DefaultsOf(Task<EmbeddedServer>? server) =>
        server?.ContinueWith(t => t.GetAwaiter().GetResult().ClientDefaults(), TaskScheduler.Default);

    /// <param name="defaults">The embedded server's settings, known once its keys are; null when playing against another server.</param>
    private static GameSession StartGame(DesktopOptions options, DesktopPaths paths, Task<ClientSettings>? defaults, ISoundOutput sound)
    {
        settingsOpening?.GetAwaiter().GetResult();
        ClientSettings? known = null;
        if (defaults != null)
        {
            try
            {
                StartTimeline.Mark("waiting for the server's settings");
                known = defaults.GetAwaiter().GetResult();
                StartTimeline.Mark("server's settings known");
            }
            catch (Exception ex)
            {
                Log.Error($"desktop: the game server could not start: {ex.Message}");
            }
        }

        var settings = ClientSettings.Resolve(options.Arguments, Environment.GetEnvironmentVariable, known);
        Log.Info($"desktop: client settings: {settings}");
        var device = new DeviceFacts
        {
            DeviceUniqueIdentifier = DeviceInfo.DeviceUniqueIdentifier,
            DeviceName = DeviceInfo.DeviceName,
            OperatingSystem = DeviceInfo.OperatingSystem,
            AppVersion = DeviceFacts.Current.AppVersion,
            AdvertisingId = static () => DeviceInfo.AdvertisingId,
        };

        var host = new DesktopHost(paths.DataDir, options.VideoSeconds)
        {
            Faults = HostFaultPlan.Parse(options.HostFaults, (ulong)(uint)(options.Seed ?? 1)),
        };
        startedHost = host;
        StartTimeline.Mark("game bootstrap");
        var game = GameBootstrap.Start(new GameBootstrapOptions
        {
            Settings = settings,
            Host = host,
            StartHost = host.Start,
            Debug = options.Debug,
            EngineLogSwitch = SwitchEngineLog,
            Device = device,
            CacheDirectory = Path.Combine(paths.CacheDir, "images"),
            Sound = sound,
            OpenUrl = uri => host.Launcher.Open(uri),
            Notifications = new DesktopNotifications(),
            BuildContent = canvases => FieldContent.Build(canvases.gameCanvas),
        });
        StartTimeline.Mark("game bootstrap done");
        HomeScreenWatch.Attach();
        if (options.OpenPanel != null || options.Press.Count > 0 || options.FloatBag || options.FailPayout || options.SuperSlots)
        {
            PanelAtStart.Attach(options.OpenPanel, options.Press, options.FloatBag, options.FailPayout, options.SuperSlots);
        }

        if (options.Bot)
        {
            BotPlayer.Attach(options.Seconds ?? 60, options.Seed ?? 1);
        }
        return new GameSession(game.Pause, () =>
        {
            game.Quit();
            // The events still queued reach the file before the process ends.
            host.Events.Flush();
        });
    }

    /// <summary>The glyph metrics of the game's font without a window, for text layout; null when no font is found.</summary>
    internal static GlyphTable? LoadGlyphs(DesktopPaths paths)
    {
        var fonts = FontChoice.Choose(new FontConfig(), paths.FontCache);
        if (fonts == null)
        {
            return null;
        }

        using var atlas = FontAtlas.Build(fonts, DesktopAssets.TextSize, GameCharset.Codepoints(ExtraText));
        return GlyphTable.From(atlas);
    }

    private static int Export(DesktopOptions options, DesktopPaths paths)
    {
        if (options.ExportSounds != null)
        {
            Directory.CreateDirectory(options.ExportSounds);
            foreach (var (path, wav) in SoundClips.EncodeAll())
            {
                File.WriteAllBytes(Path.Combine(options.ExportSounds, path.Replace('/', '_') + ".wav"), wav);
            }

            Console.WriteLine($"sounds written to {options.ExportSounds}");
        }

        if (options.ExportArt != null)
        {
            using var assets = DesktopAssets.Load(paths, ExtraText);
            foreach (var file in ArtExport.Write(assets.Sprites, options.ExportArt))
            {
                Console.WriteLine(file);
            }
        }

        return 0;
    }
}
