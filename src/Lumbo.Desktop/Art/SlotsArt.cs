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
        b.Add("slots_frame_super", Lumbo.Game.Slots.SlotsContent.SuperWidth, 340, c => Frame(c, Rgba.Hex("#B07CFF"), Rgba.Hex("#5A1FC0")));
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
            Lettering.Draw(c, g, "抽奖", 110, 44, 54, Rgba.White, Palette.GoldInk, 6, 190);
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
    /// What a line of three of each symbol pays, as its picture says it, for symbols 1 to 13 at index symbol − 1.
    /// The machine picks the symbol from the reward's order, so a picture must show the prize of that order.
    /// </summary>
    public static readonly IReadOnlyList<SymbolPrize> Prizes =
    [
        SymbolPrize.BallsInTurn, SymbolPrize.Blank, SymbolPrize.Fruit, SymbolPrize.Blank, SymbolPrize.MoneyBlocks,
        SymbolPrize.BallsAtOnce, SymbolPrize.Fruit, SymbolPrize.PopCoin, SymbolPrize.FiveBalls, SymbolPrize.BoardOfMoney,
        SymbolPrize.Fruit, SymbolPrize.Cash, SymbolPrize.BigCash,
    ];

    private static readonly Rgba BallShade = Rgba.Hex("#A8B3CC");

    /// <summary>
    /// The reel symbols. Symbols 3, 7 and 11 show a fruit that the machine sets per spin (the reward list still
    /// shows these defaults); the others are fixed pictures of what a line of three pays.
    /// </summary>
    private static void Symbol(Canvas c, IGlyphSource? g, int symbol)
    {
        switch (Prizes[symbol - 1])
        {
            case SymbolPrize.BallsInTurn:
                // Fifteen balls one after another: a falling file of balls, each with its trail.
                Count(c, g, "15", 50, 26);
                foreach (var (x, y) in new[] { (24f, 60f), (50f, 70f), (76f, 80f) })
                {
                    c.Fill(Shape.Capsule(x, y - 26, x, y - 8, 4), Rgba.White, 0.35f);
                    Ball(c, x, y, 12, Rgba.White, BallShade, Palette.Ink);
                }

                break;
            case SymbolPrize.BallsAtOnce:
                // Twenty balls at once: a heap bursting out together.
                Glow(c, 50, 70, 34, Palette.Gold, 0.6f);
                Count(c, g, "20", 50, 26);
                Ball(c, 50, 62, 14, Rgba.White, BallShade, Palette.Ink);
                Ball(c, 31, 80, 14, Rgba.White, BallShade, Palette.Ink);
                Ball(c, 69, 80, 14, Rgba.White, BallShade, Palette.Ink);
                break;
            case SymbolPrize.FiveBalls:
                Ball(c, 40, 60, 28, Rgba.White, BallShade, Palette.Ink);
                Count(c, g, "+5", 70, 28);
                break;
            case SymbolPrize.Cash:
                Coin(c, g, 50, 50, 36);
                Sparkle(c, 84, 18, 9, Rgba.White);
                break;
            case SymbolPrize.BigCash:
                // More cash than the single coin: a glowing pile.
                Glow(c, 50, 54, 50, Palette.Gold, 0.7f);
                Coin(c, g, 27, 64, 22);
                Coin(c, g, 73, 64, 22);
                Coin(c, g, 50, 44, 30);
                Sparkle(c, 14, 20, 9, Rgba.White);
                Sparkle(c, 88, 24, 8, Rgba.White);
                break;
            case SymbolPrize.MoneyBlocks:
                // A handful of the board's money blocks.
                Envelope(c, g, 6, 38, 36, 50);
                Envelope(c, g, 58, 38, 36, 50);
                Envelope(c, g, 30, 10, 40, 56);
                break;
            case SymbolPrize.BoardOfMoney:
                // The whole board turned to money blocks.
                var board = Shape.Rect(4, 4, 92, 92, 14);
                c.Body(board, Shade(Rgba.Hex("#4A2A8C"), Rgba.Hex("#24124E"), 4, 96), Palette.GoldInk, 3);
                c.Stroke(board.Grow(-4), 2, Palette.Gold, 0.8f);
                for (int row = 0; row < 3; row++)
                {
                    for (int col = 0; col < 3; col++)
                    {
                        Envelope(c, g, 13 + col * 26, 11 + row * 27, 22, 25);
                    }
                }

                break;
            case SymbolPrize.PopCoin:
                PopCoin(c, g);
                break;
            case SymbolPrize.Fruit:
                Fruit(c, symbol);
                break;
            default:
                Blank(c, g, symbol);
                break;
        }
    }

    /// <summary>A count in gold digits.</summary>
    private static void Count(Canvas c, IGlyphSource? g, string text, float cx, float cy) =>
        Lettering.Draw(c, g, text, cx, cy, 50, Shade(Palette.GoldLight, Palette.Gold, cy - 20, cy + 20), Palette.GoldInk, 6, 94, 2);

    /// <summary>The default fruits, ringed like the fruits of their level: 3 level 1, 7 level 2, 11 level 3.</summary>
    private static void Fruit(Canvas c, int symbol)
    {
        if (symbol == 3)
        {
            FruitArt.DrawApple(c, 50, 54, 34, Palette.Red, Palette.RedDeep, false);
            return;
        }

        if (symbol == 11)
        {
            Glow(c, 50, 50, 50, Palette.Gold, 0.7f);
        }

        var disc = Shape.Circle(50, 50, 45);
        c.Fill(disc.Grow(2), Palette.GoldInk);
        c.Fill(disc, Shade(Palette.GoldLight, Palette.GoldDeep, 5, 95));
        c.Fill(Shape.Circle(50, 50, 39), Paint.Radial(50, 44, 44, Rgba.Hex("#FFF8E0"), Rgba.Hex("#FFE2A0")));
        if (symbol == 7)
        {
            FruitArt.DrawOrange(c, 50, 53, 30);
        }
        else
        {
            FruitArt.DrawGrapes(c, 50, 53, 30, Palette.Purple, Palette.PurpleDeep);
        }
    }

    /// <summary>The board's pop coin: a coin in a bubble, about to burst.</summary>
    private static void PopCoin(Canvas c, IGlyphSource? g)
    {
        float cx = 50, cy = 52, r = 38;
        Coin(c, g, cx, cy, 22);
        var bubble = Shape.Circle(cx, cy, r);
        c.Fill(bubble, Paint.Radial(cx, cy, r, Rgba.Hex("#BFF3FF").WithAlpha(0.05f), Rgba.Hex("#8FE3FF").WithAlpha(0.5f)));
        c.Stroke(bubble, 3, Rgba.White, 0.85f);
        c.Gloss(bubble, Shape.Ellipse(cx - 14, cy - 22, 13, 7).Rotate(cx - 14, cy - 22, -30), 0.8f);
        // Burst marks round the bubble.
        foreach (var a in new[] { -60f, -20f, 200f, 240f })
        {
            float rad = a * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            c.Fill(Shape.Capsule(cx + cos * (r + 4), cy + sin * (r + 4), cx + cos * (r + 10), cy + sin * (r + 10), 2.2f), Rgba.White, 0.9f);
        }
    }

    /// <summary>Pictures that pay nothing: a star and a bar.</summary>
    private static void Blank(Canvas c, IGlyphSource? g, int symbol)
    {
        if (symbol == 2)
        {
            Star(c, Palette.GoldLight, Palette.GoldDeep);
            return;
        }

        c.Body(Shape.Rect(14, 34, 72, 34, 8), Shade(Rgba.Hex("#5A5A6E"), Rgba.Hex("#22222E"), 34, 68), Rgba.Black, 3);
        Lettering.Draw(c, g, "BAR", 50, 51, 28, Palette.Gold, Palette.GoldInk, 2, 66, ornament: true);
    }

    private static void Star(Canvas c, Rgba light, Rgba deep)
    {
        var star = Shape.Star(50, 53, 5, 42, 19).Grow(2);
        c.Body(star, Shade(light, deep, 10, 92), Palette.GoldInk, 4);
        c.Gloss(star, Shape.Ellipse(40, 34, 16, 8), 0.5f);
    }
}

/// <summary>What a reel symbol's picture promises for a line of three.</summary>
public enum SymbolPrize
{
    Blank,
    Fruit,
    Cash,
    BigCash,
    FiveBalls,
    BallsAtOnce,
    BallsInTurn,
    MoneyBlocks,
    BoardOfMoney,
    PopCoin,
}
