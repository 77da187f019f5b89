using System.Numerics;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;

namespace Lumbo.Engine;

/// <summary>
/// Tweens of interface elements and sprites: colour, fades of the alpha alone (the other channels stay free),
/// fill amounts and canvas-group opacity. Each targets the element and dies with its object.
/// </summary>
public static class ElementTweens
{
    /// <summary>Fades an image's or a text's colour alpha.</summary>
    public static Tween FadeTo(this Graphic graphic, float alpha, float duration) =>
        Make(graphic, TweenProperty.GraphicColor, 3, TweenCore.Set(default, 3, alpha), duration);

    public static Tween ColorTo(this Graphic graphic, Color color, float duration) =>
        Make(graphic, TweenProperty.GraphicColor, -1, new Vector4(color.R, color.G, color.B, color.A), duration);

    public static Tween FadeTo(this SpriteRenderer renderer, float alpha, float duration) =>
        Make(renderer, TweenProperty.SpriteColor, 3, TweenCore.Set(default, 3, alpha), duration);

    public static Tween ColorTo(this SpriteRenderer renderer, Color color, float duration) =>
        Make(renderer, TweenProperty.SpriteColor, -1, new Vector4(color.R, color.G, color.B, color.A), duration);

    /// <summary>Fades a canvas group's opacity (everything under it).</summary>
    public static Tween FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Make(group, TweenProperty.GroupAlpha, -1, new Vector4(alpha, 0, 0, 0), duration);

    /// <summary>Moves an image's fill amount (horizontal or radial fills).</summary>
    public static Tween FillTo(this Image image, float amount, float duration) =>
        Make(image, TweenProperty.ImageFill, -1, new Vector4(amount, 0, 0, 0), duration);

    private static Tween Make(Component element, TweenProperty property, int axis, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(element);
        var obj = element.GameObject;
        var core = Tweens.Rent(duration, obj.World);
        core.Property = property;
        core.Kind = ValueKind.Vector4;
        core.Axis = axis;
        core.Element = element;
        core.EndParam = end;
        core.Target = element;
        core.Link = obj;
        return new Tween(core);
    }
}
