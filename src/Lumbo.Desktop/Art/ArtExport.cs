using System.Globalization;
using System.Text;
using Raylib_cs;

namespace Lumbo.Desktop.Art;

/// <summary>Writes every atlas as a PNG, plus an index of sprite rectangles, so the art can be looked at.</summary>
public static class ArtExport
{
    /// <summary>Writes "&lt;Atlas&gt;Atlas.png" per atlas and "sprites.txt"; returns the written paths.</summary>
    public static List<string> Write(SpriteSheet sheet, string dir)
    {
        Directory.CreateDirectory(dir);
        var written = new List<string>();
        foreach (var atlas in sheet.Atlases)
        {
            string path = Path.Combine(dir, atlas.Atlas + "Atlas.png");
            if (!Png(atlas.Rgba, atlas.Width, atlas.Height, path))
            {
                throw new IOException($"could not write {path}");
            }

            written.Add(path);
            string preview = Path.Combine(dir, atlas.Atlas + "Atlas-preview.png");
            if (Png(OnBackdrop(atlas), atlas.Width, atlas.Height, preview))
            {
                written.Add(preview);
            }
        }

        var index = new StringBuilder();
        foreach (var (name, r) in sheet.Sprites.OrderBy(s => s.Value.Atlas).ThenBy(s => s.Key, StringComparer.Ordinal))
        {
            index.Append(CultureInfo.InvariantCulture, $"{name}\t{r.Atlas}\t{r.X}\t{r.Y}\t{r.Width}\t{r.Height}\n");
        }

        string list = Path.Combine(dir, "sprites.txt");
        File.WriteAllText(list, index.ToString());
        written.Add(list);
        return written;
    }

    /// <summary>The atlas flattened over the board's dark violet, to judge white and translucent pictures by eye.</summary>
    private static byte[] OnBackdrop(AtlasImage atlas)
    {
        var flat = new byte[atlas.Rgba.Length];
        for (int i = 0; i < flat.Length; i += 4)
        {
            int y = i / 4 / atlas.Width, x = i / 4 % atlas.Width;
            bool check = ((x / 32) + (y / 32)) % 2 == 0;
            float a = atlas.Rgba[i + 3] / 255f;
            byte[] back = check ? [58, 42, 96] : [48, 34, 82];
            for (int k = 0; k < 3; k++)
            {
                flat[i + k] = (byte)MathF.Round(atlas.Rgba[i + k] * a + back[k] * (1 - a));
            }

            flat[i + 3] = 255;
        }

        return flat;
    }

    /// <summary>Encodes RGBA bytes to a PNG file (CPU only; safe without a window).</summary>
    public static unsafe bool Png(byte[] rgba, int width, int height, string path)
    {
        fixed (byte* data = rgba)
        {
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.ExportImage(image, path);
        }
    }
}
