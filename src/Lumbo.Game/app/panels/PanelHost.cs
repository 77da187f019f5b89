/*
 * Forwards panel, message box, toast and link calls to UIPanelManager, TipsController, GameTool
 * and UrlOpener, and holds no state of its own.
 */
using Lumbo.Game.Host;

namespace Lumbo.Game.App;

/// <summary>The panels, the message box, toasts and the loading overlay, for the parts of the game that reach them through the seams.</summary>
public sealed class PanelHost : IPanelHost
{
    public bool HasOpenPanel => UIPanelManager.Instance.IsShowUI();

    /// <summary>
    /// Packs data into the array that OnOpenUI receives: null becomes an empty array, an object[]
    /// passes through as the whole argument list, and a single value such as 5 arrives as [5].
    /// </summary>
    public void ShowUI(string name, object? data = null) =>
        UIPanelManager.Instance.ShowUI(name, data switch
        {
            null => Array.Empty<object>(),
            object[] list => list,
            _ => [data],
        });

    /// <summary>
    /// A registered panel not yet built is built here, hidden, by the lookup.
    /// </summary>
    public object? GetPanel(string name) => UIPanelManager.Instance.GetUIPanel<UIPanelBase>(name);

    public void CloseAllUI() => UIPanelManager.Instance.CloseAllUI();

    public void ShowLoadUI() => UIPanelManager.Instance.ShowLoadUI();

    public void HideLoadUI() => UIPanelManager.Instance.HideLoadUI();

    public void ShowTips(string title, string content, string button, bool showClose, bool closeOnConfirm, Action? onConfirm) =>
        TipsController.ShowContent(title, content, button, showClose, r =>
        {
            // Closing the box reports 0 and is dropped here, so the caller hears only of a
            // confirm.
            if (r == 1)
            {
                onConfirm?.Invoke();
            }
        }, closeOnConfirm);

    public void ShowTip(string text, float seconds) => GameTool.ShowTip(text, seconds);

    public void ShowDebugTip(string text) => GameTool.ShowDebugTip(text);

    public void OpenURL(string url) => UrlOpener.Open(url);
}
