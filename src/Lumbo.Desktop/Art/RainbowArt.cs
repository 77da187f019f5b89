/*
 * Paints the three plates, which differ only in their tone. Register adds one picture per tone and
 * Plate does the drawing: a body in the leading colours, six stripes over it and a gloss on top.
 */
using static Lumbo.Desktop.Art.Motifs;

namespace Lumbo.Desktop.Art;

/// <summary>The springs between the pots: bouncy rainbow plates whose colour shows the hits left.</summary>
public static class RainbowArt
{
    public static void Register(ArtBook b)
    {
        // A 228 by 44 plate centred in 240 by 72 leaves 6 pixels at the sides and 14 above and
        // below for the outline.
        b.Add("rainbow_yellow_0", 240, 72, c => Plate(c, 120, 36, 228, 44, 0));
        b.Add("rainbow_green_0", 240, 72, c => Plate(c, 120, 36, 228, 44, 1));
        b.Add("rainbow_purple_0", 240, 72, c => Plate(c, 120, 36, 228, 44, 2));
    }

    /// <summary>A rounded plate with rainbow stripes; <paramref name="tone"/> 0 yellow, 1 green, 2 purple leads the stripes.</summary>
    public static void Plate(Canvas c, float cx, float cy, float w, float h, int tone)
    {
        var lead = tone switch { 0 => (Palette.Gold, Palette.GoldDeep), 1 => (Palette.Green, Palette.GreenDeep), _ => (Palette.Purple, Palette.PurpleDeep) };
        var plate = Shape.Rect(cx - w / 2, cy - h / 2, w, h, h / 2);
        c.Body(plate, Shade(lead.Item1, lead.Item2, cy - h / 2, cy + h / 2), Palette.Ink, MathF.Max(2.5f, h * 0.08f));
        Rgba[] stripes = [Rgba.Hex("#FF5A6E"), Rgba.Hex("#FFB03D"), Rgba.Hex("#FFE14D"), Rgba.Hex("#6EE07A"), Rgba.Hex("#5FC8FF"), Rgba.Hex("#B07CFF")];
        float sh = h * 0.1f;
        for (int i = 0; i < stripes.Length; i++)
        {
            // Six stripes of 0.1h fill the middle 0.6h. At h = 44 and cy = 36 they start at 22.8,
            // each 4.4 high.
            float y = cy - h * 0.3f + i * sh;
            // The shrunken plate rounds the stripes' ends, and the leading colour stays visible as
            // a border.
            c.Fill(Shape.Rect(cx - w / 2, y, w, sh).Intersect(plate.Grow(-h * 0.14f)), stripes[i], 0.85f);
        }

        c.Gloss(plate, Shape.Rect(cx - w / 2 + h * 0.4f, cy - h * 0.42f, w - h * 0.8f, h * 0.18f, h * 0.09f), 0.55f);
    }
}
