using System.Globalization;
using System.Text;

namespace Lumbo.Server.Api;

/// <summary>Text from a request made safe for a log line: control characters become escapes, so none can forge a line.</summary>
public static class LogText
{
    public static string Escape(string text)
    {
        var clean = true;
        foreach (var ch in text)
            if (NeedsEscape(ch)) { clean = false; break; }
        if (clean) return text;
        var sb = new StringBuilder(text.Length + 16);
        foreach (var ch in text)
        {
            if (NeedsEscape(ch)) sb.Append("\\u").Append(((int)ch).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(ch);
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(char ch) => char.IsControl(ch) || ch is '\u2028' or '\u2029';
}
