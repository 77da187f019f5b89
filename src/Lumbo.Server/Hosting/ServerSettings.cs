using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Lumbo.Server.Hosting;

/// <summary>Reads <see cref="ServerOptions"/> from a JSON file, the environment and the command line, later ones winning.</summary>
public static class ServerSettings
{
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
        var first = new ConfigurationBuilder().AddCommandLine(args, Switches).Build();
        var file = first["Config"] ?? Environment.GetEnvironmentVariable("LUMBO_CONFIG");
        var builder = new ConfigurationBuilder();
        if (file is not null) builder.AddJsonFile(Path.GetFullPath(file), optional: false);
        builder.AddInMemoryCollection(FromEnvironment());
        builder.AddCommandLine(args, Switches);
        var config = builder.Build();

        var o = new ServerOptions();
        config.Bind(o, b => b.ErrorOnUnknownConfiguration = false);
        if (config["Seed"] is { } seed) o.Seed = ulong.Parse(seed, CultureInfo.InvariantCulture);
        return o;
    }

    private static IEnumerable<KeyValuePair<string, string?>> FromEnvironment()
    {
        (string Env, string Key)[] map =
        [
            ("LUMBO_URLS", "Urls"), ("LUMBO_DB", "DatabasePath"), ("LUMBO_SIGNING_KEY", "SigningKey"),
            ("LUMBO_REPORT_APP_KEY", "ReportAppKey"), ("LUMBO_REPORT_SECRET", "ReportSecret"),
            ("LUMBO_SEED", "Seed"), ("LUMBO_FAULTS", "Faults"),
        ];
        foreach (var (env, key) in map)
            if (Environment.GetEnvironmentVariable(env) is { Length: > 0 } v)
                yield return new(key, v);
    }
}
