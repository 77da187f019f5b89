/*
 * Registers the interface pieces shared across screens, from buttons and currency icons to panel
 * cards and progress bars. Register pairs a name and size with a drawing callback, built from
 * Canvas calls, the Motifs helpers and, for the fruit icon, FruitArt. Card is kept as a separate
 * method because CashArt registers it too, at other sizes. Inside a callback, later statements
 * paint over earlier ones.
 */
using static Lumbo.Desktop.Art.Motifs;

namespace Lumbo.Desktop.Art;

/// <summary>Shared interface pieces: buttons, currency icons, panel cards, HUD parts.</summary>
public static class ComArt
{
    public static void Register(ArtBook b)
    {
        var g = b.Glyphs;
        // The four buttons share one size and one Motifs drawing and differ only in their three
        // colours.
        b.Add("com_btn_purple", 300, 110, c => Button(c, Rgba.Hex("#C48CFF"), Rgba.Hex("#7A36E6"), Rgba.Hex("#3A1380")));
        b.Add("com_btn_yellow", 300, 110, c => Button(c, Rgba.Hex("#FFE680"), Rgba.Hex("#FFA81F"), Rgba.Hex("#8A4B00")));
        b.Add("com_btn_gray", 300, 110, c => Button(c, Rgba.Hex("#E2E4EA"), Rgba.Hex("#9CA1B0"), Rgba.Hex("#4F5466")));
        b.Add("com_btn_green", 300, 110, c => Button(c, Rgba.Hex("#A6F08A"), Rgba.Hex("#2FB54A"), Rgba.Hex("#14602A")));
        b.Add("com_img_coin", 64, 64, c => Envelope(c, g, 10, 4, 44, 56));
        b.Add("com_img_token", 64, 64, c => Chip(c, 32, 30, 26, 5, Palette.Chip, Palette.ChipDeep, Palette.ChipInk));
        b.Add("com_dollar_l", 160, 160, c =>
        {
            Glow(c, 80, 80, 80, Palette.Gold, 0.55f);
            Envelope(c, g, 34, 18, 92, 124);
        });
        b.Add("com_token_l", 160, 160, c =>
        {
            Glow(c, 80, 80, 80, Palette.Chip, 0.5f);
            Chip(c, 80, 76, 58, 5, Palette.Chip, Palette.ChipDeep, Palette.ChipInk);
        });
        b.Add("com_card", 720, 560, Card);
        b.Add("com_card_title", 560, 110, c =>
        {
            // The points at x = 50 and x = 510 sit 30 px inside the ends at half height, which
            // cuts the swallowtail notches.
            var ribbon = Shape.Polygon(V(20, 20), V(540, 20), V(510, 55), V(540, 90), V(20, 90), V(50, 55));
            c.Body(ribbon, Shade(Rgba.Hex("#FF7A8A"), Palette.RedDeep, 20, 90), Palette.RedInk, 4);
            c.Gloss(ribbon, Shape.Rect(60, 26, 440, 18, 9), 0.35f);
        });
        b.Add("com_btn_close", 92, 92, c =>
        {
            Orb(c, 46, 44, 36, Rgba.Hex("#FF8A8A"), Palette.RedDeep, Palette.RedInk, 4);
            var x = Shape.Capsule(32, 30, 60, 58, 6).Union(Shape.Capsule(60, 30, 32, 58, 6));
            // The half-transparent outline lies under the whole cross, but the opaque white covers
            // it except for the 2 px rim.
            c.Body(x, Rgba.White, Palette.RedInk.WithAlpha(0.5f), 2);
        });
        b.Add("com_mask", 16, 16, c => c.Fill(Shape.Rect(0, 0, 16, 16), Rgba.White));
        // The simulated ad break's picture: a dark screen with a soft glow and a few blurred lights, drawn full screen.
        b.Add("com_ad_video", 270, 480, c =>
        {
            c.Fill(Shape.Rect(0, 0, 270, 480), Paint.Vertical(0, Rgba.Hex("#120A2A"), 480, Rgba.Hex("#2B1458")));
            Glow(c, 135, 230, 170, Rgba.Hex("#7A4DE0"), 0.45f);
            foreach (var (x, y, r, hex) in new[] { (40f, 90f, 26f, "#FF6FAE"), (226f, 140f, 18f, "#5FD4FF"), (60f, 380f, 22f, "#FFD84A"), (214f, 400f, 30f, "#9A7CFF") })
            {
                c.Fill(Shape.Circle(x, y, r), Rgba.Hex(hex), 0.22f);
            }
        });
        b.Add("com_toast", 480, 96, c =>
        {
            var body = Shape.Rect(4, 4, 472, 88, 44);
            // The fill is 82% opaque so the screen behind stays faintly visible; the stroke then
            // straddles the edge, 1 px on either side.
            c.Fill(body, Rgba.Hex("#1B1030").WithAlpha(0.82f));
            c.Stroke(body, 2, Rgba.White, 0.25f);
        });
        b.Add("com_hud_pill", 300, 76, c =>
        {
            var body = Shape.Rect(4, 6, 292, 64, 32);
            c.Body(body, Shade(Rgba.Hex("#3B2570"), Rgba.Hex("#22124A"), 6, 70), Rgba.Hex("#120828"), 3);
            c.Stroke(body.Grow(-3), 2, Rgba.Hex("#8C6BE0"), 0.6f);
        });
        // The trough and its outline fill the canvas exactly: 3 + 394 + 3 = 400 and 3 + 34 + 3 =
        // 40.
        b.Add("com_progress_bg", 400, 40, c => c.Body(Shape.Rect(3, 3, 394, 34, 17), Rgba.Hex("#2A1A4D"), Rgba.Hex("#120828"), 3));
        b.Add("com_progress_fill", 400, 40, c =>
        {
            // Same canvas size as com_progress_bg, so the two can be laid over each other; the
            // inset of 6 leaves 3 px of trough visible round the bar. Change both together.
            var bar = Shape.Rect(6, 6, 388, 28, 14);
            c.Fill(bar, Shade(Rgba.Hex("#FFE680"), Rgba.Hex("#FF9A1F"), 6, 34));
            c.Gloss(bar, Shape.Rect(14, 9, 372, 9, 4.5f), 0.5f);
        });
        b.Add("com_reddot", 36, 36, c => Orb(c, 18, 18, 13, Rgba.Hex("#FF7070"), Palette.RedDeep, Rgba.White, 3));
        b.Add("com_icon_video", 72, 60, c =>
        {
            var body = Shape.Rect(6, 10, 46, 40, 10);
            c.Body(body, Shade(Rgba.Hex("#7EF0A0"), Rgba.Hex("#1FA35A"), 10, 50), Rgba.Hex("#0D5A2E"), 3);
            // The lens starts at x = 52, where the body ends, and is drawn second so that its
            // outline closes the join.
            c.Body(Shape.Polygon(V(52, 24), V(68, 14), V(68, 46), V(52, 36)), Rgba.Hex("#1FA35A"), Rgba.Hex("#0D5A2E"), 3);
            c.Fill(Shape.Polygon(V(22, 20), V(38, 30), V(22, 40)), Rgba.White);
        });
        b.Add("com_icon_check", 64, 64, c =>
        {
            Orb(c, 32, 32, 26, Palette.Green, Palette.GreenDeep, Rgba.Hex("#145A1E"), 3);
            // Both strokes share the point (29, 42), which forms the corner of the tick.
            c.Fill(Shape.Capsule(20, 33, 29, 42, 4.5f).Union(Shape.Capsule(29, 42, 45, 23, 4.5f)), Rgba.White);
        });
        b.Add("com_icon_ball", 64, 64, c => Ball(c, 32, 32, 24, Rgba.White, Rgba.Hex("#A9B4CC"), Palette.Ink));
        // The last argument leaves out the leaf.
        b.Add("com_icon_fruit", 64, 64, c => FruitArt.DrawApple(c, 32, 34, 24, Palette.Red, Palette.RedDeep, false));
        b.Add("com_icon_setting", 64, 64, c =>
        {
            // The star is grown before the hole is cut; growing afterwards would shrink the hole
            // from 9 to 8. Body's 3 px outline also shows inside the hole, since growing the gear
            // narrows it.
            var gear = Shape.Star(32, 32, 8, 26, 20, 0).Grow(1).Subtract(Shape.Circle(32, 32, 9));
            c.Body(gear, Shade(Rgba.Hex("#E6E9F2"), Rgba.Hex("#9DA3B6"), 6, 58), Palette.Ink, 3);
        });
        b.Add("com_icon_menu", 64, 64, c =>
        {
            for (int i = 0; i < 3; i++)
            {
                // Bars start at y = 14, 28 and 42. The 6 px gaps lose 2.5 px to each neighbouring
                // outline, which leaves 1 px clear.
                c.Body(Shape.Rect(10, 14 + i * 14, 44, 8, 4), Rgba.White, Palette.Ink, 2.5f);
            }
        });
    }

    /// <summary>A light panel card with a rounded border and a soft inner edge.</summary>
    internal static void Card(Canvas c)
    {
        // Everything below is measured from the canvas edges, so the frame keeps its thickness at
        // any size while the middle stretches. The width must stay well above the 60 px taken off
        // for the shine.
        float w = c.Width, h = c.Height;
        var outer = Shape.Rect(8, 8, w - 16, h - 16, 42);
        // Layers go from outside in. This rim reaches 6 px beyond the gold, ending 2 px from the
        // canvas edge.
        c.Fill(outer.Grow(6), Rgba.Hex("#5A2FA8"));
        c.Fill(outer, Shade(Rgba.Hex("#FFD76A"), Rgba.Hex("#F29B1E"), 8, h - 8));
        // The gold frame is what remains visible between the insets of 8 and 22, so it is 14 px
        // wide.
        var inner = Shape.Rect(22, 22, w - 44, h - 44, 30);
        c.Fill(inner, Shade(Palette.Card, Rgba.Hex("#FCEBD2"), 22, h - 22));
        c.Stroke(inner, 3, Palette.CardEdge);
        // Subtracting the inner panel keeps the shine on the frame; its strip, y = 8 to 22,
        // matches the frame's top band.
        c.Gloss(outer.Subtract(inner), Shape.Rect(30, 8, w - 60, 14, 7), 0.5f);
    }
}
