using System.Diagnostics;
using Lumbo.Desktop.Art;
using Lumbo.Desktop.Audio;
using Lumbo.Desktop.Boot;
using Lumbo.Engine;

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
        if (options.ExportSounds != null)
        {
            Directory.CreateDirectory(options.ExportSounds);
            foreach (var (path, wav) in SoundClips.EncodeAll())
            {
                File.WriteAllBytes(Path.Combine(options.ExportSounds, path.Replace('/', '_') + ".wav"), wav);
            }

            Console.WriteLine($"sounds written to {options.ExportSounds}");
            if (options.ExportArt == null)
            {
                return 0;
            }
        }

        if (options.ExportArt != null)
        {
            using var assets = DesktopAssets.Load(paths, BootText);
            foreach (var file in ArtExport.Write(assets.Sprites, options.ExportArt))
            {
                Console.WriteLine(file);
            }

            return 0;
        }

        var screen = new BootScreen();
        if (options.Headless)
        {
            long frames = HeadlessHost.Run(screen, options.Seconds);
            Log.Info($"desktop: headless run of {frames} frames ended");
            return 0;
        }

        var loading = Task.Run(() => DesktopAssets.Load(paths, BootText));
        using var audio = new DesktopAudio();
        audio.Open();
        var host = new WindowHost();
        host.PauseChanged += away => Log.Info(away ? "desktop: window in the background" : "desktop: window in front");
        return host.Run(screen, loading, audio, options, sinceStart);
    }
}
