using System.Numerics;
using Lumbo.Engine;
using Raylib_cs;

namespace Lumbo.Desktop.Shell;

/// <summary>The mouse as the window reports it: position in window units (y down), primary button, wheel notches.</summary>
public readonly record struct MouseState(Vector2 Position, bool Down, float Wheel);

/// <summary>
/// The window's mouse fed to the engine's input as pointer 0, in screen pixels (y up). The engine's canvases then
/// map it through the letterbox, so a point over the bars lands outside the canvas and hits nothing.
/// </summary>
public sealed class WindowPointer : IPointerSource
{
    private readonly Func<MouseState> read;
    private readonly Func<(Vector2 Window, Vector2 Render)> sizes;
    private float wheel;

    public WindowPointer(Func<MouseState> read, Func<(Vector2 Window, Vector2 Render)> sizes)
    {
        this.read = read;
        this.sizes = sizes;
    }

    /// <summary>The raylib window's mouse; touch screens reach raylib as the mouse on the desktop.</summary>
    public static WindowPointer Raylib() => new(
        static () => new MouseState(Raylib_cs.Raylib.GetMousePosition(), Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib_cs.Raylib.GetMouseWheelMove()),
        static () => (new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()),
            new Vector2(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight())));

    /// <summary>
    /// A window point as engine screen pixels: scaled to the drawing area (which is larger on a high-density
    /// display) and turned y up.
    /// </summary>
    public static Vector2 ToScreen(Vector2 window, Vector2 windowSize, Vector2 renderSize)
    {
        float sx = windowSize.X > 0 ? renderSize.X / windowSize.X : 1f;
        float sy = windowSize.Y > 0 ? renderSize.Y / windowSize.Y : 1f;
        return new Vector2(window.X * sx, renderSize.Y - (window.Y * sy));
    }

    public int Read(Span<PointerSample> buffer)
    {
        var m = read();
        wheel += m.Wheel;
        var (w, r) = sizes();
        buffer[0] = new PointerSample(0, ToScreen(m.Position, w, r), m.Down);
        return 1;
    }

    public float ReadScroll()
    {
        float s = wheel;
        wheel = 0;
        return s;
    }
}
