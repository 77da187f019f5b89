/*
 * Gives the art book the painters for the home screen's feature buttons, their icons and drawer,
 * and for the menu's and settings' pieces. Most icons are painted inside Register, while the
 * sockets, switch tracks and menu card have helpers that measure from the canvas. Buttons are
 * built in layers: sockets, icons, avatar and frame are separate pictures, as are the switch's
 * tracks and knob. Within a picture, later shapes cover earlier ones.
 */
using static Lumbo.Desktop.Art.Motifs;

namespace Lumbo.Desktop.Art;

/// <summary>The home screen's feature buttons and their drawer, and the menu's and settings' pieces.</summary>
public static class HudArt
{
    private static readonly Rgba Violet = Rgba.Hex("#8C5CFF");
    private static readonly Rgba VioletDeep = Rgba.Hex("#4A1FA8");
    /// <summary>
    /// Outlines both kinds of socket and the box icon, so a change here reaches beyond the violet
    /// button.
    /// </summary>
    private static readonly Rgba VioletInk = Rgba.Hex("#1E0A4A");

    public static void Register(ArtBook b)
    {
        // Captured by the painters that draw letters or envelopes, so the book needs its glyph
        // source before this runs.
        var g = b.Glyphs;
        b.Add("home_btn_round", 128, 128, c => Socket(c, Violet, VioletDeep));
        b.Add("home_btn_avatar", 128, 128, c => Socket(c, Rgba.Hex("#FFB86B"), Rgba.Hex("#D9641A")));
        b.Add("home_avatar_frame", 128, 128, c =>
        {
            // Subtracting the inner square leaves a band 12 wide and an open middle, through which
            // a portrait placed beneath can show.
            var ring = Shape.Rect(8, 8, 112, 112, 30).Subtract(Shape.Rect(20, 20, 88, 88, 20));
            c.Body(ring, Shade(Palette.GoldLight, Palette.GoldDeep, 8, 120), Palette.GoldInk, 3);
            c.Gloss(ring, Shape.Rect(20, 10, 88, 8, 4), 0.6f);
        });
        b.Add("home_icon_more", 96, 96, c =>
        {
            // Four tiles: more buttons inside.
            Rgba[] tiles = [Palette.Gold, Palette.Sky, Palette.Red, Palette.Green];
            for (int i = 0; i < 4; i++)
            {
                // The remainder gives the column and the whole-number division the row: i = 2
                // lands at (14, 50). Tiles of 32 on a step of 36 leave gaps of 4 and a margin of
                // 14 on every side.
                float x = 14 + (i % 2) * 36, y = 14 + (i / 2) * 36;
                var t = Shape.Rect(x, y, 32, 32, 9);
                c.Body(t, Shade(tiles[i].Lighter(0.35f), tiles[i], y, y + 32), Palette.Ink, 3);
                c.Gloss(t, Shape.Rect(x + 5, y + 3, 22, 7, 3.5f), 0.5f);
            }
        });
        b.Add("home_icon_seven", 96, 96, c =>
        {
            var page = Shape.Rect(12, 18, 72, 66, 12);
            c.Body(page, Rgba.White, Palette.Ink, 3.5f);
            // Intersecting with the page trims the band's square upper corners to the page's
            // rounded ones while its lower edge stays straight.
            c.Fill(Shape.Rect(12, 18, 72, 22, 0).Intersect(page), Shade(Rgba.Hex("#FF7A8A"), Palette.RedDeep, 18, 40));
            c.Fill(Shape.Capsule(32, 10, 32, 26, 4).Union(Shape.Capsule(64, 10, 64, 26, 4)), Palette.Ink);
            Lettering.Draw(c, g, "7", 48, 62, 40, Shade(Rgba.Hex("#FF6B81"), Palette.RedDeep, 44, 80), Palette.RedInk, 2, 60, ornament: true);
        });
        b.Add("home_icon_redbag", 96, 96, c =>
        {
            Glow(c, 48, 50, 48, Palette.Gold, 0.55f);
            Envelope(c, g, 22, 12, 52, 72);
        });
        b.Add("home_icon_spin", 96, 96, c =>
        {
            float cx = 48, cy = 50, r = 34;
            // A dark disc 4 wider than the wheel is laid first, and what remains visible around
            // the wedges becomes the rim.
            c.Fill(Shape.Circle(cx, cy, r + 4), Palette.GoldInk);
            // Needs one colour per wedge, eight in all. Cream fills the odd places, so two strong
            // colours never touch, even where the last wedge meets the first.
            Rgba[] cols = [Rgba.Hex("#FF6B81"), Rgba.Hex("#FFE6A8"), Rgba.Hex("#8C7BFF"), Rgba.Hex("#FFE6A8"), Rgba.Hex("#5FD0FF"), Rgba.Hex("#FFE6A8"), Rgba.Hex("#7EE06A"), Rgba.Hex("#FFE6A8")];
            for (int i = 0; i < 8; i++)
            {
                // Wedges of 45 degrees close the circle exactly, 8 × 45 = 360; another count needs
                // another angle.
                c.Fill(Shape.Sector(cx, cy, r, i * 45, (i + 1) * 45), cols[i]);
            }

            c.Body(Shape.Circle(cx, cy, 8), Shade(Palette.GoldLight, Palette.Gold, cy - 8, cy + 8), Palette.GoldInk, 2.5f);
            // Painted last because its tip at y = 24 reaches 8 into the wheel, whose top is at cy
            // - r = 16.
            c.Body(Shape.Polygon(V(cx - 9, 6), V(cx + 9, 6), V(cx, 24)), Palette.RedDeep, Rgba.White, 2.5f);
        });
        b.Add("home_icon_mission", 96, 96, c =>
        {
            var board = Shape.Rect(18, 14, 60, 74, 10);
            c.Body(board, Shade(Rgba.Hex("#FFE1A8"), Rgba.Hex("#E8A24A"), 14, 88), Palette.GoldInk, 3.5f);
            c.Fill(Shape.Rect(26, 26, 44, 54, 6), Rgba.White);
            c.Body(Shape.Rect(34, 8, 28, 14, 6), Palette.Sky, Palette.Ink, 2.5f);
            for (int i = 0; i < 3; i++)
            {
                // Rows fall at y = 38, 52 and 66, inside the white sheet that ends at 80. The
                // tick's two strokes meet at (35, y + 4).
                float y = 38 + i * 14;
                c.Fill(Shape.Capsule(31, y, 35, y + 4, 2.5f).Union(Shape.Capsule(35, y + 4, 41, y - 3, 2.5f)), Palette.GreenDeep);
                c.Fill(Shape.Capsule(46, y, 62, y, 2.5f), Rgba.Hex("#B9A8D6"));
            }
        });
        b.Add("home_icon_box", 96, 96, c =>
        {
            var box = Shape.Rect(16, 36, 64, 50, 8);
            var lid = Shape.Rect(12, 24, 72, 18, 6);
            c.Body(box, Shade(Rgba.Hex("#B98CFF"), Rgba.Hex("#6A2ED9"), 36, 86), VioletInk, 3.5f);
            c.Body(lid, Shade(Rgba.Hex("#D2B4FF"), Rgba.Hex("#8A4CF0"), 24, 42), VioletInk, 3.5f);
            // One strip, from y 24 to 86, crosses lid and box together, so it has to follow both
            // of them.
            c.Fill(Shape.Rect(42, 24, 12, 62), Shade(Palette.GoldLight, Palette.Gold, 24, 86));
            Lettering.Draw(c, g, "?", 48, 62, 34, Rgba.White, VioletInk, 3, 40, ornament: true);
            Sparkle(c, 80, 16, 9, Palette.GoldLight);
        });
        b.Add("home_icon_charge", 96, 96, c =>
        {
            Orb(c, 48, 54, 30, Rgba.Hex("#FFB3C8"), Rgba.Hex("#E05A86"), Rgba.Hex("#6E1A3A"), 3);
            c.Fill(Shape.Rect(38, 24, 20, 6, 3), Rgba.Hex("#6E1A3A"));
        });
        b.Add("home_drawer_bg", 400, 144, c =>
        {
            var body = Shape.Rect(4, 6, 392, 132, 34);
            // The slight transparency lets a little of the screen show through the drawer.
            c.Body(body, Shade(Rgba.Hex("#3B2570").WithAlpha(0.94f), Rgba.Hex("#22124A").WithAlpha(0.94f), 6, 138), Rgba.Hex("#120828"), 3);
            c.Stroke(body.Grow(-4), 3, Palette.Gold, 0.7f);
        });

        b.Add("com_avatar", 128, 128, c =>
        {
            c.Fill(Shape.Rect(0, 0, 128, 128, 24), Shade(Rgba.Hex("#BFD9FF"), Rgba.Hex("#6F8FD8"), 0, 128));
            // The shoulders reach down to y = 154, past the canvas, so the figure is cut to the
            // background's rounded square; without that it would fill the lower corners. A gap of
            // 8 separates head and shoulders.
            var person = Shape.Circle(64, 50, 24).Union(Shape.Ellipse(64, 118, 44, 36));
            c.Fill(person.Intersect(Shape.Rect(0, 0, 128, 128, 24)), Rgba.White, 0.92f);
        });
        b.Add("com_badge", 88, 44, c =>
        {
            var pill = Shape.Rect(3, 3, 82, 38, 19);
            // Deep enough that white words on it keep 4.5 : 1.
            c.Body(pill, Shade(Rgba.Hex("#D42A34"), Palette.RedDeep, 3, 41), Rgba.White, 2.5f);
            // Kept faint, since a stronger gloss would lighten the red behind the white words and
            // lower their contrast.
            c.Gloss(pill, Shape.Rect(14, 6, 60, 7, 3.5f), 0.25f);
        });
        b.Add("com_btn_back", 92, 92, c =>
        {
            Orb(c, 46, 44, 36, Rgba.Hex("#C48CFF"), Rgba.Hex("#7A36E6"), Rgba.Hex("#3A1380"), 4);
            // Two strokes meeting at (36, 44), level with the orb's centre, make an arrowhead that
            // points left.
            c.Fill(Shape.Capsule(56, 26, 36, 44, 6).Union(Shape.Capsule(36, 44, 56, 62, 6)), Rgba.White);
        });
        b.Add("com_menu_bg", 900, 1120, MenuCard);
        b.Add("com_menu_band", 780, 220, c =>
        {
            // Measured from the canvas, so the margin of 4 holds if the registered size changes.
            var band = Shape.Rect(4, 4, c.Width - 8, c.Height - 8, 28);
            c.Body(band, Shade(Rgba.Hex("#FFF1D6"), Rgba.Hex("#FFE0B0"), 4, c.Height - 4), Palette.CardEdge.Darker(0.1f), 3);
        });
        b.Add("com_menu_row", 740, 120, c =>
        {
            // A darker lip under the face, so the row reads as pressable.
            c.Fill(Shape.Rect(4, 4, c.Width - 8, c.Height - 10, 26), Rgba.Hex("#E3D3F5"));
            // The face is 4 shorter than the lip and starts at the same top: at height 120 it ends
            // at 110 and the lip at 114, and that strip is what shows.
            c.Body(Shape.Rect(4, 4, c.Width - 8, c.Height - 14, 26), Shade(Rgba.White, Rgba.Hex("#F4EEFB"), 4, c.Height - 10), Rgba.Hex("#C9B6E6"), 2.5f);
        });
        b.Add("com_icon_arrow", 48, 48, c => c.Fill(Shape.Capsule(18, 10, 32, 24, 4.5f).Union(Shape.Capsule(32, 24, 18, 38, 4.5f)), Rgba.Hex("#9C86C4")));
        b.Add("com_icon_sound", 72, 72, c =>
        {
            Orb(c, 36, 36, 32, Rgba.Hex("#8FE8FF"), Palette.SkyDeep, Rgba.Hex("#0D3F7A"), 3);
            c.Fill(Shape.Polygon(V(18, 29), V(28, 29), V(40, 18), V(40, 54), V(28, 43), V(18, 43)), Rgba.White);
            // Both sound waves are rings centred on the speaker's mouth at x = 40. The rectangles
            // keep just their right-hand arcs, which would otherwise run across the speaker.
            c.Fill(Shape.Ring(40, 36, 14, 4).Intersect(Shape.Rect(46, 18, 20, 36)), Rgba.White);
            c.Fill(Shape.Ring(40, 36, 23, 4).Intersect(Shape.Rect(50, 8, 22, 56)), Rgba.White);
        });
        b.Add("com_switch_on", 220, 96, c => Track(c, Palette.Green.Lighter(0.2f), Palette.GreenDeep, Rgba.Hex("#145A1E")));
        b.Add("com_switch_off", 220, 96, c => Track(c, Rgba.Hex("#D6D8E0"), Rgba.Hex("#9CA1B0"), Rgba.Hex("#4F5466")));
        b.Add("com_switch_knob", 88, 88, c => Orb(c, 44, 44, 38, Rgba.White, Rgba.Hex("#D5D8E4"), Rgba.Hex("#4F5466"), 3));
    }

    /// <summary>A raised round socket for a feature icon.</summary>
    private static void Socket(Canvas c, Rgba light, Rgba deep)
    {
        // The radius comes from the width alone, 56 for a canvas of 128, so the canvas should be
        // at least as tall as it is wide.
        float cx = c.Width / 2f, cy = c.Height / 2f, r = c.Width / 2f - 8;
        // Laid before the orb, which hides its upper part and leaves a soft edge below.
        c.Shadow(cx, cy + r * 0.9f, r * 0.8f, r * 0.14f, 0.3f);
        Orb(c, cx, cy, r, light, deep, VioletInk, 4);
        c.Stroke(Shape.Circle(cx, cy, r - 6), 3, Palette.Gold, 0.75f);
    }

    private static void Track(Canvas c, Rgba light, Rgba deep, Rgba ink)
    {
        // A corner radius of half the height gives fully round ends: at 220 by 96 the track is 76
        // high with a radius of 38.
        var track = Shape.Rect(6, 10, c.Width - 12, c.Height - 20, (c.Height - 20) / 2f);
        // The deep colour goes at the top here, the reverse of the raised pieces, which makes the
        // track look sunken.
        c.Body(track, Shade(deep, light, 10, c.Height - 10), ink, 3);
        c.Gloss(track, Shape.Rect(30, 14, c.Width - 60, 12, 6), 0.35f);
    }

    /// <summary>The menu's tall card, in the style of the dialogs' card, with a header band for the title.</summary>
    private static void MenuCard(Canvas c)
    {
        float w = c.Width, h = c.Height;
        var outer = Shape.Rect(8, 8, w - 16, h - 16, 46);
        // A violet edge reaching 6 beyond the gold card, which leaves 2 of clear canvas outside
        // it. It has to come before the gold that covers its middle.
        c.Fill(outer.Grow(6), Rgba.Hex("#5A2FA8"));
        c.Fill(outer, Shade(Rgba.Hex("#FFD76A"), Rgba.Hex("#F29B1E"), 8, h - 8));
        // Starting at y = 128 leaves 120 of gold above for the title. The height of h - 150 puts
        // the bottom at h - 22, which matches the sides and leaves a gold rim of 14 there.
        var inner = Shape.Rect(22, 128, w - 44, h - 150, 32);
        c.Fill(inner, Shade(Palette.Card, Rgba.Hex("#FCEBD2"), 128, h - 22));
        c.Stroke(inner, 3, Palette.CardEdge);
        // Cutting the inner panel out confines the gloss to the gold, even if its strip is made
        // taller.
        c.Gloss(outer.Subtract(inner), Shape.Rect(34, 12, w - 68, 18, 9), 0.5f);
    }
}
