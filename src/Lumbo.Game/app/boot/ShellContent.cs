using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;

namespace Lumbo.Game.App;

/// <summary>
/// The shell's scene content, built by code: the canvases, the boot screen, the toast, the message box, the
/// loading overlay and the ad frame. Logic finds its parts by path; this is the only place that lays them out.
/// </summary>
public static class ShellContent
{
    public const int GameCanvasOrder = 0;
    // The play field draws up to 30 (its jars and tips at 18, banner, sparks and trails up to 25, the bomb's blast
    // at 30; the framing sky at 25). The boot screen and the dialogs lie above all of it, so that an effect still
    // playing, or frozen while a dialog pauses the game, never shows over them; only a reward floated over a dialog
    // (42) comes in front of the dialogs.
    public const int LoginCanvasOrder = 39;
    public const int UICanvasOrder = 40;
    public const int ToastCanvasOrder = 50;

    public static readonly Color Ink = Color.FromBytes(0x3A, 0x22, 0x66);
    public static readonly Color Gold = Color.FromBytes(0xFF, 0xD8, 0x4A);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);

    /// <summary>Every Chinese text the shell draws, for the platform's glyph set.</summary>
    public const string Text = "弹珠红包加载中版本号：网络异常请检查您的网络，重新链接重试";

    /// <summary>The panels the shell itself provides.</summary>
    public static void RegisterPanels()
    {
        PanelRegistry.Register(UIPanelName.UI_PANEL_TIPS, BuildTips);
        PanelRegistry.Register(UIPanelName.UI_PANEL_LOADING, BuildLoading);
    }

    /// <summary>Builds the canvases and the boot screen; returns the registry of the three canvases.</summary>
    public static CanvasController Build()
    {
        RegisterPanels();
        var root = Inactive("Root", null);
        var controller = root.AddComponent<CanvasController>();

        var gameCanvas = Canvas(CanvasController.GameCanvas, GameCanvasOrder);
        Stretch(gameCanvas, "bg", SpriteName.home_bg, Color.White);
        var adapter = BuildAdapter(gameCanvas);

        var loginCanvas = BuildLogin();

        var uiCanvas = Canvas(CanvasController.UICanvas, UICanvasOrder);
        uiCanvas.AddComponent<UICanvasController>();
        var manager = new UIPanelManager { gameCanvas = uiCanvas };
        manager.mPanels.Add(adapter);
        // The manager is added last so that its start finds every placed panel.
        BuildToast();
        new GameObject("EventSystem").AddComponent<EventSystem>();

        controller.uiCanvas = uiCanvas;
        controller.gameCanvas = gameCanvas;
        controller.loginCanvas = loginCanvas;
        root.SetActive(true);
        uiCanvas.AddComponent(manager);
        return controller;
    }

    private static GameObject BuildLogin()
    {
        var canvas = Inactive(CanvasController.LoginCanvas, null);
        canvas.AddComponent<UICanvas>().SortingOrder = LoginCanvasOrder;
        canvas.AddComponent<CanvasGroup>();
        Stretch(canvas, "bg", SpriteName.home_bg, Color.White);
        Label(canvas, "title", "弹珠红包", 128, Gold, new Vector2(0, 560), new Vector2(1000, 180));
        var ball = Node("ball", canvas, new Vector2(0, 420), new Vector2(120, 120));
        Picture(ball, SpriteName.home_ball, Color.White);
        var ballController = ball.AddComponent<LoginBallController>();
        Label(canvas, "loading", "加载中", 48, Color.White, new Vector2(0, -220), new Vector2(600, 70));
        var fill = Label(canvas, "fill", "0%", 72, Gold, new Vector2(0, -320), new Vector2(600, 100));
        // The boot screen covers the field's bushes, so it carries its own.
        var bushes = Node("bottom_tree", canvas, new Vector2(0, -900), new Vector2(1080, 240));
        Picture(bushes, SpriteName.home_shrub, Color.White).RaycastTarget = false;
        var version = Label(canvas, "version", string.Empty, 34, new Color(1, 1, 1, 0.8f), new Vector2(0, -740), new Vector2(900, 60));
        version.GameObject.AddComponent<LoadController>();
        canvas.AddComponent(new LoginManager { ballController = ballController, fillText = fill, version = version });
        canvas.SetActive(true);
        return canvas;
    }

    private static void BuildToast()
    {
        var canvas = Canvas("ToastCanvas", ToastCanvasOrder);
        var toast = Inactive("toast", canvas);
        RectTransform.Of(toast).Size = new Vector2(900, 120);
        toast.LocalPosition = new Vector3(0, -520, 0);
        toast.AddComponent<CanvasGroup>();
        var bg = Node("bg", toast, Vector2.Zero, new Vector2(480, 96));
        Picture(bg, "com_toast", new Color(0.1f, 0.06f, 0.2f, 0.85f)).RaycastTarget = false;
        var msg = Label(toast, "msg", string.Empty, 40, Color.White, Vector2.Zero, new Vector2(860, 60));
        msg.Wrap = false;
        toast.AddComponent(new Toast { backgroundTransform = RectTransform.Of(bg), messageTransform = msg.RectTransform });
        toast.SetActive(true);
    }

    private static AdapterController BuildAdapter(GameObject gameCanvas)
    {
        var panel = Inactive(UIPanelName.UI_PANEL_ADAPTER, gameCanvas);
        new GameObject("top_sky", panel).AddComponent<SpriteRenderer>();
        var chain = new GameObject("top_chain", panel) { LocalPosition = new Vector3(0, 880, 0) };
        SpriteAt(chain.AddComponent<SpriteRenderer>(), SpriteName.home_chain);
        var tree = new GameObject("bottom_tree", panel) { LocalPosition = new Vector3(0, -900, 0) };
        SpriteAt(tree.AddComponent<SpriteRenderer>(), SpriteName.home_shrub).SortingOrder = 16;
        return panel.AddComponent<AdapterController>();
    }

    private static UIPanelBase BuildTips(GameObject parent)
    {
        var root = PanelRegistry.NewRoot(UIPanelName.UI_PANEL_TIPS, parent);
        RectTransform.Of(root).Size = new Vector2(UICanvas.ReferenceWidthDefault, UICanvas.ReferenceHeightDefault);
        Stretch(root, "mask", "com_mask", Dim);
        var card = Node("img_bg", root, Vector2.Zero, new Vector2(760, 560));
        Picture(card, "com_card", Color.White);
        var title = Label(card, "txt_title", string.Empty, 52, Ink, new Vector2(0, 200), new Vector2(680, 80));
        var desc = Label(card, "txt_desc", string.Empty, 40, Ink, new Vector2(0, 30), new Vector2(640, 200));
        var sure = Node("btn_sure", card, new Vector2(0, -170), new Vector2(300, 110));
        Picture(sure, SpriteName.com_btn_yellow, Color.White);
        var sureButton = sure.AddComponent<Button>();
        var label = Label(sure, "Text", string.Empty, 44, Color.White, Vector2.Zero, new Vector2(280, 80));
        label.OutlineColor = Color.FromBytes(0x8A, 0x4B, 0x00);
        label.OutlineWidth = 3;
        var close = Node("btn_close", card, new Vector2(340, 240), new Vector2(92, 92));
        Picture(close, "com_btn_close", Color.White);
        var closeButton = close.AddComponent<Button>();
        return root.AddComponent(new TipsController
        {
            text = title, desc = desc, btn_text = label, close = close, sure = sureButton, closeButton = closeButton,
        });
    }

    private static UIPanelBase BuildLoading(GameObject parent)
    {
        var root = PanelRegistry.NewRoot(UIPanelName.UI_PANEL_LOADING, parent);
        RectTransform.Of(root).Size = new Vector2(UICanvas.ReferenceWidthDefault, UICanvas.ReferenceHeightDefault);
        Stretch(root, "mask", "com_mask", new Color(0f, 0f, 0f, 0.35f));
        var icon = Node("icon", root, new Vector2(0, 40), new Vector2(110, 110));
        Picture(icon, SpriteName.home_ball, Color.White);
        icon.AddComponent<Spinner>();
        Label(root, "Text", "加载中", 44, Color.White, new Vector2(0, -80), new Vector2(400, 70));
        return root.AddComponent<LoadDataController>();
    }

    /// <summary>An inactive full-canvas dialog root with its dimming mask, which takes the touches meant for what lies behind.</summary>
    public static GameObject DialogRoot(string name, GameObject parent)
    {
        var root = PanelRegistry.NewRoot(name, parent);
        RectTransform.Of(root).Size = new Vector2(UICanvas.ReferenceWidthDefault, UICanvas.ReferenceHeightDefault);
        var mask = Node("mask", root, Vector2.Zero, new Vector2(UICanvas.ReferenceWidthDefault, UICanvas.ReferenceHeightDefault));
        Picture(mask, "com_mask", Dim);
        return root;
    }

    /// <summary>A root canvas at a sorting order.</summary>
    public static GameObject Canvas(string name, int order)
    {
        var o = new GameObject(name);
        o.AddComponent<UICanvas>().SortingOrder = order;
        return o;
    }

    public static GameObject Inactive(string name, GameObject? parent)
    {
        var o = new GameObject(name, parent);
        o.SetActive(false);
        return o;
    }

    /// <summary>An element of a size at a position in its parent's units.</summary>
    public static GameObject Node(string name, GameObject parent, Vector2 at, Vector2 size)
    {
        var o = new GameObject(name, parent) { LocalPosition = new Vector3(at, 0) };
        RectTransform.Of(o).Size = size;
        return o;
    }

    /// <summary>An image with a sprite looked up by name (its colour alone when the sprite is missing).</summary>
    public static Image Picture(GameObject o, string sprite, Color color)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.Sprite = SpriteManager.Shared().SpriteImagePath(sprite, SpriteManager.GetAtlasName(sprite));
        return image;
    }

    public static Text Label(GameObject parent, string name, string content, int size, Color color, Vector2 at, Vector2 box)
    {
        var o = Node(name, parent, at, box);
        var text = o.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        return text;
    }

    private static Image Stretch(GameObject parent, string name, string sprite, Color color)
    {
        var o = Node(name, parent, Vector2.Zero, new Vector2(UICanvas.ReferenceWidthDefault, UICanvas.ReferenceHeightDefault));
        var image = Picture(o, sprite, color);
        image.RaycastTarget = name == "mask";
        return image;
    }

    private static SpriteRenderer SpriteAt(SpriteRenderer renderer, string sprite)
    {
        SpriteManager.Shared().LoadSpriteRendererPath(renderer, sprite, SpriteManager.GetAtlasName(sprite));
        if (renderer.Sprite != null)
        {
            // Canvas units are pixels here, whatever the sprite's own scale.
            renderer.Size = renderer.Sprite.NativeSize;
        }

        return renderer;
    }
}

/// <summary>Turns its object steadily on unscaled time (busy indicators).</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = -240f;

    protected override void Update() => GameObject.LocalRotation = (GameObject.LocalRotation + degreesPerSecond * Time.UnscaledDeltaTime) % 360f;
}
