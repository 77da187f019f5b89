using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Desktop.Shell;

/// <summary>
/// Opens a panel by name once the home screen is up, and when asked presses one of its buttons a second later:
/// a debug aid for looking at one panel.
/// </summary>
public sealed class PanelAtStart : Component, IMessageReceiver
{
    private string panel = "";
    private string? press;
    private bool done;

    public static void Attach(string panel, string? press = null)
    {
        var o = new GameObject("DesktopPanelAtStart");
        o.DontDestroyOnLoad();
        var opener = o.AddComponent<PanelAtStart>();
        opener.panel = panel;
        opener.press = press;
        NotificationCenter.DefaultCenter().AddObserver(opener, NotificationExtansion.MSGT_ShowHomeUI);
    }

    public void RegisterMessages(MessageTable messages) => messages.On(NotificationExtansion.MSGT_ShowHomeUI, Open);

    private void Open()
    {
        if (done)
        {
            return;
        }

        done = true;
        if (!PanelRegistry.IsRegistered(panel) && !UIPanelManager.Instance.uiPanels.ContainsKey(panel))
        {
            Log.Error($"desktop: --open-panel: no panel named '{panel}'; known: {string.Join(", ", PanelRegistry.Names)}");
            return;
        }

        // Dialogs the home screen opens by itself come first; this one goes on top of them.
        UIPanelManager.Instance.ShowUI(panel, null);
        Log.Info($"desktop: opened {panel}");
        if (press != null)
        {
            GameTool.DelayAction(Press, 1f);
        }
    }

    private void Press()
    {
        if (UIPanelManager.Instance.uiPanels.GetValueOrDefault(panel)?.GameObject.Find(press!)?.GetComponent<Button>() is { } button)
        {
            button.Click();
            Log.Info($"desktop: pressed {panel}/{press}");
        }
        else
        {
            Log.Error($"desktop: --press: panel '{panel}' has no button '{press}'");
        }
    }
}
