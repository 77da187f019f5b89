using System.Diagnostics;
using System.Diagnostics.Metrics;
using System.Globalization;
using System.Text.Json;
using Lumbo.Server.Hosting;
using Lumbo.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Lumbo.Server.Bench;

/// <summary>The two server processes of the benchmark: the game server, and a bare Kestrel JSON echo beside it.</summary>
public static class ServeMode
{
    /// <summary>The game server on a database file; "stats" answers its counters since it started.</summary>
    public static async Task<int> GameAsync(string dbPath)
    {
        long commits = 0, requests = 0;
        using var listener = new MeterListener();
        listener.InstrumentPublished = (instrument, l) =>
        {
            if (instrument.Meter.Name == WriterMeter.Name) l.EnableMeasurementEvents(instrument);
        };
        listener.SetMeasurementEventCallback<long>((instrument, value, _, _) =>
        {
            if (ReferenceEquals(instrument, WriterMeter.Commits)) Interlocked.Add(ref commits, value);
            else Interlocked.Add(ref requests, value);
        });
        listener.Start();

        var options = LumboServerHost.Embedded(dbPath);
        options.Seed = 7;
        await using var server = await LumboServerHost.StartAsync(options);
        Console.WriteLine($"ready {server.BaseUrl} {server.SigningKey}");
        var db = Storage.Storage.Open(dbPath);
        string? command;
        while ((command = Console.ReadLine()) is not null && command != "quit")
        {
            using var self = Process.GetCurrentProcess();
            var (bytes, window) = DatabaseBytes(db);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"allocated={GC.GetTotalAllocatedBytes()} cpu_ms={self.TotalProcessorTime.TotalMilliseconds:0} " +
                $"writer_cpu_ms={ThreadCpuMs("lumbo-db-writer"):0} gc_pause_ms={GC.GetTotalPauseDuration().TotalMilliseconds:0} " +
                $"jit_methods={System.Runtime.JitInfo.GetCompiledMethodCount()} jit_ms={System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} " +
                $"commits={Interlocked.Read(ref commits)} requests={Interlocked.Read(ref requests)} db_bytes={bytes} db_window_bytes={window}"));
        }
        return 0;
    }

    /// <summary>A bare JSON echo on Kestrel, the ceiling of any endpoint on this machine.</summary>
    public static async Task<int> EchoAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        await using var app = builder.Build();
        app.MapPost("/echo", async (HttpContext ctx) =>
        {
            using var doc = await JsonDocument.ParseAsync(ctx.Request.Body);
            ctx.Response.ContentType = "application/json";
            await using var w = new Utf8JsonWriter(ctx.Response.Body);
            doc.WriteTo(w);
        });
        await app.StartAsync();
        var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/echo";
        Console.WriteLine("ready " + url);
        while (Console.ReadLine() is { } command && command != "quit") Console.WriteLine("ok=1");
        await app.StopAsync();
        return 0;
    }

    /// <summary>
    /// Bytes the database's pages in use take, the write-ahead log's committed pages included; and of them, what the
    /// answers kept for the timestamp window take, which the prune gives back once the window has passed. On SQLite
    /// both come from one moment: the pages that deleting those answers would free, in a transaction then undone.
    /// </summary>
    private static (long Total, long Window) DatabaseBytes(IStorage db)
    {
        using var s = db.Open();
        if (db is PostgresStorage)
            return ((long)s.Cmd("SELECT pg_database_size(current_database())", []).ExecuteScalar()!,
                (long)s.Cmd("SELECT pg_total_relation_size('applied_requests')", []).ExecuteScalar()!);
        s.BeginWrite();
        try
        {
            var total = PagesInUse(s);
            s.Cmd("DELETE FROM applied_requests", []).ExecuteNonQuery();
            return (total, total - PagesInUse(s));
        }
        finally
        {
            s.Rollback();
        }
    }

    private static long PagesInUse(SqlSession s)
    {
        using var r = s.Cmd("SELECT (SELECT page_count FROM pragma_page_count()) - (SELECT freelist_count FROM pragma_freelist_count()), (SELECT page_size FROM pragma_page_size())", []).ExecuteReader();
        r.Read();
        return r.GetInt64(0) * r.GetInt64(1);
    }

    /// <summary>CPU time of this process's thread of that name, from the kernel's per-thread counters; -1 when not found.</summary>
    private static double ThreadCpuMs(string name)
    {
        try
        {
            foreach (var task in Directory.GetDirectories("/proc/self/task"))
            {
                if (File.ReadAllText(Path.Combine(task, "comm")).Trim() != name) continue;
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                // Fields after the parenthesised name: state is the 3rd field, utime and stime the 14th and 15th.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
                // The kernel counts in ticks of 1/100 s (USER_HZ) on Linux.
                return ticks * 10.0;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
        }
        return -1;
    }
}
