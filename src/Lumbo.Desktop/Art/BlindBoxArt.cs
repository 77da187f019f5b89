/*
 * Lists the blind box sprites in an ArtBook and holds the code that paints them. Register only
 * stores a name, a size and a painter; nothing is drawn until the book's Paint runs the painters,
 * in parallel, each on a canvas of the listed size. So a painter may read the colours kept here
 * but must not change shared state. Coordinates are canvas units from the top left, y growing
 * downwards, and later calls paint over earlier ones. Names must be unique across the whole book,
 * or Add throws.
 */
using static Lumbo.Desktop.Art.Motifs;

namespace Lumbo.Desktop.Art;

/// <summary>
/// The blind box: its festive card, header, pool plate and bands, the three gift boxes (body and lid apart, so
/// the lid can fly), the golden burst and the plain puff of an opening, and the avatar frame.
/// </summary>
public static class BlindBoxArt
{
    /// <summary>
    /// Position gives the sprite number: entry 0 colours home_box_body_1 and home_box_lid_1.
    /// Reordering the rows recolours existing sprites, and a fourth row would list a body and lid
    /// numbered 4.
    /// </summary>
    private static readonly (Rgba Light, Rgba Deep, Rgba Ink)[] Boxes =
    [
        (Rgba.Hex("#FF9AC0"), Rgba.Hex("#E8336E"), Rgba.Hex("#6E0A34")),
        (Rgba.Hex("#C8A2FF"), Rgba.Hex("#7A3BE6"), Rgba.Hex("#33106E")),
        (Rgba.Hex("#8FF0E0"), Rgba.Hex("#14A89A"), Rgba.Hex("#08504A")),
    ];

    /// <summary>
    /// Shared by the plate's gradient, the card's outer rim and the header's outline, so a change
    /// here shows in all three.
    /// </summary>
    private static readonly Rgba Plum = Rgba.Hex("#5A1248");

    public static void Register(ArtBook b)
    {
        // Half the panel's canvas size: one pixel per unit at the default window, stretched above it.
        b.Add("home_box_card", 480, 740, Card);
        b.Add("home_box_header", 440, 150, Header);
        b.Add("home_box_plate", 320, 48, c =>
        {
            // The corner radius of 21 is half the height of 42, which makes the ends full half
            // circles.
            var pill = Shape.Rect(3, 3, 314, 42, 21);
            c.Body(pill, Shade(Rgba.Hex("#7A1E62"), Plum, 3, 45), Palette.GoldInk, 2.5f);
            c.Stroke(pill.Grow(-3), 1.5f, Palette.Gold, 0.7f);
        });
        b.Add("home_box_strip", 430, 110, c => Band(c, Rgba.Hex("#FFF6FA"), Rgba.Hex("#FFE1EE"), Rgba.Hex("#F2A7C8")));
        b.Add("home_box_row", 420, 70, c => Band(c, Rgba.Hex("#FFFDF8"), Rgba.Hex("#FFF1DC"), Palette.CardEdge));
        b.Add("home_box_avatar_bg", 150, 150, c => c.Body(Shape.Circle(75, 75, 70), Shade(Palette.GoldLight, Palette.GoldDeep, 5, 145), Palette.GoldInk, 3));
        // Only a ring and its outline are painted, so the middle stays transparent and a picture
        // underneath shows through.
        b.Add("home_box_avatar_ring", 150, 150, c =>
        {
            c.Fill(Shape.Ring(75, 75, 68, 8), Shade(Palette.GoldLight, Palette.GoldDeep, 5, 145));
            c.Stroke(Shape.Circle(75, 75, 72), 2.5f, Palette.GoldInk);
        });
        b.Add("home_box_avatar", 128, 128, c =>
        {
            var badge = Shape.Circle(64, 64, 62);
            c.Fill(badge, Shade(Rgba.Hex("#E4E0EE"), Rgba.Hex("#B8B0CC"), 2, 126));
            // The head ends at y = 50 + 22 = 72 and the shoulders start at 112 - 36 = 76, leaving
            // a gap of 4. The shoulders would reach 148, past the badge's lower edge at 126, so
            // the figure is cut to the badge.
            c.Fill(Shape.Circle(64, 50, 22).Union(Shape.Ellipse(64, 112, 44, 36)).Intersect(badge), Rgba.White, 0.9f);
        });
        b.Add("home_box_glow", 340, 340, Rays);
        b.Add("home_box_shadow", 220, 44, c => c.Shadow(110, 22, 100, 16, 0.35f));
        for (int i = 0; i < Boxes.Length; i++)
        {
            // Declared inside the loop so that each pass has its own colours for the painters to
            // capture. Capturing i instead would fail: the painters run after the loop, when i is
            // already 3, past the end of Boxes.
            var (light, deep, ink) = Boxes[i];
            b.Add($"home_box_body_{i + 1}", 230, 190, c => Body(c, b.Glyphs, light, deep, ink));
            b.Add($"home_box_lid_{i + 1}", 256, 120, c => Lid(c, light, deep, ink));
        }

        b.Add("home_box_prize", 220, 190, Prize);
        b.Add("home_box_puff", 200, 150, Puff);
    }

    private static void Card(Canvas c)
    {
        float w = c.Width, h = c.Height;
        var outer = Shape.Rect(6, 6, w - 12, h - 12, 34);
        // The frame is built by overpainting: plum reaches 4 units beyond the gold, and the inner
        // panel, inset 10 units from the gold's edge, leaves a gold border of that width. The
        // order of the three fills matters.
        c.Fill(outer.Grow(4), Plum);
        c.Fill(outer, Shade(Palette.GoldLight, Palette.GoldDeep, 6, h - 6));
        var inner = Shape.Rect(16, 16, w - 32, h - 32, 26);
        c.Fill(inner, Shade(Rgba.Hex("#FFE3F0"), Rgba.Hex("#FFC6DE"), 16, h - 16));
        // A soft violet stage under the boxes.
        c.Fill(Shape.Ellipse(w / 2, h * 0.6f, w * 0.46f, h * 0.2f).Intersect(inner), Paint.Radial(w / 2, h * 0.6f, w * 0.46f, Rgba.Hex("#FFF4FA"), Rgba.Hex("#FFC6DE").WithAlpha(0)));
        foreach (var (x, y, r) in new[] { (48f, 250f, 9f), (430f, 290f, 7f), (70f, 520f, 6f), (414f, 500f, 9f), (240f, 230f, 5f) })
        {
            Sparkle(c, x, y, r, Rgba.White, 0.85f);
        }

        c.Stroke(inner, 2.5f, Rgba.Hex("#F2A7C8"));
        // Subtracting the inner panel keeps the shine on the gold border alone.
        c.Gloss(outer.Subtract(inner), Shape.Rect(24, 6, w - 48, 9, 4.5f), 0.5f);
    }

    private static void Header(Canvas c)
    {
        // The points at x = 404 and x = 36, halfway down, cut a notch 26 deep into both ends of
        // the ribbon.
        var ribbon = Shape.Polygon(V(10, 10), V(430, 10), V(404, 70), V(430, 130), V(10, 130), V(36, 70));
        c.Body(ribbon, Shade(Rgba.Hex("#FF6FA2"), Rgba.Hex("#C8175A"), 10, 130), Plum, 4);
        c.Gloss(ribbon, Shape.Rect(40, 16, 360, 14, 7), 0.35f);
        Sparkle(c, 50, 22, 10, Palette.GoldLight);
        Sparkle(c, 392, 20, 8, Palette.GoldLight);
    }

    private static void Band(Canvas c, Rgba top, Rgba bottom, Rgba edge)
    {
        // Measured from the canvas, so the strip (430 by 110) and the row (420 by 70) share this
        // code, both keeping a 3-unit margin.
        var band = Shape.Rect(3, 3, c.Width - 6, c.Height - 6, 18);
        c.Body(band, Shade(top, bottom, 3, c.Height - 3), edge, 2.5f);
    }

    private static void Rays(Canvas c)
    {
        float cx = 170, cy = 170;
        c.Fill(Shape.Circle(cx, cy, 168), Paint.Radial(cx, cy, 168, Palette.GoldLight.WithAlpha(0.9f), Palette.Gold.WithAlpha(0)));
        for (int i = 0; i < 12; i++)
        {
            // Rays sit 30 degrees apart and spread 6 degrees to either side, so each is 12 wide
            // with a gap of 18. The first runs from -6 to 6 degrees; cosine and sine need radians,
            // hence the factor.
            float a0 = (i * 30 - 6) * MathF.PI / 180, a1 = (i * 30 + 6) * MathF.PI / 180;
            var ray = Shape.Polygon(V(cx, cy), V(cx + 168 * MathF.Cos(a0), cy + 168 * MathF.Sin(a0)), V(cx + 168 * MathF.Cos(a1), cy + 168 * MathF.Sin(a1)));
            c.Fill(ray, Paint.Radial(cx, cy, 168, Rgba.White.WithAlpha(0.75f), Rgba.White.WithAlpha(0)));
        }
    }

    private static void Body(Canvas c, IGlyphSource? g, Rgba light, Rgba deep, Rgba ink)
    {
        var box = Shape.Rect(14, 8, 202, 172, 16);
        // Drawn before the box, which then hides its upper part and leaves only the rim below y =
        // 180 showing.
        c.Shadow(115, 182, 96, 8, 0.2f);
        c.Body(box, Shade(light, deep, 8, 180), ink, 5);
        // Centred on x = 115 like the box itself (97 + 36 / 2). The lid's band is centred on its
        // own canvas too, at 128, so the two line up when both sprites share a centre.
        var ribbon = Shape.Rect(97, 8, 36, 172);
        c.Fill(ribbon.Intersect(box), Shade(Palette.GoldLight, Palette.GoldDeep, 8, 180));
        c.Stroke(ribbon.Intersect(box), 2, Palette.GoldInk, 0.6f);
        c.Gloss(box, Shape.Rect(26, 18, 26, 140, 13), 0.3f);
        // The mystery: a question mark on each side of the ribbon.
        Lettering.Draw(c, g, "?", 56, 100, 74, Rgba.White, ink, 4, 70, ornament: true);
        Lettering.Draw(c, g, "?", 174, 100, 74, Rgba.White, ink, 4, 70, ornament: true);
    }

    private static void Lid(Canvas c, Rgba light, Rgba deep, Rgba ink)
    {
        // At 244 wide against the body's 202, the lid overhangs by 21 on each side when centred.
        // The space above y = 60 is for the bow.
        var lid = Shape.Rect(6, 60, 244, 54, 14);
        c.Body(lid, Shade(light.Lighter(0.15f), deep, 60, 114), ink, 5);
        c.Fill(Shape.Rect(108, 60, 40, 54).Intersect(lid), Shade(Palette.GoldLight, Palette.GoldDeep, 60, 114));
        var bow = Shape.Ellipse(92, 40, 40, 22).Rotate(92, 40, 22).Union(Shape.Ellipse(164, 40, 40, 22).Rotate(164, 40, -22));
        c.Body(bow, Shade(Palette.GoldLight, Palette.GoldDeep, 14, 64), Palette.GoldInk, 4);
        c.Body(Shape.Circle(128, 50, 15), Shade(Palette.GoldLight, Palette.Gold, 35, 65), Palette.GoldInk, 4);
        c.Gloss(lid, Shape.Rect(18, 66, 220, 12, 6), 0.4f);
    }

    private static void Prize(Canvas c)
    {
        Glow(c, 110, 100, 96, Palette.Gold, 0.55f);
        // Listed back to front: the lower row of three, then two, then the top chip, so that
        // higher chips overlap those beneath them.
        foreach (var (x, y, r) in new[] { (62f, 120f, 34f), (158f, 120f, 34f), (110f, 128f, 38f), (84f, 76f, 32f), (136f, 76f, 32f), (110f, 44f, 30f) })
        {
            Chip(c, x, y, r, 5, Palette.Chip, Palette.ChipDeep, Palette.ChipInk);
        }

        Sparkle(c, 24, 40, 14, Palette.GoldLight);
        Sparkle(c, 196, 52, 12, Rgba.White);
        Sparkle(c, 186, 160, 10, Palette.GoldLight);
    }

    private static void Puff(Canvas c)
    {
        var cloud = Shape.Blobs([(60, 90, 36), (100, 70, 44), (142, 92, 36), (100, 104, 34)]);
        // The gradient starts at 26, the top of the highest blob (70 - 44).
        c.Body(cloud, Shade(Rgba.White, Rgba.Hex("#DCD6E8"), 26, 140), Rgba.Hex("#A79CC0"), 3);
        Chip(c, 100, 82, 24, 5, Rgba.Hex("#D9DCE3"), Rgba.Hex("#8E93A3"), Rgba.Hex("#4B5060"), true);
        Sparkle(c, 36, 40, 9, Rgba.White);
        Sparkle(c, 168, 44, 7, Rgba.White);
    }
}
