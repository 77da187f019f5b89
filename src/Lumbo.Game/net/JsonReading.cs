using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;

namespace Lumbo.Game.Net;

/// <summary>
/// The one set of reader and writer options for every server record: members by their exact names, public fields,
/// unknown members skipped, and the tolerant conversions between numbers and texts.
/// </summary>
public static class JsonReading
{
    private const NumberStyles FloatStyles = NumberStyles.Float | NumberStyles.AllowThousands;

    private static readonly SearchValues<byte> FloatMarks = SearchValues.Create(".eE"u8);

    private static readonly JsonSerializerOptions options = Build();

    public static JsonSerializerOptions Options => options;

    /// <summary>Builds the shared options up front so the first answer does not pay for it.</summary>
    public static void Register() => _ = options;

    private static JsonSerializerOptions Build()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            // Player names and messages are Chinese; keep them readable in what we write.
            Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        };
        o.Converters.Add(new NumberToTextConverter());
        o.Converters.Add(new TextToInt32Converter());
        o.Converters.Add(new TextToDoubleConverter());
        o.Converters.Add(new TextToFloatConverter());
        o.Converters.Add(new NullableBoolConverter());
        o.MakeReadOnly();
        return o;
    }

    /// <summary>The token's text, without allocating when it is plain and contiguous.</summary>
    private static bool TryGetPlainSpan(ref Utf8JsonReader reader, out ReadOnlySpan<byte> span)
    {
        if (reader.HasValueSequence || reader.ValueIsEscaped)
        {
            span = default;
            return false;
        }

        span = reader.ValueSpan;
        return true;
    }

    // A JSON number is an integer exactly when its text has no fraction and no exponent.
    private static bool IsIntegerToken(ReadOnlySpan<byte> raw) => raw.IndexOfAny(FloatMarks) < 0;

    private static JsonException Unconvertible(ref Utf8JsonReader reader, Type target)
    {
        return new JsonException($"cannot read a {reader.TokenType} token as {target.Name}");
    }

    /// <summary>Integers become their decimal text, other numbers their general text with up to 15 digits.</summary>
    internal sealed class NumberToTextConverter : JsonConverter<string>
    {
        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.String:
                    return reader.GetString();
                case JsonTokenType.Number:
                    ReadOnlySpan<byte> raw = reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan;
                    if (IsIntegerToken(raw))
                    {
                        return Encoding.UTF8.GetString(raw);
                    }

                    if (!reader.TryGetDouble(out var value))
                    {
                        throw Unconvertible(ref reader, typeToConvert);
                    }

                    return value.ToString("G15", CultureInfo.InvariantCulture);
                default:
                    throw Unconvertible(ref reader, typeToConvert);
            }
        }

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options)
        {
            writer.WriteStringValue(value);
        }

        // Map keys are plain texts; without these the converter would refuse them.
        public override string ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            return reader.GetString() ?? string.Empty;
        }

        public override void WriteAsPropertyName(Utf8JsonWriter writer, string value, JsonSerializerOptions options)
        {
            writer.WritePropertyName(value);
        }
    }

    /// <summary>A number member that also accepts its number sent as text; null leaves 0.</summary>
    internal abstract class TextToNumberConverter<T> : JsonConverter<T>
        where T : struct, INumber<T>
    {
        private readonly NumberStyles styles;

        protected TextToNumberConverter(NumberStyles styles) => this.styles = styles;

        public sealed override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.Number when TryReadNumber(ref reader, out var number):
                    return number;
                case JsonTokenType.String:
                    var ok = TryGetPlainSpan(ref reader, out var span)
                        ? T.TryParse(span, styles, CultureInfo.InvariantCulture, out var parsed)
                        : T.TryParse(reader.GetString(), styles, CultureInfo.InvariantCulture, out parsed);
                    return ok ? parsed : throw Unconvertible(ref reader, typeToConvert);
                case JsonTokenType.Null:
                    return T.Zero;
                default:
                    throw Unconvertible(ref reader, typeToConvert);
            }
        }

        /// <summary>The number token as <typeparamref name="T"/>; false when it does not fit.</summary>
        protected abstract bool TryReadNumber(ref Utf8JsonReader reader, out T value);
    }

    /// <summary>An int32 member also accepts an integer sent as text.</summary>
    internal sealed class TextToInt32Converter() : TextToNumberConverter<int>(NumberStyles.Integer)
    {
        public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options)
        {
            writer.WriteNumberValue(value);
        }

        protected override bool TryReadNumber(ref Utf8JsonReader reader, out int value) => reader.TryGetInt32(out value);
    }

    /// <summary>A double member also accepts a number sent as text.</summary>
    internal sealed class TextToDoubleConverter() : TextToNumberConverter<double>(FloatStyles)
    {
        public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options)
        {
            writer.WriteNumberValue(value);
        }

        protected override bool TryReadNumber(ref Utf8JsonReader reader, out double value) => reader.TryGetDouble(out value);
    }

    /// <summary>A float member takes any number narrowed, or a number sent as text.</summary>
    internal sealed class TextToFloatConverter() : TextToNumberConverter<float>(FloatStyles)
    {
        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
        {
            writer.WriteNumberValue(value);
        }

        protected override bool TryReadNumber(ref Utf8JsonReader reader, out float value)
        {
            var ok = reader.TryGetDouble(out var number);
            value = (float)number;
            return ok;
        }
    }

    /// <summary>A bool member treats null as false, like the other value members.</summary>
    internal sealed class NullableBoolConverter : JsonConverter<bool>
    {
        public override bool Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            return reader.TokenType switch
            {
                JsonTokenType.True => true,
                JsonTokenType.False => false,
                JsonTokenType.Null => false,
                _ => throw Unconvertible(ref reader, typeToConvert),
            };
        }

        public override void Write(Utf8JsonWriter writer, bool value, JsonSerializerOptions options)
        {
            writer.WriteBooleanValue(value);
        }
    }
}
