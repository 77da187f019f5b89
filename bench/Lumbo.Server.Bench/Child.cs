using System.Diagnostics;
using System.Globalization;

namespace Lumbo.Server.Bench;

/// <summary>
/// A server run by this benchmark in a process of its own, so the load generator's work does not share its
/// threads, heap or collector. It prints "ready" with its address and answers one line per command.
/// </summary>
public sealed class Child : IDisposable
{
    private readonly Process _process;

    private Child(Process process, string[] ready)
    {
        _process = process;
        Ready = ready;
    }

    /// <summary>The words after "ready".</summary>
    public string[] Ready { get; }

    public static Child Start(params string[] args)
    {
        // Run as "dotnet bench.dll" or as the apphost: start the same program the same way.
        var self = Environment.GetCommandLineArgs()[0];
        var host = Environment.ProcessPath!;
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // The apphost also reports the .dll as the first argument; only the dotnet host needs it passed on, or the
        // child takes it for its own first argument and starts the whole benchmark again, and so on without end.
        if (string.Equals(Path.GetFileNameWithoutExtension(host), "dotnet", StringComparison.OrdinalIgnoreCase)
            && self.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(self);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        var process = Process.Start(start) ?? throw new InvalidOperationException("the server process did not start");
        var line = process.StandardOutput.ReadLine();
        if (line is null || !line.StartsWith("ready", StringComparison.Ordinal))
        {
            process.Kill(true);
            throw new InvalidOperationException("the server process did not get ready: " + line);
        }
        return new Child(process, line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1..]);
    }

    /// <summary>Sends a command; its answer is one line of name=value pairs.</summary>
    public Dictionary<string, double> Ask(string command)
    {
        _process.StandardInput.WriteLine(command);
        _process.StandardInput.Flush();
        var line = _process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server process ended");
        var values = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var pair in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var at = pair.IndexOf('=');
            if (at > 0) values[pair[..at]] = double.Parse(pair[(at + 1)..], CultureInfo.InvariantCulture);
        }
        return values;
    }

    public void Dispose()
    {
        try
        {
            _process.StandardInput.WriteLine("quit");
            _process.StandardInput.Flush();
            if (!_process.WaitForExit(10_000)) _process.Kill(true);
        }
        catch (IOException)
        {
            // Gone already.
        }
        _process.Dispose();
    }
}
