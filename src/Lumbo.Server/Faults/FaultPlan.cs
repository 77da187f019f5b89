/*
 * Turns a line of fault settings into shares and decides from them what befalls each numbered
 * request. Parse checks the text and builds the plan; Decide keeps no state, seeding a new
 * generator per call, so a run can be repeated with the same seed and request numbers.
 */
using System.Globalization;
using Lumbo.Server.Game;

namespace Lumbo.Server.Faults;

/// <summary>
/// Shares of requests that are delayed, dropped, answered 500 or answered with garbled text, parsed from
/// "delay=0.2:1500,drop=0.05,error=0.05,garble=0.02". Request n's fate depends only on the seed and n.
/// </summary>
public sealed class FaultPlan
{
    public double DelayShare { get; private init; }
    public int DelayMs { get; private init; }
    public double DropShare { get; private init; }
    public double ErrorShare { get; private init; }
    public double GarbleShare { get; private init; }

    /// <summary>Null when the text is empty: no faults.</summary>
    public static FaultPlan? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        double delay = 0, drop = 0, error = 0, garble = 0;
        var ms = 0;
        // A name given twice keeps its last value, and text holding only commas gives a plan with
        // all shares zero, not null.
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = part.IndexOf('=');
            if (eq <= 0) throw new FormatException("fault \"" + part + "\" needs name=share");
            var name = part[..eq];
            var value = part[(eq + 1)..];
            switch (name)
            {
                case "delay":
                {
                    var colon = value.IndexOf(':');
                    if (colon < 0) throw new FormatException("delay needs share:milliseconds");
                    delay = Share(value[..colon], name);
                    // Only plain digits pass, so a sign or a space is a format error.
                    ms = int.Parse(value[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture);
                    break;
                }
                case "drop": drop = Share(value, name); break;
                case "error": error = Share(value, name); break;
                case "garble": garble = Share(value, name); break;
                default: throw new FormatException("unknown fault \"" + name + "\"");
            }
        }
        // The three shares divide one roll between them, so they must fit into 1. The delay has
        // its own roll and is left out.
        if (drop + error + garble > 1) throw new FormatException("the shares of drop, error and garble add up to more than 1");
        return new FaultPlan { DelayShare = delay, DelayMs = ms, DropShare = drop, ErrorShare = error, GarbleShare = garble };
    }

    private static double Share(string text, string name)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v is < 0 or > 1)
            throw new FormatException(name + " needs a share between 0 and 1");
        return v;
    }

    public FaultDecision Decide(ulong seed, long requestNumber)
    {
        var rng = new ServerRandom(seed ^ ((ulong)requestNumber * 0x9E3779B97F4A7C15UL));
        // The delay is drawn first and the fault second, whatever the first gives; swapping or
        // skipping a draw would change the outcomes of a known seed.
        var delay = Unit(ref rng) < DelayShare ? DelayMs : 0;
        var roll = Unit(ref rng);
        // The shares lie end to end on the roll. With drop=0.05, error=0.05 and garble=0.02, a
        // roll of 0.03 drops, 0.07 errors, 0.11 garbles and 0.5 passes.
        var kind = roll < DropShare ? FaultKind.Drop
            : roll < DropShare + ErrorShare ? FaultKind.Error
            : roll < DropShare + ErrorShare + GarbleShare ? FaultKind.Garble
            : FaultKind.None;
        return new FaultDecision(delay, kind);
    }

    /// <summary>
    /// Keeps the top 53 bits, as many as a double holds exactly, giving a value from 0 up to but
    /// not including 1. So a share of 0 never hits and a share of 1 always does.
    /// </summary>
    private static double Unit(ref ServerRandom rng) => (rng.Next() >> 11) * (1.0 / (1UL << 53));

    /// <summary>
    /// Gives text that Parse can read back; the invariant culture matters because a decimal comma
    /// would split a share in two.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"delay={DelayShare}:{DelayMs},drop={DropShare},error={ErrorShare},garble={GarbleShare}");
}
