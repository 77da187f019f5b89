/*
 * Parses the table directory of one font face and answers which glyph, if any, a code point maps
 * to. Open finds the directory, through the collection header when there is one, and range-checks
 * each record before it builds the instance. The constructor then picks a character map and reads
 * the metrics, so a face without cmap, head or hhea fails to open. Lookups decode the map from the
 * same byte array on each call instead of building a table up front, so the array must stay
 * unchanged while the face is in use.
 */
using System.Buffers.Binary;

namespace Lumbo.Desktop.Fonts;

/// <summary>One table record of a font's table directory.</summary>
public readonly record struct FontTable(uint Tag, uint Checksum, int Offset, int Length)
{
    public string Name => TagText(Tag);

    /// <summary>
    /// Packs the first four characters big-endian, the way the directory stores a tag: "head"
    /// becomes 0x68656164. A shorter name throws on the index.
    /// </summary>
    public static uint TagOf(string name) =>
        (uint)(name[0] << 24 | name[1] << 16 | name[2] << 8 | name[3]);

    public static string TagText(uint tag) =>
        new([(char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF)]);
}

/// <summary>
/// Read-only view of one face of an OpenType file or collection: its table directory, the character map
/// and the few metrics needed to line up glyphs from two fonts. Every offset is bounds-checked so a damaged
/// file gives an <see cref="InvalidDataException"/>, never a read past the buffer.
/// </summary>
public sealed class OpenTypeFace
{
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const uint TrueTypeVersion = 0x00010000;
    private const uint CffVersion = 0x4F54544F; // "OTTO"
    private const uint AppleTrueType = 0x74727565; // "true"

    /// <summary>
    /// The caller's array, not a copy; the character map holds the same reference.
    /// </summary>
    private readonly byte[] data;
    private readonly Dictionary<uint, FontTable> tables;
    private readonly CharacterMap cmap;

    private OpenTypeFace(byte[] data, uint sfntVersion, List<FontTable> tableList)
    {
        this.data = data;
        SfntVersion = sfntVersion;
        Tables = tableList;
        tables = new Dictionary<uint, FontTable>();
        foreach (var t in tableList)
        {
            // The indexer lets a repeated tag overwrite the earlier record, so lookups by name see
            // the last one while Tables keeps both.
            tables[t.Tag] = t;
        }

        // Require searches the dictionary, so this has to come after the loop that fills it.
        cmap = CharacterMap.Read(data, Require("cmap"));
        var head = Require("head");
        UnitsPerEm = ReadU16(data, head.Offset + 18, head);
        var hhea = Require("hhea");
        // The cast restores the sign: a stored 0xFF38 is -200, not 65336. FontFile relies on it
        // when it takes ascent minus descent as the line height.
        Ascender = (short)ReadU16(data, hhea.Offset + 4, hhea);
        Descender = (short)ReadU16(data, hhea.Offset + 6, hhea);
    }

    public uint SfntVersion { get; }

    /// <summary>The table records in directory order.</summary>
    public IReadOnlyList<FontTable> Tables { get; }

    public int UnitsPerEm { get; }

    public int Ascender { get; }

    public int Descender { get; }

    /// <summary>The bytes the table offsets point into (the whole file or collection).</summary>
    internal byte[] Data => data;

    /// <summary>
    /// Twelve bytes cover the tag, the version and the face count, which lets FaceCount read at
    /// byte 8 without a check of its own.
    /// </summary>
    public static bool IsCollection(ReadOnlySpan<byte> file) =>
        file.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(file) == CollectionTag;

    /// <summary>Number of faces: the collection's count, or 1 for a single font.</summary>
    public static int FaceCount(byte[] file)
    {
        if (!IsCollection(file))
        {
            return 1;
        }

        return checked((int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8)));
    }

    /// <summary>Opens face <paramref name="faceIndex"/> of a collection, or the font itself (index 0).</summary>
    public static OpenTypeFace Open(byte[] file, int faceIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(file);
        int dirOffset = 0;
        if (IsCollection(file))
        {
            int count = FaceCount(file);
            if (faceIndex < 0 || faceIndex >= count)
            {
                throw new ArgumentOutOfRangeException(nameof(faceIndex), $"the collection holds {count} faces");
            }

            // The directory offsets follow the 12-byte header, four bytes each: face 2 has its
            // offset at byte 20.
            int slot = 12 + 4 * faceIndex;
            CheckRange(file, slot, 4);
            dirOffset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(slot)));
        }
        else if (faceIndex != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(faceIndex), "a single font has only face 0");
        }

        CheckRange(file, dirOffset, 12);
        uint version = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(dirOffset));
        if (version != TrueTypeVersion && version != CffVersion && version != AppleTrueType)
        {
            throw new InvalidDataException($"not an OpenType font (version 0x{version:X8})");
        }

        int numTables = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(dirOffset + 4));
        // One check covers the whole record array, so the slices in the loop stay inside the file.
        CheckRange(file, dirOffset + 12, 16 * numTables);
        var list = new List<FontTable>(numTables);
        for (int i = 0; i < numTables; i++)
        {
            var rec = file.AsSpan(dirOffset + 12 + 16 * i);
            // Table offsets count from the start of the file, not from this face's directory, so
            // dirOffset is not added even in a collection.
            var table = new FontTable(
                BinaryPrimitives.ReadUInt32BigEndian(rec),
                BinaryPrimitives.ReadUInt32BigEndian(rec[4..]),
                checked((int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..])),
                checked((int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..])));
            CheckRange(file, table.Offset, table.Length);
            list.Add(table);
        }

        return new OpenTypeFace(file, version, list);
    }

    public bool HasTable(string name) => tables.ContainsKey(FontTable.TagOf(name));

    /// <summary>
    /// A view into the file's array without copying. The record must come from this face, whose
    /// ranges Open has checked.
    /// </summary>
    public ReadOnlySpan<byte> TableData(FontTable table) => data.AsSpan(table.Offset, table.Length);

    /// <summary>The glyph index of a code point; 0 (the "missing" glyph) when the face has none.</summary>
    public int GlyphIndex(int codepoint) => cmap.Lookup(codepoint);

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The code points of <paramref name="text"/> this face cannot draw, in order, without repeats.</summary>
    public List<int> MissingGlyphs(string text)
    {
        var missing = new List<int>();
        foreach (var rune in text.EnumerateRunes())
        {
            // White space draws nothing, so a font without a glyph for it still passes a probe.
            if (!System.Text.Rune.IsWhiteSpace(rune) && !HasGlyph(rune.Value) && !missing.Contains(rune.Value))
            {
                missing.Add(rune.Value);
            }
        }

        return missing;
    }

    /// <summary>
    /// Turns an absent table into InvalidDataException, which FontChoice catches to skip the font
    /// and try another.
    /// </summary>
    private FontTable Require(string name)
    {
        if (!tables.TryGetValue(FontTable.TagOf(name), out var t))
        {
            throw new InvalidDataException($"the font has no '{name}' table");
        }

        return t;
    }

    /// <summary>
    /// Takes longs so that the sum of two large int values cannot wrap to a negative and pass. A
    /// range that ends exactly at the file's end is accepted.
    /// </summary>
    internal static void CheckRange(byte[] file, long offset, long length)
    {
        if (offset < 0 || length < 0 || offset + length > file.Length)
        {
            throw new InvalidDataException($"font data out of range ({offset}+{length} > {file.Length})");
        }
    }

    /// <summary>
    /// Tests against the end of the table rather than of the file, so a short table fails instead
    /// of yielding bytes of whatever follows it.
    /// </summary>
    private static int ReadU16(byte[] file, int offset, FontTable within)
    {
        if (offset + 2 > within.Offset + within.Length)
        {
            throw new InvalidDataException($"table '{within.Name}' is too short");
        }

        return BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(offset));
    }

    /// <summary>The Unicode character map: format 12 (full range) when present, else format 4 (BMP).</summary>
    private sealed class CharacterMap
    {
        private readonly byte[] data;
        /// <summary>
        /// Position of the chosen subtable from the start of the file, not from the cmap table.
        /// </summary>
        private readonly int subtable;
        private readonly int format;

        private CharacterMap(byte[] data, int subtable, int format)
        {
            this.data = data;
            this.subtable = subtable;
            this.format = format;
        }

        /// <summary>
        /// Scans the encoding records for a Unicode subtable in a format the lookups can decode.
        /// Only its two format bytes are checked here; each lookup checks the rest before reading
        /// it.
        /// </summary>
        public static CharacterMap Read(byte[] file, FontTable cmap)
        {
            CheckRange(file, cmap.Offset, 4);
            int count = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(cmap.Offset + 2));
            CheckRange(file, cmap.Offset + 4, 8 * count);
            int best = -1, bestFormat = 0, bestRank = int.MaxValue;
            for (int i = 0; i < count; i++)
            {
                var rec = file.AsSpan(cmap.Offset + 4 + 8 * i);
                int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
                int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
                // Relative to the cmap table. The sum is a long because the stored value can fill
                // 32 bits, and it is narrowed only after the range check.
                long offset = cmap.Offset + (long)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
                CheckRange(file, offset, 2);
                int fmt = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan((int)offset));
                bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
                if (!unicode || (fmt != 4 && fmt != 12))
                {
                    continue;
                }

                int rank = fmt == 12 ? 0 : 1;
                // Strictly lower, so the first of several subtables with the same format wins.
                if (rank < bestRank)
                {
                    best = (int)offset;
                    bestFormat = fmt;
                    bestRank = rank;
                }
            }

            if (best < 0)
            {
                throw new InvalidDataException("the font has no Unicode character map");
            }

            return new CharacterMap(file, best, bestFormat);
        }

        public int Lookup(int codepoint) => format == 12 ? Lookup12(codepoint) : Lookup4(codepoint);

        /// <summary>
        /// Binary search over 12-byte groups of start code, end code and first glyph; it depends on
        /// the groups being sorted by code point.
        /// </summary>
        private int Lookup12(int cp)
        {
            CheckRange(data, subtable, 16);
            long groups = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(subtable + 12));
            CheckRange(data, subtable + 16, groups * 12);
            // With no groups hi starts at -1, the loop is skipped and the result is 0.
            long lo = 0, hi = groups - 1;
            while (lo <= hi)
            {
                long mid = (lo + hi) / 2;
                var g = data.AsSpan((int)(subtable + 16 + mid * 12));
                uint start = BinaryPrimitives.ReadUInt32BigEndian(g);
                uint end = BinaryPrimitives.ReadUInt32BigEndian(g[4..]);
                if ((uint)cp < start)
                {
                    hi = mid - 1;
                }
                else if ((uint)cp > end)
                {
                    lo = mid + 1;
                }
                else
                {
                    // Glyphs run in step with the codes: in a group starting at 0x4E00 with glyph
                    // 500, 0x4E05 gives 505.
                    return (int)(BinaryPrimitives.ReadUInt32BigEndian(g[8..]) + ((uint)cp - start));
                }
            }

            return 0;
        }

        private int Lookup4(int cp)
        {
            // Format 4 stores 16-bit codes, so a supplementary character cannot be in it.
            if (cp > 0xFFFF)
            {
                return 0;
            }

            CheckRange(data, subtable, 14);
            // The field holds twice the segment count, hence the halving.
            int segCount = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(subtable + 6)) / 2;
            int ends = subtable + 14;
            // The extra 2 skips a padding word between the end codes and the start codes. The
            // range check below counts it too: four 2-byte arrays make 8 bytes a segment, plus 2.
            int starts = ends + 2 * segCount + 2;
            int deltas = starts + 2 * segCount;
            int rangeOffsets = deltas + 2 * segCount;
            CheckRange(data, ends, 8L * segCount + 2);
            for (int i = 0; i < segCount; i++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(ends + 2 * i));
                // Segments are ordered by end code, so the first one whose end reaches cp is the
                // only candidate.
                if (cp > end)
                {
                    continue;
                }

                int start = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(starts + 2 * i));
                // The code falls in the gap before this segment, and later segments start higher
                // still.
                if (cp < start)
                {
                    return 0;
                }

                int delta = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(deltas + 2 * i));
                int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rangeOffsets + 2 * i));
                if (rangeOffset == 0)
                {
                    // Glyph arithmetic is modulo 65536: code 65 with delta -29 gives 36, and the
                    // mask also wraps a negative sum.
                    return (cp + delta) & 0xFFFF;
                }

                // The range offset counts from its own entry's position, not from the start of the
                // array. With i = 1, an offset of 8 and the fourth code of the segment, this is
                // rangeOffsets + 2 + 8 + 6.
                int at = rangeOffsets + 2 * i + rangeOffset + 2 * (cp - start);
                CheckRange(data, at, 2);
                int glyph = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
                // Zero is returned before the delta is added; otherwise a missing character would
                // become a nonzero glyph and HasGlyph would report it as present.
                return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
            }

            return 0;
        }
    }
}
