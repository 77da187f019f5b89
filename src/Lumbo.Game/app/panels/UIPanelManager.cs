using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.UI;

namespace Lumbo.Game.App;

/// <summary>
/// Shows and hides panels by name. While any shown panel stops the game, game time is frozen; while any shown
/// panel wants the ad frame in front, the frame's middle layer is drawn over the board. Counters move only on
/// real transitions: showing a shown panel or hiding a hidden one changes nothing.
/// </summary>
public sealed class UIPanelManager : UIManangerBase<UIPanelManager>
{
    public const float PushSeconds = 0.25f;

    public int stop_num;
    public int show_num;

    /// <summary>Panels built before the manager starts (content placed in the scene); registered first.</summary>
    public readonly List<UIPanelBase> mPanels = new();

    /// <summary>The canvas object that holds the panels; new panels are built under it.</summary>
    public GameObject? gameCanvas;

    public readonly Dictionary<string, UIPanelBase> uiPanels = new(StringComparer.Ordinal);

    // Panels sliding out: still active until the slide ends, but already hidden as far as the counters go.
    private readonly HashSet<UIPanelBase> leaving = new();
    private bool started;

    protected override void Awake() => EnsureStarted();

    /// <summary>Registers the placed panels and shows the ad frame; runs once, on the first use.</summary>
    public void EnsureStarted()
    {
        if (started)
        {
            return;
        }

        started = true;
        gameCanvas ??= GameObject;
        gameCanvas.SetActive(true);
        foreach (var panel in mPanels)
        {
            var name = panel.GameObject.Name;
            if (uiPanels.TryAdd(name, panel))
            {
                panel.GameObject.SetActive(false);
            }
        }

        ShowUI(UIPanelName.UI_PANEL_ADAPTER, Array.Empty<object>());
    }

    /// <summary>Shows a panel; its object, or null when the name is unknown or the panel is already shown.</summary>
    public GameObject? ShowUI(string name, object[]? objs)
    {
        EnsureStarted();
        var panel = Lookup(name);
        if (panel == null)
        {
            return null;
        }

        var o = panel.GameObject;
        // The end of its slide out is made with its showing, so a hide the game does by itself makes nothing.
        panel.pushedOut ??= PushedOut(panel);
        if (leaving.Remove(panel))
        {
            // Shown again while sliding out: stop the slide and show it afresh.
            o.KillTweens();
            o.SetActive(false);
        }
        else if (o.ActiveSelf)
        {
            return null;
        }

        var width = CanvasWidth();
        if (panel.ani == UIAnimation.PUSH)
        {
            o.LocalPosition = new Vector3(width, 0, 0);
        }

        o.SetActive(true);
        panel.OnOpenUI(objs ?? Array.Empty<object>());
        if (panel.show_tops)
        {
            o.SetAsLastSibling();
        }

        if (panel.show_adps)
        {
            show_num++;
        }

        if (panel.stop_game)
        {
            stop_num++;
        }

        if (show_num > 0)
        {
            AdapterController.Instance?.BringMiddleToFront();
        }

        if (panel.ani == UIAnimation.PUSH)
        {
            o.LocalMoveTo(Vector3.Zero, PushSeconds).SetUnscaled();
        }

        if (stop_num > 0)
        {
            GameTool.PauseGame();
        }

        return o;
    }

    public void HideUI(string name)
    {
        EnsureStarted();
        // A panel never built is not shown: hiding it builds nothing (the ad skill hides its tip every minute).
        var panel = uiPanels.GetValueOrDefault(name);
        if (panel == null || panel.IsDestroyed || !panel.GameObject.ActiveSelf || leaving.Contains(panel))
        {
            return;
        }

        var o = panel.GameObject;
        if (panel.ani == UIAnimation.PUSH)
        {
            leaving.Add(panel);
            o.KillTweens();
            o.LocalMoveTo(new Vector3(CanvasWidth(), 0, 0), PushSeconds).SetUnscaled().OnComplete(panel.pushedOut ??= PushedOut(panel));
        }
        else
        {
            o.SetActive(false);
        }

        if (panel.show_adps)
        {
            show_num--;
        }

        if (panel.stop_game)
        {
            stop_num--;
        }

        if (show_num <= 0)
        {
            AdapterController.Instance?.BringMiddleToBack();
        }

        if (stop_num <= 0)
        {
            GameTool.RestartGame();
        }
    }

    /// <summary>Hides every shown panel except the ad frame.</summary>
    public void CloseAllUI()
    {
        EnsureStarted();
        // A loading overlay still waiting out its delay would otherwise come up over whatever opens next, such
        // as the lost-connection box, after its request was dropped and nothing is left to hide it.
        HideLoadUI();
        foreach (var (name, panel) in uiPanels.ToArray())
        {
            if (name != UIPanelName.UI_PANEL_ADAPTER && IsShown(panel))
            {
                HideUI(name);
            }
        }
    }

    /// <summary>True when a panel other than the ad frame is shown.</summary>
    public bool IsShowUI()
    {
        foreach (var (name, panel) in uiPanels)
        {
            if (name != UIPanelName.UI_PANEL_ADAPTER && IsShown(panel))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True while the named panel is shown (a panel sliding out no longer counts).</summary>
    public bool IsShown(string name) => uiPanels.TryGetValue(name, out var p) && IsShown(p);

    /// <summary>The controller of a known panel (built now if it was not yet), or null.</summary>
    public T? GetUIPanel<T>(string name)
        where T : UIPanelBase
    {
        EnsureStarted();
        return Lookup(name) as T;
    }

    public void ShowLoadUI() => GetUIPanel<LoadDataController>(UIPanelName.UI_PANEL_LOADING)?.ShowUI();

    public void HideLoadUI() => GetUIPanel<LoadDataController>(UIPanelName.UI_PANEL_LOADING)?.HideUI();

    private bool IsShown(UIPanelBase panel) => !panel.IsDestroyed && panel.GameObject.ActiveSelf && !leaving.Contains(panel);

    private Action PushedOut(UIPanelBase panel)
    {
        var o = panel.GameObject;
        return () =>
        {
            if (leaving.Remove(panel) && !o.IsDestroyed)
            {
                o.SetActive(false);
            }
        };
    }

    private UIPanelBase? Lookup(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        if (uiPanels.TryGetValue(name, out var panel))
        {
            return panel.IsDestroyed ? null : panel;
        }

        var factory = PanelRegistry.Get(name);
        if (factory == null)
        {
            // A button whose panel is not built yet opens nothing, and says so.
            Debuger.LogWarning("面板未注册: " + name);
            return null;
        }

        panel = factory(gameCanvas ?? GameObject);
        if (panel.GameObject.Name != name)
        {
            Debuger.LogError(">>>>>面板名称不一致: " + name + " / " + panel.GameObject.Name);
        }

        // Built hidden; it wakes on its first show.
        panel.GameObject.SetActive(false);
        uiPanels[name] = panel;
        return panel;
    }

    private static float CanvasWidth()
    {
        var ui = CanvasController.Instance?.GetCanvas(CanvasController.UICanvas);
        var rect = ui?.GetComponent<RectTransform>();
        return rect != null && rect.Width > 0 ? rect.Width : UICanvas.ReferenceWidthDefault;
    }
}
