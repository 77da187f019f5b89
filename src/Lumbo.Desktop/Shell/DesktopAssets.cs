using System.Diagnostics;
using Lumbo.Desktop.Art;
using Lumbo.Desktop.Fonts;
using Lumbo.Engine;

namespace Lumbo.Desktop.Shell;

/// <summary>The CPU side of everything the window shows: the chosen fonts, the glyph atlas and the painted sprites.</summary>
public sealed class DesktopAssets : IDisposable
{
    /// <summary>Glyph atlas size in pixels: text is drawn at up to about this size on a large window.</summary>
    public const int TextSize = 64;

    private DesktopAssets(FontChoice? fonts, FontAtlas? text, SpriteSheet sprites, IReadOnlyList<MipChain> mips)
    {
        Fonts = fonts;
        Text = text;
        Sprites = sprites;
        Mips = mips;
    }

    public FontChoice? Fonts { get; }

    /// <summary>Null when no font at all was found; text is then not drawn.</summary>
    public FontAtlas? Text { get; private set; }

    public SpriteSheet Sprites { get; }

    /// <summary>Each atlas's mipmap levels, in the atlases' order.</summary>
    public IReadOnlyList<MipChain> Mips { get; }

    /// <summary>Finds the fonts and paints the art, or reads it from the art cache. Logs how long each took.</summary>
    /// <param name="artReady">Told of the art as soon as it is resolved, on another thread, while the glyphs are still being drawn.</param>
    public static DesktopAssets Load(DesktopPaths paths, string? extraText = null, Action<SpriteSheet, IReadOnlyList<MipChain>>? artReady = null)
    {
        var clock = Stopwatch.StartNew();
        // The cached art is read while the fonts are found; its key, which names the fonts, is checked after.
        var cached = Task.Run(() =>
        {
            StartTimeline.Mark("art cache read");
            var c = ArtCache.ReadNewest(paths.ArtCache);
            StartTimeline.Mark("art cache read done");
            return c;
        });
        var fonts = FontChoice.Choose(new FontConfig(), paths.FontCache);
        long fontMs = clock.ElapsedMilliseconds;
        StartTimeline.Mark("fonts found");
        var art = Task.Run(() =>
        {
            var resolved = ArtCache.Resolve(paths.ArtCache, ArtCache.Key(fonts), cached.GetAwaiter().GetResult(),
                () => ArtBook.PaintAll(fonts == null ? null : new ChoiceGlyphs(fonts)));
            StartTimeline.Mark("art resolved");
            artReady?.Invoke(resolved.Sheet, resolved.Mips);
            return (resolved.Sheet, resolved.Mips, resolved.Cached, Ms: clock.ElapsedMilliseconds - fontMs);
        });
        var text = fonts == null ? null : FontAtlas.Build(fonts, TextSize, GameCharset.Codepoints(extraText));
        long atlasMs = clock.ElapsedMilliseconds - fontMs;
        StartTimeline.Mark("glyph atlas");
        var (sprites, mips, hit, artMs) = art.GetAwaiter().GetResult();
        Log.Info($"desktop: font {fonts?.Describe() ?? "none"}; found in {fontMs} ms, then {text?.Count ?? 0} glyphs in {atlasMs} ms and " +
                 $"{sprites.Sprites.Count} sprites in {sprites.Atlases.Count} atlases {(hit ? "read from the art cache" : "painted")} in {artMs} ms");
        return new DesktopAssets(fonts, text, sprites, mips);
    }

    /// <summary>Hands the glyph atlas over (to the GPU font); this object no longer frees it.</summary>
    public FontAtlas? TakeText()
    {
        var t = Text;
        Text = null;
        return t;
    }

    public void Dispose() => Text?.Dispose();
}
