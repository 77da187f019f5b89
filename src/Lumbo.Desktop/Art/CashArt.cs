/*
 * Registers the wallet screen's pictures with an ArtBook, each as a name, a size and a callback
 * that draws on a Canvas. The large cards reuse ComArt.Card, and the rest combine Canvas calls
 * with the shared Motifs helpers. Within a callback the statements run back to front, so glows and
 * bodies come before the symbols on top of them.
 */
using static Lumbo.Desktop.Art.Motifs;

namespace Lumbo.Desktop.Art;

/// <summary>The wallet's pictures: its cards, amount buttons, money bar, history rows and icons.</summary>
public static class CashArt
{
    public static void Register(ArtBook b)
    {
        var g = b.Glyphs;
        // One drawing serves three sizes, because ComArt.Card measures the canvas it is given.
        b.Add("com_redeem_card_money", 980, 420, ComArt.Card);
        b.Add("com_redeem_card_chips", 980, 760, ComArt.Card);
        b.Add("com_redeem_card_tip", 860, 980, ComArt.Card);
        b.Add("com_redeem_item", 280, 120, c =>
        {
            // White, so the chosen colour tints it whole.
            var body = Shape.Rect(4, 4, 272, 112, 26);
            c.Fill(body, Rgba.White);
            // The stroke is centred 3 px inside the edge and 4 px wide, so it runs from 1 to 5 px
            // in.
            c.Stroke(body.Grow(-3), 4, Rgba.Hex("#E2C9A4"));
        });
        // Body plus outline fills the canvas exactly: 3 + 934 + 3 = 940 and 3 + 38 + 3 = 44. A
        // thicker outline would be cut off.
        b.Add("com_redeem_bar_bg", 940, 44, c => c.Body(Shape.Rect(3, 3, 934, 38, 19), Rgba.Hex("#4A2F7A"), Rgba.Hex("#1E0F3A"), 3));
        b.Add("com_redeem_bar_fill", 240, 24, c =>
        {
            var bar = Shape.Rect(0, 0, 240, 24, 4);
            c.Fill(bar, Shade(Rgba.Hex("#FFE680"), Rgba.Hex("#FF9A1F"), 0, 24));
            c.Fill(Shape.Rect(0, 3, 240, 6, 3), Rgba.White.WithAlpha(0.45f));
        });
        b.Add("com_redeem_row", 960, 150, c =>
        {
            var band = Shape.Rect(4, 4, 952, 142, 24);
            c.Body(band, Shade(Rgba.Hex("#FFFDF7"), Rgba.Hex("#FBEBD0"), 4, 146), Palette.CardEdge, 3);
        });
        b.Add("com_redeem_back", 96, 96, c =>
        {
            Orb(c, 48, 48, 40, Rgba.Hex("#B58CFF"), Palette.PurpleDeep, Palette.Ink, 4);
            var arrow = Shape.Capsule(34, 48, 56, 28, 6).Union(Shape.Capsule(34, 48, 56, 68, 6));
            c.Fill(arrow, Rgba.White);
        });
        b.Add("com_redeem_avatar", 128, 128, c =>
        {
            Orb(c, 64, 64, 58, Rgba.Hex("#E8E0FF"), Rgba.Hex("#A898D8"), Palette.Ink, 4);
            // The shoulders reach y = 134, below the 128 px canvas; the intersection trims them to
            // a circle of 55, just inside the orb's 58.
            var person = Shape.Circle(64, 50, 20).Union(Shape.Ellipse(64, 104, 38, 30)).Intersect(Shape.Circle(64, 64, 55));
            c.Fill(person, Rgba.Hex("#7A68B8"));
        });
        b.Add("com_redeem_wechat", 112, 96, c =>
        {
            // Two speech bubbles: the chat wallet the payout goes to.
            var big = Shape.Ellipse(46, 42, 40, 32).Union(Shape.Polygon(V(22, 62), V(16, 80), V(40, 70)));
            c.Body(big, Shade(Rgba.Hex("#8AF08A"), Rgba.Hex("#22B04A"), 10, 74), Rgba.Hex("#0E5A24"), 3);
            var small = Shape.Ellipse(76, 58, 30, 24).Union(Shape.Polygon(V(92, 74), V(100, 90), V(82, 80)));
            c.Body(small, Shade(Rgba.White, Rgba.Hex("#D8F5D8"), 34, 82), Rgba.Hex("#0E5A24"), 3);
            // Drawn after both bubbles so the small one cannot cover them; the first two dots
            // belong to the big bubble, the others to the small one.
            foreach (var (x, y, r) in new[] { (32f, 36f, 4.5f), (58f, 36f, 4.5f), (68f, 54f, 3.5f), (86f, 54f, 3.5f) })
            {
                c.Fill(Shape.Circle(x, y, r), Rgba.Hex("#0E5A24"));
            }
        });
        b.Add("com_redeem_clock", 140, 140, c =>
        {
            Glow(c, 70, 70, 70, Palette.Gold, 0.5f);
            Orb(c, 70, 70, 50, Rgba.White, Rgba.Hex("#E6DCC8"), Palette.GoldInk, 6);
            c.Fill(Shape.Capsule(70, 70, 70, 38, 5).Union(Shape.Capsule(70, 70, 94, 80, 5)), Palette.Ink);
            // The hub goes last to hide the joint where both hands start.
            c.Fill(Shape.Circle(70, 70, 7), Palette.RedDeep);
        });
        b.Add("com_redeem_empty", 220, 200, c =>
        {
            c.Shadow(110, 176, 80, 14, 0.25f);
            var box = Shape.Polygon(V(30, 90), V(190, 90), V(176, 170), V(44, 170));
            c.Body(box, Shade(Rgba.Hex("#E9E2F5"), Rgba.Hex("#B8ACD6"), 90, 170), Palette.Ink, 4);
            // The lid shares the box's top edge at y = 90 and is drawn second, so its outline
            // forms the seam.
            c.Body(Shape.Polygon(V(30, 90), V(70, 56), V(150, 56), V(190, 90)), Rgba.Hex("#D6CCEC"), Palette.Ink, 4);
            c.Fill(Shape.Rect(84, 118, 52, 10, 5), Palette.Ink.WithAlpha(0.5f));
        });
        b.Add("com_redeem_fail", 160, 160, c =>
        {
            Glow(c, 80, 80, 80, Palette.Red, 0.4f);
            // Same envelope placement as com_dollar_l in ComArt; the red badge then overlaps its
            // lower right corner.
            Envelope(c, g, 34, 18, 92, 124);
            Orb(c, 118, 118, 28, Rgba.Hex("#FF8A8A"), Palette.RedDeep, Palette.RedInk, 4);
            c.Fill(Shape.Capsule(106, 106, 130, 130, 5).Union(Shape.Capsule(130, 106, 106, 130, 5)), Rgba.White);
        });
    }
}
