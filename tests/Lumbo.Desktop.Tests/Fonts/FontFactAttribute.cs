namespace Lumbo.Desktop.Tests.Fonts;

[Flags]
public enum NeedsFont
{
    NotoCjk = 1,
    Droid = 2,
    DejaVu = 4,
}

/// <summary>A fact that is skipped, saying which package to install, when the system fonts it reads are absent.</summary>
public sealed class FontFactAttribute : FactAttribute
{
    public FontFactAttribute(NeedsFont needs) => Skip = SkipReason(needs);

    internal static string? SkipReason(NeedsFont needs)
    {
        var absent = new List<string>();
        if (needs.HasFlag(NeedsFont.NotoCjk) && SystemFonts.NotoCollection() == null)
        {
            absent.Add("fonts-noto-cjk");
        }

        if (needs.HasFlag(NeedsFont.Droid) && !File.Exists(SystemFonts.Droid))
        {
            absent.Add("fonts-droid-fallback");
        }

        if (needs.HasFlag(NeedsFont.DejaVu) && !File.Exists(SystemFonts.DejaVu))
        {
            absent.Add("fonts-dejavu-core");
        }

        return absent.Count == 0 ? null : "system font missing: apt-get install " + string.Join(" ", absent);
    }
}

/// <summary>The theory form of <see cref="FontFactAttribute"/>.</summary>
public sealed class FontTheoryAttribute : TheoryAttribute
{
    public FontTheoryAttribute(NeedsFont needs) => Skip = FontFactAttribute.SkipReason(needs);
}
