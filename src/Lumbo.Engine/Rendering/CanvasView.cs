using System.Numerics;

namespace Lumbo.Engine.Rendering;

/// <summary>
/// How canvas units land on the screen: a uniform scale and the screen point of the canvas origin. Screen
/// space throughout the engine is pixels with the origin at the bottom-left corner of the window and y up;
/// canvas space has its origin at the centre and y up.
/// </summary>
public readonly record struct CanvasView(float Scale, Vector2 Origin, Rect Viewport)
{
    /// <summary>The canvas size the viewport shows, in canvas units.</summary>
    public Vector2 CanvasSize => Viewport.Size / Scale;

    /// <summary>Canvas to screen as a matrix (row vectors, like every engine matrix).</summary>
    public Matrix3x2 Matrix => new(Scale, 0, 0, Scale, Origin.X, Origin.Y);

    public Vector2 CanvasToScreen(Vector2 canvas) => Origin + (canvas * Scale);

    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - Origin) / Scale;

    /// <summary>
    /// The view of a reference canvas on a screen. Letterboxed: the whole reference canvas shows at the largest
    /// scale that fits, centred, with bars on the spare sides. Otherwise the canvas fills the screen and the
    /// scale follows the width (match 0), the height (match 1) or a blend between them.
    /// </summary>
    public static CanvasView Fit(float screenWidth, float screenHeight, float referenceWidth, float referenceHeight, bool letterbox = true, float match = 1f)
    {
        if (!(referenceWidth > 0) || !(referenceHeight > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(referenceWidth), "The reference canvas needs a positive size.");
        }

        // A minimised window reports zero; keep the arithmetic finite.
        var w = MathF.Max(screenWidth, 1f);
        var h = MathF.Max(screenHeight, 1f);
        var centre = new Vector2(w / 2, h / 2);
        if (letterbox)
        {
            var s = MathF.Min(w / referenceWidth, h / referenceHeight);
            var size = new Vector2(referenceWidth * s, referenceHeight * s);
            return new CanvasView(s, centre, new Rect(centre.X - (size.X / 2), centre.Y - (size.Y / 2), size.X, size.Y));
        }

        var m = Math.Clamp(match, 0f, 1f);
        var logW = MathF.Log2(w / referenceWidth);
        var logH = MathF.Log2(h / referenceHeight);
        var scale = MathF.Pow(2, logW + ((logH - logW) * m));
        return new CanvasView(scale, centre, new Rect(0, 0, w, h));
    }
}
