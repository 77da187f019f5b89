using System.Globalization;

namespace Lumbo.Desktop.Shell;

/// <summary>The desktop program's command line.</summary>
public sealed record DesktopOptions
{
    public bool Headless { get; init; }

    /// <summary>Quit after this many seconds; null runs until the window closes.</summary>
    public double? Seconds { get; init; }

    /// <summary>Absolute path of the PNG written from the last frame on quit.</summary>
    public string? Screenshot { get; init; }

    public string? ExportArt { get; init; }

    public string? ExportSounds { get; init; }

    public string? Server { get; init; }

    public string? SigningKey { get; init; }

    public string? DataDir { get; init; }

    public double VideoSeconds { get; init; } = 5;

    public bool Debug { get; init; }

    /// <summary>Plays the game by itself for <see cref="Seconds"/>, then checks its books with the server.</summary>
    public bool Bot { get; init; }

    /// <summary>Seed of the bot's choices and of the embedded server.</summary>
    public int? Seed { get; init; }

    /// <summary>Fault injection of the embedded server ("delay=0.1:800,drop=0.03" …).</summary>
    public string? Faults { get; init; }

    /// <summary>Settings file of the embedded server (its queues, limits and features), as the server alone reads.</summary>
    public string? ServerConfig { get; init; }

    /// <summary>A panel opened by name once the home screen is up, to look at it.</summary>
    public string? OpenPanel { get; init; }

    /// <summary>
    /// Buttons pressed by their paths, in order, a moment apart: the first in <see cref="OpenPanel"/> a moment after
    /// it opens, else on the play field ("buttons/btn_more/btn"); each later one the topmost on screen.
    /// </summary>
    public IReadOnlyList<string> Press { get; init; } = [];

    /// <summary>Debug only: the floating red bag drifts out as soon as the home screen is up.</summary>
    public bool FloatBag { get; init; }

    /// <summary>Debug only: the server fails the latest payout once the home screen is up, and its tip shows.</summary>
    public bool FailPayout { get; init; }

    /// <summary>Debug only: the super slot machine starts once the home screen is up, as when the lamps are full.</summary>
    public bool SuperSlots { get; init; }

    /// <summary>Failures the desktop host answers with ("init=0.3,video-load=0.1,auth-102=0.2" …).</summary>
    public string? HostFaults { get; init; }

    /// <summary>The command line as given, for the game's client settings (which read their own options from it).</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];

    /// <summary>Asked for the option list: the program prints <see cref="Help"/> and stops.</summary>
    public bool ShowHelp { get; init; }

    public const string Usage = "usage: Lumbo.Desktop [options]; --help lists them";

    /// <summary>Every option with its meaning, as --help prints it.</summary>
    public const string Help =
        "usage: Lumbo.Desktop [options]\n" +
        "  --headless               run the game loop with no window (no display needed)\n" +
        "  --seconds N              quit after N seconds; with --bot, play N seconds, then wait for the balls and a last sync\n" +
        "  --screenshot FILE        write the last frame as PNG on quit (window only)\n" +
        "  --data-dir DIR           where the profile, caches and the embedded server's database live\n" +
        "                           (default ~/.local/share/lumbo and ~/.cache/lumbo)\n" +
        "  --profile NAME           player profile within the data folder (default: default)\n" +
        "  --server URL             play against this game server instead of the embedded one\n" +
        "  --signing-key KEY        that server's signing key\n" +
        "  --report-url URL         reporting backend (default: the game server's /report/)\n" +
        "  --report-app-key KEY     reporting app key\n" +
        "  --report-secret SECRET   reporting secret\n" +
        "  --client-settings FILE   JSON file with the client settings above\n" +
        "  --video-seconds N        length of a simulated rewarded video (default 5)\n" +
        "  --debug                  write the game's log lines\n" +
        "  --bot                    the bot plays, then checks its books with the server (exit 0 when they balance)\n" +
        "  --seed N                 seed of the bot's choices and of the embedded server's rewards\n" +
        "  --faults SPEC            inject faults into the embedded server, e.g. delay=0.1:800,drop=0.03,error=0.03\n" +
        "  --server-config FILE     settings file of the embedded server: Queues, Limits, Replay, Features\n" +
        "  --open-panel NAME        open this panel once the game is up (for looking at it and screenshots)\n" +
        "  --press PATH[,PATH…]     with --open-panel: press the panel's button at this path a moment after it opens;\n" +
        "                           alone: press the play field's button at this path (e.g. buttons/btn_more/btn);\n" +
        "                           each further path is pressed 1.5 s later, on whatever is on top by then\n" +
        "  --float-bag              with --debug: the floating red bag drifts out at once\n" +
        "  --fail-payout            with --debug: the server fails the latest payout and its tip shows\n" +
        "  --super-slots            with --debug: the super slot machine starts at once\n" +
        "  --host-faults SPEC       the desktop host answers a share of its calls with a failure, e.g.\n" +
        "                           init=0.3,login=0.2,login-text=0.1,video-load=0.1,video-play=0.1,video-early=0.1,\n" +
        "                           auth-102=0.3,auth-105=0.2 (which calls fail follows from --seed)\n" +
        "  --export-art DIR         write every generated atlas as PNG and stop\n" +
        "  --export-sounds DIR      write every generated sound as WAV and stop\n" +
        "  --help, -h               this list\n";

    /// <summary>
    /// Parses the arguments; on a mistake writes it with the usage to <paramref name="errors"/> and returns null.
    /// Paths are made absolute against the current directory here, so later changes of directory do not move them.
    /// </summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, TextWriter errors)
    {
        var o = new DesktopOptions { Arguments = [.. args] };
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    errors.WriteLine($"{arg} needs a value");
                    return null;
                }

                return args[++i];
            }

            double? Number()
            {
                var text = Value();
                if (text == null)
                {
                    return null;
                }

                if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double n) || !(n >= 0) || double.IsInfinity(n))
                {
                    errors.WriteLine($"{arg} needs a number of seconds, not '{text}'");
                    return null;
                }

                return n;
            }

            switch (arg)
            {
                case "--headless":
                    o = o with { Headless = true };
                    continue;
                case "--debug":
                    o = o with { Debug = true };
                    continue;
                case "--bot":
                    o = o with { Bot = true };
                    continue;
                case "--float-bag":
                    o = o with { FloatBag = true };
                    continue;
                case "--fail-payout":
                    o = o with { FailPayout = true };
                    continue;
                case "--super-slots":
                    o = o with { SuperSlots = true };
                    continue;
                case "--help" or "-h":
                    return o with { ShowHelp = true };
            }

            DesktopOptions? next = arg switch
            {
                "--seconds" => Number() is { } s ? o with { Seconds = s } : null,
                "--video-seconds" => Number() is { } v ? o with { VideoSeconds = v } : null,
                "--screenshot" => Value() is { } f ? o with { Screenshot = Path.GetFullPath(f) } : null,
                "--export-art" => Value() is { } d ? o with { ExportArt = Path.GetFullPath(d) } : null,
                "--export-sounds" => Value() is { } d2 ? o with { ExportSounds = Path.GetFullPath(d2) } : null,
                "--data-dir" => Value() is { } dd ? o with { DataDir = Path.GetFullPath(dd) } : null,
                "--server" => Value() is { } url ? WithServer(o, url, errors) : null,
                "--signing-key" => Value() is { } key ? o with { SigningKey = key } : null,
                "--seed" => Value() is { } seed ? WithSeed(o, seed, errors) : null,
                "--faults" => Value() is { } faults ? WithFaults(o, faults, errors) : null,
                "--host-faults" => Value() is { } hostFaults ? WithHostFaults(o, hostFaults, errors) : null,
                "--server-config" => Value() is { } sc ? WithServerConfig(o, sc, errors) : null,
                "--open-panel" => Value() is { } panel ? o with { OpenPanel = panel } : null,
                "--press" => Value() is { } buttons ? WithPress(o, buttons, errors) : null,
                // Read by the game's client settings from the command line itself.
                "--report-url" or "--report-app-key" or "--report-secret" or "--client-settings" or "--profile" => Value() is not null ? o : null,
                _ => Unknown(arg, errors),
            };
            if (next == null)
            {
                errors.WriteLine(Usage);
                return null;
            }

            o = next;
        }

        if ((o.FloatBag || o.FailPayout || o.SuperSlots) && !o.Debug)
        {
            errors.WriteLine("--float-bag, --fail-payout and --super-slots are debug aids; they need --debug");
            return null;
        }

        if (o.Headless && o.Screenshot != null)
        {
            errors.WriteLine("--screenshot needs the window; it cannot be used with --headless");
            return null;
        }

        return o;
    }

    private static DesktopOptions? WithPress(DesktopOptions o, string text, TextWriter errors)
    {
        var paths = text.Split(',', StringSplitOptions.TrimEntries);
        if (paths.Any(p => p.Length == 0))
        {
            errors.WriteLine($"--press needs button paths separated by commas, not '{text}'");
            return null;
        }

        return o with { Press = paths };
    }

    private static DesktopOptions? WithServer(DesktopOptions o, string url, TextWriter errors)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            errors.WriteLine($"--server needs an http or https URL, not '{url}'");
            return null;
        }

        return o with { Server = uri.ToString() };
    }

    private static DesktopOptions? WithSeed(DesktopOptions o, string text, TextWriter errors)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int seed))
        {
            errors.WriteLine($"--seed needs a whole number, not '{text}'");
            return null;
        }

        return o with { Seed = seed };
    }

    private static DesktopOptions? WithServerConfig(DesktopOptions o, string file, TextWriter errors)
    {
        var path = Path.GetFullPath(file);
        if (!File.Exists(path))
        {
            errors.WriteLine($"--server-config: no file '{path}'");
            return null;
        }

        return o with { ServerConfig = path };
    }

    /// <summary>Read here as the server would, so a mistake stops the program before a run that cannot log in.</summary>
    private static DesktopOptions? WithFaults(DesktopOptions o, string text, TextWriter errors)
    {
        try
        {
            _ = Lumbo.Server.Faults.FaultPlan.Parse(text);
        }
        catch (FormatException ex)
        {
            errors.WriteLine($"--faults: {ex.Message}");
            return null;
        }

        return o with { Faults = text };
    }

    private static DesktopOptions? WithHostFaults(DesktopOptions o, string text, TextWriter errors)
    {
        try
        {
            _ = Host.HostFaultPlan.Parse(text, 0);
        }
        catch (FormatException ex)
        {
            errors.WriteLine(ex.Message);
            return null;
        }

        return o with { HostFaults = text };
    }

    private static DesktopOptions? Unknown(string arg, TextWriter errors)
    {
        errors.WriteLine($"unknown argument '{arg}'");
        return null;
    }
}
