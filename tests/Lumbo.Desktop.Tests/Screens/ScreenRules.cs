using System.Globalization;
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Field;

namespace Lumbo.Desktop.Tests.Screens;

/// <summary>
/// What a player must be able to read on a screen, checked on the frame as drawn in the default window:
/// every text at least 14 px high and 4.5 : 1 against what lies behind it, no text hidden by art of its own screen,
/// and nothing of the play field or its frame drawn over a dialog's dim.
/// </summary>
internal static class ScreenRules
{
    public const float MinPixels = 14f;
    public const double MinContrast = 4.5;

    // A thin line of light pixels (a highlight, a sparkle) may pass under a text: the worst part of the box that
    // counts is the one at this share of its pixels.
    private const double Percentile = 0.15;

    // An outline this wide in window pixels carries the letters by itself: the fill reads against it.
    private const float CarryingOutline = 1.5f;

    // The field's parent of everything that flies across it: words, slot rewards, coins on their way to the HUD.
    private const string FlyingEffects = "ani_parent";

    /// <summary>Everything the frame breaks, one line each; empty when it keeps every rule.</summary>
    public static List<string> Check(string screen, DrawList list, ScreenPixels pixels, bool controls = true)
    {
        var found = new List<string>();
        foreach (var t in pixels.Texts)
        {
            CheckText(screen, t, found);
        }

        CheckDims(screen, list, found);
        if (controls)
        {
            CheckControls(screen, found);
        }

        return found;
    }

    /// <summary>Buttons of one screen that a tap could not tell apart: their areas overlap.</summary>
    public static void CheckControls(string screen, List<string> found)
    {
        var controls = new List<(GameObject Layer, Button Button, Rect Area)>();
        foreach (var root in World.Current.ActiveScene.Roots)
        {
            Collect(root, controls);
        }

        for (int i = 0; i < controls.Count; i++)
        {
            for (int j = i + 1; j < controls.Count; j++)
            {
                var (layer, a, ra) = controls[i];
                var (other, b, rb) = controls[j];
                var both = ra.Intersect(rb);
                // Edges that touch are no overlap; a pixel square or more is.
                if (layer == other && !both.IsEmpty && both.Width * both.Height >= 1f)
                {
                    found.Add($"{screen}: the controls {a.GameObject.Path} and {b.GameObject.Path} overlap");
                }
            }
        }
    }

    /// <summary>
    /// Art that stands in its place on a screen (a machine's frame, a hint) may lie over or under no control of that
    /// screen but its own (those under <paramref name="owner"/>, by default the art itself): the control would be
    /// half hidden, or a tap on it half taken.
    /// </summary>
    public static void CheckClearOfControls(string screen, GameObject art, List<string> found, GameObject? owner = null)
    {
        owner ??= art;
        var controls = new List<(GameObject Layer, Button Button, Rect Area)>();
        foreach (var root in World.Current.ActiveScene.Roots)
        {
            Collect(root, controls);
        }

        var area = ScreenArea(art);
        var layer = Layer(art);
        foreach (var (other, button, at) in controls)
        {
            var both = area.Intersect(at);
            // Rounded art may graze a neighbour's box by an edge's width; more is a collision.
            if (other == layer && !IsWithin(button.GameObject, owner) && !IsWithin(owner, button.GameObject) && both.Width > Graze && both.Height > Graze)
            {
                found.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{screen}: {art.Path} lies over or under the control {button.GameObject.Path} ({both.Width:0}×{both.Height:0} px)"));
            }
        }
    }

    private const float Graze = 4f;

    private static bool IsWithin(GameObject o, GameObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private static Rect ScreenArea(GameObject o)
    {
        var r = RectTransform.Of(o);
        var m = r.LocalToScreen();
        var a = Vector2.Transform(r.Rect.Min, m);
        var b = Vector2.Transform(r.Rect.Max, m);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static readonly List<RaycastResult> Hits = [];

    private static bool Reachable(GameObject control, Vector2 at)
    {
        UIRaycaster.RaycastAll(World.Current.ActiveScene, at, Hits);
        for (var p = Hits.Count == 0 ? null : Hits[0].GameObject; p != null; p = p.Parent)
        {
            if (p == control)
            {
                return true;
            }
        }

        return false;
    }

    private static void Collect(GameObject o, List<(GameObject, Button, Rect)> into)
    {
        if (!o.ActiveInHierarchy || o.GetComponent<UICanvas>() is { IsActiveAndEnabled: false } || o.GetComponent<CanvasGroup>() is { BlocksRaycasts: false })
        {
            return;
        }

        if (o.GetComponent<Button>() is { IsActiveAndEnabled: true, Interactable: true } button && Layer(o) is { } layer)
        {
            var area = ScreenArea(o);
            // A control under another screen (the boot screen, a dialog) takes no tap now.
            if (!area.IsEmpty && Reachable(o, area.Center))
            {
                into.Add((layer, button, area));
            }
        }

        foreach (var child in o.Children)
        {
            Collect(child, into);
        }
    }

    /// <summary>Contrast ratio of two colours in the window's colour space.</summary>
    public static double Contrast(Vector3 a, Vector3 b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The contrast a text has: its fill over the pixels behind it, or over its outline when that is wide enough.</summary>
    public static double Contrast(DrawnText t)
    {
        // Judged as shown in full: a text fading in or out is on its way, not meant to be read faint.
        var fill = new Vector3(t.Color.R, t.Color.G, t.Color.B);
        var ratios = t.Behind.Select(b => Contrast(fill, b)).Order().ToList();
        double behind = ratios.Count == 0 ? 21 : ratios[(int)(Percentile * (ratios.Count - 1))];
        if (t.OutlineWidth >= CarryingOutline && t.Outline.A >= 0.9f * t.Color.A)
        {
            var outline = new Vector3(t.Outline.R, t.Outline.G, t.Outline.B);
            behind = Math.Max(behind, Contrast(fill, outline));
        }

        return behind;
    }

    private static void CheckText(string screen, DrawnText t, List<string> found)
    {
        var text = t.Source?.GetComponent<Text>();
        if (text is { Decorative: true } || string.IsNullOrWhiteSpace(t.Content) || t.Color.A < 0.3f || t.Behind.Count == 0)
        {
            return;
        }

        var layer = Layer(t.Source);
        int hiddenByOthers = t.CoveredBy.Where(p => Layer(p.Key) != layer).Sum(p => p.Value);
        if (hiddenByOthers * 2 > t.Behind.Count)
        {
            // Under another screen: nobody has to read it now.
            return;
        }

        string name = $"{screen}: {t.Source?.Path ?? "?"} '{t.Content}'";
        // Balls, words and tips cross the board in a moment, and blocks slide under its edges in party time:
        // what they pass over, and what passes over them, is no lasting fault. Everything else of a screen must
        // leave its texts clear.
        foreach (var (by, count) in IsFloating(t.Source) ? [] : t.CoveredBy.Where(p => !IsFloating(p.Key)))
        {
            if (Layer(by) == layer && count * 10 > t.Behind.Count)
            {
                found.Add($"{name} is hidden {Percent(count, t.Behind.Count)} by {by.Path}");
            }
        }

        // A text that does not fit its box runs out of it or wraps a last word onto a line of its own.
        if (text != null && (text.PreferredWidth > text.RectTransform.Width + 0.5f || text.PreferredHeight > text.RectTransform.Height + 0.5f)
            && !text.SizeToContent)
        {
            found.Add(string.Create(CultureInfo.InvariantCulture,
                $"{name} does not fit its box: {text.PreferredWidth:0}×{text.PreferredHeight:0} in {text.RectTransform.Width:0}×{text.RectTransform.Height:0}"));
        }

        if (t.Pixels < MinPixels - 0.01f)
        {
            found.Add(string.Create(CultureInfo.InvariantCulture, $"{name} is {t.Pixels:0.#} px high"));
        }

        double contrast = Contrast(t);
        if (contrast < MinContrast)
        {
            found.Add(string.Create(CultureInfo.InvariantCulture, $"{name} has a contrast of {contrast:0.00} : 1 (text {t.Color}, behind {Typical(t)}, {t.Pixels:0.#} px, edge {t.OutlineWidth:0.#} px)"));
        }
    }

    // Once a dialog's dim is drawn, nothing of the play field or its frame may come after it.
    private static void CheckDims(string screen, DrawList list, List<string> found)
    {
        GameObject? dim = null;
        var reported = new HashSet<GameObject>();
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var c = ref list[i];
            if (c.Owner is not { } o)
            {
                continue;
            }

            if (dim == null)
            {
                if (IsDim(in c, list))
                {
                    dim = o;
                }

                continue;
            }

            if (o.Root?.Name == CanvasController.GameCanvas && reported.Add(o))
            {
                found.Add($"{screen}: {o.Path} draws over the dim of {dim.Path}");
            }
        }
    }

    private static bool IsDim(in DrawCommand c, DrawList list) =>
        c.Kind == DrawKind.Quad && c.Color.A >= 0.3f && c.Size.X * c.Size.Y >= 0.9f * list.ScreenWidth * list.ScreenHeight
        && c.Owner?.Parent?.GetComponent<UIPanelBase>() != null;

    /// <summary>Things that move over the board: balls, blocks, floating words and tips, and every flying effect.</summary>
    private static bool IsFloating(GameObject? o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p.Name == FlyingEffects && p.Parent?.Name == CanvasController.GameCanvas)
            {
                return true;
            }

            if (p.GetComponent<WordEffectController>() != null || p.GetComponent<MoneyTipController>() != null || p.GetComponent<RewardControllerBase>() != null
                || p.GetComponent<BallController>() != null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The screen an object belongs to: its panel, or else its root.</summary>
    public static GameObject? Layer(GameObject? o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p.GetComponent<UIPanelBase>() is { } panel && panel is not AdapterController)
            {
                return p;
            }

            if (p.Parent == null)
            {
                return p;
            }
        }

        return null;
    }

    private static string Typical(DrawnText t)
    {
        var mean = t.Behind.Aggregate(Vector3.Zero, (a, b) => a + b) / t.Behind.Count;
        return new Color(mean.X, mean.Y, mean.Z).ToString()[..7];
    }

    private static string Percent(int part, int whole) => ((100 * part) / Math.Max(1, whole)).ToString(CultureInfo.InvariantCulture) + " %";

    private static double Luminance(Vector3 c) => (0.2126 * Linear(c.X)) + (0.7152 * Linear(c.Y)) + (0.0722 * Linear(c.Z));

    private static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
}
