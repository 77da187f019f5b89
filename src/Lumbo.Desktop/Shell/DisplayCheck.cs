using System.Runtime.InteropServices;

namespace Lumbo.Desktop.Shell;

/// <summary>
/// Whether a window can be opened here. raylib's window crashes the process when there is no display, so the
/// program asks first and says what to do instead.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Null when a window can be opened; otherwise the reason and what to do, for the player.</summary>
    public static string? Problem() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? Problem(Environment.GetEnvironmentVariable, CanConnect) : null;

    /// <summary>The decision alone: <paramref name="connect"/> tries the named X display.</summary>
    public static string? Problem(Func<string, string?> environment, Func<string, bool> connect)
    {
        string? display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            string why = string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "no display is available (DISPLAY is not set)"
                : "the window needs an X display and only Wayland is set (DISPLAY is not set; is XWayland running?)";
            return Advice(why);
        }

        return connect(display) ? null : Advice($"the display '{display}' cannot be reached");
    }

    private static string Advice(string why) =>
        $"desktop: {why}. Run with --headless for no window, or inside a virtual display: " +
        "xvfb-run -a -s \"-screen 0 1280x1024x24\" ./run.sh (apt-get install xvfb xauth)";

    /// <summary>Opens and closes a connection through the same X library the window uses.</summary>
    private static bool CanConnect(string display)
    {
        try
        {
            nint connection = XOpenDisplay(display);
            if (connection == 0)
            {
                return false;
            }

            _ = XCloseDisplay(connection);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library the window cannot open either.
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
