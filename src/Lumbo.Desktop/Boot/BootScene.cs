/*
 * Builds the boot picture as a tree of image and text objects under one canvas root, then lets a
 * component animate it. Build places everything once through Picture and Label, which turn
 * top-left layout coordinates into local positions with At. It also creates the BootScreen state
 * and gives it to BootMotion together with the few elements that change. From then on each
 * BootMotion update advances the state and copies it to the ball, the word, the bar and the
 * percentage text.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;

namespace Lumbo.Desktop.Boot;

/// <summary>
/// The temporary boot picture as a scene of interface elements, drawn by the scene renderer like the rest of the
/// game: title, a sample of the board's art, the falling ball, the percentage bar and the version.
/// </summary>
public static class BootScene
{
    public const string RootName = "BootCanvas";

    private static readonly Color Gold = Color.FromBytes(255, 214, 74);
    private static readonly Color Ink = Color.FromBytes(42, 24, 80);

    private static readonly string[] Showcase =
    [
        "home_block_coin", "home_block_token_5", "home_block_obstacle", "home_bag_coin", "home_bag_token",
        "home_dollarpop_1", "home_minibomb_1", "home_ball_split_3", "home_ball_thorn", "home_bag_super",
    ];

    private static readonly string[] Fruits = ["101", "102", "103", "104", "106", "107", "111", "206", "211", "301", "304"];

    /// <summary>Builds the picture in the active scene with sprites from <paramref name="sprites"/>.</summary>
    public static GameObject Build(ISpriteRegistry sprites)
    {
        var root = new GameObject(RootName);
        root.AddComponent<UICanvas>();
        var state = new BootScreen();

        Picture(root, sprites, "bg", "home_bg", 540, 960, size: new Vector2(1080, 1920));
        Picture(root, sprites, "chain", "home_chain", 540, 60);
        Label(root, "title", "Lumbo", 540, 250, 190, Gold, 9);
        Label(root, "subtitle", "弹珠红包 · 快乐掉落", 540, 390, 64, Color.White, 5);
        for (int i = 0; i < Showcase.Length; i++)
        {
            // Index 7 falls in column 2 of row 1, so it lands at (540, 730).
            Picture(root, sprites, "show" + i, Showcase[i], 180 + (i % 5 * 180), 560 + (i / 5 * 170), 1.1f);
        }

        // Starts at the height where BootScreen starts its ball, so the first update causes no
        // jump.
        var ball = Picture(root, sprites, "ball", "home_ball", 540, 520, 1.6f);
        Picture(root, sprites, "rainbow", "rainbow_yellow_0", 540, 1290);
        for (int i = 0; i < Fruits.Length; i++)
        {
            Picture(root, sprites, "fruit" + i, Fruits[i], 90 + (i * 90), 1400, 0.85f);
        }

        var word = Picture(root, sprites, "bigwin", "effect_bigwin", 540, 1010);
        Label(root, "money", "¥0.00  ¥123,456.78", 540, 1500, 56, Gold, 4);
        Picture(root, sprites, "bar_bg", "com_progress_bg", 540, 1660, size: new Vector2(800, 56));
        var fill = Picture(root, sprites, "bar_fill", "com_progress_fill", 540, 1660, size: new Vector2(800, 56));
        // The bar keeps its full 800 width and shows a share of it through FillAmount, so its
        // position never has to follow the percentage.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        var percent = Label(root, "percent", state.PercentText, 540, 1590, 60, Color.White, 4);
        Picture(root, sprites, "shrub", "home_shrub2", 540, 1800);
        Label(root, "version", "版本 1.0.0", 540, 1880, 36, Color.FromBytes(255, 255, 255, 200), 0);

        var motion = root.AddComponent<BootMotion>();
        // Bind must run before the component's first Update, which uses these references without
        // checking them.
        motion.Bind(state, ball.GameObject, word.GameObject, fill, percent);
        return root;
    }

    // Positions are given from the canvas's top-left corner, y down, as the picture was laid out.
    private static Vector3 At(float x, float y) => new(x - 540, 960 - y, 0);

    /// <summary>
    /// An explicit size wins and scale is then ignored; otherwise the sprite's native size is
    /// multiplied by scale. If no sprite was found and no size given, the element keeps its default
    /// size.
    /// </summary>
    private static Image Picture(GameObject root, ISpriteRegistry sprites, string name, string sprite, float x, float y, float scale = 1f, Vector2? size = null)
    {
        var o = new GameObject(name, root) { LocalPosition = At(x, y) };
        var image = o.AddComponent<Image>();
        // Pictures are decoration only and must not catch pointer hits.
        image.RaycastTarget = false;
        image.Sprite = sprites.Find(sprite);
        if (size is { } s)
        {
            image.RectTransform.Size = s;
        }
        else if (image.Sprite != null)
        {
            image.RectTransform.Size = image.Sprite.NativeSize * scale;
        }

        return image;
    }

    private static Text Label(GameObject root, string name, string content, float x, float y, int size, Color colour, float outline)
    {
        var o = new GameObject(name, root) { LocalPosition = At(x, y) };
        var text = o.AddComponent<Text>();
        // The box spans the canvas width and is 1.4 times the font size high, 266 for the title at
        // 190. With centred alignment the text sits around the given point.
        text.RectTransform.SetSize(1080, size * 1.4f);
        text.Alignment = TextAnchor.MiddleCenter;
        text.Wrap = false;
        text.FontSize = size;
        text.Color = colour;
        text.OutlineColor = Ink;
        text.OutlineWidth = outline;
        text.Content = content;
        return text;
    }

    /// <summary>Moves the ball, sways the word and fills the bar from the boot state each frame.</summary>
    private sealed class BootMotion : Component
    {
        private BootScreen state = null!;
        private GameObject ball = null!;
        private GameObject word = null!;
        private Image fill = null!;
        private Text percent = null!;
        /// <summary>
        /// No percentage equals -1, so the first update always writes the bar and the text, even at
        /// 0.
        /// </summary>
        private int shown = -1;

        public void Bind(BootScreen s, GameObject b, GameObject w, Image f, Text p) => (state, ball, word, fill, percent) = (s, b, w, f, p);

        protected override void Update()
        {
            // Unscaled time keeps the picture moving whatever the game's time scale is.
            state.Update(Time.UnscaledDeltaTime);
            ball.LocalPosition = At(state.Ball.X, state.Ball.Y);
            // The sign is the reverse of BootPicture's angle, as y runs up here and down there.
            word.LocalRotation = -MathF.Sin(state.Elapsed * 3) * 4;
            // The percentage takes only four values, so the text is rebuilt on a change and not on
            // every frame.
            if (state.Percent != shown)
            {
                shown = state.Percent;
                fill.FillAmount = shown / 100f;
                percent.Content = state.PercentText;
            }
        }
    }
}
