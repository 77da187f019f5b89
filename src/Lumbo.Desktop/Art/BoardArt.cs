/*
 * Lists the play field's sprites in an ArtBook: blocks, bags, balls, pots and small effects.
 * Register stores painters without running them; the book's Paint later calls them in parallel,
 * each on a fresh canvas of the listed size, so they must only read what they capture. Pictures
 * used once are drawn inline, while Pot serves several sizes and colours and SuperBag holds the
 * longest drawing. Within a painter the order of calls is the stacking order, from shadow or glow
 * up to lettering and sparkles.
 */
using static Lumbo.Desktop.Art.Motifs;

namespace Lumbo.Desktop.Art;

/// <summary>The play field's blocks, special blocks, pots and feedback pictures.</summary>
public static class BoardArt
{
    /// <summary>The four bottom pots' colours, left to right.</summary>
    private static readonly (Rgba Light, Rgba Deep, Rgba Ink)[] PotColours =
    [
        (Rgba.Hex("#FF8FA8"), Rgba.Hex("#E0245E"), Rgba.Hex("#6A0A2E")),
        (Rgba.Hex("#8FE8FF"), Rgba.Hex("#1E8FE0"), Rgba.Hex("#0A3A70")),
        (Rgba.Hex("#B8F58A"), Rgba.Hex("#2FAE3A"), Rgba.Hex("#145A1E")),
        (Rgba.Hex("#E0A8FF"), Rgba.Hex("#8A34E6"), Rgba.Hex("#3A1380")),
    ];

    public static void Register(ArtBook b)
    {
        var g = b.Glyphs;
        b.Add("home_block_coin", 104, 104, c =>
        {
            c.Shadow(52, 96, 36, 6, 0.25f);
            Envelope(c, g, 18, 6, 68, 88);
        });
        for (int hp = 1; hp <= 5; hp++)
        {
            // A copy for the painter to capture, because a for loop has one variable for all its
            // passes. Painters run after the loop has ended with hp at 6, so capturing hp would
            // give all five chips 6 pips.
            int pips = hp;
            b.Add($"home_block_token_{hp}", 104, 104, c =>
            {
                c.Shadow(52, 94, 38, 6, 0.25f);
                Chip(c, 52, 48, 42, pips, Palette.Chip, Palette.ChipDeep, Palette.ChipInk);
            });
        }

        b.Add("home_block_obstacle", 104, 104, c =>
        {
            c.Shadow(52, 94, 40, 6, 0.25f);
            Stone(c, 52, 50, 42);
        });
        b.Add("home_bag_coin", 160, 160, c =>
        {
            Glow(c, 80, 84, 78, Palette.Gold, 0.55f);
            Pouch(c, 80, 84, 120, 136, Rgba.Hex("#FF7070"), Palette.RedDeep, Palette.RedInk, Palette.Gold);
            Coin(c, g, 80, 100, 26);
            Sparkle(c, 30, 40, 12, Rgba.White);
            Sparkle(c, 134, 118, 9, Rgba.White);
        });
        b.Add("home_bag_token", 160, 160, c =>
        {
            Glow(c, 80, 84, 78, Palette.Chip, 0.55f);
            Pouch(c, 80, 84, 120, 136, Rgba.Hex("#9AA5FF"), Palette.ChipDeep, Palette.ChipInk, Palette.Gold);
            // The chip uses the same deep and ink colours as the pouch behind it, so its face is
            // lightened to stand out.
            Chip(c, 80, 100, 26, 5, Palette.Chip.Lighter(0.2f), Palette.ChipDeep, Palette.ChipInk);
            Sparkle(c, 30, 40, 12, Rgba.White);
            Sparkle(c, 134, 118, 9, Rgba.White);
        });
        b.Add("home_bag_super", 180, 180, c => SuperBag(c, g));
        for (int hp = 1; hp <= 5; hp++)
        {
            // Formatted here, once per pass, so each painter captures its own text; the invariant
            // culture keeps the digits the same on every machine.
            string label = hp.ToString(System.Globalization.CultureInfo.InvariantCulture);
            b.Add($"home_ball_split_{hp}", 96, 96, c =>
            {
                c.Shadow(48, 88, 30, 5, 0.25f);
                Orb(c, 48, 46, 36, Palette.Teal, Palette.TealDeep, Rgba.Hex("#064A46"), 4);
                c.Stroke(Shape.Circle(48, 46, 27), 3, Rgba.White, 0.5f);
                Lettering.Draw(c, g, label, 48, 48, 40, Rgba.White, Rgba.Hex("#064A46"), 4, 60);
            });
        }

        b.Add("home_ball_thorn", 104, 104, c =>
        {
            c.Shadow(52, 96, 32, 5, 0.25f);
            // The spikes go down before the orb. Their inner radius of 30 lies just under the
            // orb's 31, so no gap shows at their base.
            Spikes(c, 52, 50, 30, 46, 12, Palette.PurpleDeep, Rgba.Hex("#2A0A5A"));
            Orb(c, 52, 50, 31, Palette.Purple, Palette.PurpleDeep, Rgba.Hex("#2A0A5A"), 3);
            c.Fill(Shape.Circle(42, 46, 5).Union(Shape.Circle(62, 46, 5)), Rgba.White);
            // The pupils sit one unit right of and below the centres of the whites, which turns
            // the gaze that way.
            c.Fill(Shape.Circle(43, 47, 2.5f).Union(Shape.Circle(63, 47, 2.5f)), Palette.Ink);
        });
        for (int i = 0; i < 4; i++)
        {
            // Looked up during the loop, not in the painter, where i would already be 4 and
            // outside PotColours. Entry 0 becomes home_pot_1.
            var colours = PotColours[i];
            b.Add($"home_pot_{i + 1}", 230, 180, c => Pot(c, colours.Light, colours.Deep, colours.Ink));
        }

        b.Add("home_pot_move", 170, 120, c => Pot(c, Palette.GoldLight, Palette.GoldDeep, Palette.GoldInk));
        b.Add("home_pot_light", 240, 240, c => Glow(c, 120, 120, 118, Rgba.Hex("#FFF2A8"), 0.7f));
        b.Add("home_ripple", 128, 128, c => c.Stroke(Shape.Circle(64, 64, 56), 6, Rgba.White, 0.9f));
        b.Add("home_star_float", 48, 48, c =>
        {
            Glow(c, 24, 24, 24, Palette.Gold, 0.5f);
            c.Body(Shape.Star(24, 25, 5, 17, 8), Shade(Palette.GoldLight, Palette.Gold, 8, 42), Palette.GoldInk, 2);
        });
        b.Add("home_sparkle", 40, 40, c => Sparkle(c, 20, 20, 19, Rgba.White));
        b.Add("home_coin_particle", 40, 40, c => Coin(c, g, 20, 20, 16));
        b.Add("home_tip_bg", 220, 64, c => c.Fill(Shape.Rect(4, 4, 212, 56, 28), Rgba.Hex("#1B1030").WithAlpha(0.6f)));
        b.Add("home_balloon", 96, 150, c =>
        {
            // The knot starts at y = 100, above the ellipse's lower end at 104, so the union is
            // one shape with a single outline around it.
            var balloon = Shape.Ellipse(48, 56, 38, 48).Union(Shape.Polygon(V(40, 100), V(56, 100), V(48, 110)));
            // The string is drawn first so that the balloon's knot covers its upper end.
            c.Fill(Shape.Capsule(48, 110, 44, 146, 1.2f), Rgba.White, 0.8f);
            c.Body(balloon, Paint.Radial(36, 36, 70, Rgba.Hex("#FF9AD0"), Rgba.Hex("#D81B7A")), Rgba.Hex("#5A0A3A"), 3.5f);
            c.Gloss(balloon, Shape.Ellipse(34, 34, 10, 18).Rotate(34, 34, 25), 0.6f);
        });
        b.Add("home_drop_line", 1080, 10, c =>
        {
            // Dashes 16 wide every 30 units leave gaps of 14. The last starts at 1060 and ends at
            // 1076, inside the canvas; the next would start at 1090, so the loop stops.
            for (float x = 10; x < 1080; x += 30)
            {
                c.Fill(Shape.Rect(x, 2, 16, 6, 3), Rgba.White, 0.45f);
            }
        });
    }

    /// <summary>A glossy jar with a rim, a pale label window for the pot's icon and amount.</summary>
    private static void Pot(Canvas c, Rgba light, Rgba deep, Rgba ink)
    {
        // Nearly everything below is a fraction of the canvas, so the same jar works at 230 by 180
        // and at 170 by 120.
        float w = c.Width, h = c.Height;
        // The outline scales with the width, 4.6 at 230 and 3.4 at 170; the minimum of 3 takes
        // effect only below a width of 150.
        float o = MathF.Max(3, w * 0.02f);
        var body = Shape.Polygon(V(w * 0.1f, h * 0.2f), V(w * 0.9f, h * 0.2f), V(w * 0.82f, h * 0.92f), V(w * 0.18f, h * 0.92f)).Grow(w * 0.04f);
        c.Body(body, Shade(light, deep, h * 0.15f, h), ink, o);
        // Painted after the body to cover its top edge. On a pot 180 high the rim spans 10.8 to
        // 46.8, and the grown body begins at about 26.8, behind it.
        var rim = Shape.Rect(w * 0.02f, h * 0.06f, w * 0.96f, h * 0.2f, h * 0.1f);
        c.Body(rim, Shade(light.Lighter(0.3f), light, h * 0.06f, h * 0.26f), ink, o);
        c.Fill(Shape.Rect(w * 0.08f, h * 0.1f, w * 0.84f, h * 0.08f, h * 0.04f), ink.WithAlpha(0.6f));
        var label = Shape.Rect(w * 0.24f, h * 0.36f, w * 0.52f, h * 0.42f, h * 0.12f);
        c.Fill(label, Rgba.White, 0.28f);
        // Starts at 0.3 of the height, just below the rim's end at 0.26, so the shine stays clear
        // of the rim.
        c.Gloss(body, Shape.Rect(w * 0.13f, h * 0.3f, w * 0.06f, h * 0.5f, w * 0.03f), 0.45f);
    }

    /// <summary>The blocking red bag: a big red sack tied with a gold ribbon, a gold 福 on it.</summary>
    private static void SuperBag(Canvas c, IGlyphSource? g)
    {
        Glow(c, 90, 94, 90, Rgba.Hex("#FF5A5A"), 0.5f);
        Pouch(c, 90, 94, 150, 160, Rgba.Hex("#FF6B6B"), Rgba.Hex("#C0102A"), Palette.RedInk, Palette.Gold);
        // The two loops mirror each other about x = 90: centres 28 to either side, with opposite
        // rotations.
        var bowL = Shape.Ellipse(62, 36, 22, 12).Rotate(62, 36, 30);
        var bowR = Shape.Ellipse(118, 36, 22, 12).Rotate(118, 36, -30);
        c.Body(bowL.Union(bowR), Shade(Palette.GoldLight, Palette.GoldDeep, 24, 50), Palette.GoldInk, 3);
        c.Body(Shape.Capsule(84, 44, 72, 74, 5).Union(Shape.Capsule(96, 44, 108, 74, 5)), Palette.Gold, Palette.GoldInk, 2.5f);
        // The knot comes after the loops and the ribbon tails because it hides the place where
        // they meet.
        c.Body(Shape.Circle(90, 42, 9), Palette.Gold, Palette.GoldInk, 3);
        // Four sides make a diamond. The gradient below spans 114 - 34 to 114 + 34, the badge's
        // height before it is grown by 2.
        var badge = Shape.Regular(90, 114, 4, 34, 0).Grow(2);
        c.Body(badge, Shade(Palette.GoldLight, Palette.Gold, 80, 148), Palette.GoldInk, 3);
        Lettering.Draw(c, g, "福", 90, 114, 38, Palette.RedDeep, Palette.GoldLight, 1.5f, 48, ornament: true);
    }
}
