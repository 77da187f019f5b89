using System.Numerics;
using Lumbo.Engine.Rendering;

namespace Lumbo.Engine.UI;

/// <summary>Clips its subtree, for drawing and for raycasts, to its rectangle (its screen bounds when turned).</summary>
public sealed class RectMask : Component
{
    private RectTransform? rect;

    internal Rect ScreenRect(Matrix3x2 localToScreen)
    {
        rect ??= RectTransform.Of(GameObject);
        return rect.ScreenBounds(localToScreen);
    }
}
