/*
 * Builds a ServerOptions from the command line, the environment and an optional JSON file, and can
 * lay game tunables from a file over an existing one. Parse checks the arguments first, then
 * stacks the sources so that a later one overrides an earlier one key by key. Refused arguments
 * surface as FormatException, which Program turns into a message and exit code 2.
 */
using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Lumbo.Server.Hosting;

/// <summary>Reads <see cref="ServerOptions"/> from a JSON file, the environment and the command line, later ones winning.</summary>
public static class ServerSettings
{
    /// <summary>
    /// RefuseUnknown accepts exactly these keys, matched by case, so a switch left out here stops
    /// the start.
    /// </summary>
    private static readonly Dictionary<string, string> Switches = new()
    {
        ["--urls"] = "Urls",
        ["--db"] = "DatabasePath",
        ["--signing-key"] = "SigningKey",
        ["--report-app-key"] = "ReportAppKey",
        ["--report-secret"] = "ReportSecret",
        ["--seed"] = "Seed",
        ["--faults"] = "Faults",
        ["--config"] = "Config",
        ["--day-offset-hours"] = "DayOffsetHours",
        ["--dev-endpoints"] = "DevEndpoints",
    };

    public static ServerOptions Parse(string[] args)
    {
        RefuseUnknown(args);
        // A first pass over the arguments alone finds the file's name, because the file has to be
        // added beneath the arguments that name it.
        var first = new ConfigurationBuilder().AddCommandLine(args, Switches).Build();
        var file = first["Config"] ?? Environment.GetEnvironmentVariable("LUMBO_CONFIG");
        var builder = new ConfigurationBuilder();
        // A relative path is taken from the working directory; the builder would otherwise look in
        // the application's base directory.
        if (file is not null) builder.AddJsonFile(Path.GetFullPath(file), optional: false);
        builder.AddInMemoryCollection(FromEnvironment());
        builder.AddCommandLine(args, Switches);
        var config = builder.Build();

        var o = new ServerOptions();
        // "Config" is a key here but no property of ServerOptions, so strict binding would throw
        // on it.
        config.Bind(o, b => b.ErrorOnUnknownConfiguration = false);
        if (config["Seed"] is { } seed) o.Seed = ulong.Parse(seed, CultureInfo.InvariantCulture);
        return o;
    }

    /// <summary>
    /// Lays the game's tunables (queues, limits, replay tolerances, features) from a settings file over
    /// <paramref name="options"/>, leaving where it listens and its keys as they are.
    /// </summary>
    public static void ApplyFile(ServerOptions options, string file)
    {
        var config = new ConfigurationBuilder().AddJsonFile(Path.GetFullPath(file), optional: false).Build();
        // Binding fills the existing objects, so a key absent from the file keeps its present
        // value.
        config.GetSection("Queues").Bind(options.Queues);
        config.GetSection("Limits").Bind(options.Limits);
        config.GetSection("Replay").Bind(options.Replay);
        config.GetSection("Features").Bind(options.Features);
    }

    /// <summary>A mistyped option would otherwise be dropped quietly and the server start with the defaults.</summary>
    private static void RefuseUnknown(string[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            string name = equals < 0 ? arg : arg[..equals];
            if (!Switches.ContainsKey(name))
                throw new FormatException($"unknown option '{arg}'; the options are {string.Join(", ", Switches.Keys)}");
            if (equals >= 0) continue;
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                throw new FormatException($"{name} needs a value");
            // Steps over the value: in "--db a.db --seed=7", "a.db" is never tested as an option
            // name.
            i++;
        }
    }

    private static IEnumerable<KeyValuePair<string, string?>> FromEnvironment()
    {
        (string Env, string Key)[] map =
        [
            ("LUMBO_URLS", "Urls"), ("LUMBO_DB", "DatabasePath"), ("LUMBO_SIGNING_KEY", "SigningKey"),
            ("LUMBO_REPORT_APP_KEY", "ReportAppKey"), ("LUMBO_REPORT_SECRET", "ReportSecret"),
            ("LUMBO_SEED", "Seed"), ("LUMBO_FAULTS", "Faults"),
        ];
        // An empty variable counts as unset and leaves the file's value standing.
        foreach (var (env, key) in map)
            if (Environment.GetEnvironmentVariable(env) is { Length: > 0 } v)
                yield return new(key, v);
    }
}
