using static Lumbo.Desktop.Art.Motifs;

namespace Lumbo.Desktop.Art;

/// <summary>The fruit slot machine: gold frame, red body, white reels, thirteen reel symbols and the lamps.</summary>
public static class SlotsArt
{
    public static void Register(ArtBook b)
    {
        var g = b.Glyphs;
        b.Add("slots_superslots_y", 40, 40, c =>
        {
            Glow(c, 20, 20, 20, Palette.Gold, 0.7f);
            Orb(c, 20, 20, 13, Palette.GoldLight, Palette.GoldDeep, Palette.GoldInk, 2.5f);
        });
        b.Add("slots_superslots_b", 40, 40, c => Orb(c, 20, 20, 13, Rgba.Hex("#7FB0FF"), Rgba.Hex("#233E9A"), Rgba.Hex("#0C1A4A"), 2.5f));
        b.Add("slots_frame", 760, 340, c => Frame(c, Palette.Red, Palette.RedDeep));
        b.Add("slots_frame_super", 900, 340, c => Frame(c, Rgba.Hex("#B07CFF"), Rgba.Hex("#5A1FC0")));
        b.Add("slots_reel", 180, 230, c =>
        {
            var reel = Shape.Rect(4, 4, 172, 222, 18);
            c.Body(reel, Paint.Vertical(4, Rgba.Hex("#D9DCE6"), 226, Rgba.Hex("#D9DCE6")), Rgba.Hex("#6A2A10"), 3);
            c.Fill(Shape.Rect(4, 30, 172, 170, 0).Intersect(reel), Paint.Vertical(30, Rgba.White, 115, Rgba.White));
            c.Fill(Shape.Rect(4, 4, 172, 60, 0).Intersect(reel), Paint.Vertical(4, Rgba.Black.WithAlpha(0.28f), 64, Rgba.Black.WithAlpha(0)));
            c.Fill(Shape.Rect(4, 166, 172, 60, 0).Intersect(reel), Paint.Vertical(166, Rgba.Black.WithAlpha(0), 226, Rgba.Black.WithAlpha(0.28f)));
        });
        b.Add("slots_reel_mask", 180, 230, c =>
        {
            c.Fill(Shape.Rect(0, 0, 180, 60), Paint.Vertical(0, Rgba.Black.WithAlpha(0.35f), 60, Rgba.Black.WithAlpha(0)));
            c.Fill(Shape.Rect(0, 170, 180, 60), Paint.Vertical(170, Rgba.Black.WithAlpha(0), 230, Rgba.Black.WithAlpha(0.35f)));
        });
        for (int i = 1; i <= 13; i++)
        {
            int symbol = i;
            b.Add($"slots_symbol_{i}", 100, 100, c => Symbol(c, g, symbol));
        }

        b.Add("slots_btn", 220, 96, c =>
        {
            Button(c, Rgba.Hex("#FFE680"), Rgba.Hex("#FFA81F"), Palette.GoldInk);
            Lettering.Draw(c, g, "抽奖", 110, 42, 44, Rgba.White, Palette.GoldInk, 4, 180);
        });
        b.Add("slots_lamp_bar", 440, 44, c => c.Body(Shape.Rect(4, 4, 432, 36, 18), Rgba.Hex("#2A1450"), Rgba.Hex("#120828"), 3));
    }

    /// <summary>A gold frame around a coloured body with three reel windows and a light strip on top.</summary>
    private static void Frame(Canvas c, Rgba light, Rgba deep)
    {
        float w = c.Width, h = c.Height;
        var outer = Shape.Rect(8, 8, w - 16, h - 16, 44);
        c.Fill(outer.Grow(5), Palette.GoldInk);
        c.Fill(outer, Shade(Palette.GoldLight, Palette.GoldDeep, 8, h - 8));
        var body = Shape.Rect(26, 26, w - 52, h - 52, 30);
        c.Fill(body, Shade(light, deep, 26, h - 26));
        c.Fill(body.Subtract(body.Grow(-10)), Palette.RedInk, 0.25f);
        c.Gloss(outer.Subtract(body), Shape.Rect(30, 8, w - 60, 14, 7), 0.6f);
        for (float x = 56; x < w - 40; x += 46)
        {
            c.Fill(Shape.Circle(x, 17, 5), Rgba.White, 0.9f);
            c.Fill(Shape.Circle(x + 23, h - 17, 5), Rgba.White, 0.9f);
        }
    }

    /// <summary>
    /// The reel symbols. Symbols 3, 7 and 11 show a fruit that the machine sets per spin; the others are fixed
    /// pictures of what a line of three pays.
    /// </summary>
    private static void Symbol(Canvas c, IGlyphSource? g, int symbol)
    {
        switch (symbol)
        {
            case 1:
                Lettering.Draw(c, g, "7", 50, 52, 86, Shade(Rgba.Hex("#FF7A7A"), Palette.RedDeep, 12, 92), Palette.RedInk, 5, 90, 3);
                break;
            case 2:
                Star(c, Palette.GoldLight, Palette.GoldDeep);
                break;
            case 3:
                FruitArt.DrawApple(c, 50, 54, 34, Palette.Red, Palette.RedDeep, false);
                break;
            case 4:
                c.Body(Shape.Rect(14, 34, 72, 34, 8), Shade(Rgba.Hex("#5A5A6E"), Rgba.Hex("#22222E"), 34, 68), Rgba.Black, 3);
                Lettering.Draw(c, g, "BAR", 50, 51, 28, Palette.Gold, Palette.GoldInk, 2, 66);
                break;
            case 5:
                Motifs.Pouch(c, 50, 54, 72, 80, Rgba.Hex("#FF7070"), Palette.RedDeep, Palette.RedInk, Palette.Gold);
                break;
            case 6:
                Chip(c, 50, 48, 34, 5, Palette.Chip, Palette.ChipDeep, Palette.ChipInk);
                break;
            case 7:
                FruitArt.DrawOrange(c, 50, 54, 34);
                break;
            case 8:
                Ball(c, 38, 58, 22, Rgba.White, Rgba.Hex("#A8B3CC"), Palette.Ink);
                Ball(c, 62, 44, 22, Rgba.White, Rgba.Hex("#A8B3CC"), Palette.Ink);
                break;
            case 9:
                Coin(c, g, 50, 50, 36);
                break;
            case 10:
                Envelope(c, g, 24, 10, 52, 80);
                break;
            case 11:
                FruitArt.DrawGrapes(c, 50, 54, 34, Palette.Purple, Palette.PurpleDeep);
                break;
            case 12:
                Lettering.Draw(c, g, "20", 50, 44, 54, Shade(Palette.GoldLight, Palette.Gold, 20, 70), Palette.GoldInk, 4, 90, 2);
                Ball(c, 50, 80, 14, Rgba.White, Rgba.Hex("#A8B3CC"), Palette.Ink);
                break;
            default:
                Bomb(c, 46, 56, 30, 2);
                break;
        }
    }

    private static void Star(Canvas c, Rgba light, Rgba deep)
    {
        var star = Shape.Star(50, 53, 5, 42, 19).Grow(2);
        c.Body(star, Shade(light, deep, 10, 92), Palette.GoldInk, 4);
        c.Gloss(star, Shape.Ellipse(40, 34, 16, 8), 0.5f);
    }
}
