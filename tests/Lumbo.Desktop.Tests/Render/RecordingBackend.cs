/*
 * Turns the renderer's output into data that tests can compare. Each drawing call leaves a short
 * line in one shared list, which keeps the order across all kinds of call, while quads, triangles
 * and texts also go to lists of their own with their exact values. A test clears the recorder,
 * renders a frame, then reads the lists.
 */
using System.Numerics;
using Lumbo.Desktop.Render;
using Lumbo.Engine.Rendering;
using RlColor = Raylib_cs.Color;

namespace Lumbo.Desktop.Tests.Render;

/// <summary>Keeps every backend call as a readable line plus the raw values of the last calls.</summary>
internal sealed class RecordingBackend : IRenderBackend
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Corners run top-left, bottom-left, bottom-right, top-right.
    /// </summary>
    public List<(int Texture, Vector2[] Corners, Rect Source, RlColor Color)> Quads { get; } = [];

    public List<DrawVertex[]> TriangleSets { get; } = [];

    public List<(TextLayout Layout, Vector2 At, float Size, float Rotation, RlColor Color)> Texts { get; } = [];

    public void SetClip(PixelRect clip) => Calls.Add($"clip {clip.X},{clip.Y} {clip.Width}x{clip.Height}");

    public void SetGrey(bool grey) => Calls.Add(grey ? "grey on" : "grey off");

    public void Quad(int texture, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Rect source, RlColor color)
    {
        Calls.Add($"quad {texture}");
        Quads.Add((texture, [topLeft, bottomLeft, bottomRight, topRight], source, color));
    }

    public void Triangles(int texture, ReadOnlySpan<DrawVertex> corners, RlColor color)
    {
        Calls.Add($"triangles {texture} {corners.Length}");
        // A span cannot be stored in a list, so the vertices are copied.
        TriangleSets.Add(corners.ToArray());
    }

    /// <summary>
    /// The outline colour and width are not recorded.
    /// </summary>
    public void Text(TextLayout layout, Vector2 topLeft, float pixelSize, float rotation, RlColor color, RlColor outline, float outlineWidth)
    {
        Calls.Add($"text {layout.Text}");
        Texts.Add((layout, topLeft, pixelSize, rotation, color));
    }

    public void Clear()
    {
        Calls.Clear();
        Quads.Clear();
        TriangleSets.Clear();
        Texts.Clear();
    }
}
