using System.Numerics;

namespace Lumbo.Engine.Rendering;

/// <summary>
/// A picture cut from a texture: its name and atlas, the texture it lives in (0 when there is no texture, as in
/// headless runs), the source rectangle in texture pixels (origin at the texture's top-left corner, y down),
/// its pivot (0 … 1 from the bottom-left corner) and how many pixels make one scene unit for sprite renderers.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, string atlas, int texture, Rect source, Vector2? pivot = null, float pixelsPerUnit = 100f, SpriteBorder border = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(atlas);
        if (!(source.Width > 0) || !(source.Height > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(source), "A sprite needs a positive size.");
        }

        if (!(pixelsPerUnit > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        }

        Name = name;
        Atlas = atlas;
        Texture = texture;
        Source = source;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        if (border.Left < 0 || border.Bottom < 0 || border.Right < 0 || border.Top < 0
            || border.Left + border.Right > source.Width || border.Bottom + border.Top > source.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(border), "The border must lie inside the sprite.");
        }

        Border = border;
    }

    /// <summary>A sprite with a size and no texture (headless runs, tests).</summary>
    public static Sprite Sized(string name, float width, float height, string atlas = "") =>
        new(name, atlas, 0, new Rect(0, 0, width, height));

    public string Name { get; }

    public string Atlas { get; }

    /// <summary>The renderer's id of the texture; 0 for none.</summary>
    public int Texture { get; }

    public Rect Source { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>The edges that keep their size when a sliced image stretches, in pixels.</summary>
    public SpriteBorder Border { get; }

    /// <summary>The size in pixels, which is also an interface element's native size.</summary>
    public Vector2 NativeSize => Source.Size;

    public float Width => Source.Width;

    public float Height => Source.Height;

    public override string ToString() => Atlas.Length == 0 ? Name : Atlas + "/" + Name;
}

/// <summary>Widths of a sprite's fixed edges in pixels, for sliced drawing.</summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public bool IsZero => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}
