using System.Globalization;

namespace Lumbo.Desktop.Host;

/// <summary>A failure the desktop host can answer with in place of success.</summary>
public enum HostFault
{
    None,

    /// <summary>The partner platform fails to start ("OnIGInitFailure").</summary>
    Init,

    /// <summary>The partner login fails ("OnIGLoginFailure").</summary>
    Login,

    /// <summary>The partner login answers with a text that is not a login.</summary>
    LoginText,

    /// <summary>A rewarded video does not load ("OnRewardAdLoadFailure").</summary>
    VideoLoad,

    /// <summary>A rewarded video fails while playing ("OnRewardAdPlayFailure").</summary>
    VideoPlay,

    /// <summary>A rewarded video is closed before its end ("OnRewardAdClose" with "0").</summary>
    VideoEarly,

    /// <summary>The WeChat authorisation answers "102": WeChat is not installed.</summary>
    Auth102,

    /// <summary>The WeChat authorisation answers "105": the WeChat account is bound to another player.</summary>
    Auth105,
}

/// <summary>
/// Shares of host calls answered with a failure, parsed from "init=0.3,login=0.2,video-load=0.1,auth-102=0.2" …
/// Calls fall in three groups (the partner login's start and login, the videos, the authorisation); within a group
/// at most one failure is chosen and the shares add up to at most 1. The n-th call of a group meets the same fate
/// for the same seed.
/// </summary>
public sealed class HostFaultPlan
{
    private static readonly (string Name, HostFault Fault, int Group)[] Kinds =
    [
        ("init", HostFault.Init, 0),
        ("login", HostFault.Login, 1),
        ("login-text", HostFault.LoginText, 1),
        ("video-load", HostFault.VideoLoad, 2),
        ("video-play", HostFault.VideoPlay, 2),
        ("video-early", HostFault.VideoEarly, 2),
        ("auth-102", HostFault.Auth102, 3),
        ("auth-105", HostFault.Auth105, 3),
    ];

    private readonly Dictionary<HostFault, double> shares;
    private readonly long[] calls = new long[4];
    private readonly object gate = new();

    private HostFaultPlan(Dictionary<HostFault, double> shares, ulong seed)
    {
        this.shares = shares;
        Seed = seed;
    }

    public ulong Seed { get; }

    /// <summary>The names of the faults, as the command line takes them.</summary>
    public static IEnumerable<string> Names => Kinds.Select(k => k.Name);

    /// <summary>Null when the text is empty: no faults.</summary>
    public static HostFaultPlan? Parse(string? text, ulong seed)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        var shares = new Dictionary<HostFault, double>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = part.IndexOf('=');
            if (eq <= 0)
            {
                throw new FormatException("host fault \"" + part + "\" needs name=share");
            }

            var name = part[..eq];
            var kind = Kinds.FirstOrDefault(k => k.Name == name);
            if (kind.Name == null)
            {
                throw new FormatException("unknown host fault \"" + name + "\"; known: " + string.Join(", ", Names));
            }

            if (!double.TryParse(part[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var share) || share is < 0 or > 1)
            {
                throw new FormatException(name + " needs a share between 0 and 1");
            }

            shares[kind.Fault] = share;
        }

        for (var group = 0; group < 4; group++)
        {
            if (Kinds.Where(k => k.Group == group).Sum(k => shares.GetValueOrDefault(k.Fault)) > 1 + 1e-9)
            {
                throw new FormatException("the shares of " + string.Join(", ", Kinds.Where(k => k.Group == group).Select(k => k.Name)) +
                                          " add up to more than 1");
            }
        }

        return new HostFaultPlan(shares, seed);
    }

    /// <summary>Whether the next partner start fails.</summary>
    public HostFault NextInit() => Next(0);

    public HostFault NextLogin() => Next(1);

    public HostFault NextVideo() => Next(2);

    public HostFault NextAuth() => Next(3);

    private HostFault Next(int group)
    {
        long n;
        lock (gate)
        {
            n = ++calls[group];
        }

        var roll = Unit(Seed ^ ((ulong)(group + 1) << 56) ^ ((ulong)n * 0x9E3779B97F4A7C15UL));
        var at = 0.0;
        foreach (var (_, fault, g) in Kinds)
        {
            if (g != group)
            {
                continue;
            }

            at += shares.GetValueOrDefault(fault);
            if (roll < at)
            {
                return fault;
            }
        }

        return HostFault.None;
    }

    // SplitMix64 to a unit interval: each call's fate depends on the seed and its number only.
    private static double Unit(ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        x ^= x >> 31;
        return (x >> 11) * (1.0 / (1UL << 53));
    }

    public override string ToString() =>
        string.Join(",", Kinds.Where(k => shares.ContainsKey(k.Fault)).Select(k =>
            k.Name + "=" + shares[k.Fault].ToString(CultureInfo.InvariantCulture)));
}
