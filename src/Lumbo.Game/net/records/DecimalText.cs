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
}
