/*
 * Looks up one member of a JSON object and converts it to the type the caller asks for. The
 * getters find the member, reduce its node to a small tagged value, then convert according to the
 * tag, so parsed JSON and nodes built in code take the same path. A missing member and a JSON null
 * both give the caller's default without a log line. An object or array where a number is wanted
 * is logged together with the data around it, and then gives the default too. No state is kept
 * between calls.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumbo.Game.App;

namespace Lumbo.Game.Net;

/// <summary>Tolerant getters over parsed JSON: numbers sent as text and text sent as numbers both read.</summary>
public static class JsonTool
{
    /// <summary>False when data has no members or elements; otherwise whether it is an object with the key.</summary>
    public static bool ContainsKey(JsonNode? data, string key)
    {
        // A key whose value is JSON null still counts as present here, although the getters treat
        // it as absent and return their default.
        return data switch
        {
            JsonObject obj => obj.Count > 0 && obj.ContainsKey(key),
            _ => false,
        };
    }

    public static int GetInt(JsonNode? data, string key, int defaultValue)
    {
        var value = Member(data, key);
        if (value == null)
        {
            return defaultValue;
        }

        var v = Classify(value);
        switch (v.Kind)
        {
            case Kind.Text:
                return TryParseWhole(v.Text!, int.MinValue, int.MaxValue, out var parsed)
                    ? (int)parsed
                    : TextError("GetInt", data, key, defaultValue);
            case Kind.Int:
            case Kind.Long:
                // Keeps the low 32 bits of a larger number: 4294967301 gives 5, while the same
                // digits sent as text are refused and give the default.
                return unchecked((int)v.Long);
            case Kind.Double:
                // Halves go to the even neighbour, so the number 3.5 gives 4 and 2.5 gives 2. Text
                // is cut at the point instead, so "3.5" gives 3.
                return (int)Math.Round(v.Double, MidpointRounding.ToEven);
            case Kind.Bool:
                return v.Bool ? 1 : 0;
            default:
                return KindError(v, data, key, defaultValue);
        }
    }

    public static long GetLong(JsonNode? data, string key, long defaultValue)
    {
        var value = Member(data, key);
        return value == null ? defaultValue : ToLong(value, data, key, defaultValue);
    }

    /// <summary>The conversion of <see cref="GetLong"/> applied to one value.</summary>
    public static long ToLong(JsonNode? value, long defaultValue)
    {
        // The value doubles as the data to log, since no enclosing object or key is known here.
        return value == null ? defaultValue : ToLong(value, value, string.Empty, defaultValue);
    }

    public static float GetFloat(JsonNode? data, string key, float defaultValue)
    {
        var value = Member(data, key);
        if (value == null)
        {
            return defaultValue;
        }

        var v = Classify(value);
        switch (v.Kind)
        {
            case Kind.Text:
                // Narrower than the parse below: exponents, thousands separators and spaces are
                // refused here with a log line, so "1e3" gives the default.
                if (!IsFloatText(v.Text!))
                {
                    return TextError("GetFloat", data, key, defaultValue);
                }

                // Text can pass the character check and still not be a number, such as "", "-" or
                // "1.2.3"; that gives the default without logging. An empty text therefore reads
                // as the default here but as 0 in the whole-number getters.
                return decimal.TryParse(v.Text, NumberStyles.Number, CultureInfo.InvariantCulture, out var d)
                    ? (float)d
                    : defaultValue;
            case Kind.Int:
            case Kind.Long:
                return v.Long;
            case Kind.Double:
                return (float)v.Double;
            case Kind.Bool:
                return v.Bool ? 1f : 0f;
            default:
                return KindError(v, data, key, defaultValue);
        }
    }

    /// <summary>The value's text form: a text as it is, a number in decimal, a bool as "True" or "False".</summary>
    public static string GetString(JsonNode? data, string key, string defaultValue)
    {
        var value = Member(data, key);
        if (value == null)
        {
            return defaultValue;
        }

        // Objects and arrays are not errors for this getter: they come back as their JSON text.
        // The default is used only when the member is missing or null.
        var v = Classify(value);
        return v.Kind switch
        {
            Kind.Text => v.Text!,
            Kind.Int or Kind.Long => v.Long.ToString(CultureInfo.InvariantCulture),
            Kind.Double => v.Double.ToString(CultureInfo.InvariantCulture),
            Kind.Bool => v.Bool ? "True" : "False",
            _ => value.ToJsonString(JsonReading.Options),
        };
    }

    private static long ToLong(JsonNode value, JsonNode? data, string key, long defaultValue)
    {
        var v = Classify(value);
        switch (v.Kind)
        {
            case Kind.Text:
                return TryParseWhole(v.Text!, long.MinValue, long.MaxValue, out var parsed)
                    ? parsed
                    : TextError("GetInt", data, key, defaultValue);
            case Kind.Int:
            case Kind.Long:
                return v.Long;
            case Kind.Double:
                return (long)Math.Round(v.Double, MidpointRounding.ToEven);
            case Kind.Bool:
                return v.Bool ? 1 : 0;
            default:
                return KindError(v, data, key, defaultValue);
        }
    }

    /// <summary>
    /// Null stands for three cases the getters need not tell apart: data is not an object, the key
    /// is missing, or its value is JSON null.
    /// </summary>
    private static JsonNode? Member(JsonNode? data, string key)
    {
        return data is JsonObject obj && obj.TryGetPropertyValue(key, out var value) ? value : null;
    }

    /// <summary>
    /// Whole-number text: digits up to the first ".", an optional leading "-"; empty is 0. A value beyond the
    /// target range is refused rather than wrapped.
    /// </summary>
    private static bool TryParseWhole(string text, long min, long max, out long result)
    {
        result = 0;
        var negative = false;
        ulong magnitude = 0;
        // One more than max, because the negative side reaches one further: for int, "-2147483648"
        // must pass this limit.
        var limit = (ulong)max + 1; // the magnitude of min
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // Nothing after the point is looked at, so "12.9" and "12.x" both give 12, and ".5"
            // gives 0.
            if (c == '.')
            {
                break;
            }

            if (c == '-' && i == 0)
            {
                negative = true;
                continue;
            }

            if (c < '0' || c > '9')
            {
                return false;
            }

            magnitude = magnitude * 10 + (ulong)(c - '0');
            if (magnitude > limit)
            {
                return false;
            }
        }

        // The loop lets the magnitude of min through for either sign; without a minus it is one
        // too large, as with "2147483648" for int.
        if (!negative && magnitude > (ulong)max)
        {
            return false;
        }

        // Negating while still unsigned wraps to the right bit pattern, so even the magnitude of
        // long.MinValue converts, which has no positive long counterpart.
        result = negative ? (long)(0 - magnitude) : (long)magnitude;
        return result >= min;
    }

    /// <summary>
    /// Checks characters only, not their arrangement: a minus may stand only first, but several
    /// points or no digits at all still pass.
    /// </summary>
    private static bool IsFloatText(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if ((c < '0' || c > '9') && c != '.' && !(c == '-' && i == 0))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Generic so that a getter can log and return its own default in one expression.
    /// </summary>
    private static T TextError<T>(string getter, JsonNode? data, string key, T defaultValue)
    {
        Debuger.LogError("JsonTool:" + getter + " error2:" + key);
        LogData(data);
        return defaultValue;
    }

    /// <summary>
    /// Reached when the tag is Object, Array or None, the kinds that have no number form.
    /// </summary>
    private static T KindError<T>(Value v, JsonNode? data, string key, T defaultValue)
    {
        if (v.Kind is Kind.Object or Kind.Array)
        {
            Debuger.LogError("JsonTool:GetInt error1:" + v.Kind + ",key:" + key);
        }
        else
        {
            Debuger.LogError("JsonTool:GetInt error3:" + v.Kind + "," + key);
        }

        LogData(data);
        return defaultValue;
    }

    private static void LogData(JsonNode? data)
    {
        // The shared options keep Chinese text readable in the log instead of escaping it.
        Debuger.LogError(data?.ToJsonString(JsonReading.Options) ?? "null");
    }

    private enum Kind
    {
        None,
        Object,
        Array,
        Text,
        Int,
        Long,
        Double,
        Bool,
    }

    /// <summary>
    /// Only the field that matches Kind is meaningful. Int and Long both store their number in
    /// Long, and Text is set whenever Kind is Text, which the getters rely on.
    /// </summary>
    private readonly record struct Value(Kind Kind, string? Text = null, long Long = 0, double Double = 0, bool Bool = false);

    private static Value Classify(JsonNode node)
    {
        switch (node)
        {
            case JsonObject:
                return new Value(Kind.Object);
            case JsonArray:
                return new Value(Kind.Array);
        }

        // A node that is neither object nor array can only be a value, so the cast holds.
        var value = (JsonValue)node;
        if (value.TryGetValue<JsonElement>(out var element))
        {
            return Classify(element);
        }

        // Values built in code rather than parsed.
        if (value.TryGetValue<string>(out var s)) return new Value(Kind.Text, Text: s);
        if (value.TryGetValue<bool>(out var b)) return new Value(Kind.Bool, Bool: b);
        if (value.TryGetValue<int>(out var i)) return new Value(Kind.Int, Long: i);
        if (value.TryGetValue<long>(out var l)) return new Value(Kind.Long, Long: l);
        if (value.TryGetValue<double>(out var d)) return new Value(Kind.Double, Double: d);
        if (value.TryGetValue<float>(out var f)) return new Value(Kind.Double, Double: f);
        if (value.TryGetValue<decimal>(out var m)) return new Value(Kind.Double, Double: (double)m);
        // Other types that serialize as a JSON string still read as text. What remains is tagged
        // None, which the number getters log and answer with the default.
        return value.GetValueKind() switch
        {
            JsonValueKind.String => new Value(Kind.Text, Text: value.ToString()),
            _ => new Value(Kind.None),
        };
    }

    private static Value Classify(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return new Value(Kind.Text, Text: element.GetString());
            case JsonValueKind.True:
                return new Value(Kind.Bool, Bool: true);
            case JsonValueKind.False:
                return new Value(Kind.Bool, Bool: false);
            case JsonValueKind.Number:
                // Tried from narrowest to widest. A number written with a fraction or exponent
                // fails both integer reads, so 3.0 and 1e2 are tagged Double and go through
                // rounding in the whole-number getters.
                if (element.TryGetInt32(out var i))
                {
                    return new Value(Kind.Int, Long: i);
                }

                if (element.TryGetInt64(out var l))
                {
                    return new Value(Kind.Long, Long: l);
                }

                // A number too large for a double has no usable value.
                return element.TryGetDouble(out var d) ? new Value(Kind.Double, Double: d) : new Value(Kind.None);
            case JsonValueKind.Object:
                return new Value(Kind.Object);
            case JsonValueKind.Array:
                return new Value(Kind.Array);
            default:
                return new Value(Kind.None);
        }
    }
}
