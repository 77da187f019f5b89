/*
 * Draws the fruit sprites and their cards from shapes, without image files. The Fruits table ties
 * an id to a drawing routine, and Register wraps each routine with the backdrop, shadow and
 * sparkles its level calls for before adding it to the ArtBook. Routines receive a centre and a
 * radius r and express nearly all measures as fractions of r, so one drawing works at several
 * sizes. They paint back to front: parts that should look tucked behind the fruit come before its
 * body, and the gloss comes late. LeafAt, StemAt and the Motifs helpers supply the repeated parts.
 */
using System.Globalization;
using static Lumbo.Desktop.Art.Motifs;

namespace Lumbo.Desktop.Art;

/// <summary>
/// The 27 fruits, named by their id in decimal: twelve of level 1 (101–112), eleven of level 2 (201–211) and
/// four of level 3 (301–304). Level 2 and 3 sit in a gold rim; level 3 also glows.
/// </summary>
public static class FruitArt
{
    private const int Size = 100;

    private static readonly Rgba Leaf = Rgba.Hex("#5CCB4A");
    private static readonly Rgba LeafDeep = Rgba.Hex("#23802E");
    private static readonly Rgba LeafInk = Rgba.Hex("#114A1A");
    private static readonly Rgba Stem = Rgba.Hex("#7A4A22");

    /// <summary>
    /// Lambdas supply the extra colours where one routine serves several fruits: apple for 101 and
    /// 301, grapes for 104, 204 and 302, peach for 110 and 303. The hundreds digit of a new id
    /// decides its frame, so it has to match the intended level.
    /// </summary>
    private static readonly (int Id, Action<Canvas, float, float, float> Draw)[] Fruits =
    [
        (101, (c, x, y, r) => DrawApple(c, x, y, r, Palette.Red, Palette.RedDeep, true)),
        (102, (c, x, y, r) => DrawOrange(c, x, y, r)),
        (103, Banana),
        (104, (c, x, y, r) => DrawGrapes(c, x, y, r, Palette.Purple, Palette.PurpleDeep)),
        (105, Cherry),
        (106, Strawberry),
        (107, Watermelon),
        (108, (c, x, y, r) => Pear(c, x, y, r, Rgba.Hex("#D8F06A"), Rgba.Hex("#8DB81E"))),
        (109, Lemon),
        (110, (c, x, y, r) => Peach(c, x, y, r, Rgba.Hex("#FFC2B0"), Rgba.Hex("#FF6F86"))),
        (111, Pineapple),
        (112, Kiwi),
        (201, Mango),
        (202, Coconut),
        (203, Plum),
        (204, (c, x, y, r) => DrawGrapes(c, x, y, r, Rgba.Hex("#7FA8FF"), Rgba.Hex("#2A3FB0"))),
        (205, Pomegranate),
        (206, Dragonfruit),
        (207, Lychee),
        (208, Avocado),
        (209, Persimmon),
        (210, Melon),
        (211, Durian),
        (301, (c, x, y, r) => DrawApple(c, x, y, r, Palette.GoldLight, Palette.GoldDeep, true)),
        (302, (c, x, y, r) => DrawGrapes(c, x, y, r, Rgba.Hex("#CFFAFF"), Rgba.Hex("#2CB8D8"))),
        (303, (c, x, y, r) => Peach(c, x, y, r, Palette.GoldLight, Rgba.Hex("#FF8A3D"))),
        (304, StarFruit),
    ];

    /// <summary>
    /// Evaluated lazily from the table, in table order.
    /// </summary>
    public static IEnumerable<int> Ids => Fruits.Select(f => f.Id);

    public static void Register(ArtBook b)
    {
        foreach (var (id, draw) in Fruits)
        {
            // Integer division keeps the hundreds digit: 112 gives 1, 204 gives 2. This number
            // alone chooses the rim, the radius and the sparkles.
            int level = id / 100;
            // The invariant culture keeps the sprite name independent of the machine's regional
            // settings.
            b.Add(id.ToString(CultureInfo.InvariantCulture), Size, Size, c =>
            {
                if (level >= 2)
                {
                    Rim(c, level == 3);
                }

                c.Shadow(50, 88, 26, 5, 0.22f);
                // The framed fruit is smaller to stay inside the rim's pale disc: 52 + 30 = 82,
                // while the disc ends at y = 89. Without a frame the radius can be 34.
                draw(c, 50, 52, level >= 2 ? 30 : 34);
                if (level == 3)
                {
                    Sparkle(c, 80, 22, 9, Rgba.White);
                    Sparkle(c, 20, 78, 7, Rgba.White);
                }
            });
        }

        b.Add("fruit_card", 150, 180, c =>
        {
            var card = Shape.Rect(6, 6, 138, 168, 22);
            c.Body(card, Shade(Rgba.White, Rgba.Hex("#F3E6FF"), 6, 174), Rgba.Hex("#B79CE0"), 3);
        });
        // Same canvas, rectangle and outline as fruit_card, so swapping the two changes colour but
        // not layout. Keep their geometry in step.
        b.Add("fruit_card_lock", 150, 180, c =>
        {
            var card = Shape.Rect(6, 6, 138, 168, 22);
            c.Body(card, Shade(Rgba.Hex("#D5D8E0"), Rgba.Hex("#AEB3C2"), 6, 174), Rgba.Hex("#6B7084"), 3);
        });
    }

    private static void Rim(Canvas c, bool glow)
    {
        if (glow)
        {
            // Has to come before the discs, so that the glow stays behind them and shows around
            // the rim.
            Glow(c, 50, 50, 50, Palette.Gold, 0.7f);
        }

        var disc = Shape.Circle(50, 50, 45);
        // Three stacked discs make the rings: radius 47 for the dark edge, 45 for the gold and 39
        // for the pale centre, leaving 6 px of gold visible.
        c.Fill(disc.Grow(2), Palette.GoldInk);
        c.Fill(disc, Shade(Palette.GoldLight, Palette.GoldDeep, 5, 95));
        // The gradient's centre is 6 px above the disc's, which puts the brightest spot towards
        // the top.
        c.Fill(Shape.Circle(50, 50, 39), Paint.Radial(50, 44, 44, Rgba.Hex("#FFF8E0"), Rgba.Hex("#FFE2A0")));
    }

    private static void LeafAt(Canvas c, float x, float y, float len, float angle)
    {
        // The ellipse is laid out with one tip at (x, y) and turned about that same point, so the
        // leaf stays attached there whatever the angle, which is in degrees.
        var leaf = Shape.Ellipse(x + len / 2, y, len / 2, len / 4.2f).Rotate(x, y, angle);
        // The gradient follows canvas height around y and does not turn with the leaf, so leaves
        // at different angles are shaded differently.
        c.Body(leaf, Shade(Leaf, LeafDeep, y - len / 3, y + len / 3), LeafInk, 2);
    }

    private static void StemAt(Canvas c, float x1, float y1, float x2, float y2, float w) =>
        c.Body(Shape.Capsule(x1, y1, x2, y2, w), Stem, Rgba.Hex("#3A2008"), 1.5f);

    public static void DrawApple(Canvas c, float cx, float cy, float r, Rgba light, Rgba deep, bool leaf)
    {
        // Two side circles form the shoulders and the ellipse fills the base; the small circle is
        // subtracted last so that it notches the finished outline. All of it becomes one shape, so
        // Body draws no lines where the parts overlap.
        var body = Shape.Circle(cx - r * 0.38f, cy + r * 0.05f, r * 0.68f).Union(Shape.Circle(cx + r * 0.38f, cy + r * 0.05f, r * 0.68f))
            .Union(Shape.Ellipse(cx, cy + r * 0.3f, r * 0.8f, r * 0.6f)).Subtract(Shape.Circle(cx, cy - r * 0.78f, r * 0.2f));
        // Drawn before the body, which hides its lower end and leaves the stem rising from the
        // notch.
        StemAt(c, cx, cy - r * 0.5f, cx + r * 0.08f, cy - r * 1.0f, r * 0.07f);
        // The gradient's centre is up and to the left, as if lit from there. The outline is 8% of
        // r but at least 2.5 px: r = 34 gives 2.72, while r = 30 would give 2.4 and is raised to
        // 2.5. Other fruits use the same rule.
        c.Body(body, Paint.Radial(cx - r * 0.35f, cy - r * 0.3f, r * 1.6f, light, deep), deep.Darker(0.55f), MathF.Max(2.5f, r * 0.08f));
        if (leaf)
        {
            LeafAt(c, cx + r * 0.08f, cy - r * 0.88f, r * 0.6f, -25);
        }

        // The ellipse is turned about its own centre, which tilts the shine without moving it.
        c.Gloss(body, Shape.Ellipse(cx - r * 0.42f, cy - r * 0.22f, r * 0.16f, r * 0.3f).Rotate(cx - r * 0.42f, cy - r * 0.22f, 25), 0.6f);
    }

    public static void DrawOrange(Canvas c, float cx, float cy, float r)
    {
        var body = Shape.Circle(cx, cy + r * 0.05f, r * 0.9f);
        c.Body(body, Paint.Radial(cx - r * 0.3f, cy - r * 0.3f, r * 1.5f, Rgba.Hex("#FFC45A"), Palette.OrangeDeep), Rgba.Hex("#7A2E00"), MathF.Max(2.5f, r * 0.08f));
        // The fixed seed gives the same pores on every draw. Each pass takes the angle first and
        // the distance second, so reordering those calls or adding another would change the
        // pattern.
        var rng = new Random(3);
        for (int i = 0; i < 10; i++)
        {
            // Pores lie at most 0.7 r from (cx, cy). Even with the body's 0.05 r offset and their
            // own 0.04 r radius they stay inside its 0.9 r, so no clipping is needed.
            float a = (float)rng.NextDouble() * MathF.Tau, d = (float)rng.NextDouble() * r * 0.7f;
            c.Fill(Shape.Circle(cx + MathF.Cos(a) * d, cy + MathF.Sin(a) * d, r * 0.04f), Palette.OrangeDeep, 0.5f);
        }

        c.Fill(Shape.Star(cx, cy - r * 0.85f, 5, r * 0.16f, r * 0.07f), LeafDeep);
        LeafAt(c, cx + r * 0.02f, cy - r * 0.88f, r * 0.55f, -15);
        c.Gloss(body, Shape.Ellipse(cx - r * 0.35f, cy - r * 0.35f, r * 0.28f, r * 0.16f).Rotate(cx - r * 0.35f, cy - r * 0.35f, -35), 0.55f);
    }

    public static void DrawGrapes(Canvas c, float cx, float cy, float r, Rgba light, Rgba deep)
    {
        // Stem and leaf go first so that the top berries cover where they join.
        StemAt(c, cx, cy - r * 0.7f, cx + r * 0.1f, cy - r * 1.02f, r * 0.06f);
        LeafAt(c, cx + r * 0.05f, cy - r * 0.85f, r * 0.6f, -20);
        (float X, float Y)[] berries = [(-0.45f, -0.45f), (0f, -0.5f), (0.45f, -0.45f), (-0.25f, -0.05f), (0.25f, -0.05f), (-0.5f, -0.05f), (0.5f, -0.05f), (0f, 0.35f), (-0.28f, 0.35f), (0.28f, 0.35f), (0f, 0.72f)];
        // Painting from top to bottom lets each lower row overlap the one above. The sort is
        // stable, so berries at equal height keep their table order; the berry at -0.5 comes first
        // and the tip at 0.72 last.
        foreach (var (bx, by) in berries.OrderBy(p => p.Y))
        {
            Orb(c, cx + bx * r, cy + by * r, r * 0.27f, light, deep, deep.Darker(0.6f), MathF.Max(1.5f, r * 0.05f));
        }
    }

    private static void Banana(Canvas c, float cx, float cy, float r)
    {
        var outer = Shape.Circle(cx - r * 0.2f, cy - r * 0.55f, r * 1.25f);
        var inner = Shape.Circle(cx - r * 0.5f, cy - r * 0.95f, r * 1.25f);
        // Two circles of equal radius, the second shifted up and left by 0.3 r and 0.4 r, leave a
        // crescent 0.5 r thick at its widest. The rectangle then cuts off the long thin horns.
        var moon = outer.Subtract(inner).Intersect(Shape.Rect(cx - r * 1.1f, cy - r, r * 2.2f, r * 2));
        c.Body(moon.Grow(r * 0.02f), Shade(Rgba.Hex("#FFF27A"), Rgba.Hex("#F2B705"), cy - r * 0.2f, cy + r * 0.8f), Rgba.Hex("#7A5200"), MathF.Max(2.5f, r * 0.08f));
        // The dark tip is painted after the body and without an outline of its own.
        c.Fill(Shape.Capsule(cx + r * 0.82f, cy - r * 0.15f, cx + r * 0.95f, cy - r * 0.4f, r * 0.07f), Rgba.Hex("#5A3A10"));
        c.Gloss(moon, Shape.Ellipse(cx - r * 0.1f, cy + r * 0.35f, r * 0.5f, r * 0.08f).Rotate(cx - r * 0.1f, cy + r * 0.35f, -10), 0.55f);
    }

    private static void Cherry(Canvas c, float cx, float cy, float r)
    {
        // Both stems end at the same upper point, where the leaf is attached as well. Their lower
        // ends fall inside the cherries, which are drawn last and cover them.
        StemAt(c, cx - r * 0.4f, cy + r * 0.15f, cx + r * 0.1f, cy - r * 0.85f, r * 0.05f);
        StemAt(c, cx + r * 0.45f, cy + r * 0.25f, cx + r * 0.1f, cy - r * 0.85f, r * 0.05f);
        LeafAt(c, cx + r * 0.1f, cy - r * 0.85f, r * 0.6f, -10);
        Orb(c, cx - r * 0.42f, cy + r * 0.38f, r * 0.42f, Rgba.Hex("#FF6B7A"), Rgba.Hex("#B00020"), Rgba.Hex("#50000E"), 2.5f);
        Orb(c, cx + r * 0.45f, cy + r * 0.48f, r * 0.42f, Rgba.Hex("#FF6B7A"), Rgba.Hex("#B00020"), Rgba.Hex("#50000E"), 2.5f);
    }

    private static void Strawberry(Canvas c, float cx, float cy, float r)
    {
        // Two circles make the shoulders and a triangle the taper; growing the triangle by 0.08 r
        // lets it blend into the circles before the union is outlined.
        var body = Shape.Circle(cx - r * 0.35f, cy - r * 0.15f, r * 0.55f).Union(Shape.Circle(cx + r * 0.35f, cy - r * 0.15f, r * 0.55f))
            .Union(Shape.Polygon(V(cx - r * 0.85f, cy - r * 0.1f), V(cx + r * 0.85f, cy - r * 0.1f), V(cx, cy + r * 0.95f)).Grow(r * 0.08f));
        c.Body(body, Paint.Radial(cx - r * 0.3f, cy - r * 0.3f, r * 1.5f, Rgba.Hex("#FF6B6B"), Rgba.Hex("#C8102E")), Rgba.Hex("#5A0010"), MathF.Max(2.5f, r * 0.08f));
        for (int row = 0; row < 4; row++)
        {
            for (int k = -2; k <= 2; k++)
            {
                // Odd rows shift by 0.15 r, half the seed spacing of 0.3 r, which staggers the
                // pattern.
                float x = cx + k * r * 0.3f + (row % 2) * r * 0.15f, y = cy - r * 0.2f + row * r * 0.28f;
                // Keeps seeds that lie more than 0.12 r inside the edge. At row 0, k = 2, the
                // offset (0.6 r, -0.2 r) is well inside; at row 3, k = -2, (-0.45 r, 0.64 r) is
                // beyond the taper and is skipped.
                if (body.Distance(x, y) < -r * 0.12f)
                {
                    c.Fill(Shape.Ellipse(x, y, r * 0.04f, r * 0.065f), Rgba.Hex("#FFE680"));
                }
            }
        }

        // Comes after the seeds so that the leaves cover any near the top.
        c.Body(Shape.Star(cx, cy - r * 0.6f, 5, r * 0.5f, r * 0.18f, -90), Shade(Leaf, LeafDeep, cy - r, cy - r * 0.3f), LeafInk, 2);
        c.Gloss(body, Shape.Ellipse(cx - r * 0.4f, cy - r * 0.15f, r * 0.12f, r * 0.22f), 0.5f);
    }

    private static void Watermelon(Canvas c, float cx, float cy, float r)
    {
        // The rectangle's top runs through the circle's centre, which leaves the lower half as a
        // slice with a flat upper edge. The two inner layers use the same centre and rectangle, so
        // their flat edges line up.
        var slice = Shape.Circle(cx, cy - r * 0.35f, r * 1.05f).Intersect(Shape.Rect(cx - r * 1.2f, cy - r * 0.35f, r * 2.4f, r * 1.4f));
        c.Body(slice, Shade(Rgba.Hex("#7EE06A"), Rgba.Hex("#1E7A2A"), cy, cy + r * 0.7f), Rgba.Hex("#0E3D14"), MathF.Max(2.5f, r * 0.08f));
        var flesh = Shape.Circle(cx, cy - r * 0.35f, r * 0.86f).Intersect(Shape.Rect(cx - r * 1.2f, cy - r * 0.35f, r * 2.4f, r * 1.4f));
        // Fills out to 0.93 r and must precede the flesh at 0.86 r; the 0.07 r left showing is the
        // pale band inside the rind.
        c.Fill(Shape.Circle(cx, cy - r * 0.35f, r * 0.93f).Intersect(Shape.Rect(cx - r * 1.2f, cy - r * 0.35f, r * 2.4f, r * 1.4f)), Rgba.Hex("#F4FFE0"));
        c.Fill(flesh, Paint.Radial(cx, cy - r * 0.35f, r, Rgba.Hex("#FF8A9A"), Rgba.Hex("#F0344F")));
        foreach (var (dx, dy) in new[] { (-0.45f, 0.0f), (0.0f, 0.2f), (0.45f, 0.0f), (-0.22f, 0.25f), (0.22f, 0.25f) })
        {
            c.Fill(Shape.Ellipse(cx + dx * r, cy - r * 0.15f + dy * r, r * 0.05f, r * 0.08f), Rgba.Hex("#2A1010"));
        }
    }

    private static void Pear(Canvas c, float cx, float cy, float r, Rgba light, Rgba deep)
    {
        // The four-sided polygon bridges the small upper circle and the large lower one, filling
        // the pinched waist that the circles alone would leave.
        var body = Shape.Circle(cx, cy + r * 0.3f, r * 0.68f).Union(Shape.Circle(cx, cy - r * 0.35f, r * 0.42f))
            .Union(Shape.Polygon(V(cx - r * 0.4f, cy - r * 0.3f), V(cx + r * 0.4f, cy - r * 0.3f), V(cx + r * 0.66f, cy + r * 0.25f), V(cx - r * 0.66f, cy + r * 0.25f)));
        StemAt(c, cx, cy - r * 0.7f, cx + r * 0.1f, cy - r * 1.05f, r * 0.06f);
        c.Body(body, Paint.Radial(cx - r * 0.3f, cy - r * 0.2f, r * 1.5f, light, deep), deep.Darker(0.6f), MathF.Max(2.5f, r * 0.08f));
        LeafAt(c, cx + r * 0.1f, cy - r * 0.95f, r * 0.5f, -30);
        c.Gloss(body, Shape.Ellipse(cx - r * 0.3f, cy + r * 0.1f, r * 0.14f, r * 0.28f), 0.5f);
    }

    private static void Lemon(Canvas c, float cx, float cy, float r)
    {
        // The small end circles are joined on before the rotation, so they turn with the fruit and
        // stay at its tips.
        var body = Shape.Ellipse(cx, cy, r * 0.95f, r * 0.68f).Union(Shape.Circle(cx - r * 0.92f, cy, r * 0.16f)).Union(Shape.Circle(cx + r * 0.92f, cy, r * 0.16f)).Rotate(cx, cy, -20);
        c.Body(body, Paint.Radial(cx - r * 0.3f, cy - r * 0.3f, r * 1.5f, Rgba.Hex("#FFF59A"), Rgba.Hex("#F2C80F")), Rgba.Hex("#7A5E00"), MathF.Max(2.5f, r * 0.08f));
        LeafAt(c, cx + r * 0.5f, cy - r * 0.55f, r * 0.55f, -40);
        c.Gloss(body, Shape.Ellipse(cx - r * 0.3f, cy - r * 0.3f, r * 0.35f, r * 0.12f).Rotate(cx - r * 0.3f, cy - r * 0.3f, -25), 0.55f);
    }

    private static void Peach(Canvas c, float cx, float cy, float r, Rgba light, Rgba deep)
    {
        var body = Shape.Circle(cx - r * 0.2f, cy + r * 0.08f, r * 0.78f).Union(Shape.Circle(cx + r * 0.2f, cy + r * 0.08f, r * 0.78f))
            .Union(Shape.Polygon(V(cx - r * 0.5f, cy - r * 0.4f), V(cx, cy - r * 0.95f), V(cx + r * 0.5f, cy - r * 0.4f)));
        // The colours go in as deep, then light, the reverse of the other fruits, and the centre
        // is at the lower right. That puts a dark blush there and the light tone towards the upper
        // left.
        c.Body(body, Paint.Radial(cx + r * 0.3f, cy + r * 0.2f, r * 1.5f, deep, light), deep.Darker(0.55f), MathF.Max(2.5f, r * 0.08f));
        // The capsule is thinner than the stroke: at r = 34 its 0.02 r is about 0.7 px, so
        // shrinking it by 1 px leaves nothing to cut out and the seam is a solid line.
        c.Stroke(Shape.Capsule(cx - r * 0.05f, cy - r * 0.8f, cx - r * 0.2f, cy + r * 0.6f, r * 0.02f), 2, deep.Darker(0.3f), 0.6f);
        // The two leaves start either side of the top and point opposite ways, at -160 and -20
        // degrees.
        LeafAt(c, cx - r * 0.05f, cy - r * 0.85f, r * 0.6f, -160);
        LeafAt(c, cx + r * 0.05f, cy - r * 0.85f, r * 0.55f, -20);
        c.Gloss(body, Shape.Ellipse(cx - r * 0.45f, cy - r * 0.05f, r * 0.14f, r * 0.26f), 0.5f);
    }

    private static void Pineapple(Canvas c, float cx, float cy, float r)
    {
        for (int i = -2; i <= 2; i++)
        {
            // All five blades turn about one point at the crown's base, from -36 to 36 degrees in
            // steps of 18, which fans them out. The body drawn afterwards covers their lower ends.
            var blade = Shape.Ellipse(cx + i * r * 0.12f, cy - r * 0.75f, r * 0.1f, r * 0.38f).Rotate(cx, cy - r * 0.45f, i * 18);
            c.Body(blade, Shade(Leaf, LeafDeep, cy - r * 1.1f, cy - r * 0.4f), LeafInk, 2);
        }

        var body = Shape.Ellipse(cx, cy + r * 0.25f, r * 0.62f, r * 0.72f);
        c.Body(body, Paint.Radial(cx - r * 0.2f, cy, r * 1.2f, Rgba.Hex("#FFD95A"), Rgba.Hex("#D98A0A")), Rgba.Hex("#6A3A00"), MathF.Max(2.5f, r * 0.08f));
        for (int k = -3; k <= 3; k++)
        {
            // The two lines of each pass lean in opposite directions, and seven passes 0.3 r apart
            // weave the diamond pattern. They are longer than the fruit on purpose, and the
            // intersection with body trims them to it.
            c.Fill(Shape.Capsule(cx + k * r * 0.3f - r * 0.6f, cy - r * 0.5f, cx + k * r * 0.3f + r * 0.6f, cy + r * 1.1f, r * 0.025f).Intersect(body), Rgba.Hex("#A05A00"), 0.6f);
            c.Fill(Shape.Capsule(cx + k * r * 0.3f + r * 0.6f, cy - r * 0.5f, cx + k * r * 0.3f - r * 0.6f, cy + r * 1.1f, r * 0.025f).Intersect(body), Rgba.Hex("#A05A00"), 0.6f);
        }

        c.Gloss(body, Shape.Ellipse(cx - r * 0.3f, cy + r * 0.05f, r * 0.12f, r * 0.3f), 0.45f);
    }

    private static void Kiwi(Canvas c, float cx, float cy, float r)
    {
        var skin = Shape.Ellipse(cx, cy, r * 0.92f, r * 0.82f);
        c.Body(skin, Rgba.Hex("#8A5A2E"), Rgba.Hex("#3A2008"), MathF.Max(2.5f, r * 0.08f));
        var flesh = Shape.Ellipse(cx, cy, r * 0.8f, r * 0.7f);
        c.Fill(flesh, Paint.Radial(cx, cy, r * 0.8f, Rgba.Hex("#E8FFB0"), Rgba.Hex("#6CC72A")));
        c.Fill(Shape.Ellipse(cx, cy, r * 0.25f, r * 0.2f), Rgba.Hex("#FAFFE8"));
        for (int i = 0; i < 12; i++)
        {
            // Twelve seeds, 30 degrees apart.
            float a = i * MathF.Tau / 12;
            // Rotate takes degrees, hence the conversion from radians. The seed is taller than
            // wide, so the extra 90 degrees points its long axis outwards: at i = 0 it sits to the
            // right of the centre and lies horizontally.
            c.Fill(Shape.Ellipse(cx + MathF.Cos(a) * r * 0.38f, cy + MathF.Sin(a) * r * 0.33f, r * 0.04f, r * 0.07f).Rotate(cx + MathF.Cos(a) * r * 0.38f, cy + MathF.Sin(a) * r * 0.33f, a * 180 / MathF.PI + 90), Rgba.Hex("#1A1A10"));
        }
    }

    private static void Mango(Canvas c, float cx, float cy, float r)
    {
        var body = Shape.Ellipse(cx, cy + r * 0.1f, r * 0.9f, r * 0.68f).Rotate(cx, cy, -30);
        // The gradient runs corner to corner from lower left to upper right, crossing the fruit
        // diagonally.
        c.Body(body, Paint.Linear(cx - r, cy + r, Rgba.Hex("#FF5A3D"), cx + r, cy - r, Rgba.Hex("#FFD84A")), Rgba.Hex("#7A2A00"), MathF.Max(2.5f, r * 0.08f));
        LeafAt(c, cx + r * 0.45f, cy - r * 0.5f, r * 0.6f, -50);
        c.Gloss(body, Shape.Ellipse(cx - r * 0.25f, cy - r * 0.2f, r * 0.35f, r * 0.12f).Rotate(cx - r * 0.25f, cy - r * 0.2f, -30), 0.5f);
    }

    private static void Coconut(Canvas c, float cx, float cy, float r)
    {
        var shell = Shape.Circle(cx, cy + r * 0.05f, r * 0.9f);
        c.Body(shell, Paint.Radial(cx - r * 0.3f, cy - r * 0.3f, r * 1.5f, Rgba.Hex("#B07A48"), Rgba.Hex("#5A3412")), Rgba.Hex("#2A1404"), MathF.Max(2.5f, r * 0.08f));
        var cut = Shape.Ellipse(cx, cy - r * 0.25f, r * 0.62f, r * 0.32f);
        c.Fill(cut, Rgba.White);
        c.Stroke(cut, 2, Rgba.Hex("#2A1404"), 0.7f);
        // Drawn last, with its lower end inside the white opening, so the straw seems to stand in
        // the coconut.
        c.Body(Shape.Capsule(cx + r * 0.15f, cy - r * 0.35f, cx + r * 0.55f, cy - r * 1.0f, r * 0.07f), Rgba.Hex("#FF6B9A"), Rgba.Hex("#7A0A3A"), 2);
    }

    private static void Plum(Canvas c, float cx, float cy, float r)
    {
        var body = Shape.Circle(cx - r * 0.12f, cy + r * 0.05f, r * 0.8f).Union(Shape.Circle(cx + r * 0.12f, cy + r * 0.05f, r * 0.8f));
        StemAt(c, cx, cy - r * 0.65f, cx - r * 0.1f, cy - r * 1.0f, r * 0.06f);
        c.Body(body, Paint.Radial(cx - r * 0.3f, cy - r * 0.3f, r * 1.5f, Rgba.Hex("#B06BFF"), Rgba.Hex("#4A1078")), Rgba.Hex("#22063A"), MathF.Max(2.5f, r * 0.08f));
        // The capsule is only 0.1 px thick, so the 2 px stroke closes up into a solid crease.
        c.Stroke(Shape.Capsule(cx + r * 0.05f, cy - r * 0.6f, cx + r * 0.2f, cy + r * 0.6f, 0.1f), 2, Rgba.Hex("#22063A"), 0.5f);
        c.Gloss(body, Shape.Ellipse(cx - r * 0.38f, cy - r * 0.2f, r * 0.14f, r * 0.26f), 0.55f);
    }

    private static void Pomegranate(Canvas c, float cx, float cy, float r)
    {
        // The crown is joined to the fruit before outlining, so one gradient and one unbroken
        // outline cover both.
        var body = Shape.Circle(cx, cy + r * 0.1f, r * 0.82f).Union(Shape.Star(cx, cy - r * 0.72f, 5, r * 0.3f, r * 0.14f));
        c.Body(body, Paint.Radial(cx - r * 0.3f, cy - r * 0.2f, r * 1.5f, Rgba.Hex("#FF6B6B"), Rgba.Hex("#9A0A2A")), Rgba.Hex("#4A0010"), MathF.Max(2.5f, r * 0.08f));
        c.Fill(Shape.Circle(cx + r * 0.2f, cy + r * 0.2f, r * 0.34f), Rgba.Hex("#FFE0E0"));
        // The offsets surround the window's own centre at (0.2, 0.2). The farthest lies 0.2 r from
        // it, so a seed of 0.08 r stays inside the 0.34 r window.
        foreach (var (dx, dy) in new[] { (0.1f, 0.1f), (0.3f, 0.1f), (0.2f, 0.3f), (0.05f, 0.3f), (0.35f, 0.3f), (0.2f, 0.0f) })
        {
            Orb(c, cx + dx * r, cy + dy * r, r * 0.08f, Rgba.Hex("#FF4D6A"), Rgba.Hex("#B0002A"), Rgba.Hex("#50000E"), 1);
        }

        c.Gloss(body, Shape.Ellipse(cx - r * 0.4f, cy - r * 0.15f, r * 0.14f, r * 0.26f), 0.5f);
    }

    private static void Dragonfruit(Canvas c, float cx, float cy, float r)
    {
        var body = Shape.Ellipse(cx, cy + r * 0.05f, r * 0.7f, r * 0.88f);
        c.Body(body, Paint.Radial(cx - r * 0.3f, cy - r * 0.3f, r * 1.5f, Rgba.Hex("#FF7AC8"), Rgba.Hex("#C2187A")), Rgba.Hex("#5A0A3A"), MathF.Max(2.5f, r * 0.08f));
        // Each entry gives a position as a fraction of r and a direction in degrees. Most scales
        // point away from the middle; they are drawn over the body, so their attached ends stay
        // visible.
        foreach (var (dx, dy, a) in new[] { (-0.55f, -0.3f, -140f), (0.55f, -0.3f, -40f), (-0.6f, 0.3f, 170f), (0.6f, 0.3f, 10f), (0f, -0.85f, -90f), (-0.2f, 0.1f, -120f), (0.25f, 0.45f, -60f) })
        {
            LeafAt(c, cx + dx * r, cy + dy * r, r * 0.42f, a);
        }

        c.Gloss(body, Shape.Ellipse(cx - r * 0.28f, cy - r * 0.3f, r * 0.12f, r * 0.26f), 0.5f);
    }

    private static void Lychee(Canvas c, float cx, float cy, float r)
    {
        // This circle is not painted: the skin is the 18-pointed star below, and the circle serves
        // to keep the gloss away from its jagged edge.
        var body = Shape.Circle(cx, cy + r * 0.05f, r * 0.85f);
        c.Body(Shape.Star(cx, cy + r * 0.05f, 18, r * 0.9f, r * 0.8f), Paint.Radial(cx - r * 0.3f, cy - r * 0.3f, r * 1.5f, Rgba.Hex("#FF6B7A"), Rgba.Hex("#B0203A")), Rgba.Hex("#50000E"), MathF.Max(2.5f, r * 0.08f));
        for (int i = 0; i < 14; i++)
        {
            // A turn of 2.4 radians, about 137.5 degrees, keeps successive marks from lining up,
            // and the square root spreads them evenly over the area. Distances run from about 0.11
            // r at i = 0 to 0.59 r at i = 13.
            float a = i * 2.4f, d = r * 0.6f * MathF.Sqrt((i + 0.5f) / 14);
            c.Fill(Shape.Regular(cx + MathF.Cos(a) * d, cy + MathF.Sin(a) * d, 3, r * 0.08f), Rgba.Hex("#FFB0B8"), 0.7f);
        }

        // Here the stem comes after the skin, so its lower end shows in front of the fruit.
        StemAt(c, cx, cy - r * 0.75f, cx + r * 0.15f, cy - r * 1.05f, r * 0.06f);
        c.Gloss(body, Shape.Ellipse(cx - r * 0.35f, cy - r * 0.3f, r * 0.2f, r * 0.12f).Rotate(cx - r * 0.35f, cy - r * 0.3f, -30), 0.5f);
    }

    private static void Avocado(Canvas c, float cx, float cy, float r)
    {
        var skin = Shape.Circle(cx, cy + r * 0.3f, r * 0.7f).Union(Shape.Circle(cx, cy - r * 0.35f, r * 0.45f))
            .Union(Shape.Polygon(V(cx - r * 0.45f, cy - r * 0.3f), V(cx + r * 0.45f, cy - r * 0.3f), V(cx + r * 0.68f, cy + r * 0.25f), V(cx - r * 0.68f, cy + r * 0.25f)));
        c.Body(skin, Rgba.Hex("#2F6B1E"), Rgba.Hex("#0E2A08"), MathF.Max(2.5f, r * 0.08f));
        // Shrinking the finished skin, instead of building a second outline, gives a rim of equal
        // width all round: 0.12 r, or 3.6 px at r = 30.
        var flesh = skin.Grow(-r * 0.12f);
        c.Fill(flesh, Paint.Radial(cx, cy + r * 0.2f, r, Rgba.Hex("#F2FFB0"), Rgba.Hex("#B8E05A")));
        Orb(c, cx, cy + r * 0.3f, r * 0.3f, Rgba.Hex("#C88A4A"), Rgba.Hex("#6A3A12"), Rgba.Hex("#2A1404"), 1.5f);
    }

    private static void Persimmon(Canvas c, float cx, float cy, float r)
    {
        var body = Shape.Ellipse(cx, cy + r * 0.12f, r * 0.92f, r * 0.72f);
        c.Body(body, Paint.Radial(cx - r * 0.3f, cy - r * 0.2f, r * 1.5f, Rgba.Hex("#FFB04A"), Rgba.Hex("#E0500A")), Rgba.Hex("#6A2000"), MathF.Max(2.5f, r * 0.08f));
        // The four-leaved cap lies on top of the body, and the stem follows so that it appears to
        // grow out of the cap.
        c.Body(Shape.Star(cx, cy - r * 0.5f, 4, r * 0.45f, r * 0.16f, -45), Shade(Leaf, LeafDeep, cy - r, cy), LeafInk, 2);
        StemAt(c, cx, cy - r * 0.55f, cx, cy - r * 0.85f, r * 0.06f);
        c.Gloss(body, Shape.Ellipse(cx - r * 0.4f, cy, r * 0.14f, r * 0.22f), 0.5f);
    }

    private static void Melon(Canvas c, float cx, float cy, float r)
    {
        var body = Shape.Ellipse(cx, cy + r * 0.05f, r * 0.92f, r * 0.8f);
        c.Body(body, Paint.Radial(cx - r * 0.3f, cy - r * 0.3f, r * 1.5f, Rgba.Hex("#F2F0B0"), Rgba.Hex("#B8B04A")), Rgba.Hex("#4A4A10"), MathF.Max(2.5f, r * 0.08f));
        for (int k = -3; k <= 3; k++)
        {
            c.Fill(Shape.Capsule(cx + k * r * 0.28f - r * 0.5f, cy - r, cx + k * r * 0.28f + r * 0.5f, cy + r, r * 0.02f).Intersect(body), Rgba.White, 0.7f);
            c.Fill(Shape.Capsule(cx + k * r * 0.28f + r * 0.5f, cy - r, cx + k * r * 0.28f - r * 0.5f, cy + r, r * 0.02f).Intersect(body), Rgba.White, 0.7f);
        }

        StemAt(c, cx, cy - r * 0.7f, cx + r * 0.12f, cy - r * 1.0f, r * 0.07f);
        c.Gloss(body, Shape.Ellipse(cx - r * 0.35f, cy - r * 0.35f, r * 0.3f, r * 0.12f).Rotate(cx - r * 0.35f, cy - r * 0.35f, -30), 0.45f);
    }

    private static void Durian(Canvas c, float cx, float cy, float r)
    {
        var spikes = Shape.Star(cx, cy + r * 0.05f, 14, r * 0.95f, r * 0.75f);
        c.Body(spikes, Paint.Radial(cx - r * 0.3f, cy - r * 0.3f, r * 1.5f, Rgba.Hex("#D8E86A"), Rgba.Hex("#6A8A1E")), Rgba.Hex("#2A3A08"), MathF.Max(2.5f, r * 0.08f));
        for (int i = 0; i < 7; i++)
        {
            // The same spiral as in Lychee, with seven larger marks kept within 0.5 r so that they
            // stay clear of the spiky edge.
            float a = i * 2.4f, d = r * 0.5f * MathF.Sqrt((i + 0.5f) / 7);
            c.Fill(Shape.Regular(cx + MathF.Cos(a) * d, cy + MathF.Sin(a) * d, 3, r * 0.12f), Rgba.Hex("#4A6A10"), 0.6f);
        }

        StemAt(c, cx, cy - r * 0.75f, cx, cy - r * 1.05f, r * 0.08f);
    }

    private static void StarFruit(Canvas c, float cx, float cy, float r)
    {
        var star = Shape.Star(cx, cy + r * 0.05f, 5, r * 0.95f, r * 0.5f).Grow(r * 0.06f);
        c.Body(star, Paint.Linear(cx - r, cy - r, Rgba.Hex("#FF7AC8"), cx + r, cy + r, Rgba.Hex("#5FC8FF")), Rgba.Hex("#3A1380"), MathF.Max(2.5f, r * 0.08f));
        // Same centre and number of points as the outer star, so the arms line up. At 0.8 opacity
        // some of the pink-to-blue gradient still tints it.
        c.Fill(Shape.Star(cx, cy + r * 0.05f, 5, r * 0.55f, r * 0.28f), Rgba.Hex("#FFF59A"), 0.8f);
        c.Gloss(star, Shape.Ellipse(cx - r * 0.3f, cy - r * 0.3f, r * 0.3f, r * 0.12f).Rotate(cx - r * 0.3f, cy - r * 0.3f, -30), 0.5f);
    }
}
