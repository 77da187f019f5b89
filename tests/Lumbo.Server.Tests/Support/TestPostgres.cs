using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Lumbo.Server.Tests.Support;

/// <summary>
/// The PostgreSQL cluster the tests run on: the one named by LUMBO_TEST_PG (CI starts it), or else a
/// private one this test run starts in a temporary folder and stops at exit. Each caller gets a fresh
/// database of its own. A cluster that cannot be started fails the test; it is never skipped.
/// </summary>
public static class TestPostgres
{
    /// <summary>Set to "postgres" to run the server tests on PostgreSQL instead of SQLite files.</summary>
    public const string StoreVariable = "LUMBO_TEST_STORE";
    public const string ClusterVariable = "LUMBO_TEST_PG";

    public static bool Chosen => string.Equals(Environment.GetEnvironmentVariable(StoreVariable), "postgres", StringComparison.OrdinalIgnoreCase);

    private static readonly Lazy<string> Cluster = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A new empty database; the connection string to it.</summary>
    public static string NewDatabase()
    {
        var admin = Cluster.Value;
        var name = "lumbo_" + Guid.NewGuid().ToString("N");
        using (var c = new NpgsqlConnection(admin))
        {
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c);
            cmd.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString;
    }

    public static void DropDatabase(string connectionString)
    {
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database!;
        NpgsqlConnection.ClearAllPools();
        using var c = new NpgsqlConnection(Cluster.Value);
        c.Open();
        using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", c);
        cmd.ExecuteNonQuery();
    }

    private static string Start()
    {
        if (Environment.GetEnvironmentVariable(ClusterVariable) is { Length: > 0 } given) return given;
        var bin = FindBin() ?? throw new InvalidOperationException(
            "PostgreSQL is needed for this test and none was found: install postgresql-15 or set " + ClusterVariable);
        var dir = Directory.CreateTempSubdirectory("lumbo-test-pg-").FullName;
        var root = Environment.UserName == "root";
        // The server refuses to run as root: the folder is handed to the postgres system user.
        if (root) Run("chown", ["postgres", dir], asPostgres: false);
        var data = Path.Combine(dir, "data");
        Run(Path.Combine(bin, "initdb"), ["-D", data, "-U", "postgres", "-A", "trust", "--no-sync"], root);
        var port = FreePort();
        Run(Path.Combine(bin, "pg_ctl"), ["-D", data, "-l", Path.Combine(dir, "log"), "-w", "-o",
            $"-k {dir} -c listen_addresses='' -p {port} -c fsync=off -c max_connections=300", "start"], root);
        StopWhenGone(bin, data, dir, root);
        return new NpgsqlConnectionStringBuilder { Host = dir, Port = port, Username = "postgres", Database = "postgres" }.ConnectionString;
    }

    /// <summary>
    /// A watchdog of its own session stops the cluster and removes its folder once this process is gone, however it
    /// ends: a test host is often killed rather than let run its exit handlers.
    /// </summary>
    private static void StopWhenGone(string bin, string data, string dir, bool root)
    {
        var stop = (root ? "runuser -u postgres -- " : "") + $"'{Path.Combine(bin, "pg_ctl")}' -D '{data}' -m immediate -w stop";
        var script = $"exec >/dev/null 2>&1 </dev/null; while kill -0 {Environment.ProcessId}; do sleep 1; done; {stop}; rm -rf '{dir}'";
        var psi = new ProcessStartInfo("setsid", ["-f", "sh", "-c", script])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(psi)!;
        p.WaitForExit();
    }

    private static string? FindBin()
    {
        if (Environment.GetEnvironmentVariable("LUMBO_PG_BIN") is { Length: > 0 } b) return b;
        var versions = Directory.Exists("/usr/lib/postgresql") ? Directory.GetDirectories("/usr/lib/postgresql").Order().Reverse() : [];
        foreach (var v in versions)
            if (File.Exists(Path.Combine(v, "bin", "pg_ctl"))) return Path.Combine(v, "bin");
        foreach (var p in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (p.Length > 0 && File.Exists(Path.Combine(p, "pg_ctl"))) return p;
        return null;
    }

    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    private static void Run(string file, string[] args, bool asPostgres)
    {
        var psi = asPostgres ? new ProcessStartInfo("runuser", ["-u", "postgres", "--", file, .. args]) : new ProcessStartInfo(file, args);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(file)} failed ({p.ExitCode}): {error}{output.Result}");
    }
}
