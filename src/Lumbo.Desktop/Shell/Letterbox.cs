using System.Numerics;

namespace Lumbo.Desktop.Shell;

/// <summary>
/// Fits the 1080 × 1920 reference canvas into a window of any size, keeping its shape: the canvas is scaled
/// uniformly and centred, with bars on the two sides that are too long.
/// </summary>
public readonly record struct Letterbox(float Scale, float Left, float Top)
{
    public const float CanvasWidth = 1080;
    public const float CanvasHeight = 1920;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        float w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float scale = MathF.Min(w / CanvasWidth, h / CanvasHeight);
        return new Letterbox(scale, (w - CanvasWidth * scale) / 2, (h - CanvasHeight * scale) / 2);
    }

    public float Width => CanvasWidth * Scale;

    public float Height => CanvasHeight * Scale;

    /// <summary>Window pixels of a canvas point (canvas origin top-left, y down).</summary>
    public Vector2 ToWindow(Vector2 canvas) => new(Left + canvas.X * Scale, Top + canvas.Y * Scale);

    /// <summary>The canvas point under a window pixel; null over the bars.</summary>
    public Vector2? ToCanvas(Vector2 window)
    {
        var p = new Vector2((window.X - Left) / Scale, (window.Y - Top) / Scale);
        return p.X >= 0 && p.Y >= 0 && p.X <= CanvasWidth && p.Y <= CanvasHeight ? p : null;
    }
}
