using System.Buffers.Binary;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Lumbo.Desktop.Art;
using Lumbo.Desktop.Fonts;
using Lumbo.Engine;

namespace Lumbo.Desktop.Shell;

/// <summary>
/// The painted atlases with their mipmap levels, kept on disk so the window paints its art once rather than on
/// every start. A file is named by its key: the build of the code that paints (a deterministic build gives an
/// assembly a new version id whenever its code changes) and the fonts the lettering is drawn with. A file of
/// another key is never read; one that fails its length or checksum is painted again.
/// </summary>
public static class ArtCache
{
    private const ulong Magic = 0x4C554D42_4F415254; // "LUMBOART"
    private const int Format = 1;
    private const string Prefix = "atlases-";

    /// <summary>The assemblies whose code paints the art or names its sprites and atlases.</summary>
    public static IReadOnlyList<Assembly> CodeAssemblies { get; } =
    [
        typeof(ArtBook).Assembly,
        typeof(Lumbo.Game.App.SpriteManager).Assembly,
        typeof(GameObject).Assembly,
    ];

    /// <summary>The key of art painted by the current code with these fonts (none: pictures without lettering).</summary>
    public static string Key(FontChoice? fonts) =>
        Key(CodeAssemblies.Select(a => a.ManifestModule.ModuleVersionId), FontIdentity(fonts));

    public static string Key(IEnumerable<Guid> codeVersions, string fonts)
    {
        var text = new StringBuilder("format ").Append(Format);
        foreach (var id in codeVersions)
        {
            text.Append("\ncode ").Append(id.ToString("N"));
        }

        text.Append("\nfonts ").Append(fonts);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..32];
    }

    public static string PathFor(string dir, string key) => Path.Combine(dir, Prefix + key + ".bin");

    /// <summary>
    /// The art of this key: the cached copy when <paramref name="cached"/> (read beforehand, perhaps while the fonts
    /// were being found) is of this key, else a fresh painting, then written for the next start.
    /// </summary>
    /// <returns>The art, whether it came from the cache, and the writing of a fresh painting (done at once for a cached one).</returns>
    public static (SpriteSheet Sheet, IReadOnlyList<MipChain> Mips, bool Cached, Task Written) Resolve(string dir, string key, Stored? cached, Func<SpriteSheet> paint)
    {
        if (cached is { } hit && hit.Key == key)
        {
            return (hit.Sheet, hit.Mips, true, Task.CompletedTask);
        }

        var sheet = paint();
        var mips = sheet.Atlases.AsParallel().AsOrdered().Select(a => MipChain.Build(a.Rgba, a.Width, a.Height)).ToArray();
        // Written beside the start: the window need not wait for the disk.
        var written = Task.Run(() => TryWrite(dir, key, sheet, mips));
        return (sheet, mips, false, written);
    }

    /// <summary>The one file the folder keeps (the newest, should there be more); null when there is none.</summary>
    public static Stored? ReadNewest(string dir)
    {
        try
        {
            var newest = Directory.Exists(dir)
                ? new DirectoryInfo(dir).EnumerateFiles(Prefix + "*.bin").OrderByDescending(f => f.LastWriteTimeUtc).FirstOrDefault()
                : null;
            return newest == null ? null : TryRead(newest.FullName, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Atlases read back from the disk, with the key they were stored under.</summary>
    public sealed record Stored(string Key, SpriteSheet Sheet, MipChain[] Mips);

    /// <summary>
    /// The sheet stored in the file; null when the file is missing, cut short or damaged, or of another key than
    /// <paramref name="key"/> (any key when null).
    /// </summary>
    public static Stored? TryRead(string path, string? key)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            using var handle = File.OpenHandle(path);
            return Read(handle, key);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"art cache: {path} could not be read ({ex.Message}); painting again");
            return null;
        }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException or EndOfStreamException or OverflowException
                                       or AggregateException)
        {
            Log.Warning($"art cache: {path} is damaged ({ex.Message}); painting again");
            return null;
        }
    }

    /// <summary>Writes the file whole under a temporary name, then renames it, and removes files of other keys.</summary>
    public static bool TryWrite(string dir, string key, SpriteSheet sheet, IReadOnlyList<MipChain> mips)
    {
        var path = PathFor(dir, key);
        var temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(dir);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
            {
                Write(file, key, sheet, mips);
            }

            File.Move(temp, path, overwrite: true);
            foreach (var old in new DirectoryInfo(dir).EnumerateFiles(Prefix + "*"))
            {
                // A temporary file may be another start's, still being written; one left by a start that was
                // stopped while writing goes once it is old.
                bool temporary = old.Name.EndsWith(".tmp", StringComparison.Ordinal);
                if (old.FullName != path && (!temporary || old.LastWriteTimeUtc < DateTime.UtcNow.AddMinutes(-10)))
                {
                    old.Delete();
                }
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"art cache: could not write {path} ({ex.Message}); the art is painted again next start");
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }

            return false;
        }
    }

    /// <summary>
    /// The file: the header's length, the header (key, sprite table, each atlas's size and checksum), the header's
    /// checksum, then each atlas's mipmap levels one after another. Atlases are read apart, in parallel.
    /// </summary>
    public static void Write(Stream file, string key, SpriteSheet sheet, IReadOnlyList<MipChain> mips)
    {
        if (mips.Count != sheet.Atlases.Count)
        {
            throw new ArgumentException("one mipmap chain per atlas", nameof(mips));
        }

        var header = new MemoryStream();
        using (var w = new BinaryWriter(header, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Format);
            w.Write(key);
            w.Write(sheet.Sprites.Count);
            foreach (var (name, r) in sheet.Sprites.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.Write(name);
                w.Write((int)r.Atlas);
                w.Write(r.X);
                w.Write(r.Y);
                w.Write(r.Width);
                w.Write(r.Height);
            }

            w.Write(sheet.Atlases.Count);
            for (int i = 0; i < sheet.Atlases.Count; i++)
            {
                var a = sheet.Atlases[i];
                w.Write((int)a.Atlas);
                w.Write(a.Width);
                w.Write(a.Height);
                w.Write(mips[i].Levels);
                w.Write(mips[i].Data.Length);
                w.Write(Checksum(mips[i].Data));
            }
        }

        var head = header.ToArray();
        Span<byte> word = stackalloc byte[sizeof(ulong)];
        BinaryPrimitives.WriteInt32LittleEndian(word, head.Length);
        file.Write(word[..sizeof(int)]);
        file.Write(head);
        BinaryPrimitives.WriteUInt64LittleEndian(word, Checksum(head));
        file.Write(word);
        foreach (var chain in mips)
        {
            file.Write(chain.Data);
        }
    }

    private static Stored? Read(Microsoft.Win32.SafeHandles.SafeFileHandle handle, string? key)
    {
        long fileLength = RandomAccess.GetLength(handle);
        Span<byte> word = stackalloc byte[sizeof(ulong)];
        ReadExactly(handle, word[..sizeof(int)], 0);
        int headLength = BinaryPrimitives.ReadInt32LittleEndian(word);
        if (headLength < 16 || headLength > 4 << 20 || sizeof(int) + headLength + sizeof(ulong) > fileLength)
        {
            throw new InvalidDataException($"a header of {headLength} bytes in a file of {fileLength}");
        }

        var head = new byte[headLength];
        ReadExactly(handle, head, sizeof(int));
        ReadExactly(handle, word, sizeof(int) + headLength);
        if (BinaryPrimitives.ReadUInt64LittleEndian(word) != Checksum(head))
        {
            throw new InvalidDataException("the header's checksum does not match");
        }

        using var r = new BinaryReader(new MemoryStream(head, writable: false), Encoding.UTF8);
        if (r.ReadUInt64() != Magic || r.ReadInt32() != Format)
        {
            throw new InvalidDataException("not an art cache file of this format");
        }

        string stored = r.ReadString();
        if (key != null && stored != key)
        {
            return null;
        }

        int count = Count(r.ReadInt32());
        var sprites = new Dictionary<string, SpriteRect>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            string name = r.ReadString();
            sprites[name] = new SpriteRect(AtlasOf(r.ReadInt32()), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
        }

        int atlasCount = Count(r.ReadInt32());
        var blocks = new (ArtAtlas Atlas, int Width, int Height, int Levels, int Length, ulong Sum, long Offset)[atlasCount];
        long offset = sizeof(int) + headLength + sizeof(ulong);
        for (int i = 0; i < atlasCount; i++)
        {
            var atlas = AtlasOf(r.ReadInt32());
            int width = r.ReadInt32(), height = r.ReadInt32(), levels = r.ReadInt32(), length = r.ReadInt32();
            if (width <= 0 || height <= 0 || length <= 0 || (long)width * height * 4 > length)
            {
                throw new InvalidDataException($"atlas {atlas} of {width} × {height} with {length} bytes");
            }

            blocks[i] = (atlas, width, height, levels, length, r.ReadUInt64(), offset);
            offset += length;
        }

        if (offset != fileLength)
        {
            throw new InvalidDataException($"the file has {fileLength} bytes where its header says {offset}");
        }

        var atlases = new AtlasImage[atlasCount];
        var mips = new MipChain[atlasCount];
        Parallel.For(0, atlasCount, i =>
        {
            var b = blocks[i];
            // Every byte is read over at once: zeroing the array first would only cost page faults.
            var data = GC.AllocateUninitializedArray<byte>(b.Length);
            ReadExactly(handle, data, b.Offset);
            if (Checksum(data) != b.Sum)
            {
                throw new InvalidDataException($"atlas {b.Atlas}'s checksum does not match");
            }

            mips[i] = MipChain.FromLevels(data, b.Width, b.Height, b.Levels);
            atlases[i] = new AtlasImage(b.Atlas, b.Width, b.Height, data.AsMemory(0, b.Width * b.Height * 4));
        });
        return new Stored(stored, new SpriteSheet(sprites, atlases), mips);
    }

    private static void ReadExactly(Microsoft.Win32.SafeHandles.SafeFileHandle handle, Span<byte> into, long offset)
    {
        while (into.Length > 0)
        {
            int n = RandomAccess.Read(handle, into, offset);
            if (n <= 0)
            {
                throw new EndOfStreamException("the file ends early");
            }

            into = into[n..];
            offset += n;
        }
    }

    /// <summary>The fonts' files as found on disk: another file, or the same one changed, is other lettering.</summary>
    private static string FontIdentity(FontChoice? fonts)
    {
        if (fonts == null)
        {
            return "none";
        }

        static string One(FontFile? f)
        {
            if (f == null)
            {
                return "-";
            }

            var info = new FileInfo(f.Path);
            return $"{f.Path}|{(info.Exists ? info.Length : -1)}|{(info.Exists ? info.LastWriteTimeUtc.Ticks : 0)}";
        }

        return One(fonts.Main) + ";" + One(fonts.Latin);
    }

    private static ArtAtlas AtlasOf(int value) =>
        Enum.IsDefined((ArtAtlas)value) ? (ArtAtlas)value : throw new InvalidDataException($"no atlas {value}");

    private static int Count(int n) => n is >= 0 and <= 100_000 ? n : throw new InvalidDataException($"a count of {n}");

    /// <summary>A 64-bit digest of the whole file, to find a damaged copy; cheap next to reading it.</summary>
    private static ulong Checksum(ReadOnlySpan<byte> data)
    {
        const ulong Prime = 0x100000001B3;
        ulong a = 0xCBF29CE484222325, b = 0x84222325CBF29CE4;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        int i = 0;
        // Two lanes so the multiplications overlap.
        for (; i + 1 < words.Length; i += 2)
        {
            a = (a ^ words[i]) * Prime;
            b = (b ^ words[i + 1]) * Prime;
        }

        if (i < words.Length)
        {
            a = (a ^ words[i]) * Prime;
        }

        for (int k = words.Length * sizeof(ulong); k < data.Length; k++)
        {
            b = (b ^ data[k]) * Prime;
        }

        return a ^ (b * 31) ^ (ulong)data.Length;
    }
}
