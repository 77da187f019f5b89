using System.Numerics;
using Lumbo.Engine.Rendering;
using RlColor = Raylib_cs.Color;

namespace Lumbo.Desktop.Render;

/// <summary>
/// Turns the engine's draw list into backend calls: screen pixels (y up) become window pixels (y down), every
/// command is clipped to the canvas viewport (so nothing spills into the letterbox bars) and to its own mask,
/// colours become bytes, and text runs come from the layout cache. Clip and grey are sent only when they change.
/// </summary>
public sealed class SceneRenderer
{
    private readonly IRenderBackend backend;
    private DrawVertex[] scratch = new DrawVertex[64];
    private PixelRect clip;
    private bool hasClip;
    private bool grey;

    public SceneRenderer(IRenderBackend backend, TextCache? text)
    {
        this.backend = backend;
        Text = text;
    }

    /// <summary>Null when no font was found: texts are then skipped.</summary>
    public TextCache? Text { get; }

    /// <summary>Draws the list; <paramref name="viewport"/> is the canvas area in screen pixels (y up).</summary>
    /// <param name="from">The first command drawn: those before it are hidden (see <see cref="OpaqueCover"/>).</param>
    public void Render(DrawList list, Rect viewport, int from = 0)
    {
        float height = list.ScreenHeight;
        hasClip = false;
        grey = false;
        backend.SetGrey(false);
        for (int i = from; i < list.Count; i++)
        {
            ref readonly var c = ref list[i];
            var area = c.HasClip ? c.Clip.Intersect(viewport) : viewport;
            if (area.IsEmpty)
            {
                continue;
            }

            Clip(ToWindow(area, height));
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    Grey(c.Grey);
                    backend.Quad(c.Texture, Flip(c.TopLeft, height), Flip(c.BottomLeft, height), Flip(c.BottomRight, height),
                        Flip(c.TopRight, height), c.Source, Bytes(c.Color));
                    break;
                case DrawKind.Triangles:
                    Grey(c.Grey);
                    DrawTriangles(list.Vertices.Slice(c.VertexStart, c.VertexCount), c.Texture, Bytes(c.Color), height);
                    break;
                case DrawKind.Text when Text != null && !c.Text.IsEmpty:
                    Grey(false);
                    // Engine angles turn counter-clockwise on screen; the window's y runs down, so they flip.
                    backend.Text(Text.Get(c.Text.Span), Flip(c.TopLeft, height), c.FontSize, -c.Rotation, Bytes(c.Color),
                        Bytes(c.OutlineColor), c.OutlineWidth);
                    break;
            }
        }

        Text?.EndFrame();
    }

    /// <summary>A screen rectangle (y up) as whole window pixels (y down) that cover it.</summary>
    public static PixelRect ToWindow(Rect r, float screenHeight)
    {
        int x0 = (int)MathF.Floor(r.XMin), x1 = (int)MathF.Ceiling(r.XMax);
        int y0 = (int)MathF.Floor(screenHeight - r.YMax), y1 = (int)MathF.Ceiling(screenHeight - r.YMin);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    private void DrawTriangles(ReadOnlySpan<DrawVertex> source, int texture, RlColor color, float height)
    {
        if (scratch.Length < source.Length)
        {
            scratch = new DrawVertex[Math.Max(source.Length, scratch.Length * 2)];
        }

        for (int i = 0; i < source.Length; i++)
        {
            scratch[i] = source[i] with { Position = Flip(source[i].Position, height) };
        }

        backend.Triangles(texture, scratch.AsSpan(0, source.Length), color);
    }

    private void Clip(PixelRect r)
    {
        if (!hasClip || r != clip)
        {
            clip = r;
            hasClip = true;
            backend.SetClip(r);
        }
    }

    private void Grey(bool on)
    {
        if (on != grey)
        {
            grey = on;
            backend.SetGrey(on);
        }
    }

    private static Vector2 Flip(Vector2 p, float height) => new(p.X, height - p.Y);

    private static RlColor Bytes(Color c) => new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
}
