using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Lumbo.Desktop.Render;

/// <summary>
/// Draws through raylib's batched immediate mode: quads and triangles with their four (or three) corners as
/// given, so turned, mirrored and skewed sprites need no special case; text as glyph quads from the font
/// texture. Window only: every call needs the GL context.
/// </summary>
public sealed unsafe class RaylibBackend : IRenderBackend, IDisposable
{
    // Luminance in place of colour, alpha kept: the grey material of disabled buttons and locked items.
    private const string GreyShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, c.a);
        }
        """;

    private readonly Dictionary<int, Texture2D> textures = new();
    private GlyphTable? glyphs;
    private Font font;
    private Texture2D fontTexture;
    private bool hasFont;
    private readonly uint white;
    private Shader grey;
    private bool greyValid;
    private bool greyOn;
    private bool scissorOn;

    /// <summary>Takes over <paramref name="font"/> (unloaded with the backend), whose glyphs <paramref name="glyphs"/> describes.</summary>
    public RaylibBackend(GlyphTable? glyphs, Font? font)
    {
        SetFont(glyphs, font);
        white = Rlgl.GetTextureIdDefault();
        using var source = new Shell.CachedText(GreyShader);
        grey = Raylib.LoadShaderFromMemory(null, source.Pointer);
        greyValid = Raylib.IsShaderValid(grey);
        if (!greyValid)
        {
            Log.Warning("render: the grey shader did not compile; grey pictures draw in colour");
        }
    }

    /// <summary>Draws text with <paramref name="font"/> from now on; the previous font is unloaded.</summary>
    public void SetFont(GlyphTable? glyphs, Font? font)
    {
        if (hasFont)
        {
            // Text already batched must reach the screen before its texture goes.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadFont(this.font);
            hasFont = false;
        }

        this.glyphs = glyphs;
        if (glyphs != null && font is { } f)
        {
            this.font = f;
            fontTexture = f.Texture;
            hasFont = true;
        }
    }

    /// <summary>Registers a texture under the id that the engine's sprites carry.</summary>
    public void AddTexture(int id, Texture2D texture) => textures[id] = texture;

    /// <summary>Starts a frame: sprites mirrored by a negative scale wind the other way and must not be culled.</summary>
    public void BeginFrame()
    {
        Rlgl.DisableBackfaceCulling();
        greyOn = false;
    }

    /// <summary>Ends the frame's clip and shader so that the host's own drawing is unaffected.</summary>
    public void EndFrame()
    {
        if (greyOn)
        {
            Raylib.EndShaderMode();
            greyOn = false;
        }

        if (scissorOn)
        {
            Raylib.EndScissorMode();
            scissorOn = false;
        }

        Rlgl.EnableBackfaceCulling();
    }

    public void SetClip(PixelRect clip)
    {
        // Begin flushes the batch drawn under the previous rectangle.
        Raylib.BeginScissorMode(clip.X, clip.Y, Math.Max(0, clip.Width), Math.Max(0, clip.Height));
        scissorOn = true;
    }

    public void SetGrey(bool on)
    {
        if (!greyValid || on == greyOn)
        {
            return;
        }

        if (on)
        {
            Raylib.BeginShaderMode(grey);
        }
        else
        {
            Raylib.EndShaderMode();
        }

        greyOn = on;
    }

    public void Quad(int texture, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Rect source, RlColor color)
    {
        uint id = white;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (texture != 0 && textures.TryGetValue(texture, out var t))
        {
            id = t.Id;
            // A negative extent mirrors: the top-left corner then shows the far edge.
            float x0 = source.Width < 0 ? source.X - source.Width : source.X;
            float y0 = source.Height < 0 ? source.Y - source.Height : source.Y;
            u0 = x0 / t.Width;
            v0 = y0 / t.Height;
            u1 = (x0 + source.Width) / t.Width;
            v1 = (y0 + source.Height) / t.Height;
        }

        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(topLeft.X, topLeft.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bottomLeft.X, bottomLeft.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(bottomRight.X, bottomRight.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(topRight.X, topRight.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Triangles(int texture, ReadOnlySpan<DrawVertex> corners, RlColor color)
    {
        uint id = white;
        float sx = 0, sy = 0;
        if (texture != 0 && textures.TryGetValue(texture, out var t))
        {
            id = t.Id;
            sx = 1f / t.Width;
            sy = 1f / t.Height;
        }

        Rlgl.SetTexture(id);
        // Each triangle goes out as a quad with its last corner twice, the batch's one textured primitive.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i + 2 < corners.Length; i += 3)
        {
            Corner(corners[i], sx, sy);
            Corner(corners[i + 1], sx, sy);
            Corner(corners[i + 2], sx, sy);
            Corner(corners[i + 2], sx, sy);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Text(TextLayout layout, Vector2 topLeft, float pixelSize, float rotation, RlColor color, RlColor outline, float outlineWidth)
    {
        if (!hasFont || glyphs == null || layout.Count == 0)
        {
            return;
        }

        bool turned = MathF.Abs(rotation) > 0.01f;
        var origin = topLeft;
        if (turned)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(topLeft.X, topLeft.Y, 0);
            Rlgl.Rotatef(rotation, 0, 0, 1);
            origin = Vector2.Zero;
        }

        float scale = pixelSize / glyphs.BaseSize;
        Rlgl.SetTexture(fontTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        if (outline.A > 0 && outlineWidth > 0.2f)
        {
            // Eight offset copies behind the text make its outline.
            for (int k = 0; k < 8; k++)
            {
                var (s, c) = MathF.SinCos(k * MathF.PI / 4);
                Glyphs(layout, origin + new Vector2(c * outlineWidth, s * outlineWidth), scale, outline);
            }
        }

        Glyphs(layout, origin, scale, color);
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (turned)
        {
            Rlgl.PopMatrix();
        }
    }

    private void Glyphs(TextLayout layout, Vector2 at, float scale, RlColor color)
    {
        var table = glyphs!;
        var pad = table.Padding;
        float tw = fontTexture.Width, th = fontTexture.Height;
        var indices = layout.Glyphs;
        var pen = layout.Pen;
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < indices.Length; i++)
        {
            ref readonly var g = ref table[indices[i]];
            var r = g.Atlas;
            float x = at.X + ((pen[i] + g.OffsetX - pad) * scale);
            float y = at.Y + ((g.OffsetY - pad) * scale);
            float w = (r.Width + (2 * pad)) * scale, h = (r.Height + (2 * pad)) * scale;
            float u0 = (r.X - pad) / tw, v0 = (r.Y - pad) / th;
            float u1 = (r.X + r.Width + pad) / tw, v1 = (r.Y + r.Height + pad) / th;
            Rlgl.TexCoord2f(u0, v0);
            Rlgl.Vertex2f(x, y);
            Rlgl.TexCoord2f(u0, v1);
            Rlgl.Vertex2f(x, y + h);
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex2f(x + w, y + h);
            Rlgl.TexCoord2f(u1, v0);
            Rlgl.Vertex2f(x + w, y);
        }
    }

    private static void Corner(in DrawVertex v, float sx, float sy)
    {
        Rlgl.TexCoord2f(v.Uv.X * sx, v.Uv.Y * sy);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    public void Dispose()
    {
        if (greyValid)
        {
            Raylib.UnloadShader(grey);
            greyValid = false;
        }

        foreach (var t in textures.Values)
        {
            Raylib.UnloadTexture(t);
        }

        textures.Clear();
        SetFont(null, null);
    }
}
