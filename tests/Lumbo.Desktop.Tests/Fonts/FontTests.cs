/*
 * Covers the way from installed system fonts to drawable glyphs: extracting one face from a
 * collection into a font file of its own, caching that file, choosing a main and a Latin font, and
 * checking that money characters can be drawn. SystemFonts locates real fonts on disk, and the
 * font attributes skip a test whose font is absent. The extraction tests check the written bytes
 * against the OpenType layout, while the choice tests replace the system's font lookup with
 * FakeQuery. Tests that write files use a temporary directory with a random name, so parallel runs
 * do not meet.
 */
using System.Buffers.Binary;
using Lumbo.Desktop.Fonts;
using Lumbo.Engine;

namespace Lumbo.Desktop.Tests.Fonts;

/// <summary>Installed system fonts the tests use; each test skips with a clear message when its font is absent.</summary>
internal static class SystemFonts
{
    public const string NotoBold = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc";
    public const string NotoRegular = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    public const string Droid = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";
    public const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>
    /// Bold is preferred over Regular, and null means neither is installed; the tests rely on the
    /// skip attribute having ruled null out.
    /// </summary>
    public static string? NotoCollection() =>
        File.Exists(NotoBold) ? NotoBold : File.Exists(NotoRegular) ? NotoRegular : null;

    /// <summary>The index of the Simplified Chinese face in a Noto CJK collection.</summary>
    public static int SimplifiedFace(byte[] collection)
    {
        // The face is recognised by its glyphs, not its name: the first one holding both
        // characters wins, and -1 means no face has both.
        for (int i = 0; i < OpenTypeFace.FaceCount(collection); i++)
        {
            var face = OpenTypeFace.Open(collection, i);
            if (face.HasGlyph('加') && face.HasGlyph('¥'))
            {
                return i;
            }
        }

        return -1;
    }
}

public class FaceExtractorTests
{
    [FontFact(NeedsFont.NotoCjk)]
    public void ExtractedFaceHasAValidDirectoryAndTheSameTables()
    {
        string path = SystemFonts.NotoCollection()!;

        byte[] collection = File.ReadAllBytes(path);
        // A face other than the first is taken when there are at least three, so an extractor that
        // ignored the index would be noticed.
        int index = 2 < OpenTypeFace.FaceCount(collection) ? 2 : 0;
        byte[] otf = FaceExtractor.Extract(collection, index);
        var source = OpenTypeFace.Open(collection, index);

        Assert.False(OpenTypeFace.IsCollection(otf));
        // The header's big-endian fields are the table count at byte 4, then three search values
        // derived from the largest power of two within that count. For 10 tables the power is 8,
        // giving 8 * 16 = 128 at byte 6, log2(8) = 3 at byte 8 and 160 - 128 = 32 at byte 10.
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(otf.AsSpan(4));
        Assert.Equal(source.Tables.Count, numTables);
        int pow = 1 << (int)Math.Log2(numTables);
        Assert.Equal(pow * 16, BinaryPrimitives.ReadUInt16BigEndian(otf.AsSpan(6)));
        Assert.Equal((int)Math.Log2(pow), BinaryPrimitives.ReadUInt16BigEndian(otf.AsSpan(8)));
        Assert.Equal(numTables * 16 - pow * 16, BinaryPrimitives.ReadUInt16BigEndian(otf.AsSpan(10)));

        var extracted = OpenTypeFace.Open(otf);
        // Table data may begin only after the 12-byte header and one 16-byte record per table;
        // with 10 tables that is byte 172.
        int end = 12 + 16 * numTables;
        uint previousTag = 0;
        // Walking in file order lets one running end position reveal an overlap between
        // neighbours.
        foreach (var t in extracted.Tables.OrderBy(t => t.Offset))
        {
            Assert.True(t.Offset % 4 == 0, $"{t.Name} is not 4-byte aligned");
            Assert.True(t.Offset >= end, $"{t.Name} overlaps the table before it");
            end = t.Offset + t.Length;
            var original = source.Tables.Single(s => s.Tag == t.Tag);
            // The head table holds a checksum adjustment computed over the whole file, so its
            // bytes may rightly differ from the collection's.
            if (t.Name != "head")
            {
                Assert.True(source.TableData(original).SequenceEqual(extracted.TableData(t)), $"{t.Name} differs");
            }
        }

        // This pass keeps the directory's own order, because readers may search the records by
        // tag; strictly greater also rules out duplicate tags.
        foreach (var t in extracted.Tables)
        {
            Assert.True(t.Tag > previousTag, "table records must be sorted by tag");
            previousTag = t.Tag;
            // Checksums add up whole 4-byte words, so the length is rounded up to take in the
            // padding: 54 becomes 56, and 56 stays 56.
            var padded = otf.AsSpan(t.Offset, (t.Length + 3) & ~3).ToArray();
            if (t.Name == "head")
            {
                // The adjustment at byte 8 of head counts as zero in that table's own checksum,
                // since it is filled in afterwards.
                BinaryPrimitives.WriteUInt32BigEndian(padded.AsSpan(8), 0);
            }

            Assert.Equal(FaceExtractor.Checksum(padded), t.Checksum);
        }

        // OpenType sets the adjustment to this constant minus the file's sum, so a finished file
        // adds up to the constant itself. A wrong byte in the header, records or padding would
        // show here too.
        Assert.Equal(0xB1B0AFBAu, FaceExtractor.Checksum(otf));
    }

    [FontFact(NeedsFont.NotoCjk)]
    public void GlyphLoaderReadsTheExtractedFaceWithDigitsYenAndHanzi()
    {
        string path = SystemFonts.NotoCollection()!;

        byte[] collection = File.ReadAllBytes(path);
        int face = SystemFonts.SimplifiedFace(collection);
        var font = new FontFile("extracted", FaceExtractor.Extract(collection, face), "Noto Sans CJK SC");

        const string text = "¥0123456789加载中重试红包";
        var glyphs = font.Rasterize(text, 32);
        // Glyphs are keyed by code point, hence runes and not chars.
        foreach (var rune in text.EnumerateRunes())
        {
            var g = glyphs[rune.Value];
            Assert.True(g.Width > 0 && g.Height > 0 && g.Advance > 0, $"no glyph drawn for '{rune}'");
            // A box of the right size could still be blank, so at least one pixel must be more
            // than half opaque.
            Assert.Contains(g.Alpha, a => a > 128);
        }
    }

    [FontFact(NeedsFont.NotoCjk)]
    public void ExtractToCacheWritesOnceAndReusesTheFile()
    {
        string path = SystemFonts.NotoCollection()!;

        string dir = Path.Combine(Path.GetTempPath(), "lumbo-font-cache-" + Guid.NewGuid().ToString("N"));
        try
        {
            string first = FaceExtractor.ExtractToCache(path, 0, dir);
            var written = File.GetLastWriteTimeUtc(first);
            string second = FaceExtractor.ExtractToCache(path, 0, dir);
            Assert.Equal(first, second);
            // An unchanged write time shows that the second call reused the file; an equal path
            // alone would also fit a rewrite.
            Assert.Equal(written, File.GetLastWriteTimeUtc(second));
            Assert.Single(Directory.GetFiles(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [FontFact(NeedsFont.NotoCjk)]
    public void ExtractToCacheFromSeveralThreadsAtOnceLeavesOneWholeFace()
    {
        string path = SystemFonts.NotoCollection()!;
        byte[] collection = File.ReadAllBytes(path);
        byte[] face = FaceExtractor.Extract(collection, 0);

        string dir = Path.Combine(Path.GetTempPath(), "lumbo-font-cache-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The sheet's fixture and the screen tests open the fonts side by side on a machine's first run.
            using var start = new Barrier(8);
            var extracted = Enumerable.Range(0, 8).Select(_ => Task.Run(() =>
            {
                // The barrier holds each task until all eight have arrived, so the calls start
                // together and compete to create the same file.
                start.SignalAndWait();
                return FaceExtractor.ExtractToCache(path, 0, dir, collection);
            })).ToArray();
            Task.WaitAll(extracted);

            string target = Assert.Single(extracted.Select(t => t.Result).Distinct());
            // The target must be the directory's sole file, so a temporary file left by a losing
            // task would fail here.
            Assert.Equal(new[] { target }, Directory.GetFiles(dir));
            Assert.Equal(face, File.ReadAllBytes(target));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [FontTheory(NeedsFont.DejaVu)]
    [InlineData(0)]
    [InlineData(20)]
    [InlineData(100)]
    public void TruncatedFontIsRejectedNotReadPastItsEnd(int keep)
    {
        string path = SystemFonts.DejaVu;

        // With 12 header bytes and 16 per record, 0 leaves no header, 20 stops inside the first
        // record and 100 halfway through the sixth.
        var head = File.ReadAllBytes(path).AsSpan(0, keep).ToArray();
        Assert.ThrowsAny<Exception>(() => OpenTypeFace.Open(head));
    }
}

public class FontChoiceTests
{
    /// <summary>
    /// Stands in for the font lookup: a pattern containing lang=zh gets the first source, other
    /// patterns get the second, and either may be null for no match.
    /// </summary>
    private sealed class FakeQuery(FontSource? zh, FontSource? latin, params FontSource[] listed) : IFontQuery
    {
        public FontSource? Match(string pattern) => pattern.Contains("lang=zh", StringComparison.Ordinal) ? zh : latin;

        public IReadOnlyList<FontSource> List(string pattern) => listed;
    }

    private static string TempDir() => Path.Combine(Path.GetTempPath(), "lumbo-fonts-" + Guid.NewGuid().ToString("N"));

    [FontFact(NeedsFont.NotoCjk)]
    public void CollectionFaceWithChineseAndLatinIsUsedAlone()
    {
        string path = SystemFonts.NotoCollection()!;

        int face = SystemFonts.SimplifiedFace(File.ReadAllBytes(path));
        string dir = TempDir();
        try
        {
            var choice = FontChoice.Choose(new FakeQuery(new FontSource(path, face, "Noto Sans CJK SC"), null), dir);
            Assert.NotNull(choice);
            Assert.True(choice!.HasChinese);
            Assert.Null(choice.Latin);
            // The source is a .ttc collection, so the .otf ending shows that its face was
            // extracted to a file.
            Assert.EndsWith(".otf", choice.Main.Path, StringComparison.Ordinal);
            Assert.Empty(FontChoice.CheckMoney(choice));
        }
        finally
        {
            // The directory exists only if a face was cached, and deleting a missing one would
            // throw and hide the real failure.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }

    [FontFact(NeedsFont.Droid | NeedsFont.DejaVu)]
    public void ChineseOnlyFontIsMergedWithLatinOnOneBaseline()
    {

        var query = new FakeQuery(new FontSource(SystemFonts.Droid, 0, "Droid Sans Fallback"), new FontSource(SystemFonts.DejaVu, 0, "DejaVu Sans"));
        var choice = FontChoice.Choose(query, TempDir())!;
        Assert.NotNull(choice.Latin);
        // Both fonts are loaded, and each character must come from the right one: the yen sign
        // from the Latin font, hanzi from the main one.
        Assert.Same(choice.Latin, choice.SourceOf('¥'));
        Assert.Same(choice.Main, choice.SourceOf('中'));

        const int size = 48;
        using var atlas = FontAtlas.Build(choice, size, GameCharset.Codepoints());
        // Other characters of the set may be missing from both fonts, but those used in money may
        // not.
        Assert.DoesNotContain(atlas.Missing, c => GameCharset.Money.Contains((char)c));
        var hanzi = atlas.Glyph(atlas.IndexOf('中'));
        var capital = atlas.Glyph(atlas.IndexOf('H'));
        var digit = atlas.Glyph(atlas.IndexOf('0'));

        // A single CJK font draws a hanzi about 1.28 capitals tall, rising above the capital and reaching a
        // little below the baseline. Loaded unmatched, Droid's hanzi come out about 1.1 capitals tall and low.
        Assert.InRange(hanzi.Image.Height, capital.Image.Height * 1.18, capital.Image.Height * 1.40);
        // Offsets grow downwards, so the smaller one sits higher.
        Assert.True(hanzi.OffsetY < capital.OffsetY, "the hanzi should rise above the capital");
        int hanziBottom = hanzi.OffsetY + hanzi.Image.Height;
        int capitalBottom = capital.OffsetY + capital.Image.Height;
        // At size 48 the limit is 5.76, so the hanzi may reach 0 to 5 pixels below the capital.
        Assert.InRange(hanziBottom - capitalBottom, 0, 0.12 * size);
        Assert.True(digit.Image.Width > 0 && digit.AdvanceX > 0);
    }

    [FontFact(NeedsFont.DejaVu)]
    public void NoChineseFontFallsBackToLatinAndSaysSo()
    {

        // fontconfig answers a Latin font even for a Chinese pattern when nothing better is installed.
        var dejavu = new FontSource(SystemFonts.DejaVu, 0, "DejaVu Sans");
        using var cap = Log.Capture();
        // The same Latin font answers both patterns, so HasChinese can come out false only by
        // looking beyond the fact that the Chinese query was answered.
        var choice = FontChoice.Choose(new FakeQuery(dejavu, dejavu), TempDir());
        Assert.NotNull(choice);
        Assert.False(choice!.HasChinese);
        Assert.True(cap.Contains("no Chinese font found"));
    }

    [FontFact(NeedsFont.Droid)]
    public void FontWithoutDigitsOrYenIsReportedAsAMoneyDefect()
    {

        var droid = FontFile.Load(SystemFonts.Droid, "Droid Sans Fallback");
        using var cap = Log.Capture();
        // Built directly instead of through Choose, so no Latin font is there to fill the gaps;
        // CheckMoney returns the missing code points and also logs the warning.
        var missing = FontChoice.CheckMoney(new FontChoice(droid, null, true));
        Assert.Contains((int)'¥', missing);
        Assert.Contains((int)'0', missing);
        Assert.True(cap.Contains("money amounts would show gaps"));
    }
}
