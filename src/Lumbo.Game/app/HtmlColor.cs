using System.Drawing;
using System.Globalization;

namespace Lumbo.Game.App;

/// <summary>Reads HTML colour texts.</summary>
internal static class HtmlColor
{
    public static bool TryParse(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        if (text[0] == '#')
        {
            return TryParseHex(text.AsSpan(1), out color);
        }

        return TryParseName(text, out color);
    }

    private static bool TryParseHex(ReadOnlySpan<char> digits, out Color color)
    {
        color = default;
        if ((digits.Length != 6 && digits.Length != 8)
            || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        // Eight digits carry alpha last (RRGGBBAA); six are opaque.
        var rgba = digits.Length == 6 ? (value << 8) | 0xFF : value;
        color = Color.FromArgb((int)(rgba & 0xFF), (int)(rgba >> 24), (int)((rgba >> 16) & 0xFF), (int)((rgba >> 8) & 0xFF));
        return true;
    }

    private static bool TryParseName(string name, out Color color)
    {
        color = default;
        if (string.Equals(name, "grey", StringComparison.OrdinalIgnoreCase))
        {
            name = "gray";
        }

        // Only the web colours; the desktop's system colour names are not colour texts.
        if (!Enum.TryParse<KnownColor>(name, ignoreCase: true, out var known) || !char.IsLetter(name[0]))
        {
            return false;
        }

        var named = Color.FromKnownColor(known);
        if (named.IsSystemColor)
        {
            return false;
        }

        // Keep the plain value, not the named one, so colours compare by their channels.
        color = Color.FromArgb(named.ToArgb());
        return true;
    }
}
