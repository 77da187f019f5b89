using System.Text.Json;

namespace Lumbo.Game.Net;

/// <summary>
/// Where the client talks to and the keys it signs with. Read once at start from the command line, then the
/// environment, then a settings file; whatever none of them gives comes from the defaults (the embedded
/// server's values when the game runs its own server). Secrets never appear in <see cref="ToString"/>.
/// </summary>
public sealed class ClientSettings
{
    public const string ServerArgument = "--server";
    public const string SigningKeyArgument = "--signing-key";
    public const string ReportUrlArgument = "--report-url";
    public const string ReportAppKeyArgument = "--report-app-key";
    public const string ReportSecretArgument = "--report-secret";
    public const string SettingsFileArgument = "--client-settings";

    public const string ServerVariable = "LUMBO_SERVER_URL";
    public const string SigningKeyVariable = "LUMBO_SIGNING_KEY";
    public const string ReportUrlVariable = "LUMBO_REPORT_URL";
    public const string ReportAppKeyVariable = "LUMBO_REPORT_APP_KEY";
    public const string ReportSecretVariable = "LUMBO_REPORT_SECRET";
    public const string SettingsFileVariable = "LUMBO_CLIENT_SETTINGS";

    /// <summary>Nothing configured: requests go nowhere until settings are given.</summary>
    public static readonly ClientSettings Empty = new();

    /// <summary>Game server base URL, ending in "/api/".</summary>
    public string ServerUrl { get; init; } = string.Empty;

    /// <summary>Base URL used instead of <see cref="ServerUrl"/> in test builds.</summary>
    public string TestServerUrl { get; init; } = string.Empty;

    /// <summary>The key shared with the game server for request signatures.</summary>
    public string SigningKey { get; init; } = string.Empty;

    /// <summary>Reporting backend base URL, ending in "/".</summary>
    public string ReportUrl { get; init; } = string.Empty;

    /// <summary>The reporting app key, sent in the clear with every report.</summary>
    public string ReportAppKey { get; init; } = string.Empty;

    /// <summary>The reporting secret, only mixed into report signatures.</summary>
    public string ReportSecret { get; init; } = string.Empty;

    /// <summary>Support address the contact chooser writes to.</summary>
    public string ContactAddress { get; init; } = string.Empty;

    /// <summary>The terms-of-service page, opened in the system browser from the settings.</summary>
    public string TermsUrl { get; init; } = string.Empty;

    /// <summary>The privacy-policy page, opened the same way.</summary>
    public string PrivacyUrl { get; init; } = string.Empty;

    /// <summary>
    /// The settings from <paramref name="args"/>, then <paramref name="environment"/>, then the settings file named
    /// by either (a missing or unreadable file is skipped with a log line), then <paramref name="defaults"/>.
    /// </summary>
    public static ClientSettings Resolve(IReadOnlyList<string> args, Func<string, string?> environment, ClientSettings? defaults = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);
        defaults ??= Empty;
        var file = ReadFile(Arg(args, SettingsFileArgument) ?? Env(environment, SettingsFileVariable));

        string Pick(string argument, string variable, string fileKey, string fallback) =>
            Arg(args, argument) ?? Env(environment, variable) ?? FileValue(file, fileKey) ?? fallback;

        return new ClientSettings
        {
            ServerUrl = NormalizeApiUrl(Pick(ServerArgument, ServerVariable, "server_url", defaults.ServerUrl)),
            TestServerUrl = NormalizeApiUrl(FileValue(file, "test_server_url") ?? defaults.TestServerUrl),
            SigningKey = Pick(SigningKeyArgument, SigningKeyVariable, "signing_key", defaults.SigningKey),
            ReportUrl = NormalizeBase(Pick(ReportUrlArgument, ReportUrlVariable, "report_url", defaults.ReportUrl)),
            ReportAppKey = Pick(ReportAppKeyArgument, ReportAppKeyVariable, "report_app_key", defaults.ReportAppKey),
            ReportSecret = Pick(ReportSecretArgument, ReportSecretVariable, "report_secret", defaults.ReportSecret),
            ContactAddress = FileValue(file, "contact_address") ?? defaults.ContactAddress,
            TermsUrl = FileValue(file, "terms_url") ?? defaults.TermsUrl,
            PrivacyUrl = FileValue(file, "privacy_url") ?? defaults.PrivacyUrl,
        };
    }

    /// <summary>A game server root given with or without "/api/" becomes the API base URL.</summary>
    public static string NormalizeApiUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            return string.Empty;
        }

        var trimmed = url.Trim().TrimEnd('/');
        return trimmed.EndsWith("/api", StringComparison.OrdinalIgnoreCase) ? trimmed + "/" : trimmed + "/api/";
    }

    private static string NormalizeBase(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            return string.Empty;
        }

        var trimmed = url.Trim();
        return trimmed.EndsWith('/') ? trimmed : trimmed + "/";
    }

    public override string ToString() => $"server {ServerUrl}, reports {ReportUrl}";

    private static string? Arg(IReadOnlyList<string> args, string name)
    {
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a == name && i + 1 < args.Count)
            {
                return NonEmpty(args[i + 1]);
            }

            if (a.StartsWith(name + "=", StringComparison.Ordinal))
            {
                return NonEmpty(a[(name.Length + 1)..]);
            }
        }

        return null;
    }

    private static string? Env(Func<string, string?> environment, string name) => NonEmpty(environment(name));

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s.Trim();

    private static Dictionary<string, string>? ReadFile(string? path)
    {
        if (path == null)
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind == JsonValueKind.String && NonEmpty(member.Value.GetString()) is { } v)
                {
                    values[member.Name] = v;
                }
            }

            return values;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            // The file's text may hold keys: name the file only.
            Engine.Log.Warning(">>>>>客户端设置文件无法读取, 已忽略: " + path);
            return null;
        }
    }

    private static string? FileValue(Dictionary<string, string>? file, string key) =>
        file != null && file.TryGetValue(key, out var v) ? v : null;
}
