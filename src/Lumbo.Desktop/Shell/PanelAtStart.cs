using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Net;

namespace Lumbo.Desktop.Shell;

/// <summary>
/// Debug aid for looking at one screen: once the home screen is up and its own dialogs have opened, closes them
/// and opens a panel by name; the buttons to press are pressed in order, a moment apart, the first one of that
/// panel's (or without a panel one of the play field's), each later one the topmost on screen with that path,
/// so that a dialog a press opens can be answered by the next.
/// </summary>
public sealed class PanelAtStart : Component, IMessageReceiver
{
    // Long enough for the home screen's own dialogs to have opened.
    private const float SettleSeconds = 1.5f;

    // Long enough for a request a press sends to be answered and its dialog to open.
    private const float PressGapSeconds = 1.5f;

    private string? panel;
    private IReadOnlyList<string> presses = [];
    private bool floatBag;
    private bool failPayout;
    private bool superSlots;
    private bool done;

    public static void Attach(string? panel, IReadOnlyList<string> presses, bool floatBag = false, bool failPayout = false, bool superSlots = false)
    {
        var o = new GameObject("DesktopPanelAtStart");
        o.DontDestroyOnLoad();
        var opener = o.AddComponent<PanelAtStart>();
        opener.panel = panel;
        opener.presses = presses;
        opener.floatBag = floatBag;
        opener.failPayout = failPayout;
        opener.superSlots = superSlots;
        NotificationCenter.DefaultCenter().AddObserver(opener, NotificationExtansion.MSGT_ShowHomeUI);
    }

    public void RegisterMessages(MessageTable messages) => messages.On(NotificationExtansion.MSGT_ShowHomeUI, Shown);

    private void Shown()
    {
        if (!done)
        {
            done = true;
            InvokeUnscaled(Open, SettleSeconds);
        }
    }

    private void Open()
    {
        UIPanelManager.Instance.CloseAllUI();
        if (failPayout)
        {
            FailLatestPayout();
        }

        if (floatBag)
        {
            // The bag drifts out on its next frame instead of after its two minutes.
            this.PostNotification(NotificationExtansion.MSGT_BeginBagFloat);
            Log.Info("desktop: the floating bag sent out");
        }

        if (superSlots)
        {
            // As when the fruit machine's ten lamps are lit: the super machine slides in with its time.
            GameTool.GetGameCanvasController()?.ChangeSlots(2, true, true);
            Log.Info("desktop: the super machine started");
        }

        if (panel == null)
        {
            PressFrom(0, GameTool.GetGameCanvasController()?.GameObject, "the play field");
            return;
        }

        if (!PanelRegistry.IsRegistered(panel) && !UIPanelManager.Instance.uiPanels.ContainsKey(panel))
        {
            Log.Error($"desktop: --open-panel: no panel named '{panel}'; known: {string.Join(", ", PanelRegistry.Names)}");
            return;
        }

        UIPanelManager.Instance.ShowUI(panel, null);
        Log.Info($"desktop: opened {panel}");
        if (presses.Count > 0)
        {
            GameTool.DelayAction(() => PressFrom(0, UIPanelManager.Instance.uiPanels.GetValueOrDefault(panel)?.GameObject, "panel '" + panel + "'"), 1f);
        }
    }

    private void PressFrom(int index, GameObject? under, string where)
    {
        if (index >= presses.Count)
        {
            return;
        }

        var path = presses[index];
        var button = index == 0 && under?.TryFind(path)?.GetComponent<Button>() is { } first ? first : Topmost(path);
        if (button == null)
        {
            Log.Error($"desktop: --press: {(index == 0 ? where : "the screen")} has no button '{path}'");
            return;
        }

        button.Click();
        Log.Info($"desktop: pressed {path}");
        GameTool.DelayAction(() => PressFrom(index + 1, null, "the screen"), PressGapSeconds);
    }

    // The last active match in drawing order is the one on top.
    private static Button? Topmost(string path)
    {
        Button? found = null;
        foreach (var root in SceneManager.ActiveScene.Roots)
        {
            found = Topmost(root, path, "/" + path) ?? found;
        }

        return found;
    }

    private static Button? Topmost(GameObject o, string path, string tail)
    {
        if (!o.ActiveInHierarchy)
        {
            return null;
        }

        Button? found = (o.Path == path || o.Path.EndsWith(tail, StringComparison.Ordinal))
                        && o.GetComponent<Button>() is { IsActiveAndEnabled: true } b ? b : null;
        foreach (var child in o.Children)
        {
            found = Topmost(child, path, tail) ?? found;
        }

        return found;
    }

    // The host-only endpoint fails the latest payout and messages the refund; the message list then shows its tip.
    private static void FailLatestPayout()
    {
        var request = APIManager.Shared().CreateRequest("dev/cash/fail", "post");
        request.AddSuccessedHandler(_ =>
        {
            Log.Info("desktop: the latest payout failed on the server");
            APIManager.Shared().GetMessage();
        });
        request.AddFailedHandler((code, _, _) => Log.Error("desktop: --fail-payout: the server answered " + code));
        request.Send(10, true);
    }
}
