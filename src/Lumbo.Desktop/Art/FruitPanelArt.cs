using static Lumbo.Desktop.Art.Motifs;

namespace Lumbo.Desktop.Art;

/// <summary>The fruit panel's own pieces: its card, the offer band and the top-up bubble.</summary>
public static class FruitPanelArt
{
    public static void Register(ArtBook b)
    {
        // Painted at half the panel's size and shown twice as large, so the frame keeps its proportions.
        b.Add("fruit_panel_bg", 500, 820, ComArt.Card);
        b.Add("fruit_band", 450, 165, c =>
        {
            var band = Shape.Rect(4, 4, 442, 157, 26);
            c.Body(band, Shade(Rgba.Hex("#FFE3B0"), Rgba.Hex("#FFC46B"), 4, 161), Palette.GoldDeep, 3);
            var head = Shape.Rect(125, 8, 200, 34, 17);
            c.Fill(head, Shade(Rgba.Hex("#FF7A8A"), Palette.RedDeep, 8, 42));
            c.Gloss(band, Shape.Rect(14, 10, 422, 12, 6), 0.4f);
        });
        b.Add("fruit_tip", 150, 76, c =>
        {
            var bubble = Shape.Rect(4, 4, 142, 56, 28).Union(Shape.Polygon(V(40, 56), V(60, 56), V(44, 72)));
            c.Body(bubble, Shade(Rgba.Hex("#FF7A7A"), Palette.RedDeep, 4, 60), Palette.RedInk, 3);
        });
    }
}
