using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Desktop.Bot;

/// <summary>
/// What the bot sees and touches: the shown buttons a tap at their centre would reach, and the scripted pointer
/// that taps them. Shared by the bot's play and its panel visits, so both press buttons only as a player could.
/// </summary>
public sealed class BotHands
{
    private readonly ScriptedPointer pointer;
    private readonly List<Button> buttons = new();
    private readonly List<RaycastResult> hits = new();

    public BotHands(ScriptedPointer pointer, Random random)
    {
        this.pointer = pointer;
        Random = random;
    }

    /// <summary>The bot's seeded source of choices.</summary>
    public Random Random { get; }

    /// <summary>Presses not yet played out by the pointer; nothing new is decided until they are.</summary>
    public int Pending => pointer.Pending;

    /// <summary>True while the named panel is shown.</summary>
    public static bool IsShown(string panel) => UIPanelManager.Instance.IsShown(panel);

    /// <summary>True while any dialog is shown.</summary>
    public static bool AnyPanelShown => UIPanelManager.Instance.IsShowUI();

    /// <summary>
    /// Presses the shown button or touch trigger whose path ends with <paramref name="path"/> ("buttons/btn_more",
    /// "panel_menu/btn_back") where a tap at its centre reaches it; false when there is none.
    /// </summary>
    public bool Press(string path)
    {
        if (FindPressable(path) is not { } target || CentreOf(target) is not { } at)
        {
            return false;
        }

        Log.Info($"bot: pressing {target.Path}");
        Tap(at);
        return true;
    }

    /// <summary>True when a press at <paramref name="path"/> would reach something now.</summary>
    public bool CanPress(string path) => FindPressable(path) != null;

    public void Press(Button b)
    {
        if (CentreOf(b.GameObject) is { } at)
        {
            Log.Info($"bot: pressing {b.GameObject.Path}");
            Tap(at);
        }
    }

    public void Tap(Vector2 at) => pointer.Press(at).Hold(1).Release();

    /// <summary>A shown, pressable button that a tap at its centre would reach, topmost first.</summary>
    public Button? FindButton(Func<Button, bool> match, bool panelsOnly)
    {
        buttons.Clear();
        foreach (var root in SceneManager.ActiveScene.Roots)
        {
            Collect(root, inPanel: !panelsOnly);
        }

        var events = EventSystem.Current;
        for (int i = buttons.Count - 1; i >= 0; i--)
        {
            var b = buttons[i];
            if (!match(b) || CentreOf(b.GameObject) is not { } at)
            {
                continue;
            }

            if (events != null)
            {
                events.RaycastAll(at, hits);
                if (hits.Count == 0 || EventSystem.FindHandler<IPointerClickHandler>(hits[0].GameObject) != b.GameObject)
                {
                    continue;
                }
            }

            return b;
        }

        return null;
    }

    private void Collect(GameObject o, bool inPanel)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in o.Components)
        {
            if (c is UIPanelBase)
            {
                inPanel = true;
            }
            else if (inPanel && c is Button { } b && b.IsActiveAndEnabled && b.IsInteractable())
            {
                buttons.Add(b);
            }
        }

        foreach (var child in o.Children)
        {
            Collect(child, inPanel);
        }
    }

    private GameObject? FindPressable(string path)
    {
        string tail = "/" + path;
        var events = EventSystem.Current;
        GameObject? found = null;
        foreach (var root in SceneManager.ActiveScene.Roots)
        {
            found = Pressable(root, path, tail) ?? found;
        }

        if (found == null || CentreOf(found) is not { } at)
        {
            return null;
        }

        if (events != null)
        {
            events.RaycastAll(at, hits);
            if (hits.Count == 0 || EventSystem.FindHandler<IPointerClickHandler>(hits[0].GameObject) != found)
            {
                return null;
            }
        }

        return found;
    }

    // The last match in drawing order: the topmost. A path may also start at a root ("HostOverlay/…").
    private static GameObject? Pressable(GameObject o, string path, string tail)
    {
        if (!o.ActiveInHierarchy)
        {
            return null;
        }

        GameObject? found = null;
        if ((o.Path.EndsWith(tail, StringComparison.Ordinal) || o.Path == path)
            && (o.GetComponent<Button>() is { } b ? b.IsActiveAndEnabled && b.IsInteractable() : o.GetComponent<OnTriggerEvent>() != null))
        {
            found = o;
        }

        foreach (var child in o.Children)
        {
            found = Pressable(child, path, tail) ?? found;
        }

        return found;
    }

    private static Vector2? CentreOf(GameObject o)
    {
        if (o.GetComponent<RectTransform>() is not { } rt)
        {
            return null;
        }

        var r = rt.Rect;
        return Vector2.Transform(new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2)), rt.LocalToScreen());
    }
}
