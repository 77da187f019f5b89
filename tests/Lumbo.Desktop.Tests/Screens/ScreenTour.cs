using System.Diagnostics;
using Lumbo.Desktop.Art;
using Lumbo.Desktop.Host;
using Lumbo.Desktop.Render;
using Lumbo.Desktop.Shell;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Player;

namespace Lumbo.Desktop.Tests.Screens;

/// <summary>
/// The whole game as the program runs it, in the default window's size, against the embedded server on
/// loopback, with the painted art and the game's font: frames are stepped by the test and drawn on the processor.
/// </summary>
internal sealed class ScreenTour : IAsyncDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    private static readonly string Cache = Path.Combine(Path.GetTempPath(), "lumbo-screens-cache");

    // Painted with the game's font, so the words in pictures are there to be checked too.
    private static readonly Lazy<SpriteSheet> Sheet = new(() =>
    {
        var fonts = Lumbo.Desktop.Fonts.FontChoice.Choose(new Lumbo.Desktop.Fonts.FontConfig(), Path.Combine(Cache, "fonts"));
        return ArtBook.PaintAll(fonts == null ? null : new ChoiceGlyphs(fonts));
    });

    private readonly string dir;
    private readonly EmbeddedServer server;
    private readonly IDisposable store;
    private readonly ISpriteRegistry savedSprites;
    private readonly ITextMeasurer savedMeasurer;
    private readonly SynchronizationContext? savedContext;
    private readonly DrawList list = new();

    private ScreenTour(string dir, EmbeddedServer server, IDisposable store, ISpriteRegistry sprites, ITextMeasurer measurer, SynchronizationContext? context)
    {
        this.dir = dir;
        this.server = server;
        this.store = store;
        savedSprites = sprites;
        savedMeasurer = measurer;
        savedContext = context;
    }

    public DrawList List => list;

    public static DesktopHost Host => (DesktopHost)NativeUtilManager.Host!;

    public static UIPanelManager Panels => UIPanelManager.Instance;

    public static async Task<ScreenTour> StartAsync()
    {
        string dir = Path.Combine(Path.GetTempPath(), "lumbo-screens-" + Guid.NewGuid().ToString("N"));
        var paths = new DesktopPaths(dir, Cache);
        var server = await EmbeddedServer.StartAsync(paths, seed: 17);
        World.Reset();
        Screen.SetSize(Width, Height);
        var tour = new ScreenTour(dir, server, DataManager.UseStore(SettingsStore.InMemory()), SpriteRegistry.Current, Text.Measurer,
            SynchronizationContext.Current);
        SynchronizationContext.SetSynchronizationContext(World.Current.MainThread.Context);
        SpriteRegistry.Current = DesktopSprites.From(Sheet.Value);
        if (DesktopApp.LoadGlyphs(paths) is { } glyphs)
        {
            Text.Measurer = glyphs;
        }

        var options = DesktopOptions.Parse(["--headless", "--data-dir", dir, "--video-seconds", "5"], TextWriter.Null)!;
        DesktopApp.StartGame(options, paths, Task.FromResult(server), new SilentSound());
        return tour;
    }

    /// <summary>True while the boot screen shows.</summary>
    public static bool Booting => SceneManager.FindComponent<LoginManager>(includeInactive: true)?.IsCanvasEnable() == true;

    /// <summary>Frames of 1/60 s until the condition holds; false when the game seconds run out first.</summary>
    public bool Until(Func<bool> condition, double seconds)
    {
        var until = Time.UnscaledTime + seconds;
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (Time.UnscaledTime > until || watch.Elapsed.TotalSeconds > 60)
            {
                return false;
            }

            Frame();
        }

        return true;
    }

    public void Run(double seconds) => Until(static () => false, seconds);

    /// <summary>The current frame drawn on the processor.</summary>
    public ScreenPixels Draw()
    {
        list.Build(World.Current.ActiveScene, Width, Height);
        return ScreenPixels.Draw(list, Sheet.Value);
    }

    /// <summary>Shows one panel alone over the home screen and lets its opening animation end.</summary>
    public bool Open(string name, params object[] args)
    {
        Panels.CloseAllUI();
        Run(0.2);
        Panels.ShowUI(name, args);
        Run(1.2);
        return Panels.IsShown(name);
    }

    public async ValueTask DisposeAsync()
    {
        SynchronizationContext.SetSynchronizationContext(savedContext);
        // Its event writer must be done with the data folder before that goes.
        (NativeUtilManager.Host as DesktopHost)?.Dispose();
        World.Reset();
        SpriteRegistry.Current = savedSprites;
        Text.Measurer = savedMeasurer;
        store.Dispose();
        await server.DisposeAsync();
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void Frame()
    {
        // HTTP answers come back through the main thread's queue; give them a moment to arrive.
        if (World.Current.MainThread.PendingCount == 0)
        {
            Thread.Sleep(1);
        }

        GameLoop.Step(1.0 / 60);
    }
}
