/*
 * Gives the art book a name, a canvas size and a painter for the home screen's pictures: balls,
 * chains, bushes, walls, stars, reward badges, gifts and coins. Simple pictures are painted inside
 * Register, and those with several looks go through a private helper that takes the colours, side
 * or stage as arguments. Painters lay shapes from back to front, so the order of calls decides
 * what covers what. Many coordinates are plain numbers fitted to the registered size, so a size
 * and its painter have to change together. Scattered details come from seeded generators, which
 * makes a repainted picture come out the same.
 */
using static Lumbo.Desktop.Art.Motifs;

namespace Lumbo.Desktop.Art;

/// <summary>The home screen's scenery and the board's small pictures: balls, chain, bushes, walls, stars, multipliers.</summary>
public static class HomeArt
{
    public static void Register(ArtBook b)
    {
        // Read once and captured by the painters below, so the book's glyph source has to be in
        // place before Register runs; one assigned later would not reach them.
        var g = b.Glyphs;
        b.Add("home_bg", 540, 960, Background);
        b.Add("home_ball", 56, 56, c => Ball(c, 28, 28, 24, Rgba.White, Rgba.Hex("#A8B3CC"), Palette.Ink));
        b.Add("home_ball_purple", 56, 56, c => Ball(c, 28, 28, 24, Rgba.Hex("#F0C8FF"), Palette.PurpleDeep, Rgba.Hex("#3A0F73")));
        b.Add("home_ball_spike", 64, 64, c =>
        {
            // The spikes go down first so that the ball covers their inner ends; the other way
            // round they would lie across its face.
            Spikes(c, 32, 32, 20, 30, 10, Rgba.Hex("#D8DEEA"), Palette.Ink);
            Ball(c, 32, 32, 20, Rgba.White, Rgba.Hex("#A8B3CC"), Palette.Ink);
        });
        b.Add("home_ball_20", 80, 80, c =>
        {
            // The centres are about 22 apart while the radii are 22, so the second ball partly
            // hides the first. The plus sign comes last to stay on top of both.
            Ball(c, 30, 44, 22, Rgba.White, Rgba.Hex("#A8B3CC"), Palette.Ink);
            Ball(c, 50, 34, 22, Rgba.White, Rgba.Hex("#A8B3CC"), Palette.Ink);
            Lettering.Draw(c, g, "+", 62, 62, 34, Palette.Gold, Palette.GoldInk, 3, 30, ornament: true);
        });
        b.Add("home_chain", 1080, 56, c => Chain(c, Rgba.Hex("#C9CFDD"), Rgba.Hex("#7D8499"), Palette.StoneInk));
        b.Add("home_chain_super", 1080, 56, c => Chain(c, Palette.GoldLight, Palette.GoldDeep, Palette.GoldInk));
        b.Add("home_shrub", 1080, 240, c => Shrub(c, false));
        b.Add("home_shrub2", 1080, 240, c => Shrub(c, true));
        b.Add("home_token_gray", 64, 64, c => Chip(c, 32, 30, 26, 5, Rgba.Hex("#D9DCE3"), Rgba.Hex("#8E93A3"), Rgba.Hex("#4B5060"), true));
        b.Add("home_multiple_gray", 120, 28, c => c.Body(Shape.Rect(6, 6, 108, 16, 8), Shade(Rgba.Hex("#C9CDD8"), Rgba.Hex("#8D92A3"), 6, 22), Rgba.Hex("#4B5060"), 3));
        b.Add("home_multiple_yellow", 120, 28, c =>
        {
            var bar = Shape.Rect(6, 6, 108, 16, 8);
            // Shade's last two numbers are the top and bottom of the bar, 6 and 6 + 16 = 22, so
            // the gradient spans exactly its height. Moving or resizing a shape means changing
            // them too.
            c.Body(bar, Shade(Palette.GoldLight, Palette.GoldDeep, 6, 22), Palette.GoldInk, 3);
            c.Gloss(bar, Shape.Rect(12, 8, 96, 5, 2.5f), 0.6f);
        });
        // The same string makes both the key and the label: "3" gives home_reward_3.0x with "3.0x"
        // written on it.
        foreach (var n in new[] { "2", "3", "4", "5" })
        {
            // Shown as the wide HUD button, so the badge is a pill of the button's shape.
            b.Add($"home_reward_{n}.0x", 150, 64, c => Multiplier(c, g, n + ".0x"));
        }

        for (int hp = 3; hp >= 1; hp--)
        {
            // Hit points count down while stages count up: 3 gives stage 1, 2 gives 2 and 1 gives
            // 3. The painters capture this per-pass local and not hp, since a for loop has a
            // single hp that they would share and that ends at 0.
            int stage = 4 - hp;
            b.Add($"home_dollarpop_{stage}", 110, 110, c => PopCoin(c, g, stage));
            b.Add($"home_minibomb_{stage}", 110, 110, c => Bomb(c, 50, 60, 36, stage));
        }

        b.Add("home_star_grey", 64, 64, c => Star(c, Rgba.Hex("#D5D8E0"), Rgba.Hex("#8D92A3"), Rgba.Hex("#4B5060")));
        b.Add("home_star_yellow", 64, 64, c => Star(c, Palette.GoldLight, Palette.GoldDeep, Palette.GoldInk));
        for (int i = 1; i <= 4; i++)
        {
            // Walls 1 and 2 stand on the left, 3 and 4 on the right. The two names registered
            // below differ by an underscore alone: home_triangle_wall3 is the lit right wall and
            // home_triangle_wall_3 the unlit one.
            bool left = i <= 2;
            b.Add($"home_triangle_wall{i}", 120, 300, c => Wall(c, left, true));
            b.Add($"home_triangle_wall_{i}", 120, 300, c => Wall(c, left, false));
        }

        b.Add("home_mission_rectangle", 200, 44, c => c.Body(Shape.Rect(4, 4, 192, 36, 12), Shade(Rgba.Hex("#E9E2F7"), Rgba.Hex("#C7BBE3"), 4, 40), Rgba.Hex("#8A79B5"), 2.5f));
        b.Add("home_mission_rectangle1", 200, 44, c =>
        {
            var r = Shape.Rect(4, 4, 192, 36, 12);
            c.Body(r, Shade(Rgba.Hex("#FFE680"), Rgba.Hex("#FFA81F"), 4, 40), Palette.GoldInk, 2.5f);
            c.Gloss(r, Shape.Rect(12, 7, 176, 10, 5), 0.5f);
        });
        b.Add("home_bless_gift", 130, 130, c => Gift(c, 65, 70, 44));
        b.Add("home_img_to_token", 96, 36, c =>
        {
            Envelope(c, g, 4, 3, 24, 30);
            // A right-pointing arrow between envelope and chip: the shaft runs from y 13 to 23,
            // the head widens to 7 and 29, and the tip is at (64, 18).
            c.Fill(Shape.Polygon(V(36, 13), V(52, 13), V(52, 7), V(64, 18), V(52, 29), V(52, 23), V(36, 23)), Rgba.White);
            Chip(c, 79, 17, 13, 5, Palette.Chip, Palette.ChipDeep, Palette.ChipInk);
        });
        b.Add("home_shining_coins", 75, 72, c =>
        {
            // The glow is painted first so that it shines from behind the envelopes; the sparkles
            // come last to stay unbroken.
            Glow(c, 37, 38, 36, Palette.Gold, 0.6f);
            Envelope(c, g, 8, 16, 30, 40);
            Envelope(c, g, 36, 12, 32, 42);
            Sparkle(c, 14, 14, 9, Rgba.White);
            Sparkle(c, 62, 58, 7, Rgba.White);
        });
        b.Add("home_img_coin", 72, 72, c => Envelope(c, g, 12, 4, 48, 64));
    }

    /// <summary>Deep indigo to violet, with a soft vignette and a few faint stars.</summary>
    private static void Background(Canvas c)
    {
        float w = c.Width, h = c.Height;
        c.Fill(Shape.Rect(0, 0, w, h), Paint.Vertical(0, Rgba.Hex("#1C1446"), h, Rgba.Hex("#5B2A8C")));
        // Both stops are translucent, so this tints the gradient beneath, lighter near the middle
        // and darker outwards. It has to follow the opaque fill, which would hide it.
        c.Fill(Shape.Rect(0, 0, w, h), Paint.Radial(w / 2, h * 0.45f, h * 0.75f, Rgba.Hex("#7A4FD0").WithAlpha(0.35f), Rgba.Hex("#120B30").WithAlpha(0.55f)));
        // The fixed seed puts the stars in the same places on every painting. Each star takes x,
        // y, radius and opacity from the sequence in that order, so an added or moved draw shifts
        // the stars after it.
        var rng = new Random(5);
        for (int i = 0; i < 40; i++)
        {
            // The factor 0.9 keeps star centres out of the bottom tenth: at height 960 they stay
            // above 864.
            float x = (float)rng.NextDouble() * w, y = (float)rng.NextDouble() * h * 0.9f;
            c.Fill(Shape.Circle(x, y, 0.6f + (float)rng.NextDouble() * 1.2f), Rgba.White, 0.15f + 0.35f * (float)rng.NextDouble());
        }
    }

    private static void Chain(Canvas c, Rgba light, Rgba deep, Rgba ink)
    {
        float h = c.Height;
        // Links are 56 wide but step by 46, so neighbours overlap by 10. Starting at -10 and
        // running past the right edge lets the canvas cut the chain at both ends, so it looks
        // endless.
        for (float x = -10; x < c.Width + 40; x += 46)
        {
            var outer = Shape.Rect(x, h * 0.22f, 56, h * 0.56f, h * 0.28f);
            var link = outer.Subtract(Shape.Rect(x + 12, h * 0.38f, 32, h * 0.24f, h * 0.12f));
            c.Body(link, Shade(light, deep, h * 0.2f, h * 0.8f), ink, 2.5f);
            // The crosspiece reaches from this link's hole to where the next link's hole begins, x
            // + 34 to x + 58. The next pass paints its link over the part from x + 46 on, which
            // makes the two look threaded.
            var cross = Shape.Rect(x + 34, h * 0.42f, 24, h * 0.16f, h * 0.08f);
            c.Body(cross, Shade(light, deep, h * 0.4f, h * 0.6f), ink, 2);
        }
    }

    /// <summary>Rounded bushes along the bottom; the second look is a little brighter and flowered.</summary>
    private static void Shrub(Canvas c, bool flowers)
    {
        float w = c.Width, h = c.Height;
        // The flag picks the seed, and so the outline of the bushes, and adds the flowers; both
        // looks share the same greens.
        var rng = new Random(flowers ? 9 : 8);
        var back = new List<(float, float, float)>();
        var front = new List<(float, float, float)>();
        // Starts left of the canvas and ends beyond it so that no gap shows at the edges. At width
        // 1080 this makes eleven bushes per row, with the front row shifted by half a step, 55, to
        // fill the dips of the back row.
        for (float x = -40; x < w + 80; x += 110)
        {
            // Back bushes rise 1.55 r above the bottom edge, at least 139.5, while front ones rise
            // 1.35 r2, less than 135. The back row's peaks therefore always show over the front
            // row.
            float r = 90 + (float)rng.NextDouble() * 40;
            back.Add((x, h - r * 0.55f, r));
            float r2 = 70 + (float)rng.NextDouble() * 30;
            front.Add((x + 55, h - r2 * 0.35f, r2));
        }

        var backShape = Shape.Blobs(back);
        var frontShape = Shape.Blobs(front);
        c.Body(backShape, Shade(Rgba.Hex("#3FAE5A"), Rgba.Hex("#1D6B3A"), h * 0.2f, h), Rgba.Hex("#0F3D22"), 4);
        c.Body(frontShape, Shade(Rgba.Hex("#7EDC6A"), Rgba.Hex("#2F9E3A"), h * 0.35f, h), Rgba.Hex("#145A1E"), 4);
        c.Gloss(frontShape, Shape.Rect(0, h * 0.3f, w, h * 0.12f), 0.18f);
        if (flowers)
        {
            for (int i = 0; i < 16; i++)
            {
                // Sixteen flowers, 67 apart with up to 20 of jitter, end before x = 1055, which
                // suits the 1080 canvas. The draws continue the bushes' sequence, so a change in
                // the number of bushes also moves the flowers.
                float x = 30 + i * 67 + (float)rng.NextDouble() * 20, y = h * 0.62f + (float)rng.NextDouble() * h * 0.25f;
                var col = i % 3 == 0 ? Palette.Gold : i % 3 == 1 ? Rgba.Hex("#FF8AC8") : Rgba.White;
                c.Fill(Shape.Star(x, y, 5, 11, 6), col);
                c.Fill(Shape.Circle(x, y, 3.5f), Palette.GoldDeep);
            }
        }
    }

    private static void Multiplier(Canvas c, IGlyphSource? g, string text)
    {
        // The numbers are fitted to a 150 by 64 canvas: the pill is centred on x = 75, the gold
        // line sits 7 inside it, and the text is centred on the same x.
        var body = Shape.Rect(4, 4, 142, 56, 28);
        c.Body(body, Paint.Radial(60, 18, 110, Rgba.Hex("#FF9AD0"), Rgba.Hex("#C2187A")), Rgba.Hex("#5A0A3A"), 4);
        c.Stroke(Shape.Rect(11, 11, 128, 42, 21), 3, Palette.Gold);
        c.Gloss(body, Shape.Rect(22, 10, 106, 14, 7), 0.45f);
        Lettering.Draw(c, g, text, 75, 34, 38, Shade(Palette.GoldLight, Palette.Gold, 16, 52), Palette.GoldInk, 4, 120, 3);
    }

    /// <summary>A gold coin inside a bubble that thins as the pop coin is hit.</summary>
    private static void PopCoin(Canvas c, IGlyphSource? g, int stage)
    {
        float cx = 55, cy = 55, r = 48;
        // The coin is painted before the bubble so that it is seen through the translucent film.
        Coin(c, g, cx, cy, 26);
        var bubble = Shape.Circle(cx, cy, r);
        // Stage 3, and any other value, takes the faintest film. The rim fades along with it, from
        // 0.85 at stage 1 through 0.7 to 0.55 at stage 3.
        float a = stage switch { 1 => 0.45f, 2 => 0.3f, _ => 0.16f };
        c.Fill(bubble, Paint.Radial(cx, cy, r, Rgba.Hex("#BFF3FF").WithAlpha(0.05f), Rgba.Hex("#8FE3FF").WithAlpha(a)));
        c.Stroke(bubble, 3, Rgba.White, 0.55f + 0.15f * (3 - stage));
        c.Gloss(bubble, Shape.Ellipse(cx - 18, cy - 26, 16, 8).Rotate(cx - 18, cy - 26, -30), 0.8f);
        c.Fill(Shape.Circle(cx + 24, cy + 22, 4), Rgba.White, 0.6f);
        if (stage == 3)
        {
            // Two thin capsules meeting at (cx + 22, cy - 30) form one bent crack; the union keeps
            // the joint from being outlined.
            c.Stroke(Shape.Capsule(cx + 10, cy - 46, cx + 22, cy - 30, 1).Union(Shape.Capsule(cx + 22, cy - 30, cx + 16, cy - 20, 1)), 2, Rgba.White, 0.8f);
        }
    }

    private static void Star(Canvas c, Rgba light, Rgba deep, Rgba ink)
    {
        var star = Shape.Star(32, 34, 5, 28, 13).Grow(1.5f);
        c.Body(star, Shade(light, deep, 6, 60), ink, 3);
        c.Gloss(star, Shape.Ellipse(26, 22, 10, 6), 0.5f);
    }

    /// <summary>A side wall triangle pointing into the board; lit when party time is on.</summary>
    private static void Wall(Canvas c, bool left, bool lit)
    {
        float w = c.Width, h = c.Height;
        // The right triangle mirrors the left one: at width 120 the upright side moves from x = 6
        // to 114 and the tip from 110 to 10.
        var tri = left
            ? Shape.Polygon(V(6, 8), V(w - 10, h / 2), V(6, h - 8))
            : Shape.Polygon(V(w - 6, 8), V(10, h / 2), V(w - 6, h - 8));
        var light = lit ? Rgba.Hex("#FF9AE0") : Rgba.Hex("#9C8CC8");
        var deep = lit ? Rgba.Hex("#B4248C") : Rgba.Hex("#4E3F85");
        c.Body(tri.Grow(-3), Shade(light, deep, 0, h), Palette.Ink, 4);
        c.Stroke(tri.Grow(-12), 3, Rgba.White, lit ? 0.6f : 0.25f);
    }

    public static void Gift(Canvas c, float cx, float cy, float r)
    {
        // Positions and sizes are multiples of r, so the gift scales as a whole, but outline
        // widths are fixed and look heavier on a small one. With r = 44 the box is 88 wide.
        var box = Shape.Rect(cx - r, cy - r * 0.45f, r * 2, r * 1.4f, r * 0.12f);
        var lid = Shape.Rect(cx - r * 1.12f, cy - r * 0.75f, r * 2.24f, r * 0.42f, r * 0.1f);
        c.Body(box, Shade(Rgba.Hex("#FF7A9A"), Palette.RedDeep, cy - r * 0.45f, cy + r), Palette.RedInk, 4);
        c.Fill(Shape.Rect(cx - r * 0.16f, cy - r * 0.45f, r * 0.32f, r * 1.4f), Shade(Palette.GoldLight, Palette.Gold, cy - r, cy + r));
        // The lid ends at cy - 0.33 r, below the box's top at cy - 0.45 r, so it has to be painted
        // after the box and its ribbon to cover their upper edge.
        c.Body(lid, Shade(Rgba.Hex("#FF8FAE"), Palette.Red, cy - r * 0.75f, cy - r * 0.33f), Palette.RedInk, 4);
        c.Fill(Shape.Rect(cx - r * 0.18f, cy - r * 0.75f, r * 0.36f, r * 0.42f), Shade(Palette.GoldLight, Palette.Gold, cy - r, cy));
        // The loops are mirror images tilted 25 degrees either way and joined into one shape, so
        // they share an outline. The knot painted next hides the place where they meet.
        var bow = Shape.Ellipse(cx - r * 0.35f, cy - r * 0.95f, r * 0.34f, r * 0.2f).Rotate(cx - r * 0.35f, cy - r * 0.95f, 25)
            .Union(Shape.Ellipse(cx + r * 0.35f, cy - r * 0.95f, r * 0.34f, r * 0.2f).Rotate(cx + r * 0.35f, cy - r * 0.95f, -25));
        c.Body(bow, Shade(Palette.GoldLight, Palette.GoldDeep, cy - r * 1.2f, cy - r * 0.7f), Palette.GoldInk, 3);
        c.Body(Shape.Circle(cx, cy - r * 0.82f, r * 0.14f), Palette.Gold, Palette.GoldInk, 3);
        c.Gloss(box, Shape.Rect(cx - r * 0.85f, cy - r * 0.35f, r * 0.2f, r * 1.0f, r * 0.1f), 0.3f);
    }
}
