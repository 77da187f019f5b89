/*
 * Registers the art for the missions and the seven-day tasks by handing the book a name, a canvas
 * size and a paint callback for each picture. Callbacks use absolute coordinates, so a canvas size
 * and the numbers drawn on it have to change together. Shapes are painted from back to front, with
 * later calls covering earlier ones. The 96 by 96 icons start with Tile for their backing and then
 * draw a symbol on it, which for the two spin icons is MiniWheel. The panel, tab and row
 * backgrounds are built directly from rounded rectangles.
 */
using static Lumbo.Desktop.Art.Motifs;

namespace Lumbo.Desktop.Art;

/// <summary>Icons of the daily missions and the seven-day tasks.</summary>
public static class TaskArt
{
    public static void Register(ArtBook b)
    {
        var g = b.Glyphs;
        b.Add("mission_login", 96, 96, c =>
        {
            Tile(c, Rgba.Hex("#8FE8FF"), Rgba.Hex("#1E8FE0"));
            var page = Shape.Rect(22, 26, 52, 48, 8);
            c.Body(page, Rgba.White, Palette.Ink, 3);
            // The band itself has square corners; intersecting it with the page gives it the
            // page's rounded top corners.
            c.Fill(Shape.Rect(22, 26, 52, 14, 0).Intersect(page), Palette.RedDeep);
            // Two capsules sharing the end point (42, 64) form the tick, joined into one shape
            // before filling.
            c.Fill(Shape.Capsule(34, 56, 42, 64, 3.5f).Union(Shape.Capsule(42, 64, 60, 46, 3.5f)), Palette.GreenDeep);
        });
        b.Add("mission_balls", 96, 96, c =>
        {
            Tile(c, Rgba.Hex("#B8F58A"), Rgba.Hex("#2FAE3A"));
            Ball(c, 38, 56, 16, Rgba.White, Rgba.Hex("#A8B3CC"), Palette.Ink);
            // The centres lie about 27 units apart and the radii add up to 32, so this ball
            // overlaps the first and must come second to sit in front.
            Ball(c, 60, 40, 16, Rgba.White, Rgba.Hex("#A8B3CC"), Palette.Ink);
        });
        b.Add("mission_spin", 96, 96, c =>
        {
            Tile(c, Rgba.Hex("#FFD36A"), Rgba.Hex("#E8890C"));
            MiniWheel(c, 48, 50, 28);
        });
        b.Add("mission_skill", 96, 96, c =>
        {
            Tile(c, Rgba.Hex("#E0A8FF"), Rgba.Hex("#8A34E6"));
            // The gradient's 16 and 80 are the top and bottom of the bolt's points; move them
            // along with the polygon.
            c.Body(Shape.Polygon(V(54, 16), V(30, 54), V(46, 54), V(40, 80), V(66, 40), V(50, 40)).Grow(1), Shade(Palette.GoldLight, Palette.Gold, 16, 80), Palette.GoldInk, 3);
        });
        b.Add("mission_reward", 200, 200, c =>
        {
            Glow(c, 100, 100, 100, Palette.Gold, 0.6f);
            for (int i = 0; i < 12; i++)
            {
                // Ray i is a thin triangle from the centre, 10 degrees wide around i * 30. For i =
                // 1 it spans 25 to 35 degrees, leaving a 20 degree gap before the next one.
                var ray = Shape.Polygon(V(100, 100), V(100 + 98 * MathF.Cos((i * 30 - 5) * MathF.PI / 180), 100 + 98 * MathF.Sin((i * 30 - 5) * MathF.PI / 180)), V(100 + 98 * MathF.Cos((i * 30 + 5) * MathF.PI / 180), 100 + 98 * MathF.Sin((i * 30 + 5) * MathF.PI / 180)));
                // The white fades out at radius 100, just past the tips at 98, so the rays end
                // without a hard edge.
                c.Fill(ray, Paint.Radial(100, 100, 100, Rgba.White.WithAlpha(0.5f), Rgba.White.WithAlpha(0)));
            }
        });
        b.Add("seven_money", 96, 96, c =>
        {
            Tile(c, Rgba.Hex("#FF8A8A"), Rgba.Hex("#D4162F"));
            Envelope(c, g, 26, 16, 44, 60);
        });
        b.Add("seven_coin", 96, 96, c =>
        {
            Tile(c, Rgba.Hex("#9AA5FF"), Rgba.Hex("#4A35D6"));
            Chip(c, 48, 48, 28, 5, Palette.Chip.Lighter(0.2f), Palette.ChipDeep, Palette.ChipInk);
        });
        // Same colours and wheel as mission_spin; a change to one must be repeated in the other to
        // keep them alike.
        b.Add("seven_spin", 96, 96, c =>
        {
            Tile(c, Rgba.Hex("#FFD36A"), Rgba.Hex("#E8890C"));
            MiniWheel(c, 48, 50, 28);
        });
        b.Add("seven_video", 96, 96, c =>
        {
            Tile(c, Rgba.Hex("#B8F58A"), Rgba.Hex("#2FAE3A"));
            c.Body(Shape.Rect(18, 28, 60, 42, 10), Rgba.White, Palette.Ink, 3);
            // The triangle's middle height, 49, is also the middle of the card, which runs from 28
            // to 70.
            c.Fill(Shape.Polygon(V(40, 38), V(58, 49), V(40, 60)), Palette.GreenDeep);
        });
        b.Add("seven_chest", 160, 150, c => HomeArt.Gift(c, 80, 84, 54));
        // Painted at half the panel's size: the window shows the canvas at about half scale.
        b.Add("seven_panel_bg", 510, 690, c =>
        {
            // Everything below is inset from the canvas size: the outer edge by 6 and the inner
            // sheet by 20, which leaves a frame 14 wide.
            float w = c.Width, h = c.Height;
            var outer = Shape.Rect(6, 6, w - 12, h - 12, 34);
            c.Fill(outer.Grow(4), Rgba.Hex("#1C1C8A"));
            c.Fill(outer, Shade(Rgba.Hex("#8FA8FF"), Rgba.Hex("#3838FF"), 6, h - 6));
            var inner = Shape.Rect(20, 20, w - 40, h - 40, 24);
            c.Fill(inner, Shade(Rgba.Hex("#F4F7FF"), Rgba.Hex("#DCE5FF"), 20, h - 20));
            c.Stroke(inner, 2, Rgba.Hex("#A9BCF5"));
            // A blue head band behind the title.
            var head = Shape.Rect(20, 20, w - 40, 84, 24).Union(Shape.Rect(20, 60, w - 40, 44));
            // The head joins a rounded rectangle with a square one from 60 to 104, so only its top
            // corners are round. The intersection keeps it inside the sheet.
            c.Fill(head.Intersect(inner), Shade(Rgba.Hex("#6F7BFF"), Rgba.Hex("#3838FF"), 20, 104));
            c.Gloss(outer.Subtract(inner), Shape.Rect(30, 6, w - 60, 10, 5), 0.5f);
        });
        b.Add("seven_top_bg", 480, 150, c =>
        {
            var band = Shape.Rect(4, 4, 472, 142, 20);
            c.Body(band, Shade(Rgba.Hex("#FFFFFF"), Rgba.Hex("#E6ECFF"), 4, 146), Rgba.Hex("#A9BCF5"), 2.5f);
        });
        // White, so the panel's state colour tints it as it stands.
        b.Add("seven_tab", 128, 124, c =>
        {
            var tab = Shape.Rect(5, 5, 118, 114, 20);
            c.Body(tab, Shade(Rgba.White, Rgba.Hex("#E4E4E4"), 5, 119), Rgba.Hex("#9A9A9A"), 2.5f);
            c.Gloss(tab, Shape.Rect(14, 9, 100, 22, 11), 0.45f);
        });
        b.Add("seven_row", 470, 74, c =>
        {
            var row = Shape.Rect(3, 3, 464, 68, 16);
            c.Body(row, Shade(Rgba.White, Rgba.Hex("#EEF2FF"), 3, 71), Rgba.Hex("#B7C6F2"), 2f);
        });
    }

    private static void Tile(Canvas c, Rgba light, Rgba deep)
    {
        // The inset of 5 leaves room for the outline; on a 96 canvas the tile is 86 square. The
        // corner radius stays 22 whatever the canvas size.
        var tile = Shape.Rect(5, 5, c.Width - 10, c.Height - 10, 22);
        c.Body(tile, Shade(light, deep, 5, c.Height - 5), deep.Darker(0.55f), 3.5f);
        c.Gloss(tile, Shape.Rect(14, 9, c.Width - 28, 20, 10), 0.35f);
    }

    private static void MiniWheel(Canvas c, float cx, float cy, float r)
    {
        // A disc 3 larger than the wheel goes down first and remains visible as its rim.
        c.Fill(Shape.Circle(cx, cy, r + 3), Palette.GoldInk);
        Rgba[] cols = [Rgba.Hex("#FF6B81"), Rgba.Hex("#FFE6A8"), Rgba.Hex("#8C7BFF"), Rgba.Hex("#FFE6A8"), Rgba.Hex("#5FD0FF"), Rgba.Hex("#FFE6A8")];
        for (int i = 0; i < 6; i++)
        {
            float a0 = i * 60 * MathF.PI / 180, a1 = (i + 1) * 60 * MathF.PI / 180;
            // The outer points lie at 1.5 r, so the straight edges between them stay outside the
            // circle (nearest about 1.45 r) and the intersection cuts a true arc. With points at r
            // the rim would look angular.
            var wedge = Shape.Polygon(V(cx, cy), V(cx + MathF.Cos(a0) * r * 1.5f, cy + MathF.Sin(a0) * r * 1.5f), V(cx + MathF.Cos((a0 + a1) / 2) * r * 1.5f, cy + MathF.Sin((a0 + a1) / 2) * r * 1.5f), V(cx + MathF.Cos(a1) * r * 1.5f, cy + MathF.Sin(a1) * r * 1.5f)).Intersect(Shape.Circle(cx, cy, r));
            c.Fill(wedge, cols[i]);
        }

        c.Body(Shape.Circle(cx, cy, r * 0.22f), Palette.Gold, Palette.GoldInk, 2);
        // The pointer's tip reaches 8 inside the wheel's edge: with cy 50 and r 28 it runs from 16
        // to 30. Its size does not scale with r.
        c.Body(Shape.Polygon(V(cx - 7, cy - r - 6), V(cx + 7, cy - r - 6), V(cx, cy - r + 8)), Palette.RedDeep, Rgba.White, 2);
    }
}
