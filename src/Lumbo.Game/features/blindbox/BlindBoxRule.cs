using Lumbo.Game.App;
using Lumbo.Game.Net;

namespace Lumbo.Game.Features.BlindBoxes;

/// <summary>The blind box's payout rule and the order in which its boxes open.</summary>
public static class BlindBoxRule
{
    public const string OpenWin = "open_4";
    public const string OpenPlain = "open_3";

    /// <summary>Chips per unit of a video's worth.</summary>
    public const double ChipsPerWorth = 100000;

    /// <summary>
    /// The chips an opening of worth <paramref name="worth"/> pays: worth × 100000 × the factor of the first
    /// [threshold, factor] pair whose threshold the worth passes by the rule's comparison; 0 when none does.
    /// </summary>
    public static double Money(BlindBoxChips rule, double worth)
    {
        if (rule.options == null)
        {
            return 0;
        }

        foreach (var pair in rule.options)
        {
            if (pair == null || pair.Count < 2)
            {
                continue;
            }

            double k1 = pair[0], k2 = pair[1];
            if (Holds(rule.operation, worth, k1))
            {
                Debuger.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, ">>>>>盲盒 worth{0} key1:{1} key2:{2}", worth, k1, k2));
                return worth * ChipsPerWorth * k2;
            }
        }

        return 0;
    }

    /// <summary>The test of a worth against a threshold; an unknown comparison never holds.</summary>
    public static bool Holds(string? operation, double worth, double threshold) => operation switch
    {
        ">" => worth > threshold,
        "<" => worth < threshold,
        ">=" => worth >= threshold,
        "<=" => worth <= threshold,
        _ => false,
    };

    /// <summary>
    /// The boxes' animations for grade <paramref name="grade"/>: that many winning looks, then plain ones up to
    /// three, shuffled so that every entry leaves its place. <paramref name="below"/> draws from 0 to its
    /// argument less one.
    /// </summary>
    public static List<string> Openings(int grade, Func<int, int> below)
    {
        var names = new List<string>(Math.Max(3, grade));
        for (var i = 0; i < grade; i++)
        {
            names.Add(OpenWin);
        }

        while (names.Count < 3)
        {
            names.Add(OpenPlain);
        }

        // The draw leaves i itself out, so the result is one cycle through every place.
        for (var i = names.Count - 1; i >= 1; i--)
        {
            var r = below(i);
            (names[r], names[i]) = (names[i], names[r]);
        }

        return names;
    }
}
