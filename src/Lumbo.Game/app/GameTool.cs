using System.Buffers;
using System.Drawing;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Lumbo.Game.Net;

namespace Lumbo.Game.App;

/// <summary>The shared tool box: time and number texts, JSON reading, digests.</summary>
public static partial class GameTool
{
    private const string BundleId = "com.kq.lumbo.game";

    // Chips per yuan.
    private const decimal ChipsPerYuan = 100_000m;

    private const long TicksPerSecond = TimeSpan.TicksPerSecond;

    /// <summary>Seconds since 1970 UTC, to the nearest second; a half second goes to the even neighbour.</summary>
    public static long GetTimestamp() => GetTimestamp(DateTimeOffset.UtcNow);

    internal static long GetTimestamp(DateTimeOffset now)
    {
        var ticks = now.UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks;
        var seconds = Math.DivRem(ticks, TicksPerSecond, out var rest);
        if (rest < 0)
        {
            seconds--;
            rest += TicksPerSecond;
        }

        var twice = rest * 2;
        if (twice > TicksPerSecond || (twice == TicksPerSecond && (seconds & 1) != 0))
        {
            seconds++;
        }

        return seconds;
    }

    /// <summary>The local date-time of the timestamp in the given pattern; empty for a timestamp out of range.</summary>
    public static string GetTimestampFormat(long timestamp, string format) =>
        GetTimestampFormat(timestamp, format, TimeZoneInfo.Local);

    internal static string GetTimestampFormat(long timestamp, string format, TimeZoneInfo zone)
    {
        if (timestamp < UnixSecondsMin || timestamp > UnixSecondsMax)
        {
            return string.Empty;
        }

        var local = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(timestamp), zone);
        return local.ToString(format, CultureInfo.InvariantCulture);
    }

    // Keep a day of margin so the shift to local time cannot leave the calendar's range.
    private static readonly long UnixSecondsMin = DateTimeOffset.MinValue.ToUnixTimeSeconds() + 86_400;
    private static readonly long UnixSecondsMax = DateTimeOffset.MaxValue.ToUnixTimeSeconds() - 86_400;

    /// <summary>A countdown text: "25:01:01" past a day, "1:02:05", "1:05" or "9".</summary>
    public static string GetFormatTimeCount(int seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        var inv = CultureInfo.InvariantCulture;
        if (span.Days >= 1)
        {
            return string.Format(inv, "{0:D2}:{1:D2}:{2:D2}", (long)span.TotalHours, span.Minutes, span.Seconds);
        }

        if (span.Hours >= 1)
        {
            return string.Format(inv, "{0}:{1:D2}:{2:D2}", span.Hours, span.Minutes, span.Seconds);
        }

        if (span.Minutes >= 1)
        {
            return string.Format(inv, "{0}:{1:D2}", span.Minutes, span.Seconds);
        }

        return span.Seconds.ToString(inv);
    }

    /// <summary>
    /// The countdown text of <see cref="GetFormatTimeCount"/> written into characters, for countdowns that tick
    /// every second; false when the destination is too short (24 characters always suffice).
    /// </summary>
    public static bool TryFormatTimeCount(int seconds, Span<char> destination, out int written)
    {
        var span = TimeSpan.FromSeconds(seconds);
        written = 0;
        if (span.Days >= 1)
        {
            return Put((long)span.TotalHours, "D2", destination, ref written) && Put(':', destination, ref written) &&
                   Put(span.Minutes, "D2", destination, ref written) && Put(':', destination, ref written) &&
                   Put(span.Seconds, "D2", destination, ref written);
        }

        if (span.Hours >= 1)
        {
            return Put(span.Hours, default, destination, ref written) && Put(':', destination, ref written) &&
                   Put(span.Minutes, "D2", destination, ref written) && Put(':', destination, ref written) &&
                   Put(span.Seconds, "D2", destination, ref written);
        }

        if (span.Minutes >= 1)
        {
            return Put(span.Minutes, default, destination, ref written) && Put(':', destination, ref written) &&
                   Put(span.Seconds, "D2", destination, ref written);
        }

        return Put(span.Seconds, default, destination, ref written);
    }

    private static bool Put(long value, ReadOnlySpan<char> format, Span<char> destination, ref int at)
    {
        if (!value.TryFormat(destination[at..], out var n, format, CultureInfo.InvariantCulture))
        {
            return false;
        }

        at += n;
        return true;
    }

    private static bool Put(char c, Span<char> destination, ref int at)
    {
        if (at >= destination.Length)
        {
            return false;
        }

        destination[at++] = c;
        return true;
    }

    /// <summary>The point at distance <paramref name="dis"/> from (rx, ry) in direction <paramref name="rad"/> radians.</summary>
    public static Vector2 Polar(float rx, float ry, float rad, float dis)
    {
        return new Vector2(rx + MathF.Cos(rad) * dis, ry + MathF.Sin(rad) * dis);
    }

    public static string GetBundleId() => BundleId;

    /// <summary>The yuan value of a chip amount.</summary>
    public static decimal RedeemToken(decimal chips) => chips / ChipsPerYuan;

    private const string MoneyPattern = "0.00";
    private const string ChipsPattern = "###,###";
    private const string ChipsOneDecimalPattern = "###,###.0";

    /// <summary>Room for any decimal in any of the number texts below, sign and separators included.</summary>
    public const int NumberTextMax = 48;

    /// <summary>Money text: two decimals, "12.50".</summary>
    public static string FormatMoney(decimal money) => money.ToString(MoneyPattern, CultureInfo.InvariantCulture);

    /// <summary>Chips text: whole chips with thousands separators, "12,345"; nothing at all for zero.</summary>
    public static string FormatChips(decimal chips) => chips.ToString(ChipsPattern, CultureInfo.InvariantCulture);

    /// <summary>Chips text with one decimal, "1,234.0"; ".0" for zero.</summary>
    public static string FormatChipsOneDecimal(decimal chips) => chips.ToString(ChipsOneDecimalPattern, CultureInfo.InvariantCulture);

    /// <summary>
    /// Chips as a player reads them beside a whole amount: "1,200", "0", and one decimal only when there is one
    /// ("0.5"), where the patterns give "", ".0" or "1,200.0".
    /// </summary>
    public static string FormatChipsPlain(decimal chips) =>
        chips.ToString(chips == decimal.Truncate(chips) ? "#,##0" : "#,##0.0", CultureInfo.InvariantCulture);

    // The same texts written into characters, for counters that change on every hit: no string is made. False
    // when the destination is too short (NumberTextMax always suffices).

    public static bool TryFormatMoney(decimal money, Span<char> destination, out int written) =>
        money.TryFormat(destination, out written, MoneyPattern, CultureInfo.InvariantCulture);

    public static bool TryFormatChips(decimal chips, Span<char> destination, out int written) =>
        chips.TryFormat(destination, out written, ChipsPattern, CultureInfo.InvariantCulture);

    public static bool TryFormatChipsOneDecimal(decimal chips, Span<char> destination, out int written) =>
        chips.TryFormat(destination, out written, ChipsOneDecimalPattern, CultureInfo.InvariantCulture);

    /// <summary>True for a non-empty text that starts with "{" or "[" and parses as JSON.</summary>
    public static bool IsJson(string? text)
    {
        if (string.IsNullOrEmpty(text) || (text[0] != '{' && text[0] != '['))
        {
            return false;
        }

        var max = Encoding.UTF8.GetMaxByteCount(text.Length);
        var buffer = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            var length = Encoding.UTF8.GetBytes(text, buffer);
            var reader = new Utf8JsonReader(buffer.AsSpan(0, length), isFinalBlock: true, state: default);
            while (reader.Read())
            {
            }

            return true;
        }
        catch (JsonException)
        {
            return false;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Reads a record from JSON text; null, with a log line, when the text is not JSON or does not fit.</summary>
    public static T? JsonToObject<T>(string? text)
        where T : class
    {
        if (!IsJson(text))
        {
            Debuger.LogError("json转model失败，不是json数据: " + text);
            return null;
        }

        T? result;
        try
        {
            result = JsonSerializer.Deserialize<T>(text!, JsonReading.Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException
                                      or ArgumentException or FormatException or OverflowException)
        {
            result = null;
        }

        if (result == null)
        {
            Debuger.LogError("json转model失败: " + text);
        }

        return result;
    }

    /// <summary>MD5 of the UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string EncryptString(string text)
    {
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>The colour of an HTML colour text ("#RRGGBB", "#RRGGBBAA" or a colour name); transparent black when unreadable.</summary>
    public static Color ColorHex(string? text) => HtmlColor.TryParse(text, out var color) ? color : Color.FromArgb(0, 0, 0, 0);
}
