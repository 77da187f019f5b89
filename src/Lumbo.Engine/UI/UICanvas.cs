using System.Numerics;
using Lumbo.Engine.Rendering;

namespace Lumbo.Engine.UI;

/// <summary>
/// A canvas. At a root object it maps its reference canvas (1080 × 1920 unless set otherwise, origin at the
/// centre, y up) to the screen, letterboxed by default; the root's own transform is ignored, so its children
/// are placed in canvas units. Below another canvas it only sets a sorting order for its subtree (with
/// <see cref="OverrideSorting"/>). Disabling a canvas hides its subtree from drawing and from raycasts.
/// </summary>
public sealed class UICanvas : Component
{
    public const float ReferenceWidthDefault = 1080f;
    public const float ReferenceHeightDefault = 1920f;

    public float ReferenceWidth { get; set; } = ReferenceWidthDefault;

    public float ReferenceHeight { get; set; } = ReferenceHeightDefault;

    /// <summary>Show the whole reference canvas with bars on the spare sides; otherwise fill the screen.</summary>
    public bool Letterbox { get; set; } = true;

    /// <summary>Without letterboxing: scale by the width (0), the height (1) or a blend.</summary>
    public float MatchWidthOrHeight { get; set; } = 1f;

    private int sortingOrder;

    /// <summary>
    /// Drawing order of the canvas against other canvases and sprite renderers; higher is in front. Setting it
    /// on a canvas below another also turns <see cref="OverrideSorting"/> on, since that is why one sets it.
    /// </summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            OverrideSorting = true;
        }
    }

    /// <summary>A canvas below another uses its own <see cref="SortingOrder"/> for its subtree.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Whether raycasts see the canvas's elements (a canvas without a raycaster sets it false).</summary>
    public bool Raycasts { get; set; } = true;

    /// <summary>True when no canvas is above this one.</summary>
    public bool IsRoot => FindAbove(GameObject.Parent) == null;

    /// <summary>The root canvas this canvas belongs to (itself at a root).</summary>
    public UICanvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = FindAbove(GameObject.Parent); c != null; c = FindAbove(c.GameObject.Parent))
            {
                root = c;
            }

            return root;
        }
    }

    /// <summary>The view on the current screen (<see cref="Screen"/>).</summary>
    public CanvasView View => ViewFor(Screen.Width, Screen.Height);

    /// <summary>The canvas area the screen shows, in canvas units (the reference size when letterboxed).</summary>
    public Vector2 Size => View.CanvasSize;

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => View.Scale;

    public CanvasView ViewFor(int screenWidth, int screenHeight)
    {
        var root = RootCanvas;
        return CanvasView.Fit(screenWidth, screenHeight, root.ReferenceWidth, root.ReferenceHeight, root.Letterbox, root.MatchWidthOrHeight);
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => View.ScreenToCanvas(screen);

    public Vector2 CanvasToScreen(Vector2 canvas) => View.CanvasToScreen(canvas);

    /// <summary>The view of objects under no canvas: the default reference canvas, letterboxed.</summary>
    public static CanvasView DefaultView(int screenWidth, int screenHeight) =>
        CanvasView.Fit(screenWidth, screenHeight, ReferenceWidthDefault, ReferenceHeightDefault);

    /// <summary>Local units of <paramref name="o"/> to screen pixels, the way the draw list places it.</summary>
    public static Matrix3x2 LocalToScreen(GameObject o)
    {
        if (o.Parent == null)
        {
            var canvas = o.GetComponent<UICanvas>();
            return canvas != null ? canvas.View.Matrix : o.LocalMatrix * DefaultView(Screen.Width, Screen.Height).Matrix;
        }

        return o.LocalMatrix * LocalToScreen(o.Parent);
    }

    /// <summary>The nearest canvas on <paramref name="o"/> or above it.</summary>
    public static UICanvas? FindAbove(GameObject? o)
    {
        for (; o != null; o = o.Parent)
        {
            var c = o.GetComponent<UICanvas>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    protected override void Awake() => SyncRect();

    protected override void Update() => SyncRect();

    // A root canvas's rectangle is the visible canvas, so that layouts can read its width and height.
    private void SyncRect()
    {
        if (IsRoot)
        {
            RectTransform.Of(GameObject).Size = Size;
        }
    }
}
