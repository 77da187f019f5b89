/*
 * Paints the panels of the mission list and the sign-in calendar. Register gives the book each
 * picture's name, pixel size and painter, and calls DayCells once per cell width, which adds a
 * plain, a "_today" and a "_done" picture. Painters work back to front on their own canvas, so the
 * order of the calls inside one decides what covers what.
 */
using static Lumbo.Desktop.Art.Motifs;

namespace Lumbo.Desktop.Art;

/// <summary>The mission list's rows and marks and the sign-in's day cells.</summary>
public static class MissionArt
{
    private static readonly Rgba Violet = Rgba.Hex("#7A36E6");
    private static readonly Rgba VioletLight = Rgba.Hex("#B07BFF");
    private static readonly Rgba VioletInk = Rgba.Hex("#3A1380");

    public static void Register(ArtBook b)
    {
        // Passed on by Envelope to Lettering.Draw, which accepts null and then leaves out the ¥.
        var g = b.Glyphs;
        b.Add("mission_row_bg", 860, 200, c =>
        {
            var band = Shape.Rect(4, 4, 852, 192, 28);
            c.Body(band, Shade(Rgba.White, Rgba.Hex("#FFF0DA"), 4, 196), Palette.CardEdge.Darker(0.2f), 3);
            c.Gloss(band, Shape.Rect(20, 8, 820, 22, 11), 0.5f);
        });
        b.Add("mission_claimed", 220, 96, c =>
        {
            // The radius is half the height of 88, which makes both ends full half circles.
            var tag = Shape.Rect(4, 4, 212, 88, 44);
            c.Body(tag, Shade(Rgba.Hex("#E6FADF"), Rgba.Hex("#C4EFB5"), 4, 92), Palette.GreenDeep, 4);
        });
        DayCells(b, "mission_day", 200);
        DayCells(b, "mission_day_wide", 420);
        b.Add("mission_wechat_cash", 120, 120, c =>
        {
            Glow(c, 60, 60, 60, Palette.Green, 0.45f);
            var wallet = Shape.Rect(14, 30, 92, 66, 14);
            c.Body(wallet, Shade(Rgba.Hex("#8CF08A"), Rgba.Hex("#1FAA3C"), 30, 96), Rgba.Hex("#0B5A1E"), 4);
            c.Body(Shape.Rect(62, 50, 48, 26, 10), Rgba.Hex("#E9FFE3"), Rgba.Hex("#0B5A1E"), 3);
            c.Fill(Shape.Circle(76, 63, 6), Rgba.Hex("#1FAA3C"));
            // Painted last: it spans y 8 to 54 and so covers the wallet's top edge at y 30.
            Envelope(c, g, 30, 8, 34, 46);
        });
    }

    /// <summary>A day cell, its "today" look and its "done" cover, all the same size.</summary>
    private static void DayCells(ArtBook b, string name, int width)
    {
        // One height and one inset of 5 for the three pictures keep them aligned when stacked.
        const int h = 250;
        b.Add(name, width, h, c =>
        {
            var cell = Shape.Rect(5, 5, width - 10, h - 10, 24);
            c.Body(cell, Shade(Rgba.White, Palette.Card, 5, h - 5), Palette.CardEdge.Darker(0.25f), 3);
            // The title strip: dark lettering reads on the pale gold.
            c.Fill(Shape.Rect(5, 5, width - 10, 52, 0).Intersect(cell), Shade(Palette.GoldLight, Rgba.Hex("#FFE08A"), 5, 57));
        });
        b.Add(name + "_today", width, h, c =>
        {
            var cell = Shape.Rect(5, 5, width - 10, h - 10, 24);
            Glow(c, width / 2f, h / 2f, width / 2f, Palette.Gold, 0.25f);
            c.Fill(cell, Shade(Rgba.White, Rgba.Hex("#FFF3C8"), 5, h - 5));
            // White lettering on the violet strip of the day to sign.
            c.Fill(Shape.Rect(5, 5, width - 10, 52, 0).Intersect(cell), Shade(VioletLight, Violet, 5, 57));
            c.Stroke(cell, 7, Shade(Palette.GoldLight, Palette.GoldDeep, 5, h - 5));
            // Growing the cell by 3 moves this line outside the gold frame's centre, 2 pixels from
            // the picture's border.
            c.Stroke(cell.Grow(3), 2, VioletInk, 0.8f);
        });
        b.Add(name + "_done", width, h, c =>
        {
            var cell = Shape.Rect(5, 5, width - 10, h - 10, 24);
            c.Fill(cell, Rgba.Hex("#2A1850").WithAlpha(0.45f));
            float cx = width / 2f, cy = h / 2f + 6;
            Orb(c, cx, cy, 42, Palette.Green, Palette.GreenDeep, Rgba.Hex("#145A1E"), 4);
            // Two capsules share the point (cx - 6, cy + 16) to form the tick. At width 200 it
            // runs (80, 133), (94, 147), (122, 117).
            c.Fill(Shape.Capsule(cx - 20, cy + 2, cx - 6, cy + 16, 7).Union(Shape.Capsule(cx - 6, cy + 16, cx + 22, cy - 14, 7)), Rgba.White);
        });
    }
}
