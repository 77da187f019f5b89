/*
 * Holds the shared colours and the drawing routines that other pictures are composed from. Each
 * routine paints onto the canvas it is given, back to front: shadow or outline first, then body,
 * details and gloss. Sizes are mostly fractions of the radius or width, with a minimum in pixels
 * for outlines so that small copies keep a visible edge. Routines build on one another: Envelope
 * paints a Coin, Ball and Bomb start from Orb, and Bomb adds a Glow. They keep no state between
 * calls, so only the canvas changes.
 */
using System.Numerics;

namespace Lumbo.Desktop.Art;

/// <summary>The game's colours: saturated fills, each with a darker outline tone.</summary>
public static class Palette
{
    /// <summary>
    /// The outline for things with no ink tone of their own, such as the bomb's cap and the rainbow
    /// plates.
    /// </summary>
    public static readonly Rgba Ink = Rgba.Hex("#2A1850");
    /// <summary>
    /// Gold has four tones because Coin needs them together: GoldLight to Gold across the face,
    /// GoldDeep for the rim and GoldInk for the outline.
    /// </summary>
    public static readonly Rgba GoldLight = Rgba.Hex("#FFF1A8");
    public static readonly Rgba Gold = Rgba.Hex("#FFC933");
    public static readonly Rgba GoldDeep = Rgba.Hex("#E8890C");
    public static readonly Rgba GoldInk = Rgba.Hex("#8A4B00");
    /// <summary>
    /// Envelope shows how such a triple is used: the first two tones make the vertical gradient and
    /// the ink tone makes the outline.
    /// </summary>
    public static readonly Rgba Red = Rgba.Hex("#FF5252");
    public static readonly Rgba RedDeep = Rgba.Hex("#D4162F");
    public static readonly Rgba RedInk = Rgba.Hex("#6E0A1C");
    public static readonly Rgba Chip = Rgba.Hex("#7B86FF");
    public static readonly Rgba ChipDeep = Rgba.Hex("#4A35D6");
    public static readonly Rgba ChipInk = Rgba.Hex("#231567");
    public static readonly Rgba Stone = Rgba.Hex("#C3C7D3");
    public static readonly Rgba StoneDeep = Rgba.Hex("#7C8296");
    public static readonly Rgba StoneInk = Rgba.Hex("#3C4154");
    public static readonly Rgba Teal = Rgba.Hex("#3DEBD3");
    public static readonly Rgba TealDeep = Rgba.Hex("#0F9E96");
    public static readonly Rgba Purple = Rgba.Hex("#D37BFF");
    public static readonly Rgba PurpleDeep = Rgba.Hex("#7D2AE0");
    public static readonly Rgba Green = Rgba.Hex("#7EE06A");
    public static readonly Rgba GreenDeep = Rgba.Hex("#2F9E3A");
    public static readonly Rgba Sky = Rgba.Hex("#5FD0FF");
    public static readonly Rgba SkyDeep = Rgba.Hex("#1E7FE0");
    public static readonly Rgba Orange = Rgba.Hex("#FFA53D");
    public static readonly Rgba OrangeDeep = Rgba.Hex("#E0600F");
    public static readonly Rgba Card = Rgba.Hex("#FFF8EC");
    public static readonly Rgba CardEdge = Rgba.Hex("#F1D9B5");
}

/// <summary>Pictures several sprites share: coins, chips, envelopes, balls, bags.</summary>
public static class Motifs
{
    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A vertical gradient from a light top to a deep bottom over the given span.</summary>
    public static Paint Shade(Rgba light, Rgba deep, float top, float bottom) => Paint.Vertical(top, light, bottom, deep);

    /// <summary>A glossy round body with outline, top shine and a rim light at the bottom.</summary>
    public static void Orb(Canvas c, float cx, float cy, float r, Rgba light, Rgba deep, Rgba ink, float outline)
    {
        var body = Shape.Circle(cx, cy, r);
        // The gradient's centre sits up and to the left, about 0.53r from the middle. The farthest
        // edge is then 1.53r away, just inside the 1.6r span, so the shading runs across the whole
        // body without a flat band.
        c.Body(body, Paint.Radial(cx - r * 0.35f, cy - r * 0.4f, r * 1.6f, light, deep), ink, outline);
        c.Gloss(body, Shape.Ellipse(cx - r * 0.25f, cy - r * 0.5f, r * 0.55f, r * 0.32f), 0.55f);
        // Subtracting a larger circle raised by 0.25r leaves a crescent at the bottom only: it
        // reaches from 0.65r to 0.86r below the centre, and its edge is stroked faintly.
        c.Stroke(Shape.Circle(cx, cy, r * 0.86f).Subtract(Shape.Circle(cx, cy - r * 0.25f, r * 0.9f)), 2f, Rgba.White, 0.25f);
    }

    /// <summary>A gold coin with a ¥ on its face.</summary>
    public static void Coin(Canvas c, IGlyphSource? g, float cx, float cy, float r)
    {
        // The minimum takes over below a radius of 20.
        float o = MathF.Max(2f, r * 0.1f);
        // The rim is lowered by 0.08r while the face stays centred, so the rim shows 0.12r below
        // the face and is hidden at the top. That offset gives the coin its thickness; at r = 50
        // it is 6 pixels.
        var edge = Shape.Circle(cx, cy + r * 0.08f, r);
        c.Fill(edge.Grow(o), Palette.GoldInk);
        c.Fill(edge, Palette.GoldDeep);
        var face = Shape.Circle(cx, cy, r * 0.96f);
        c.Fill(face, Paint.Radial(cx - r * 0.3f, cy - r * 0.35f, r * 1.5f, Palette.GoldLight, Palette.Gold));
        c.Stroke(Shape.Circle(cx, cy, r * 0.74f), MathF.Max(1.5f, r * 0.07f), Palette.GoldDeep, 0.8f);
        // The result is ignored on purpose of layout: with no glyph for ¥ nothing is lettered and
        // the coin keeps a plain face. The size is a wish, since Draw shrinks the sign to fit 1.4r
        // including its outline.
        Lettering.Draw(c, g, "¥", cx, cy, (int)(r * 1.25f), Paint.Vertical(cy - r * 0.5f, Palette.GoldDeep, cy + r * 0.5f, Palette.GoldInk),
            Palette.GoldLight, MathF.Max(1f, r * 0.05f), r * 1.4f, ornament: true);
        // Turning the ellipse about its own centre tilts the shine without moving it; a negative
        // angle is anticlockwise on the picture.
        c.Gloss(face, Shape.Ellipse(cx - r * 0.35f, cy - r * 0.5f, r * 0.4f, r * 0.22f).Rotate(cx - r * 0.35f, cy - r * 0.5f, -30), 0.6f);
    }

    /// <summary>A red envelope (红包) with a gold clasp and a gold ¥.</summary>
    public static void Envelope(Canvas c, IGlyphSource? g, float x, float y, float w, float h)
    {
        // Narrow envelopes use the minimum: at a width of 34, 5% would be only 1.7 pixels.
        float o = MathF.Max(2.5f, w * 0.05f);
        var body = Shape.Rect(x, y, w, h, w * 0.14f);
        c.Body(body, Shade(Palette.Red, Palette.RedDeep, y, y + h), Palette.RedInk, o);
        // The flap: a darker arc over the top third.
        var flap = Shape.Ellipse(x + w / 2, y + h * 0.02f, w * 0.72f, h * 0.36f).Intersect(body);
        // The ellipse is wider than the envelope and centred near its top edge, so clipping to the
        // body leaves just a curved lower border, ending at 0.38h.
        c.Fill(flap, Shade(Palette.RedDeep.Lighter(0.12f), Palette.RedDeep.Darker(0.1f), y, y + h * 0.38f));
        // The same ellipse is clipped to a body one pixel smaller, which keeps the gold line off
        // the dark outline.
        c.Stroke(Shape.Ellipse(x + w / 2, y + h * 0.02f, w * 0.72f, h * 0.36f).Intersect(body.Grow(-1)), MathF.Max(1.5f, w * 0.025f), Palette.Gold, 0.85f);
        float r = w * 0.2f;
        // Centred at 0.38h, the lowest point of the flap, so the clasp sits on the fold. If the
        // flap's ellipse changes, this must follow.
        Coin(c, g, x + w / 2, y + h * 0.38f, r);
        // The gradient runs from 0.58h to 0.86h, evenly around the lettering's centre at 0.72h.
        Lettering.Draw(c, g, "¥", x + w / 2, y + h * 0.72f, (int)(h * 0.34f), Shade(Palette.GoldLight, Palette.Gold, y + h * 0.58f, y + h * 0.86f),
            Palette.RedInk, MathF.Max(1.5f, w * 0.035f), w * 0.8f, ornament: true);
        c.Gloss(body, Shape.Rect(x + w * 0.1f, y + h * 0.06f, w * 0.16f, h * 0.5f, w * 0.08f), 0.28f);
    }

    /// <summary>A casino-style chip: coloured disc, white rim notches, and <paramref name="pips"/> lit pips of five.</summary>
    public static void Chip(Canvas c, float cx, float cy, float r, int pips, Rgba light, Rgba deep, Rgba ink, bool grey = false)
    {
        float o = MathF.Max(2f, r * 0.08f);
        // The side is lowered by 0.12r and drawn before the face, so about 0.1r of it shows below
        // as the chip's thickness.
        var side = Shape.Ellipse(cx, cy + r * 0.12f, r, r * 0.98f);
        c.Fill(side.Grow(o), ink);
        c.Fill(side, deep.Darker(0.2f));
        var face = Shape.Circle(cx, cy, r);
        c.Fill(face, Paint.Radial(cx - r * 0.3f, cy - r * 0.35f, r * 1.5f, light, deep));
        // White rim notches.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            // Each notch is built at twelve o'clock and then turned about the chip's centre in
            // steps of 45 degrees; i = 2 lands at three o'clock. It reaches from 0.99r in to
            // 0.79r, clear of the white ring at 0.7r.
            var notch = Shape.Rect(cx - r * 0.13f, cy - r * 0.99f, r * 0.26f, r * 0.2f, r * 0.04f).Rotate(cx, cy, i * 45f);
            c.Fill(notch.Intersect(face), grey ? Rgba.Hex("#E9EBF0") : Rgba.White);
            _ = a;
        }

        c.Stroke(Shape.Circle(cx, cy, r * 0.7f), MathF.Max(1.5f, r * 0.06f), Rgba.White, 0.85f);
        var inner = Shape.Circle(cx, cy, r * 0.62f);
        c.Fill(inner, Paint.Radial(cx, cy - r * 0.2f, r * 0.8f, light.Lighter(0.15f), deep));
        // Five pips in a ring; those above the hit points fade.
        for (int i = 0; i < 5; i++)
        {
            // Starting at -90 puts the first pip at the top, and steps of 72 degrees go clockwise
            // because y points down. For i = 1 the angle is -18, which gives a pip 0.34r right of
            // the centre and 0.11r above it.
            float a = (-90 + 72 * i) * MathF.PI / 180f;
            float px = cx + MathF.Cos(a) * r * 0.36f, py = cy + MathF.Sin(a) * r * 0.36f;
            // Pips light in drawing order, so 3 lights the top, upper right and lower right.
            // Counts of zero or less light none, and five or more light all, so no range check is
            // needed.
            bool lit = i < pips;
            c.Fill(Shape.Circle(px, py, r * 0.11f), lit ? Rgba.White : Rgba.White.WithAlpha(0.22f));
        }

        c.Gloss(face, Shape.Ellipse(cx - r * 0.3f, cy - r * 0.55f, r * 0.5f, r * 0.25f), 0.4f);
    }

    /// <summary>A rounded grey stone with a crack and speckles.</summary>
    public static void Stone(Canvas c, float cx, float cy, float r)
    {
        // Seven corners placed by hand as fractions of r, slightly uneven so the stone does not
        // look like a regular polygon.
        var body = Shape.Polygon(V(cx - r * 0.95f, cy + r * 0.2f), V(cx - r * 0.7f, cy - r * 0.7f), V(cx + r * 0.1f, cy - r * 0.95f),
            V(cx + r * 0.85f, cy - r * 0.55f), V(cx + r * 0.95f, cy + r * 0.35f), V(cx + r * 0.4f, cy + r * 0.9f), V(cx - r * 0.6f, cy + r * 0.85f)).Grow(-r * 0.02f);
        // Growing by distance rounds the corners. Together with the shrink of 0.02r above, the
        // outline ends up 0.06r outside the polygon.
        var round = body.Grow(r * 0.08f);
        c.Body(round, Paint.Radial(cx - r * 0.3f, cy - r * 0.4f, r * 1.7f, Palette.Stone, Palette.StoneDeep), Palette.StoneInk, MathF.Max(2.5f, r * 0.07f));
        // A darker lower facet; clipping to the rounded body keeps its grown corners from spilling
        // over the outline.
        c.Fill(Shape.Polygon(V(cx - r * 0.5f, cy + r * 0.3f), V(cx + r * 0.2f, cy + r * 0.05f), V(cx + r * 0.8f, cy + r * 0.3f), V(cx + r * 0.4f, cy + r * 0.85f), V(cx - r * 0.5f, cy + r * 0.8f)).Grow(r * 0.05f).Intersect(round),
            Palette.StoneDeep.Darker(0.08f), 0.6f);
        // The crack is two capsules meeting at one point. They are joined before filling so that
        // the 0.7 opacity is not laid on twice where they overlap.
        c.Fill(Shape.Capsule(cx - r * 0.15f, cy - r * 0.55f, cx + r * 0.05f, cy - r * 0.1f, r * 0.035f).Union(Shape.Capsule(cx + r * 0.05f, cy - r * 0.1f, cx + r * 0.35f, cy + r * 0.05f, r * 0.03f)), Palette.StoneInk, 0.7f);
        // Fixed offsets in units of r, so the speckles are the same at each call and scale with
        // the stone.
        foreach (var (dx, dy) in new[] { (-0.45f, -0.1f), (0.5f, -0.2f), (0.1f, 0.55f), (-0.2f, 0.35f) })
        {
            c.Fill(Shape.Circle(cx + dx * r, cy + dy * r, r * 0.05f), Palette.StoneDeep, 0.8f);
        }

        c.Gloss(round, Shape.Ellipse(cx - r * 0.35f, cy - r * 0.5f, r * 0.35f, r * 0.16f).Rotate(cx - r * 0.35f, cy - r * 0.5f, -25), 0.5f);
    }

    /// <summary>A drawstring pouch with a tied neck.</summary>
    public static void Pouch(Canvas c, float cx, float cy, float w, float h, Rgba light, Rgba deep, Rgba ink, Rgba tie)
    {
        float o = MathF.Max(3f, w * 0.04f);
        var belly = Shape.Ellipse(cx, cy + h * 0.14f, w * 0.46f, h * 0.36f);
        var neck = Shape.Polygon(V(cx - w * 0.16f, cy - h * 0.18f), V(cx + w * 0.16f, cy - h * 0.18f), V(cx + w * 0.3f, cy + h * 0.05f), V(cx - w * 0.3f, cy + h * 0.05f));
        var top = Shape.Polygon(V(cx - w * 0.3f, cy - h * 0.44f), V(cx - w * 0.08f, cy - h * 0.3f), V(cx, cy - h * 0.46f), V(cx + w * 0.08f, cy - h * 0.3f), V(cx + w * 0.3f, cy - h * 0.44f), V(cx + w * 0.14f, cy - h * 0.2f), V(cx - w * 0.14f, cy - h * 0.2f)).Grow(w * 0.02f);
        // The three parts are merged first so the outline follows the whole silhouette and no ink
        // line shows where they meet.
        var bag = belly.Union(neck).Union(top);
        c.Shadow(cx, cy + h * 0.48f, w * 0.42f, h * 0.06f, 0.25f);
        c.Body(bag, Paint.Radial(cx - w * 0.15f, cy - h * 0.05f, w * 0.8f, light, deep), ink, o);
        // The ink band is the tie's own rectangle grown by 0.6 of the outline; the tie painted
        // over it leaves only a border. Both cover the join between neck and top, so the two
        // rectangles must stay equal.
        c.Fill(Shape.Rect(cx - w * 0.2f, cy - h * 0.235f, w * 0.4f, h * 0.09f, h * 0.045f).Grow(o * 0.6f), ink);
        c.Fill(Shape.Rect(cx - w * 0.2f, cy - h * 0.235f, w * 0.4f, h * 0.09f, h * 0.045f), Shade(tie.Lighter(0.3f), tie, cy - h * 0.235f, cy - h * 0.145f));
        c.Gloss(bag, Shape.Ellipse(cx - w * 0.2f, cy + h * 0.02f, w * 0.12f, h * 0.16f).Rotate(cx - w * 0.2f, cy + h * 0.02f, 20), 0.35f);
    }

    /// <summary>A radial glow behind special objects.</summary>
    public static void Glow(Canvas c, float cx, float cy, float r, Rgba colour, float alpha = 0.6f) =>
        c.Fill(Shape.Circle(cx, cy, r), Paint.Radial(cx, cy, r, colour.WithAlpha(alpha), colour.WithAlpha(0)));

    /// <summary>A glossy pill button.</summary>
    public static void Button(Canvas c, Rgba light, Rgba deep, Rgba ink)
    {
        // The button has no position of its own: it fills the canvas, with a margin of 4 for the
        // ink. The height must exceed 16 for the face to have any.
        float w = c.Width, h = c.Height, o = 4;
        var rim = Shape.Rect(o, o + 4, w - 2 * o, h - 2 * o - 4, (h - 2 * o) / 2);
        // Growing by half a pixel less than the margin leaves room for the soft edge inside the
        // picture.
        c.Fill(rim.Grow(o - 0.5f), ink);
        c.Fill(rim, deep.Darker(0.25f));
        // The face ends 8 pixels above the rim, which shows as the button's lower edge. At a
        // height of 100 the rim covers y 8 to 96 and the face y 4 to 88.
        var face = Shape.Rect(o, o, w - 2 * o, h - 2 * o - 8, (h - 2 * o - 8) / 2);
        c.Fill(face, Shade(light, deep, o, h - o - 8));
        c.Gloss(face, Shape.Rect(o + h * 0.25f, o + 4, w - 2 * o - h * 0.5f, (h - 2 * o) * 0.32f, (h - 2 * o) * 0.16f), 0.45f);
    }

    /// <summary>A white ball with a silver shade, or any tint.</summary>
    public static void Ball(Canvas c, float cx, float cy, float r, Rgba light, Rgba deep, Rgba ink)
    {
        Orb(c, cx, cy, r, light, deep, ink, MathF.Max(2f, r * 0.1f));
        // A small hard highlight over the soft gloss that Orb has already painted.
        c.Fill(Shape.Circle(cx - r * 0.38f, cy - r * 0.42f, r * 0.14f), Rgba.White, 0.9f);
    }

    /// <summary>A sharp spike crown around a ball.</summary>
    public static void Spikes(Canvas c, float cx, float cy, float inner, float outer, int count, Rgba fill, Rgba ink)
    {
        // Star takes the outer radius first, the reverse of this method's order. The star is
        // filled through the middle, so a ball belonging inside it must be painted afterwards.
        var star = Shape.Star(cx, cy, count, outer, inner);
        c.Body(star, Paint.Radial(cx, cy, outer, fill.Lighter(0.3f), fill), ink, MathF.Max(2f, outer * 0.05f));
    }

    /// <summary>A sparkle: four-pointed star.</summary>
    public static void Sparkle(Canvas c, float cx, float cy, float r, Rgba colour, float alpha = 1f) =>
        c.Fill(Shape.Star(cx, cy, 4, r, r * 0.22f, -90), colour, alpha);

    /// <summary>A round black bomb with a fuse; <paramref name="stage"/> 1…3 burns the fuse down and heats the body.</summary>
    public static void Bomb(Canvas c, float cx, float cy, float r, int stage)
    {
        // A stage other than 1 or 2 gets the hottest colour.
        var heat = stage switch { 1 => Rgba.Hex("#4A4E68"), 2 => Rgba.Hex("#6A3848"), _ => Rgba.Hex("#9A2A2A") };
        c.Shadow(cx, cy + r * 1.0f, r * 0.8f, r * 0.14f, 0.25f);
        // The turning point is the rectangle's own centre, so the cap tilts in place. It is
        // painted before the ball, which then hides its base.
        var cap = Shape.Rect(cx + r * 0.25f, cy - r * 1.05f, r * 0.5f, r * 0.4f, r * 0.08f).Rotate(cx + r * 0.5f, cy - r * 0.85f, 35);
        c.Body(cap, Shade(Rgba.Hex("#9AA0B8"), Rgba.Hex("#4C5168"), cy - r * 1.1f, cy - r * 0.6f), Palette.Ink, 3);
        Orb(c, cx, cy, r, heat.Lighter(0.2f), Rgba.Hex("#15151F"), Rgba.Hex("#0A0A12"), MathF.Max(2.5f, r * 0.08f));
        // Gives 0.55, 0.40 and 0.25 for stages 1, 2 and 3.
        float len = 0.55f - 0.15f * (stage - 1);
        // The end slides back towards the cap as the stage rises: 1.105r right and 1.33r up at
        // stage 1, 0.895r and 1.15r at stage 3. With the glow around it, the picture needs about
        // 1.8r of room above the centre.
        var fuseEnd = V(cx + r * (0.72f + len * 0.7f), cy - r * (1.0f + len * 0.6f));
        c.Fill(Shape.Capsule(cx + r * 0.62f, cy - r * 0.98f, fuseEnd.X, fuseEnd.Y, r * 0.07f), Rgba.Hex("#C8A06A"));
        // Glow, star and white core share the fuse's end and go from largest to smallest, so each
        // stays visible.
        Glow(c, fuseEnd.X, fuseEnd.Y, r * 0.45f, Palette.Orange, 0.8f);
        c.Fill(Shape.Star(fuseEnd.X, fuseEnd.Y, 6, r * 0.26f, r * 0.11f), Palette.Gold);
        c.Fill(Shape.Circle(fuseEnd.X, fuseEnd.Y, r * 0.08f), Rgba.White);
    }
}
