using System.Diagnostics;
using Lumbo.Desktop.Art;
using Lumbo.Desktop.Audio;
using Lumbo.Desktop.Boot;
using Lumbo.Desktop.Fonts;
using Lumbo.Desktop.Render;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Net;

namespace Lumbo.Desktop.Shell;

/// <summary>Builds the desktop program from its options: an export, the headless loop, or the window.</summary>
public static class DesktopApp
{
    /// <summary>Text the boot picture shows beyond the game's own characters.</summary>
    private const string BootText = "弹珠红包快乐掉落版本加载中";

    public static int Run(DesktopOptions options)
    {
        var sinceStart = Stopwatch.StartNew();
        var paths = DesktopPaths.For(options.DataDir);
        if (options.ExportSounds != null || options.ExportArt != null)
        {
            return Export(options, paths);
        }

        ConstantsTool.IsDebug = options.Debug;
        Debuger.EnableLog = options.Debug;
        // The server starts while the window opens and the art is painted.
        var server = options.Server == null ? EmbeddedServer.StartAsync(paths) : null;
        try
        {
            return options.Headless ? RunHeadless(options, paths, server) : RunWindow(options, paths, server, sinceStart);
        }
        finally
        {
            if (server is { IsCompletedSuccessfully: true })
            {
                server.Result.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
    }

    private static int RunHeadless(DesktopOptions options, DesktopPaths paths, Task<EmbeddedServer>? server)
    {
        // No pixels without a window: sprites carry their sizes only.
        SpriteRegistry.Current = DesktopSprites.SizesOnly(ArtBook.ListAll(null));
        if (LoadGlyphs(paths) is { } glyphs)
        {
            Text.Measurer = glyphs;
        }

        HeadlessHost.Run(options.Seconds, StartGame(options, server, SpriteRegistry.Current));
        return 0;
    }

    private static int RunWindow(DesktopOptions options, DesktopPaths paths, Task<EmbeddedServer>? server, Stopwatch sinceStart)
    {
        var loading = Task.Run(() =>
        {
            var assets = DesktopAssets.Load(paths, BootText);
            var glyphs = assets.Text == null ? null : GlyphTable.From(assets.Text);
            return new WindowAssets(assets, glyphs, DesktopSprites.From(assets.Sprites));
        });
        using var audio = new DesktopAudio();
        audio.Open();
        var host = new WindowHost();
        return host.Run(options, loading, audio, sinceStart, ready =>
        {
            SpriteRegistry.Current = ready.Sprites;
            if (ready.Glyphs != null)
            {
                Text.Measurer = ready.Glyphs;
            }

            return StartGame(options, server, ready.Sprites);
        });
    }

    /// <summary>
    /// Points the client at its server and builds the first screen. Without a server the game still starts, and
    /// shows the player its lost-connection screen.
    /// </summary>
    private static GameSession StartGame(DesktopOptions options, Task<EmbeddedServer>? server, ISpriteRegistry sprites)
    {
        ClientSettings? defaults = null;
        if (server != null)
        {
            try
            {
                defaults = server.GetAwaiter().GetResult().ClientDefaults();
            }
            catch (Exception ex)
            {
                Log.Error($"desktop: the game server could not start: {ex.Message}");
            }
        }

        var settings = ConstantsTool.Configure(options.Arguments, defaults);
        Log.Info($"desktop: client settings: {settings}");
        BootScene.Build(sprites);
        return GameSession.None;
    }

    /// <summary>The glyph metrics of the game's font without a window, for text layout; null when no font is found.</summary>
    private static GlyphTable? LoadGlyphs(DesktopPaths paths)
    {
        var fonts = FontChoice.Choose(new FontConfig(), paths.FontCache);
        if (fonts == null)
        {
            return null;
        }

        using var atlas = FontAtlas.Build(fonts, DesktopAssets.TextSize, GameCharset.Codepoints(BootText));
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
            using var assets = DesktopAssets.Load(paths, BootText);
            foreach (var file in ArtExport.Write(assets.Sprites, options.ExportArt))
            {
                Console.WriteLine(file);
            }
        }

        return 0;
    }
}
