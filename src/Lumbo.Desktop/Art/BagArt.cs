using static Lumbo.Desktop.Art.Motifs;

namespace Lumbo.Desktop.Art;

/// <summary>The red bags: the small floating bag with its glow and open look, and the two big dialog bags.</summary>
public static class BagArt
{
    public static void Register(ArtBook b)
    {
        var g = b.Glyphs;
        // Set apart from the board's own bags by its halo, its "福" badge and the ribbon that names it.
        b.Add("home_bag_float", 170, 190, c =>
        {
            Glow(c, 85, 92, 85, Palette.GoldLight, 0.8f);
            c.Stroke(Shape.Circle(85, 92, 78), 3, Palette.GoldLight, 0.7f);
            RedBag(c, g, 85, 88, 118, 136, "福");
            var ribbon = Shape.Rect(30, 146, 110, 36, 12);
            c.Body(ribbon, Shade(Palette.GoldLight, Palette.GoldDeep, 146, 182), Palette.GoldInk, 3);
            Lettering.Draw(c, g, "红包", 85, 164, 26, Palette.RedDeep, Palette.GoldLight, 1.5f, 96, ornament: true);
            Sparkle(c, 22, 36, 12, Rgba.White);
            Sparkle(c, 150, 60, 9, Rgba.White);
        });
        b.Add("home_bag_float_glow", 190, 190, c => Glow(c, 95, 95, 94, Palette.GoldLight, 0.7f));
        b.Add("home_bag_float_open", 150, 170, c =>
        {
            RedBag(c, g, 75, 100, 118, 128, null);
            Coin(c, g, 75, 42, 26);
        });
        b.Add("home_bag_glow", 380, 380, Rays);
        b.Add("home_bag_dialog", 260, 300, c => BigBag(c, g, Rgba.Hex("#FF6B6B"), Palette.RedDeep, Palette.RedInk, "福", Palette.Gold));
        b.Add("home_bag_super_big", 260, 300, c =>
        {
            BigBag(c, g, Palette.GoldLight, Palette.GoldDeep, Palette.GoldInk, "超", Palette.RedDeep);
            Sparkle(c, 40, 70, 16, Palette.GoldLight);
            Sparkle(c, 222, 226, 13, Palette.GoldLight);
            Sparkle(c, 214, 96, 10, Rgba.White);
        });
    }

    /// <summary>A red drawstring bag with a gold tie and a gold badge carrying one character.</summary>
    private static void RedBag(Canvas c, IGlyphSource? g, float cx, float cy, float w, float h, string? mark)
    {
        Pouch(c, cx, cy, w, h, Rgba.Hex("#FF6B6B"), Palette.RedDeep, Palette.RedInk, Palette.Gold);
        if (mark == null)
        {
            return;
        }

        var badge = Shape.Regular(cx, cy + h * 0.16f, 4, w * 0.22f, 0);
        c.Body(badge, Shade(Palette.GoldLight, Palette.Gold, cy, cy + h * 0.38f), Palette.GoldInk, 2.5f);
        Lettering.Draw(c, g, mark, cx, cy + h * 0.16f, (int)(w * 0.26f), Palette.RedDeep, Palette.GoldLight, 1.5f, w * 0.34f, ornament: true);
    }

    /// <summary>A big bag with a bow and a round badge; the badge takes the tie's colour, the mark the bag's.</summary>
    private static void BigBag(Canvas c, IGlyphSource? g, Rgba light, Rgba deep, Rgba ink, string mark, Rgba tie)
    {
        const float cx = 130, cy = 160, w = 230, h = 260;
        Pouch(c, cx, cy, w, h, light, deep, ink, tie);
        var bowL = Shape.Ellipse(cx - 34, cy - 118, 30, 15).Rotate(cx - 34, cy - 118, 28);
        var bowR = Shape.Ellipse(cx + 34, cy - 118, 30, 15).Rotate(cx + 34, cy - 118, -28);
        c.Body(bowL.Union(bowR), Shade(Palette.GoldLight, Palette.GoldDeep, cy - 135, cy - 100), Palette.GoldInk, 3);
        c.Body(Shape.Circle(cx, cy - 116, 11), Palette.Gold, Palette.GoldInk, 3);
        var badge = Shape.Circle(cx, cy + 44, 58);
        var gold = tie == Palette.Gold;
        c.Body(badge, Paint.Radial(cx - 16, cy + 26, 80, gold ? Palette.GoldLight : Rgba.Hex("#FF7A7A"), tie), gold ? Palette.GoldInk : Palette.RedInk, 4);
        c.Stroke(Shape.Circle(cx, cy + 44, 48), 3, gold ? Palette.GoldDeep : Palette.GoldLight, 0.8f);
        Lettering.Draw(c, g, mark, cx, cy + 44, 64, gold ? Palette.RedDeep : Palette.GoldLight, gold ? Palette.GoldLight : Palette.RedInk, 2f, 84, ornament: true);
    }

    /// <summary>Soft gold rays behind a dialog's bag.</summary>
    private static void Rays(Canvas c)
    {
        const float cx = 190, cy = 190;
        Glow(c, cx, cy, 188, Palette.GoldLight, 0.55f);
        for (int i = 0; i < 12; i++)
        {
            var ray = Shape.Sector(cx, cy, 186, i * 30f, (i * 30f) + 12f);
            c.Fill(ray, Paint.Radial(cx, cy, 186, Palette.Gold.WithAlpha(0.55f), Palette.Gold.WithAlpha(0f)));
        }
    }
}
