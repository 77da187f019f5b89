using Lumbo.Engine;
using Lumbo.Game.App;

namespace Lumbo.Desktop.Shell;

/// <summary>Opens a panel by name once the home screen is up: a debug aid for looking at one panel.</summary>
public sealed class PanelAtStart : Component, IMessageReceiver
{
    private string panel = "";
    private bool done;

    public static void Attach(string panel)
    {
        var o = new GameObject("DesktopPanelAtStart");
        o.DontDestroyOnLoad();
        var opener = o.AddComponent<PanelAtStart>();
        opener.panel = panel;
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
    }
}
