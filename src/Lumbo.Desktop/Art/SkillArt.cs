/*
 * Registers the pictures of nine skills and one shared background with an ArtBook. Register walks
 * the Skills table and adds five pictures per row, each as a drawing callback that captures the
 * row and the book's glyph source. Icon scales itself to the canvas it gets, so both icon sizes
 * and the banner share its drawing code. The table is the only static state, and nothing writes to
 * it.
 */
using static Lumbo.Desktop.Art.Motifs;

namespace Lumbo.Desktop.Art;

/// <summary>The ad skill bar: an icon in two sizes, a title picture in white and gold, and the start banner per skill.</summary>
public static class SkillArt
{
    /// <summary>
    /// Key, Title and Tips feed different sprite names and need not match: the spin row yields
    /// skill_ic_spin, skill_spin_now and skill_tips_slots. Key also picks the drawing in Icon, so
    /// changing it changes both a name and a picture.
    /// </summary>
    private sealed record SkillLook(string Key, string Title, string Tips, string Words, int TitleWidth, Rgba Light, Rgba Deep);

    private static readonly SkillLook[] Skills =
    [
        new("2x", "reward2x", "2x", "金币翻倍", 216, Rgba.Hex("#9AA5FF"), Rgba.Hex("#4A35D6")),
        new("fulfill", "fulfill", "fulfill", "填满", 108, Rgba.Hex("#FF8A8A"), Rgba.Hex("#D4162F")),
        new("spin", "spin_now", "slots", "免费抽奖", 183, Rgba.Hex("#FFD36A"), Rgba.Hex("#E8890C")),
        new("slow", "slow", "slow", "慢速金罐", 210, Rgba.Hex("#8FE8FF"), Rgba.Hex("#1E8FE0")),
        new("pinball", "pinball", "pinball", "弹力球", 126, Rgba.Hex("#E0A8FF"), Rgba.Hex("#8A34E6")),
        new("10balls", "10balls", "10balls", "十连球", 144, Rgba.Hex("#B8F58A"), Rgba.Hex("#2FAE3A")),
        new("unstop", "unstop", "unstoppable", "点石成金", 224, Rgba.Hex("#D9DCE3"), Rgba.Hex("#7C8296")),
        new("bomb", "bomb", "bomb", "全屏爆炸", 183, Rgba.Hex("#FFA53D"), Rgba.Hex("#C8400F")),
        new("blocker", "blocker", "blocker", "彩虹挡板", 183, Rgba.Hex("#FF9AD0"), Rgba.Hex("#C2187A")),
    ];

    public static void Register(ArtBook b)
    {
        var g = b.Glyphs;
        foreach (var s in Skills)
        {
            b.Add($"skill_ic_{s.Key}", 96, 96, c => Icon(c, g, s));
            b.Add($"skill_ic_{s.Key}_l", 150, 150, c => Icon(c, g, s));
            b.Add($"skill_{s.Title}", s.TitleWidth, 48, c =>
                Lettering.Draw(c, g, s.Words, c.CenterX, c.CenterY, 40, Rgba.White, Rgba.Hex("#3A1380"), 3.5f, c.Width - 4));
            b.Add($"skill_{s.Title}_golden", s.TitleWidth, 48, c =>
                Lettering.Draw(c, g, s.Words, c.CenterX, c.CenterY, 40, Shade(Palette.GoldLight, Palette.Gold, 6, 42), Palette.GoldInk, 3.5f, c.Width - 4));
            b.Add($"skill_tips_{s.Tips}", 560, 220, c => Banner(c, g, s));
        }

        b.Add("skill_bar_bg", 200, 200, c =>
        {
            var body = Shape.Rect(6, 6, 188, 188, 36);
            c.Body(body, Shade(Rgba.Hex("#4A2E8A"), Rgba.Hex("#24134F"), 6, 194), Rgba.Hex("#120828"), 4);
            c.Stroke(body.Grow(-5), 3, Rgba.Hex("#A68BFF"), 0.5f);
        });
    }

    /// <summary>A rounded tile in the skill's colour with its picture on it.</summary>
    private static void Icon(Canvas c, IGlyphSource? g, SkillLook s)
    {
        // The numbers below are written for a 96-pixel tile and multiplied by k: 1 at 96 pixels,
        // 1.5625 at 150 and 1.25 on the banner's 120-pixel box. Only the width sets the scale, so
        // the canvas has to be square for the tile to fill it.
        float k = c.Width / 96f;
        var tile = Shape.Rect(5 * k, 5 * k, 86 * k, 86 * k, 22 * k);
        c.Body(tile, Shade(s.Light, s.Deep, 5 * k, 91 * k), s.Deep.Darker(0.55f), 3.5f * k);
        c.Gloss(tile, Shape.Rect(14 * k, 9 * k, 68 * k, 22 * k, 11 * k), 0.35f);
        float cx = 48 * k, cy = 50 * k;
        switch (s.Key)
        {
            case "2x":
                Chip(c, cx - 8 * k, cy + 2 * k, 24 * k, 5, Palette.Chip, Palette.ChipDeep, Palette.ChipInk);
                // The letter size is cut to a whole number: 34 stays 34 at k = 1, but 53.125
                // becomes 53 on the 150-pixel icon.
                Lettering.Draw(c, g, "x2", cx + 18 * k, cy + 20 * k, (int)(34 * k), Shade(Palette.GoldLight, Palette.Gold, cy, cy + 36 * k), Palette.GoldInk, 3 * k, 60 * k, ornament: true);
                break;
            case "fulfill":
                for (int i = 0; i < 3; i++)
                {
                    // Left edges fall at 12, 36 and 60 in 96-pixel units, so three envelopes 24
                    // wide run edge to edge from 12 to 84, centred on 48.
                    Envelope(c, g, cx - 36 * k + i * 24 * k, cy - 22 * k + (i == 1 ? -6 : 4) * k, 24 * k, 32 * k);
                }

                break;
            case "spin":
                c.Body(Shape.Rect(cx - 30 * k, cy - 26 * k, 60 * k, 52 * k, 10 * k), Shade(Palette.Red, Palette.RedDeep, cy - 26 * k, cy + 26 * k), Palette.GoldInk, 3 * k);
                c.Fill(Shape.Rect(cx - 22 * k, cy - 16 * k, 44 * k, 30 * k, 6 * k), Rgba.White);
                Lettering.Draw(c, g, "777", cx, cy - 1 * k, (int)(24 * k), Palette.RedDeep, Rgba.White, 0, 42 * k, ornament: true);
                break;
            case "slow":
                c.Body(Shape.Circle(cx, cy, 28 * k), Rgba.White, Palette.Ink, 3 * k);
                c.Fill(Shape.Capsule(cx, cy, cx, cy - 18 * k, 3.5f * k).Union(Shape.Capsule(cx, cy, cx + 13 * k, cy + 6 * k, 3.5f * k)), Palette.Ink);
                c.Fill(Shape.Circle(cx, cy, 4 * k), Palette.RedDeep);
                break;
            case "pinball":
                // The rectangle ends at x 38 in 96-pixel units, which keeps only the left part of
                // the circle. The ball is drawn second because its left edge, at 32, overlaps that
                // part.
                c.Stroke(Shape.Circle(cx - 6 * k, cy + 4 * k, 32 * k).Intersect(Shape.Rect(0, 0, cx - 10 * k, c.Height)), 3 * k, Rgba.White, 0.7f);
                Ball(c, cx + 6 * k, cy, 22 * k, Rgba.Hex("#F0C8FF"), Palette.PurpleDeep, Rgba.Hex("#3A0F73"));
                break;
            case "10balls":
                Ball(c, cx - 16 * k, cy + 8 * k, 16 * k, Rgba.White, Rgba.Hex("#A8B3CC"), Palette.Ink);
                Ball(c, cx + 10 * k, cy - 10 * k, 16 * k, Rgba.White, Rgba.Hex("#A8B3CC"), Palette.Ink);
                Lettering.Draw(c, g, "10", cx + 16 * k, cy + 20 * k, (int)(32 * k), Shade(Palette.GoldLight, Palette.Gold, cy, cy + 36 * k), Palette.GoldInk, 3 * k, 50 * k, ornament: true);
                break;
            case "unstop":
                Stone(c, cx - 12 * k, cy + 6 * k, 20 * k);
                c.Fill(Shape.Polygon(V(cx - 2 * k, cy - 4 * k), V(cx + 10 * k, cy - 4 * k), V(cx + 10 * k, cy - 10 * k), V(cx + 20 * k, cy), V(cx + 10 * k, cy + 10 * k), V(cx + 10 * k, cy + 4 * k), V(cx - 2 * k, cy + 4 * k)), Rgba.White);
                Coin(c, g, cx + 22 * k, cy - 16 * k, 13 * k);
                break;
            case "bomb":
                Bomb(c, cx - 2 * k, cy + 4 * k, 24 * k, 3);
                break;
            // Only the blocker row gets here, but a new row whose Key has no case would also get
            // this plate, without any error.
            default:
                RainbowArt.Plate(c, cx, cy + 6 * k, 70 * k, 24 * k, 0);
                break;
        }
    }

    /// <summary>The start picture: a ribbon banner with the icon and the skill's name.</summary>
    private static void Banner(Canvas c, IGlyphSource? g, SkillLook s)
    {
        float w = c.Width, h = c.Height;
        Glow(c, w / 2, h / 2, h * 0.9f, s.Light, 0.45f);
        var ribbon = Shape.Polygon(V(20, 70), V(w - 20, 70), V(w - 50, 115), V(w - 20, 160), V(20, 160), V(50, 115));
        c.Body(ribbon, Shade(s.Light, s.Deep, 70, 160), s.Deep.Darker(0.55f), 5);
        c.Gloss(ribbon, Shape.Rect(60, 76, w - 120, 18, 9), 0.4f);
        // Icon takes its scale from the canvas width and draws from the origin, so painting
        // straight onto the 560-pixel banner would give k = 5.83 and a far too large tile. A
        // separate 120-pixel canvas sets k to 1.25.
        var iconBox = new Canvas(120, 120);
        Icon(iconBox, g, s);
        // Centred at x 320 with a width argument of 330, a name that fills that width spans 155 to
        // 485. It starts just right of the icon's tile, which ends near 154, and stops before the
        // ribbon's notch at 510.
        Lettering.Draw(c, g, s.Words, w / 2 + 40, 116, 64, Shade(Palette.GoldLight, Palette.Gold, 90, 140), Palette.GoldInk, 5, w - 230, 3);
        // The icon sits on the ribbon's left end.
        c.Draw(iconBox, 40, 55);
    }
}
