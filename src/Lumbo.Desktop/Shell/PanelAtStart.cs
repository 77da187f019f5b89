using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Desktop.Shell;

/// <summary>
/// Debug aid for looking at one screen: once the home screen is up and its own dialogs have opened, closes them
/// and opens a panel by name; a button to press is one of that panel's a second later, or without a panel one
/// of the play field's.
/// </summary>
public sealed class PanelAtStart : Component, IMessageReceiver
{
    // Long enough for the home screen's own dialogs to have opened.
    private const float SettleSeconds = 1.5f;

    private string? panel;
    private string? press;
    private bool done;

    public static void Attach(string? panel, string? press = null)
    {
        var o = new GameObject("DesktopPanelAtStart");
        o.DontDestroyOnLoad();
        var opener = o.AddComponent<PanelAtStart>();
        opener.panel = panel;
        opener.press = press;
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
        if (panel == null)
        {
            Press(GameTool.GetGameCanvasController()?.GameObject, "the play field");
            return;
        }

        if (!PanelRegistry.IsRegistered(panel) && !UIPanelManager.Instance.uiPanels.ContainsKey(panel))
        {
            Log.Error($"desktop: --open-panel: no panel named '{panel}'; known: {string.Join(", ", PanelRegistry.Names)}");
            return;
        }

        UIPanelManager.Instance.ShowUI(panel, null);
        Log.Info($"desktop: opened {panel}");
        if (press != null)
        {
            GameTool.DelayAction(() => Press(UIPanelManager.Instance.uiPanels.GetValueOrDefault(panel)?.GameObject, "panel '" + panel + "'"), 1f);
        }
    }

    private void Press(GameObject? under, string where)
    {
        if (press == null)
        {
            return;
        }

        if (under?.TryFind(press)?.GetComponent<Button>() is { } button)
        {
            button.Click();
            Log.Info($"desktop: pressed {press}");
        }
        else
        {
            Log.Error($"desktop: --press: {where} has no button '{press}'");
        }
    }
}
