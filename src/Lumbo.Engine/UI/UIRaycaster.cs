using System.Numerics;
using Lumbo.Engine.Rendering;

namespace Lumbo.Engine.UI;

/// <summary>One element under a screen point.</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic Graphic, int SortingOrder, int Depth);

/// <summary>
/// Finds the interface elements under a screen point, topmost first: graphics that are raycast targets, in
/// enabled canvases that take raycasts, inside every mask above them, and not in a canvas group that lets
/// raycasts through. The order is the drawing order reversed.
/// </summary>
public static class UIRaycaster
{
    public static void RaycastAll(Scene scene, Vector2 screen, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(scene);
        results.Clear();
        var depth = 0;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            var canvas = root.GetComponent<UICanvas>();
            if (canvas == null)
            {
                continue;
            }

            Walk(root, canvas.View.Matrix, canvas.SortingOrder, screen, results, ref depth);
        }

        // Few elements lie under one point; an insertion sort keeps the cast free of allocation.
        for (var i = 1; i < results.Count; i++)
        {
            var item = results[i];
            var j = i - 1;
            while (j >= 0 && Above(item, results[j]))
            {
                results[j + 1] = results[j];
                j--;
            }

            results[j + 1] = item;
        }
    }

    /// <summary>True when any element is under the point.</summary>
    public static bool HitsAny(Scene scene, Vector2 screen, List<RaycastResult> scratch)
    {
        RaycastAll(scene, screen, scratch);
        return scratch.Count > 0;
    }

    private static void Walk(GameObject o, Matrix3x2 m, int order, Vector2 screen, List<RaycastResult> results, ref int depth)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed)
        {
            return;
        }

        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UICanvas canvas:
                    if (!canvas.IsActiveAndEnabled || !canvas.Raycasts)
                    {
                        return;
                    }

                    if (canvas.OverrideSorting)
                    {
                        order = canvas.SortingOrder;
                    }

                    break;
                case CanvasGroup { BlocksRaycasts: false } group when group.IsActiveAndEnabled:
                    return;
                case RectMask mask when mask.IsActiveAndEnabled:
                    if (!mask.ScreenRect(m).Contains(screen))
                    {
                        return;
                    }

                    break;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled)
            {
                depth++;
                var r = g.RectTransform.Rect;
                if (r.Width > 0 && r.Height > 0 && Matrix3x2.Invert(m, out var inverse) && r.Contains(Vector2.Transform(screen, inverse)))
                {
                    results.Add(new RaycastResult(o, g, order, depth));
                }
            }
        }

        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            Walk(child, child.LocalMatrix * m, order, screen, results, ref depth);
        }
    }

    private static bool Above(RaycastResult a, RaycastResult b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder > b.SortingOrder : a.Depth > b.Depth;
}
