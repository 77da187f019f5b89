using Lumbo.Desktop.Art;
using Lumbo.Desktop.Render;
using Lumbo.Engine.Rendering;
using Raylib_cs;

namespace Lumbo.Desktop.Shell;

/// <summary>
/// The atlases not yet made into textures. A frame first makes those its draw list uses, so nothing is ever drawn
/// without its art, and each frame after makes one more: the first frame waits for its own atlases only. Window only.
/// </summary>
public sealed unsafe class AtlasUploads
{
    private readonly RaylibBackend backend;
    private readonly List<(AtlasImage Atlas, MipChain? Mips)> pending = [];

    public AtlasUploads(RaylibBackend backend, IReadOnlyList<AtlasImage> atlases, IReadOnlyList<MipChain>? mips)
    {
        this.backend = backend;
        for (int i = 0; i < atlases.Count; i++)
        {
            pending.Add((atlases[i], mips?[i]));
        }

        // The smallest first: the frames that make the rest while the boot screen runs stay short.
        pending.Sort((a, b) => ((long)a.Atlas.Width * a.Atlas.Height).CompareTo((long)b.Atlas.Width * b.Atlas.Height));
    }

    public bool Done => pending.Count == 0;

    /// <summary>Makes the textures of every atlas the list draws from (from <paramref name="from"/> on) that are not made yet.</summary>
    public void EnsureFor(DrawList list, int from = 0)
    {
        if (pending.Count == 0)
        {
            return;
        }

        for (int i = from; i < list.Count; i++)
        {
            int texture = list[i].Texture;
            if (texture == 0)
            {
                continue;
            }

            for (int k = 0; k < pending.Count; k++)
            {
                if (DesktopSprites.TextureId(pending[k].Atlas.Atlas) == texture)
                {
                    Make(k);
                    break;
                }
            }
        }
    }

    /// <summary>Makes one more texture, if any is left.</summary>
    public void MakeNext()
    {
        if (pending.Count > 0)
        {
            Make(0);
        }
    }

    /// <summary>Makes the texture of <paramref name="atlas"/> if it is not made yet; false when there was none to make.</summary>
    public bool Make(ArtAtlas atlas)
    {
        int k = pending.FindIndex(p => p.Atlas.Atlas == atlas);
        if (k >= 0)
        {
            Make(k);
        }

        return k >= 0;
    }

    public void MakeAll()
    {
        while (pending.Count > 0)
        {
            Make(0);
        }
    }

    private void Make(int k)
    {
        var (atlas, chain) = pending[k];
        pending.RemoveAt(k);
        fixed (byte* data = chain?.Data ?? atlas.Pixels.Span)
        {
            var image = new Image { Data = data, Width = atlas.Width, Height = atlas.Height, Mipmaps = chain?.Levels ?? 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            // Mipmaps keep sprites smooth when the window is smaller than the reference canvas.
            if (chain == null)
            {
                Raylib.GenTextureMipmaps(ref texture);
            }

            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            backend.AddTexture(DesktopSprites.TextureId(atlas.Atlas), texture);
            StartTimeline.Mark($"texture {atlas.Atlas} {atlas.Width}x{atlas.Height}");
        }
    }
}
