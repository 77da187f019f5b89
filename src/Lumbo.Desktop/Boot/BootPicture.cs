/*
 * Paints one frame of the boot picture from a BootScreen's percentage, ball position and elapsed
 * time, on a canvas 1080 wide and 1920 high. Draw only reads that state, so the caller has to
 * advance it between frames. Calls run from the background forwards, and their order decides what
 * covers what. The texts are kept between frames and released by Dispose, after which Draw must
 * not be called.
 */
using System.Numerics;
using Lumbo.Desktop.Shell;
using Raylib_cs;

namespace Lumbo.Desktop.Boot;

/// <summary>Draws the boot screen straight with raylib, in canvas units. The scene renderer replaces it later.</summary>
public sealed class BootPicture : IDisposable
{
    private static readonly Color Gold = new(255, 214, 74, 255);
    private static readonly Color Ink = new(42, 24, 80, 255);

    private static readonly string[] Showcase =
    [
        "home_block_coin", "home_block_token_5", "home_block_obstacle", "home_bag_coin", "home_bag_token",
        "home_dollarpop_1", "home_minibomb_1", "home_ball_split_3", "home_ball_thorn", "home_bag_super",
    ];

    private static readonly string[] Fruits = ["101", "102", "103", "104", "106", "107", "111", "206", "211", "301", "304"];

    private readonly CachedText title = new("Lumbo");
    private readonly CachedText subtitle = new("弹珠红包 · 快乐掉落");
    private readonly CachedText percent = new();
    private readonly CachedText version = new("版本 1.0.0");
    private readonly CachedText money = new("¥0.00  ¥123,456.78");

    public void Draw(BootScreen screen, GpuAssets gpu, Letterbox box)
    {
        percent.Set(screen.PercentText);
        gpu.SpriteSized(box, "home_bg", new Vector2(540, 960), 1080, 1920);
        gpu.Sprite(box, "home_chain", new Vector2(540, 60));
        gpu.Text(box, title, new Vector2(540, 250), 190, Gold, Ink, 9);
        gpu.Text(box, subtitle, new Vector2(540, 390), 64, Color.White, Ink, 5);

        // A sample of the board's art under the title.
        for (int i = 0; i < Showcase.Length; i++)
        {
            // Five to a row: index 7 gives row 1, column 2, at (540, 730).
            int row = i / 5, col = i % 5;
            gpu.Sprite(box, Showcase[i], new Vector2(180 + col * 180, 560 + row * 170), 1.1f);
        }

        gpu.Sprite(box, "home_ball", screen.Ball, 1.6f);
        gpu.Sprite(box, "rainbow_yellow_0", new Vector2(540, 1290));

        for (int i = 0; i < Fruits.Length; i++)
        {
            // Eleven sprites run from x 90 to 990; a twelfth would be centred on the right edge at
            // 1080.
            gpu.Sprite(box, Fruits[i], new Vector2(90 + i * 90, 1400), 0.85f);
        }

        // The angle swings between -4 and 4, one full sway taking about 2.1 seconds.
        gpu.Sprite(box, "effect_bigwin", new Vector2(540, 1010), 1f, MathF.Sin(screen.Elapsed * 3) * 4);
        gpu.Text(box, money, new Vector2(540, 1500), 56, Gold, Ink, 4);

        float fill = screen.Percent / 100f;
        gpu.SpriteSized(box, "com_progress_bg", new Vector2(540, 1660), 800, 56);
        if (fill > 0)
        {
            // The sprite is placed by its centre, so the centre moves with the width to hold the
            // left edge at 140. At 30 percent it is 240 wide and centred on 260.
            gpu.SpriteSized(box, "com_progress_fill", new Vector2(140 + 400 * fill, 1660), 800 * fill, 56);
        }

        gpu.Text(box, percent, new Vector2(540, 1590), 60, Color.White, Ink, 4);
        gpu.Sprite(box, "home_shrub2", new Vector2(540, 1800));
        gpu.Text(box, version, new Vector2(540, 1880), 36, new Color(255, 255, 255, 200));
    }

    /// <summary>
    /// Releases the texts made here; the GpuAssets passed to Draw stay with the caller.
    /// </summary>
    public void Dispose()
    {
        title.Dispose();
        subtitle.Dispose();
        percent.Dispose();
        version.Dispose();
        money.Dispose();
    }
}
