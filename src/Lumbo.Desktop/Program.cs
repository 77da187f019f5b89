/*
 * Parses the command line, then either prints help or runs the desktop app.
 */
using Lumbo.Desktop.Shell;

namespace Lumbo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // raylib's own info lines would drown the program's.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var options = DesktopOptions.Parse(args, Console.Error);
        if (options?.ShowHelp == true)
        {
            Console.Out.Write(DesktopOptions.Help);
            return 0;
        }

        // Null options exit with 2, app not started; otherwise its result is the exit code.
        return options == null ? 2 : DesktopApp.Run(options);
    }
}
