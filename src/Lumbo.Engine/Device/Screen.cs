namespace Lumbo.Engine;

/// <summary>
/// The size of the window's drawing area in pixels, set by the platform (and on every resize). Headless runs
/// keep the reference canvas size, 1080 × 1920. A world reset restores that default.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1080;
    public const int DefaultHeight = 1920;

    static Screen()
    {
        World.Resetting += static () => SetSize(DefaultWidth, DefaultHeight);
    }

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Raised after the size changed, with the new width and height.</summary>
    public static event Action<int, int>? Resized;

    public static void SetSize(int width, int height)
    {
        if (width < 0 || height < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A screen size cannot be negative.");
        }

        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        Resized?.Invoke(width, height);
    }
}
