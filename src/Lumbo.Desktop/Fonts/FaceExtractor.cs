using System.Buffers.Binary;

namespace Lumbo.Desktop.Fonts;

/// <summary>
/// Copies one face out of a font collection into a standalone font: a fresh table directory whose records
/// point at 4-byte aligned copies of the face's tables, with the checksums and the head table's
/// whole-file adjustment recomputed. The glyph loader opens single fonts only.
/// </summary>
public static class FaceExtractor
{
    private const uint ChecksumMagic = 0xB1B0AFBA;

    public static byte[] Extract(byte[] collection, int faceIndex)
    {
        var face = OpenTypeFace.Open(collection, faceIndex);
        var tables = face.Tables.OrderBy(t => t.Tag).ToArray();
        int numTables = tables.Length;
        int headerSize = 12 + 16 * numTables;
        long size = headerSize;
        foreach (var t in tables)
        {
            size += Pad4(t.Length);
        }

        var output = new byte[checked((int)size)];
        var span = output.AsSpan();
        BinaryPrimitives.WriteUInt32BigEndian(span, face.SfntVersion);
        BinaryPrimitives.WriteUInt16BigEndian(span[4..], (ushort)numTables);
        int pow = 1, log = 0;
        while (pow * 2 <= numTables)
        {
            pow *= 2;
            log++;
        }

        BinaryPrimitives.WriteUInt16BigEndian(span[6..], (ushort)(pow * 16));
        BinaryPrimitives.WriteUInt16BigEndian(span[8..], (ushort)log);
        BinaryPrimitives.WriteUInt16BigEndian(span[10..], (ushort)(numTables * 16 - pow * 16));

        int at = headerSize;
        int headOffset = -1;
        for (int i = 0; i < numTables; i++)
        {
            var t = tables[i];
            face.TableData(t).CopyTo(span[at..]);
            bool isHead = t.Tag == FontTable.TagOf("head");
            if (isHead)
            {
                if (t.Length < 12)
                {
                    throw new InvalidDataException("the head table is too short");
                }

                headOffset = at;
                BinaryPrimitives.WriteUInt32BigEndian(span[(at + 8)..], 0);
            }

            var rec = span[(12 + 16 * i)..];
            BinaryPrimitives.WriteUInt32BigEndian(rec, t.Tag);
            BinaryPrimitives.WriteUInt32BigEndian(rec[4..], Checksum(span.Slice(at, Pad4(t.Length))));
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)t.Length);
            at += Pad4(t.Length);
        }

        if (headOffset >= 0)
        {
            BinaryPrimitives.WriteUInt32BigEndian(span[(headOffset + 8)..], unchecked(ChecksumMagic - Checksum(span)));
        }

        return output;
    }

    /// <summary>
    /// Extracts the face into <paramref name="cacheDir"/> once and returns the file's path. The name carries the
    /// source's size and time stamp, so an updated font package is extracted again.
    /// </summary>
    public static string ExtractToCache(string collectionPath, int faceIndex, string cacheDir, byte[]? collection = null)
    {
        string target = CachePath(collectionPath, faceIndex, cacheDir);
        if (File.Exists(target))
        {
            return target;
        }

        Directory.CreateDirectory(cacheDir);
        byte[] face = Extract(collection ?? File.ReadAllBytes(collectionPath), faceIndex);
        // Written beside the target and renamed, so a crash or a second writer never leaves half a font; the name
        // is this call's own, since two threads of one process may extract the same face at once.
        string temp = target + "." + Guid.NewGuid().ToString("N") + ".tmp";
        File.WriteAllBytes(temp, face);
        File.Move(temp, target, overwrite: true);
        return target;
    }

    /// <summary>The cache file of one face; only files that are not collections are ever given to this.</summary>
    public static string CachePath(string collectionPath, int faceIndex, string cacheDir)
    {
        var info = new FileInfo(collectionPath);
        string stem = Path.GetFileNameWithoutExtension(info.Name);
        return Path.Combine(cacheDir, $"{stem}-{faceIndex}-{info.Length}-{info.LastWriteTimeUtc.Ticks}.otf");
    }

    /// <summary>Sum of the big-endian 32-bit words; the span's length must be a multiple of 4.</summary>
    public static uint Checksum(ReadOnlySpan<byte> words)
    {
        uint sum = 0;
        for (int i = 0; i + 4 <= words.Length; i += 4)
        {
            sum = unchecked(sum + BinaryPrimitives.ReadUInt32BigEndian(words[i..]));
        }

        return sum;
    }

    private static int Pad4(int length) => (length + 3) & ~3;
}
