using System.Numerics;

namespace Lumbo.Engine.Rendering;

public enum DrawKind : byte
{
    /// <summary>A textured (or, without texture, solid) quad.</summary>
    Quad,

    /// <summary>Textured triangles from <see cref="DrawList.Vertices"/> (radial fills).</summary>
    Triangles,

    /// <summary>One run of text in one colour.</summary>
    Text,
}

/// <summary>
/// One thing to draw, in screen pixels (origin bottom-left, y up: a renderer with y down flips with
/// screen height − y). Colours are final: tint, canvas-group alpha and fades are already multiplied in.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;

    /// <summary>The sprite drawn (null for a solid colour or text).</summary>
    public Sprite? Sprite;

    /// <summary>The renderer's texture id of the sprite; 0 draws a solid colour.</summary>
    public int Texture;

    /// <summary>
    /// Part of the texture drawn, in texture pixels (origin top-left, y down). A negative width or height
    /// mirrors the region on that axis; (X, Y) is still the region's top-left corner.
    /// </summary>
    public Rect Source;

    /// <summary>Quad corners on screen; <see cref="TopLeft"/> shows the source's top-left corner.</summary>
    public Vector2 BottomLeft;
    public Vector2 BottomRight;
    public Vector2 TopRight;
    public Vector2 TopLeft;

    /// <summary>The same quad as a rectangle turned about its centre: centre, size and turn.</summary>
    public Vector2 Center;
    public Vector2 Size;

    /// <summary>Degrees counter-clockwise as seen on screen.</summary>
    public float Rotation;

    /// <summary>The quad is mirrored (a negative scale): a rectangle renderer flips the source horizontally.</summary>
    public bool Mirrored;

    public Color Color;

    /// <summary>Draw desaturated (the grey material).</summary>
    public bool Grey;

    /// <summary>When set, nothing outside <see cref="Clip"/> (screen pixels, y up) is drawn.</summary>
    public bool HasClip;
    public Rect Clip;

    /// <summary>For <see cref="DrawKind.Triangles"/>: the range of <see cref="DrawList.Vertices"/>, three per triangle.</summary>
    public int VertexStart;
    public int VertexCount;

    /// <summary>
    /// For <see cref="DrawKind.Text"/>: the run, drawn from <see cref="TopLeft"/> at <see cref="FontSize"/> pixels.
    /// It may point into a text's own buffer, so it holds only until the text next changes.
    /// </summary>
    public ReadOnlyMemory<char> Text;
    public float FontSize;
    public Color OutlineColor;

    /// <summary>Outline thickness in screen pixels; 0 for none.</summary>
    public float OutlineWidth;

    public int SortingOrder;

    /// <summary>The object whose component added the command, for checks that ask who drew what.</summary>
    public GameObject? Owner;
}

/// <summary>A triangle corner: screen position (y up) and texture position in pixels (y down).</summary>
public readonly record struct DrawVertex(Vector2 Position, Vector2 Uv);
