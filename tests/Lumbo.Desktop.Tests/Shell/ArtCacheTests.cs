/*
 * Writes small painted sheets to a cache folder and checks that ArtCache gives them back
 * unchanged, or has them painted again when the stored file is damaged or has another key. The
 * path under test runs from TryWrite through ReadNewest or TryRead to Resolve, which returns a
 * sheet at once and a task for the write. That task must be awaited before the folder is read
 * again. The last two tests touch no files: they check what the key depends on.
 */
using Lumbo.Desktop.Art;
using Lumbo.Desktop.Shell;

namespace Lumbo.Desktop.Tests.Shell;

public sealed class ArtCacheTests : IDisposable
{
    private const string Key = "k1";
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own folder and none
    /// sees another's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lumbo-art-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that only compute keys or list painters never create the folder, and deleting a
        // missing one would throw.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Two atlases of a few painted sprites: small, but every part of the file has something in it.</summary>
    private static SpriteSheet SmallSheet(byte shade = 0)
    {
        // The shade changes one colour channel of each sprite and leaves names and sizes alone, so
        // two sheets of different shade differ only in their pixels.
        var book = new ArtBook(null);
        book.Add("com_a", 40, 30, c => c.Fill(Shape.Circle(20, 15, 12), new Rgba(0.8f, shade / 255f, 0.2f)));
        book.Add("com_b", 10, 60, c => c.Fill(Shape.Rect(0, 0, 10, 60), new Rgba(shade / 255f, 0.4f, 0.8f)));
        book.Add("home_c", 33, 17, c => c.Fill(Shape.Rect(2, 2, 20, 10), new Rgba(0.1f, 0.9f, shade / 255f, 0.5f)));
        return book.Paint();
    }

    /// <summary>
    /// One chain per atlas, in the order of the sheet's atlases; the round trip compares chains by
    /// that order.
    /// </summary>
    private static MipChain[] MipsOf(SpriteSheet sheet) => sheet.Atlases.Select(a => MipChain.Build(a.Rgba, a.Width, a.Height)).ToArray();

    private string Written(SpriteSheet sheet)
    {
        // Asserted here so that a failed write shows up at once and not as a puzzling read later.
        Assert.True(ArtCache.TryWrite(dir, Key, sheet, MipsOf(sheet)));
        return ArtCache.PathFor(dir, Key);
    }

    [Fact]
    public void WhatIsWrittenReadsBackTheSame()
    {
        var sheet = SmallSheet();
        var mips = MipsOf(sheet);
        ArtCache.TryWrite(dir, Key, sheet, mips);

        var back = ArtCache.TryRead(ArtCache.PathFor(dir, Key), Key);

        Assert.NotNull(back);
        // Sorted by name on both sides, since a dictionary promises no order.
        Assert.Equal(sheet.Sprites.OrderBy(p => p.Key), back.Sheet.Sprites.OrderBy(p => p.Key));
        Assert.Equal(sheet.Atlases.Count, back.Sheet.Atlases.Count);
        for (int i = 0; i < sheet.Atlases.Count; i++)
        {
            // Looked up by the atlas's own identifier, not by position, so the order of atlases
            // read back does not matter.
            var a = back.Sheet.Image(sheet.Atlases[i].Atlas);
            Assert.Equal((sheet.Atlases[i].Width, sheet.Atlases[i].Height), (a.Width, a.Height));
            Assert.Equal(sheet.Atlases[i].Rgba, a.Rgba);
        }

        Assert.Equal(mips.Select(m => (m.Levels, m.Data)), back.Mips.Select(m => (m.Levels, m.Data)));
    }

    /// <summary>
    /// Each text selects a case of the switch below. One without a case of its own falls to the
    /// default and is tested as plain text.
    /// </summary>
    public static TheoryData<string> Damages() => ["a byte of a picture", "a byte of the sprite table", "cut short", "one byte", "empty", "text"];

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task ADamagedFileIsPaintedAgainNotShown(string damage)
    {
        var path = Written(SmallSheet());
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "a byte of a picture":
                // XOR flips a single bit, so the byte surely changes while the file keeps its
                // length: a length check alone would not notice.
                bytes[^100] ^= 0x40;
                break;
            case "a byte of the sprite table":
                bytes[40] ^= 0x01;
                break;
            case "cut short":
                bytes = bytes[..(bytes.Length / 2)];
                break;
            case "one byte":
                bytes = bytes[..1];
                break;
            case "empty":
                bytes = [];
                break;
            default:
                bytes = "not an atlas file"u8.ToArray();
                break;
        }

        File.WriteAllBytes(path, bytes);

        // Every kind of damage must give null, not an exception, even with a file of no bytes or
        // one.
        Assert.Null(ArtCache.TryRead(path, Key));
        // A shade other than the damaged file's 0, so the pixels compared at the end can only come
        // from the repainting.
        var fresh = SmallSheet(shade: 77);
        var (sheet, _, cached, written) = ArtCache.Resolve(dir, Key, ArtCache.ReadNewest(dir), () => fresh);
        Assert.False(cached);
        Assert.Same(fresh, sheet);

        // The repainting replaces the damaged file.
        await written;
        var again = ArtCache.TryRead(path, Key);
        Assert.NotNull(again);
        Assert.Equal(fresh.Atlases[0].Rgba, again.Sheet.Image(fresh.Atlases[0].Atlas).Rgba);
    }

    [Fact]
    public async Task ArtOfAnotherKeyIsNeverShown()
    {
        Written(SmallSheet(shade: 1));
        // ReadNewest takes no key and returns this intact file of k1; refusing it for k2 is up to
        // Resolve.
        var stored = ArtCache.ReadNewest(dir);
        Assert.NotNull(stored);
        var now = SmallSheet(shade: 2);

        var (sheet, _, cached, written) = ArtCache.Resolve(dir, "k2", stored, () => now);
        await written;

        Assert.False(cached);
        Assert.Same(now, sheet);
        Assert.Equal("k2", ArtCache.ReadNewest(dir)?.Key);
    }

    [Fact]
    public void ANewKeysFileReplacesTheOld()
    {
        var sheet = SmallSheet();
        ArtCache.TryWrite(dir, "old", sheet, MipsOf(sheet));
        ArtCache.TryWrite(dir, "new", sheet, MipsOf(sheet));

        // The whole folder is compared, so a leftover temporary file would fail this as well as
        // the old key's file.
        Assert.Equal([ArtCache.PathFor(dir, "new")], Directory.GetFiles(dir));
        Assert.Equal("new", ArtCache.ReadNewest(dir)?.Key);
    }

    [Fact]
    public void TheKeyFollowsTheCodeAndTheFonts()
    {
        Guid a = Guid.NewGuid(), b = Guid.NewGuid();

        // The two lists are separate objects with equal ids: the key must depend on their content,
        // or no later run would find its file.
        Assert.Equal(ArtCache.Key([a, b], "font 1"), ArtCache.Key([a, b], "font 1"));
        Assert.NotEqual(ArtCache.Key([a, b], "font 1"), ArtCache.Key([a, Guid.NewGuid()], "font 1"));
        Assert.NotEqual(ArtCache.Key([a, b], "font 1"), ArtCache.Key([a, b], "font 2"));
    }

    [Fact]
    public void EveryPainterLivesInCodeTheKeyCovers()
    {
        // The key names the build of these assemblies: a painter anywhere else could change without the key.
        var covered = ArtCache.CodeAssemblies.ToHashSet();
        // A delegate's method belongs to the assembly its body was compiled into, lambdas
        // included. Helpers that a painter calls in other assemblies are not looked at here.
        var outside = ArtBook.ListAll(null).Painters.Select(p => p.Method.Module.Assembly).Where(a => !covered.Contains(a)).Distinct().ToList();

        Assert.Empty(outside);
    }
}
