/*
 * Checks the desktop program's outer layer: command-line parsing, the display check, pausing,
 * fitting the canvas into a window, and text buffers read through a pointer. Most tests call one
 * shell type directly with values or delegates made up on the spot, and the classes share no
 * state. Two tests instead launch the built Lumbo.Desktop.dll as a child process: one without a
 * display, expecting advice and exit code 1, and one under xvfb-run, whose screenshot is then
 * examined pixel by pixel.
 */
using System.Diagnostics;
using System.Numerics;
using Lumbo.Desktop.Shell;
using Raylib_cs;

namespace Lumbo.Desktop.Tests.Shell;

public class DesktopOptionsTests
{
    /// <summary>
    /// A refused command line gives null options with the reason in Errors.
    /// </summary>
    private static (DesktopOptions? Options, string Errors) Parse(params string[] args)
    {
        var errors = new StringWriter();
        // Tuple elements are evaluated left to right, so the error text is read only after Parse
        // has written it.
        return (DesktopOptions.Parse(args, errors), errors.ToString());
    }

    [Fact]
    public void ReadsEveryOptionAndMakesPathsAbsolute()
    {
        // The space after the comma in --press must be trimmed, as the list expected below shows.
        // --float-bag is accepted here only because --debug is also given.
        var (o, _) = Parse("--seconds", "2.5", "--screenshot", "shot.png", "--server", "http://127.0.0.1:5000/", "--signing-key", "k",
            "--data-dir", "data", "--video-seconds", "3", "--debug", "--export-art", "art", "--press", "btn_cash, HostOverlay/card/btn_confirm", "--float-bag");
        Assert.NotNull(o);
        Assert.Equal(2.5, o!.Seconds);
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "shot.png"), o.Screenshot);
        Assert.True(Path.IsPathRooted(o.DataDir) && Path.IsPathRooted(o.ExportArt));
        Assert.Equal("http://127.0.0.1:5000/", o.Server);
        Assert.Equal(("k", 3.0, true, true), (o.SigningKey, o.VideoSeconds, o.Debug, o.FloatBag));
        Assert.Equal(["btn_cash", "HostOverlay/card/btn_confirm"], o.Press);
    }

    [Fact]
    public void ClientSettingOptionsPassThroughToTheGame()
    {
        string[] args = ["--report-url", "http://127.0.0.1:9/report/", "--client-settings", "c.json", "--profile", "p2", "--headless"];
        var (o, errors) = Parse(args);
        Assert.True(o != null, errors);
        // Arguments must hold the whole command line in its order, including --headless, which is
        // also read as an option of its own.
        Assert.Equal(args, o!.Arguments);
        Assert.True(o.Headless);
    }

    /// <summary>
    /// The first value of a row is a fragment of the expected message; the rest become the command
    /// line. An option name is not taken as another option's value, so --screenshot followed by
    /// --headless lacks one. NaN parses as a double, yet must be refused, as must the empty entry
    /// between two commas.
    /// </summary>
    [Theory]
    [InlineData("unknown argument", "--fullscreen")]
    [InlineData("needs a value", "--seconds")]
    [InlineData("needs a value", "--screenshot", "--headless")]
    [InlineData("number of seconds", "--seconds", "-1")]
    [InlineData("number of seconds", "--seconds", "NaN")]
    [InlineData("http or https", "--server", "file:///etc/passwd")]
    [InlineData("needs the window", "--headless", "--screenshot", "x.png")]
    [InlineData("button paths separated by commas", "--press", "btn_a,,btn_b")]
    [InlineData("need --debug", "--float-bag")]
    [InlineData("need --debug", "--fail-payout")]
    [InlineData("need --debug", "--super-slots")]
    public void RejectsMistakesWithAReason(string reason, params string[] args)
    {
        var (o, errors) = Parse(args);
        Assert.Null(o);
        Assert.Contains(reason, errors, StringComparison.Ordinal);
    }
}

public class HelpTests
{
    [Fact]
    public void HelpIsAskedForNotAMistake()
    {
        var errors = new StringWriter();
        // Help counts as a successful parse, so the options are not null. If they were, the ?.
        // would yield null and the assertion would fail.
        Assert.True(DesktopOptions.Parse(["--seconds", "3", "--help"], errors)?.ShowHelp);
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void EveryOptionTheHelpListsIsAccepted()
    {
        // An option is a help line that starts with "--" once trimmed, cut at the first space or
        // comma. Options described in any other layout are not picked up.
        var listed = DesktopOptions.Help.Split('\n').Select(l => l.TrimStart()).Where(l => l.StartsWith("--", StringComparison.Ordinal))
            .Select(l => l.Split(' ', ',')[0]).Where(o => o != "--help").ToList();
        // Without this floor, a change in the help's layout could leave the list empty and the
        // loop below would pass having checked nothing.
        Assert.True(listed.Count > 15, string.Join(" ", listed));
        foreach (var option in listed)
        {
            var errors = new StringWriter();
            // Options with their own value format get a fitting sample, and --server-config gets
            // the path of a file that exists. A new option that refuses "1" needs its own entry
            // here.
            string value = option switch { "--server" => "http://127.0.0.1:1/", "--faults" => "drop=0.1", "--host-faults" => "init=0.1", "--server-config" => typeof(DesktopOptions).Assembly.Location, _ => "1" };
            // Plain switches must stand alone, since a stray "1" after them would be an argument
            // of its own. The three in the second arm are refused without --debug.
            string[] args = option switch
            {
                "--headless" or "--debug" or "--bot" => [option],
                "--float-bag" or "--fail-payout" or "--super-slots" => [option, "--debug"],
                _ => [option, value],
            };
            Assert.True(DesktopOptions.Parse(args, errors) != null, option + ": " + errors);
        }
    }
}

/// <summary>Without a display the program says what to do instead of crashing in the window library.</summary>
public class DisplayCheckTests
{
    /// <summary>
    /// An empty DISPLAY counts as unset, so the second row is reported as Wayland only.
    /// Reachability is false only in the third row, where DISPLAY is set and the probe alone
    /// decides. A null reason means no problem is expected.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, "DISPLAY is not set")]
    [InlineData("", "wayland-0", true, "only Wayland")]
    [InlineData(":99", null, false, "':99' cannot be reached")]
    [InlineData(":0", null, true, null)]
    public void NamesTheMissingDisplay(string? display, string? wayland, bool reachable, string? reason)
    {
        var problem = DisplayCheck.Problem(name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null }, _ => reachable);
        if (reason == null)
        {
            Assert.Null(problem);
            return;
        }

        Assert.Contains(reason, problem, StringComparison.Ordinal);
        Assert.Contains("xvfb-run", problem, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ProgramWithoutDisplayExitsWithTheAdvice()
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Lumbo.Desktop.dll"), "--seconds", "1", "--data-dir", Path.GetTempPath() })
        {
            start.ArgumentList.Add(a);
        }

        // This changes only the child's copy of the environment; the test process keeps its own
        // variables.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(start)!;
        // Both streams are drained while the child runs, because a full pipe would block it and it
        // would never exit.
        var errors = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(timeout.Token);
        string text = await errors;
        Assert.Equal(1, p.ExitCode);
        Assert.Contains("xvfb-run", text, StringComparison.Ordinal);
        // The window library's name in the output would mean the program got as far as calling it.
        Assert.DoesNotContain("GLFW", text, StringComparison.Ordinal);
    }
}

public class GameSessionTests
{
    [Fact]
    public void Only_minimising_or_hiding_sends_the_game_to_the_background()
    {
        var pauses = new List<bool>();
        var session = new GameSession(pauses.Add);

        // Losing focus alone must not reach the callback, so a visible window keeps playing behind
        // another.
        session.SetAway(background: false, focused: false);
        session.SetAway(background: false, focused: true);
        Assert.Empty(pauses);

        session.SetAway(background: true, focused: false);
        // The repeated call must not report a second pause: three calls give just true, then
        // false. The last one resumes although the window is still unfocused.
        session.SetAway(background: true, focused: false);
        session.SetAway(background: false, focused: false);
        Assert.Equal([true, false], pauses);
    }
}

public class LetterboxTests
{
    /// <summary>
    /// The canvas is 1080 × 1920 and the smaller ratio wins. For 1280 × 1024 the ratios are 1.185
    /// and 0.5333, so the picture is 576 wide and each side bar is (1280 − 576) / 2 = 352.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1080, 960, 0.5f, 270f, 0f)]
    [InlineData(540, 1200, 0.5f, 0f, 120f)]
    [InlineData(1280, 1024, 0.5333333f, 352f, 0f)]
    public void FitsTheCanvasCentredWithItsShape(int w, int h, float scale, float left, float top)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(left, box.Left, 2);
        Assert.Equal(top, box.Top, 2);
        Assert.Equal(9f / 16f, box.Width / box.Height, 4);
    }

    [Fact]
    public void WindowPointsMapBackToTheCanvasAndBarsMapToNothing()
    {
        var box = Letterbox.Fit(1080, 960);
        var canvas = new Vector2(100, 1800);
        // With scale 0.5 and a left bar of 270, (100, 1800) lands on window point (320, 900) and
        // must come back unchanged.
        Assert.Equal(canvas, box.ToCanvas(box.ToWindow(canvas))!.Value);
        Assert.Null(box.ToCanvas(new Vector2(100, 500)));
        // The picture's left edge, x = 270, already belongs to the canvas, while x = 100 lies in
        // the bar.
        Assert.Equal(new Vector2(0, 0), box.ToCanvas(new Vector2(270, 0))!.Value);
    }

    [Fact]
    public void ZeroSizedWindowDoesNotDivideByZero()
    {
        var box = Letterbox.Fit(0, 0);
        Assert.True(float.IsFinite(box.Scale) && box.Scale > 0);
    }
}

public class CachedTextTests
{
    [Fact]
    public unsafe void KeepsTheBufferUntilTheTextChanges()
    {
        using var text = new CachedText("¥1.00");
        // Set returns whether the text changed, so equal text reports false.
        Assert.False(text.Set("¥1.00"));
        Assert.True(text.Set("加载中 30%"));
        Assert.Equal("加载中 30%", new string(text.Pointer, 0, System.Text.Encoding.UTF8.GetByteCount("加载中 30%"), System.Text.Encoding.UTF8));
        // The text takes 13 bytes, three characters of 3 bytes and four of 1, so the terminating
        // zero that C strings need sits at index 13.
        Assert.Equal(0, text.Pointer[System.Text.Encoding.UTF8.GetByteCount("加载中 30%")]);
    }
}

/// <summary>Starts the real program in a virtual display and checks its screenshot shows a picture.</summary>
public class WindowSmokeTests
{
    private static bool HasXvfb => File.Exists("/usr/bin/xvfb-run");

    public sealed class NeedsXvfbFactAttribute : FactAttribute
    {
        /// <summary>
        /// Setting Skip makes the runner report the test as skipped, with this hint, rather than
        /// failed.
        /// </summary>
        public NeedsXvfbFactAttribute()
        {
            if (!HasXvfb)
            {
                Skip = "no virtual display: apt-get install xvfb xauth";
            }
        }
    }

    [NeedsXvfbFact]
    public void WindowOpensOnTheBootScreen()
    {
        string dir = Path.Combine(Path.GetTempPath(), "lumbo-smoke-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "shot.png");
        string program = Path.Combine(AppContext.BaseDirectory, "Lumbo.Desktop.dll");
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Two seconds: the window is up and the login has not finished, however fast the machine.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", program, "--seconds", "2", "--screenshot", shot, "--data-dir", dir, "--debug" })
        {
            start.ArgumentList.Add(a);
        }

        try
        {
            using var p = Process.Start(start)!;
            var output = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(90)), "the program did not quit");
            Assert.True(p.ExitCode == 0, "exit code " + p.ExitCode + ": " + output.Result);
            Assert.True(File.Exists(shot), "no screenshot: " + output.Result);
            Assert.Contains("desktop: game server on http://127.0.0.1:", output.Result, StringComparison.Ordinal);
            // The sound library's own lines stay quiet whether or not there is a sound card.
            Assert.DoesNotContain("ALSA lib", output.Result, StringComparison.Ordinal);
            Assert.DoesNotContain("AUDIO:", output.Result, StringComparison.Ordinal);

            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((540, 960), (image.Width, image.Height));
                var colours = new HashSet<int>();
                int purple = 0, samples = 0, gold = 0;
                unsafe
                {
                    // The conversion may replace the pixel buffer, so Data is read only
                    // afterwards. From then on each pixel is 4 bytes, which the indexing below
                    // relies on.
                    Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                    byte* px = (byte*)image.Data;
                    // Every seventh pixel gives 74,058 samples of 518,400. As 540 is not a
                    // multiple of 7, the sampled columns shift from row to row.
                    for (int i = 0; i < image.Width * image.Height; i += 7)
                    {
                        int r = px[4 * i], g = px[4 * i + 1], b = px[4 * i + 2];
                        colours.Add(r << 16 | g << 8 | b);
                        samples++;
                        // Blue over red over green counts as purple; more than half of the samples
                        // must match.
                        if (b > r && r > g)
                        {
                            purple++;
                        }

                        // The gold title in the upper third.
                        if (i / image.Width < image.Height / 3 && r > 220 && g > 170 && b < 140)
                        {
                            gold++;
                        }
                    }
                }

                Assert.True(colours.Count > 50, $"the screenshot looks blank ({colours.Count} colours)");
                Assert.True(purple > samples / 2, $"the night-sky background is missing ({purple} of {samples} samples)");
                Assert.True(gold > 50, $"no gold title over the boot screen ({gold} samples)");
            }
            finally
            {
                // The pixels live in native memory that the garbage collector does not free.
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            // The test does not create this folder itself, so it may be missing if the program
            // failed early.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }
}
