using System.Diagnostics;

namespace Lumbo.Server.Tests.Support;

/// <summary>The game server as a process of its own, started the way an operator starts it, and killable.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process _process;

    public string BaseUrl { get; }

    private readonly System.Text.StringBuilder _log;

    private ServerProcess(Process process, string baseUrl, System.Text.StringBuilder log)
    {
        _log = log;
        _process = process;
        BaseUrl = baseUrl;
    }

    public static async Task<ServerProcess> StartAsync(params string[] args)
    {
        var dll = typeof(Lumbo.Server.Program).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet", ["exec", dll, "--urls", "http://127.0.0.1:0", .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        var p = Process.Start(psi)!;
        var ready = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new System.Text.StringBuilder();
        // Both streams are read to the end, so a chatty log never blocks the server.
        var log = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            lock (log) log.AppendLine(line);
            if (line.StartsWith("lumbo-server: ", StringComparison.Ordinal))
                ready.TrySetResult(line["lumbo-server: ".Length..].Trim());
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (errors) errors.AppendLine(e.Data);
            lock (log) log.AppendLine(e.Data);
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var exited = p.WaitForExitAsync();
        var first = await Task.WhenAny(ready.Task, exited, Task.Delay(TimeSpan.FromSeconds(60)));
        if (first != ready.Task)
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            lock (errors) throw new InvalidOperationException("the server process did not start: " + errors);
        }
        return new ServerProcess(p, await ready.Task, log);
    }

    /// <summary>What it wrote to its console so far.</summary>
    public string Log
    {
        get { lock (_log) return _log.ToString(); }
    }

    public bool Alive => !_process.HasExited;

    /// <summary>Kills the process at once: no request in flight is finished, no connection closed politely.</summary>
    public void Kill()
    {
        try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
