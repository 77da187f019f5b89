/*
 * Turns setting values into JSON bytes and back, and puts such bytes on disk. Read walks the outer
 * object and hands the values object to ReadValues, which parses one entry at a time and lets
 * TryEntry judge it; faults end up in the ReadResult beside whatever was read before them.
 * Serialize writes the same shape, and WriteDurably stores the bytes through a temporary file.
 * SettingsRecovery looks for that file by TempSuffix when a store is opened.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Lumbo.Engine;

/// <summary>
/// The on-disk form of a settings store: {"format":1,"values":{"key":{"int":5},"name":{"string":"x"}}}.
/// Reading salvages every complete, well-formed entry of a damaged file; writing is atomic and durable.
/// </summary>
internal static class SettingsFile
{
    public const int Format = 1;
    public const string TempSuffix = ".tmp";
    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is never embedded in HTML; keep non-ASCII text readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>What could be read from a file, and why the rest could not.</summary>
    public sealed class ReadResult
    {
        public Dictionary<string, SettingValue> Values { get; } = new(StringComparer.Ordinal);

        /// <summary>Null when the whole file was read; otherwise the first fault met.</summary>
        public string? Damage { get; set; }

        /// <summary>
        /// Entries that are sound JSON but not a usable value. They are skipped and counted, and
        /// reading goes on with the next key.
        /// </summary>
        public int BadEntries { get; set; }

        public bool IsComplete => Damage == null;
    }

    /// <summary>
    /// Malformed JSON does not throw out of here: it becomes Damage, and entries stored before the
    /// fault stay in Values. Empty input is reported the same way.
    /// </summary>
    public static ReadResult Read(ReadOnlySpan<byte> bytes)
    {
        var result = new ReadResult();
        // The JSON reader rejects a UTF-8 byte order mark, so it is cut off first. Byte positions
        // in Damage then count from after the mark.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            bytes = bytes[3..];
        }

        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                result.Damage = "not a settings object";
                return result;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                // The name must be compared before the next Read moves on to the value. Properties
                // other than a values object, "format" included, are skipped whole.
                var isValues = reader.ValueTextEquals("values");
                reader.Read();
                if (isValues && reader.TokenType == JsonTokenType.StartObject)
                {
                    ReadValues(ref reader, result);
                }
                else
                {
                    reader.Skip();
                }
            }

            if (reader.TokenType != JsonTokenType.EndObject)
            {
                result.Damage = "the settings object does not end";
            }
            else if (reader.Read())
            {
                result.Damage = "text after the settings object";
            }
        }
        catch (JsonException e)
        {
            result.Damage = "unreadable JSON at byte " + reader.BytesConsumed.ToString(CultureInfo.InvariantCulture) +
                            ": " + e.Message;
        }

        // Bad entries are named only when no earlier fault was, yet they alone are enough to make
        // the result incomplete.
        if (result.Damage == null && result.BadEntries > 0)
        {
            result.Damage = result.BadEntries.ToString(CultureInfo.InvariantCulture) + " values of the wrong kind";
        }

        return result;
    }

    /// <summary>
    /// Expects the reader on the opening brace of the values object and leaves it on the closing
    /// one, where the loop in Read carries on.
    /// </summary>
    private static void ReadValues(ref Utf8JsonReader reader, ReadResult result)
    {
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject)
            {
                return;
            }

            var key = reader.GetString()!;
            reader.Read();
            // A whole entry is parsed before it is kept, so a cut-off entry is never half-read.
            using var entry = JsonDocument.ParseValue(ref reader);
            // A repeated key takes its last usable value; a bad repeat leaves the earlier value in
            // place.
            if (TryEntry(entry.RootElement, out var value))
            {
                result.Values[key] = value;
            }
            else
            {
                result.BadEntries++;
            }
        }

        // Caught in Read, which records it as Damage and keeps the entries stored so far.
        throw new JsonException("the values object does not end");
    }

    /// <summary>
    /// An entry must hold exactly one property, whose name gives the type: {"int":5} yields the
    /// integer 5, while {} and {"int":5,"float":1} are refused with counts of 0 and 2.
    /// </summary>
    private static bool TryEntry(JsonElement entry, out SettingValue value)
    {
        value = default;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        var count = 0;
        JsonProperty only = default;
        foreach (var p in entry.EnumerateObject())
        {
            only = p;
            count++;
        }

        if (count != 1)
        {
            return false;
        }

        var v = only.Value;
        switch (only.Name)
        {
            case IntTag when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                // A number outside the int range or with a fraction, such as 3000000000 or 1.5,
                // fails the guard and falls to the default case.
                value = SettingValue.Of(i);
                return true;
            // A number too large for a float, such as 1e99, can parse as infinity; the finite
            // check makes it a bad entry instead.
            case FloatTag when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f):
                value = SettingValue.Of(f);
                return true;
            case FloatTag when v.ValueKind == JsonValueKind.String && TryNonFinite(v.GetString(), out var nf):
                value = SettingValue.Of(nf);
                return true;
            case StringTag when v.ValueKind == JsonValueKind.String:
                value = SettingValue.Of(v.GetString()!);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The return value tells success; the 0 given for other text is only a filler.
    /// </summary>
    private static bool TryNonFinite(string? text, out float value)
    {
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        return text is "NaN" or "Infinity" or "-Infinity";
    }

    public static byte[] Serialize(IEnumerable<KeyValuePair<string, SettingValue>> values)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer must be disposed before the final newline is added, because disposal flushes
        // the JSON it still holds into the buffer.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteStartObject("values");
            // Sorted keys keep the file stable from one save to the next.
            foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (value.Kind)
                {
                    case SettingKind.Int:
                        w.WriteNumber(IntTag, value.Int);
                        break;
                    // The finite case must come first: WriteNumber throws on NaN and infinities,
                    // which the next case writes as the strings TryNonFinite accepts.
                    case SettingKind.Float when float.IsFinite(value.Float):
                        w.WriteNumber(FloatTag, value.Float);
                        break;
                    case SettingKind.Float:
                        // JSON has no NaN or infinities.
                        w.WriteString(FloatTag, float.IsNaN(value.Float) ? "NaN" : value.Float > 0 ? "Infinity" : "-Infinity");
                        break;
                    default:
                        w.WriteString(StringTag, value.Text);
                        break;
                }

                w.WriteEndObject();
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Writes to a temporary file beside the target, forces it to disk and renames it over the target, so the
    /// target always holds either the old or the new contents in full.
    /// </summary>
    public static void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        // The full path is taken first because a bare file name has an empty folder part.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        CreatePrivateFolder(folder);
        var temp = path + TempSuffix;
        // PrivateCreate opens with CreateNew, which fails on an existing file. A leftover from an
        // interrupted save is lost here, so SettingsRecovery.Load has to read it before the first
        // save.
        File.Delete(temp);
        using (var stream = new FileStream(temp, PrivateCreate()))
        {
            stream.Write(bytes);
            // Contents must reach the disk before the rename; otherwise a power loss could leave
            // the target name on a partly written file. The stream is also closed by then, as it
            // shares the file with nobody.
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
        // Comes after the move, since it is the renamed folder entry that has to be made durable.
        FolderSync.Flush(folder);
    }

    public static void CreatePrivateFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
        }
        else
        {
            // The mode applies to folders created by this call; an existing folder keeps its own.
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>The store holds the player's login token: files are readable by their owner only.</summary>
    public static FileStreamOptions PrivateCreate()
    {
        // CreateNew also makes the Unix mode below count, as a mode takes effect only when a file
        // is created.
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
        };
        // Setting UnixCreateMode on Windows throws, hence the check.
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        return options;
    }
}
