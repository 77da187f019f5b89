using System.Numerics;
using Lumbo.Engine.Rendering;
using RlColor = Raylib_cs.Color;

namespace Lumbo.Desktop.Render;

/// <summary>A scissor rectangle in window pixels (origin top-left, y down).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>
/// The drawing calls the scene renderer makes, in window pixels with y down. The raylib backend draws them;
/// tests record them. State changes (clip, grey) come only when they change.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Nothing outside <paramref name="clip"/> is drawn until the next call.</summary>
    void SetClip(PixelRect clip);

    /// <summary>Draws desaturated until the next call.</summary>
    void SetGrey(bool grey);

    /// <summary>
    /// A textured quad (texture 0: solid colour). <paramref name="source"/> is in texture pixels with y down; a
    /// negative width or height mirrors it, and the corner <paramref name="topLeft"/> shows the source's top-left.
    /// </summary>
    void Quad(int texture, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Rect source, RlColor color);

    /// <summary>Textured triangles, three corners each, positions in window pixels and texture positions in pixels.</summary>
    void Triangles(int texture, ReadOnlySpan<DrawVertex> corners, RlColor color);

    /// <summary>A laid-out run of text whose line box starts at <paramref name="topLeft"/>, turned clockwise about it.</summary>
    void Text(TextLayout layout, Vector2 topLeft, float pixelSize, float rotation, RlColor color, RlColor outline, float outlineWidth);
}
