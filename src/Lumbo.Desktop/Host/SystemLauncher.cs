using System.Diagnostics;
using Lumbo.Engine;

namespace Lumbo.Desktop.Host;

/// <summary>Starts a desktop program with an argument list (never through a shell).</summary>
public interface IProcessLauncher
{
    /// <summary>True when <paramref name="program"/> is an executable on the PATH.</summary>
    bool Exists(string program);

    /// <summary>Starts the program and does not wait; false when it could not start.</summary>
    bool Start(string program, IReadOnlyList<string> arguments);
}

/// <summary>Real processes, found on the PATH.</summary>
public sealed class ProcessLauncher : IProcessLauncher
{
    public static readonly ProcessLauncher Instance = new();

    public bool Exists(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path))
        {
            return false;
        }

        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & UnixFileMode.UserExecute) != 0))
            {
                return true;
            }
        }

        return false;
    }

    public bool Start(string program, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }

        try
        {
            var process = Process.Start(info);
            if (process == null)
            {
                return false;
            }

            // Drain and reap it off the main thread; its output is of no interest.
            _ = Task.Run(async () =>
            {
                using (process)
                {
                    await process.StandardOutput.ReadToEndAsync().ConfigureAwait(false);
                    await process.StandardError.ReadToEndAsync().ConfigureAwait(false);
                    await process.WaitForExitAsync().ConfigureAwait(false);
                }
            });
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"desktop: could not start {program}: {e.Message}");
            return false;
        }
    }
}

/// <summary>Opens web and mail addresses in the system's programs through xdg-open.</summary>
public sealed class SystemLauncher(IProcessLauncher processes)
{
    public const string Opener = "xdg-open";

    /// <summary>Only these schemes leave the game: everything else could start local programs.</summary>
    public static bool IsAllowed(Uri uri) =>
        uri.IsAbsoluteUri && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto);

    public bool Open(Uri uri)
    {
        if (!IsAllowed(uri))
        {
            Log.Warning("desktop: refused to open a non-web address");
            return false;
        }

        return processes.Start(Opener, [uri.AbsoluteUri]);
    }
}
