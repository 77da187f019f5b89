/*
 * Registers the lucky wheel's pictures with an ArtBook, from the prize piles to the wheel face and
 * the panel behind it. The prize pictures share Pile, which chooses the spots and the scale for
 * one to three items, while a callback draws the chip, ball or envelope at each spot. Wheel and
 * PanelBack are handed to the book directly as drawing methods. Many coordinates are fixed numbers
 * matched to the canvas sizes given in Register, so the two have to change together.
 */
using static Lumbo.Desktop.Art.Motifs;

namespace Lumbo.Desktop.Art;

/// <summary>The lucky wheel: nine sector prizes in three sizes, the wheel, its pointer and its button.</summary>
public static class SpinArt
{
    public static void Register(ArtBook b)
    {
        var g = b.Glyphs;
        for (int n = 1; n <= 3; n++)
        {
            // A for loop has a single n for all its passes, so a callback that captured n and ran
            // after the loop would see 4 and draw a pile of three. The copy gives each pass its
            // own value.
            int count = n;
            b.Add($"spin_{n}coins", 110, 110, c => Pile(c, count, (cc, x, y, s) => Chip(cc, x, y, 20 * s, 5, Palette.Chip, Palette.ChipDeep, Palette.ChipInk)));
            b.Add($"spin_{n}balls", 110, 110, c => Pile(c, count, (cc, x, y, s) => Ball(cc, x, y, 18 * s, Rgba.White, Rgba.Hex("#A8B3CC"), Palette.Ink)));
            // The envelope is placed by its top left corner, so half of its 34 by 44 size is taken
            // off to centre it on the pile's spot.
            b.Add($"spin_{n}money", 110, 110, c => Pile(c, count, (cc, x, y, s) => Envelope(cc, g, x - 17 * s, y - 22 * s, 34 * s, 44 * s)));
        }

        b.Add("spin_wheel", 760, 760, Wheel);
        b.Add("spin_pointer", 120, 150, c =>
        {
            var pin = Shape.Polygon(V(20, 40), V(100, 40), V(60, 140)).Union(Shape.Circle(60, 48, 40));
            c.Body(pin, Shade(Rgba.Hex("#FF7A7A"), Palette.RedDeep, 8, 140), Palette.RedInk, 5);
            c.Body(Shape.Circle(60, 48, 16), Shade(Palette.GoldLight, Palette.Gold, 32, 64), Palette.GoldInk, 3);
            c.Gloss(pin, Shape.Ellipse(46, 26, 18, 9), 0.5f);
        });
        b.Add("spin_btn", 200, 200, c =>
        {
            Glow(c, 100, 100, 100, Palette.Gold, 0.5f);
            Orb(c, 100, 100, 72, Rgba.Hex("#FF8A8A"), Palette.RedDeep, Palette.GoldInk, 6);
            c.Stroke(Shape.Circle(100, 100, 62), 5, Palette.Gold);
            Lettering.Draw(c, g, "抽奖", 100, 102, 50, Shade(Palette.GoldLight, Palette.Gold, 76, 126), Palette.RedInk, 4, 110, 3);
        });
        // Painted at half the panel's size: the window shows the canvas at about half scale.
        b.Add("spin_panel_bg", 510, 820, PanelBack);
        b.Add("spin_gift", 150, 150, c =>
        {
            Glow(c, 75, 80, 74, Palette.Gold, 0.45f);
            HomeArt.Gift(c, 75, 88, 44);
            Sparkle(c, 122, 34, 12, Rgba.White);
            Sparkle(c, 30, 52, 8, Rgba.White, 0.8f);
        });
        b.Add("spin_glow", 230, 130, c =>
        {
            c.Fill(Shape.Ellipse(115, 65, 113, 63), Paint.Radial(115, 65, 113, Palette.GoldLight.WithAlpha(0.95f), Palette.Gold.WithAlpha(0f)));
            for (int i = 0; i < 10; i++)
            {
                float a = i * 36 * MathF.PI / 180;
                // The rays reach 110 sideways but only 60 up and down, which keeps their ends
                // inside the flat ellipse.
                c.Fill(Shape.Capsule(115, 65, 115 + MathF.Cos(a) * 110, 65 + MathF.Sin(a) * 60, 5), Paint.Radial(115, 65, 112, Rgba.White.WithAlpha(0.7f), Rgba.White.WithAlpha(0f)));
            }
        });
    }

    /// <summary>A deep violet card with a gold frame and a ring of marquee lamps, the wheel's stage.</summary>
    private static void PanelBack(Canvas c)
    {
        float w = c.Width, h = c.Height;
        var outer = Shape.Rect(6, 6, w - 12, h - 12, 34);
        c.Fill(outer.Grow(4), Rgba.Hex("#3A1380"));
        c.Fill(outer, Shade(Palette.GoldLight, Palette.GoldDeep, 6, h - 6));
        var inner = Shape.Rect(20, 20, w - 40, h - 40, 24);
        c.Fill(inner, Shade(Rgba.Hex("#7A3BE0"), Rgba.Hex("#3A1690"), 20, h - 20));
        c.Fill(Shape.Circle(w / 2, 312, 236), Paint.Radial(w / 2, 312, 236, Rgba.Hex("#C48CFF").WithAlpha(0.55f), Rgba.Hex("#7A3BE0").WithAlpha(0f)));
        // The lower band holds the bonus row on a lighter ground, so its dark text reads.
        var band = Shape.Rect(36, 570, w - 72, h - 606, 20);
        c.Body(band, Shade(Palette.Card, Rgba.Hex("#FCEBD2"), 570, h - 36), Palette.CardEdge, 3);
        for (int i = 0; i < 22; i++)
        {
            float t = i / 22f;
            // Since t stops at 21/22, the top row starts in the top left corner and the mirrored
            // bottom row in the bottom right one. Lamps are 484 / 22 = 22 pixels apart, and 13 is
            // the middle of the gold border between 6 and 20.
            float x = 13 + (w - 26) * t, y = 13;
            c.Fill(Shape.Circle(x, y, 4.5f), i % 2 == 0 ? Rgba.White : Palette.GoldLight);
            c.Fill(Shape.Circle(w - x, h - 13, 4.5f), i % 2 == 0 ? Rgba.White : Palette.GoldLight);
        }

        // Running from 1 to 35 keeps the side lamps off the corners where the rows above start.
        // Their spacing is 794 / 36, about 22, to match those rows.
        for (int i = 1; i < 36; i++)
        {
            float y = 13 + (h - 26) * i / 36f;
            c.Fill(Shape.Circle(13, y, 4.5f), i % 2 == 0 ? Rgba.White : Palette.GoldLight);
            c.Fill(Shape.Circle(w - 13, y, 4.5f), i % 2 == 0 ? Palette.GoldLight : Rgba.White);
        }

        c.Gloss(outer.Subtract(inner), Shape.Rect(30, 6, w - 60, 10, 5), 0.5f);
    }

    /// <summary>One, two or three of a thing, stacked larger as the prize grows.</summary>
    private static void Pile(Canvas c, int n, Action<Canvas, float, float, float> item)
    {
        Glow(c, 55, 58, 52, Palette.Gold, 0.25f + 0.12f * n);
        // Two items get scale 1.2 and three get 1.3, while a lone item gets 1.1 × 1.25 = 1.375, so
        // the single one is drawn largest.
        float s = 1.0f + 0.1f * n;
        switch (n)
        {
            case 1:
                item(c, 55, 58, s * 1.25f);
                break;
            case 2:
                item(c, 40, 62, s);
                item(c, 70, 52, s);
                break;
            default:
                item(c, 34, 66, s);
                item(c, 76, 66, s);
                item(c, 55, 42, s);
                break;
        }
    }

    private static void Wheel(Canvas c)
    {
        float cx = 380, cy = 380, r = 360;
        c.Fill(Shape.Circle(cx, cy, r + 8), Palette.GoldInk);
        c.Fill(Shape.Circle(cx, cy, r), Shade(Palette.GoldLight, Palette.GoldDeep, 20, 740));
        float inner = r - 34;
        Rgba[] sectors = [Rgba.Hex("#FF6B81"), Rgba.Hex("#FFE6A8"), Rgba.Hex("#8C7BFF"), Rgba.Hex("#FFE6A8"), Rgba.Hex("#5FD0FF"), Rgba.Hex("#FFE6A8"), Rgba.Hex("#7EE06A"), Rgba.Hex("#FFE6A8"), Rgba.Hex("#FFA53D")];
        for (int i = 0; i < 9; i++)
        {
            // Sector i is centred where the prize icon of slot i sits: 40·i + 40 degrees from straight down, clockwise.
            float mid = 90 + 40 * i + 40;
            // Angles grow clockwise from the right because y points down, so 90 is the bottom.
            // Sector 0 has mid 130 and spans 110 to 150; sector 8 has mid 450, which is the bottom
            // again.
            float a0 = (mid - 20) * MathF.PI / 180, a1 = (mid + 20) * MathF.PI / 180;
            var wedge = Shape.Sector(cx, cy, inner, mid - 20, mid + 20);
            c.Fill(wedge, Paint.Radial(cx, cy, inner, sectors[i].Lighter(0.3f), sectors[i]));
            c.Fill(Shape.Capsule(cx, cy, cx + MathF.Cos(a0) * inner, cy + MathF.Sin(a0) * inner, 2.5f), Rgba.White, 0.9f);
        }

        for (int i = 0; i < 18; i++)
        {
            float a = i * 20 * MathF.PI / 180;
            // The lamps sit at radius 343, the middle of the rim between 326 and 360. Eighteen is
            // even, so the two colours still alternate where the ring closes.
            c.Fill(Shape.Circle(cx + MathF.Cos(a) * (r - 17), cy + MathF.Sin(a) * (r - 17), 7), i % 2 == 0 ? Rgba.White : Palette.GoldLight);
        }

        c.Gloss(Shape.Circle(cx, cy, r), Shape.Ellipse(cx - 90, cy - 230, 200, 70).Rotate(cx - 90, cy - 230, -20), 0.18f);
    }
}
