using Lumbo.Engine;

namespace Lumbo.Desktop.Fonts;

/// <summary>
/// The fonts the game draws with: one font with Chinese, Latin and ¥ alike, or a Chinese-only font merged with
/// a Latin one (<see cref="Latin"/> set), or a Latin font alone when the machine has no Chinese font.
/// </summary>
public sealed class FontChoice
{
    public FontChoice(FontFile main, FontFile? latin, bool hasChinese)
    {
        Main = main;
        Latin = latin;
        HasChinese = hasChinese;
    }

    public FontFile Main { get; }

    /// <summary>When set, the Latin letters, digits and ¥ come from this font and the rest from <see cref="Main"/>.</summary>
    public FontFile? Latin { get; }

    public bool HasChinese { get; }

    /// <summary>The font that draws a code point: the Latin font for the characters it has, else the main one.</summary>
    public FontFile SourceOf(int codepoint) =>
        Latin != null && codepoint < 0x2E80 && Latin.Face.HasGlyph(codepoint) ? Latin : Main;

    public string Describe() => Latin == null
        ? $"{Main.Family} ({Main.Path})"
        : $"{Latin.Family} + {Main.Family} ({Latin.Path}, {Main.Path})";

    /// <summary>
    /// Picks the fonts through fontconfig. A face in a collection is extracted once into <paramref name="cacheDir"/>.
    /// Returns null only when no usable font at all is found.
    /// </summary>
    public static FontChoice? Choose(IFontQuery query, string cacheDir)
    {
        FontFile? cjk = null;
        foreach (var source in ChineseCandidates(query))
        {
            cjk = TryOpen(source, cacheDir, GameCharset.ChineseProbe);
            if (cjk != null)
            {
                break;
            }
        }

        FontChoice? choice;
        if (cjk != null && cjk.Face.MissingGlyphs(LatinProbe).Count == 0)
        {
            choice = new FontChoice(cjk, null, true);
        }
        else
        {
            FontFile? latin = null;
            foreach (var pattern in new[] { "sans-serif:lang=en:weight=bold", "sans-serif:lang=en" })
            {
                if (query.Match(pattern) is { } source && (latin = TryOpen(source, cacheDir, LatinProbe)) != null)
                {
                    break;
                }
            }

            if (cjk == null)
            {
                Log.Error("font: no Chinese font found through fontconfig; Chinese text will not show (install fonts-noto-cjk)");
                choice = latin == null ? null : new FontChoice(latin, null, false);
            }
            else
            {
                choice = new FontChoice(cjk, latin, true);
            }
        }

        if (choice == null)
        {
            Log.Error("font: no usable font found through fontconfig (install fontconfig and fonts-noto-cjk)");
            return null;
        }

        CheckMoney(choice);
        return choice;
    }

    /// <summary>Logs every money character the chosen fonts cannot draw: a gap in an amount misleads the player.</summary>
    public static List<int> CheckMoney(FontChoice choice)
    {
        var missing = new List<int>();
        foreach (var rune in GameCharset.Money.EnumerateRunes())
        {
            if (!choice.SourceOf(rune.Value).Face.HasGlyph(rune.Value))
            {
                missing.Add(rune.Value);
            }
        }

        if (missing.Count > 0)
        {
            var list = string.Join(" ", missing.Select(c => $"'{char.ConvertFromUtf32(c)}' U+{c:X4}"));
            Log.Error($"font: {choice.Describe()} has no glyph for {list}; money amounts would show gaps");
        }

        return missing;
    }

    private const string LatinProbe = "AZaz09¥";

    private static IEnumerable<FontSource> ChineseCandidates(IFontQuery query)
    {
        var seen = new HashSet<(string, int)>();
        // Each query is a process of its own: run together, the four cost about one's wait.
        var bold = Task.Run(() => query.Match("sans-serif:lang=zh-cn:weight=bold"));
        var regular = Task.Run(() => query.Match("sans-serif:lang=zh-cn"));
        var simplified = Task.Run(() => query.List(":lang=zh-cn"));
        var any = Task.Run(() => query.List(":lang=zh"));
        var first = new[] { bold.GetAwaiter().GetResult(), regular.GetAwaiter().GetResult() };
        foreach (var s in first.OfType<FontSource>().Concat(simplified.GetAwaiter().GetResult()).Concat(any.GetAwaiter().GetResult()))
        {
            if (seen.Add((s.Path, s.FaceIndex)))
            {
                yield return s;
            }
        }
    }

    /// <summary>Opens the face when it draws every character of <paramref name="probe"/>; null otherwise.</summary>
    private static FontFile? TryOpen(FontSource source, string cacheDir, string probe)
    {
        try
        {
            if (!File.Exists(source.Path))
            {
                return null;
            }

            string cached = FaceExtractor.CachePath(source.Path, source.FaceIndex, cacheDir);
            if (File.Exists(cached))
            {
                var font = FontFile.Load(cached, source.Family);
                return font.Face.MissingGlyphs(probe).Count == 0 ? font : null;
            }

            byte[] bytes = File.ReadAllBytes(source.Path);
            bool collection = OpenTypeFace.IsCollection(bytes);
            // Probe the face in place first: extracting costs a 16 MB write.
            if (OpenTypeFace.Open(bytes, collection ? source.FaceIndex : 0).MissingGlyphs(probe).Count > 0)
            {
                return null;
            }

            if (!collection)
            {
                return new FontFile(source.Path, bytes, source.Family);
            }

            string path = FaceExtractor.ExtractToCache(source.Path, source.FaceIndex, cacheDir, bytes);
            return FontFile.Load(path, source.Family);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"font: skipped {source.Path} face {source.FaceIndex}: {e.Message}");
            return null;
        }
    }
}
