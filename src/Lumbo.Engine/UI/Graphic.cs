using Lumbo.Engine.Rendering;

namespace Lumbo.Engine.UI;

/// <summary>An interface element that draws inside its rectangle and can be hit by raycasts.</summary>
public abstract class Graphic : Component, IDrawable
{
    private RectTransform? rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>A second colour multiplied in, owned by buttons (pressed and disabled looks).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether raycasts stop at this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => rect ??= RectTransform.Of(GameObject);

    /// <summary>Colour times tint: what the element draws with before inherited opacity.</summary>
    public Color DrawColor => Color * Tint;

    void IDrawable.Draw(DrawContext context) => OnDraw(context);

    protected abstract void OnDraw(DrawContext context);

    protected override void Awake() => rect ??= RectTransform.Of(GameObject);
}
