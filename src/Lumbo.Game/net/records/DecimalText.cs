using System.Globalization;

namespace Lumbo.Game.Net;

/// <summary>Turns the server's amount texts into exact decimals.</summary>
public static class DecimalText
{
    private const NumberStyles Styles = NumberStyles.Float;

    /// <summary>The amount of the text; 0 for an absent or unreadable text, never throws.</summary>
    public static decimal Parse(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return 0m;
        }

        return decimal.TryParse(text, Styles, CultureInfo.InvariantCulture, out var value) ? value : 0m;
    }

    /// <summary>
    /// The decimal a double was written as: its shortest round-trip text, so 0.1 is 0.1 exactly.
    /// Not-a-number, infinities and values beyond the decimal range give 0.
    /// </summary>
    public static decimal FromDouble(double value)
    {
        if (!double.IsFinite(value))
        {
            return 0m;
        }

        Span<char> buffer = stackalloc char[32];
        if (!value.TryFormat(buffer, out var written, "R", CultureInfo.InvariantCulture))
        {
            return 0m;
        }

        return decimal.TryParse(buffer[..written], Styles, CultureInfo.InvariantCulture, out var result) ? result : 0m;
    }
}
