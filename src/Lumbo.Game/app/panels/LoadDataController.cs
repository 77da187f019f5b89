using Lumbo.Engine;

namespace Lumbo.Game.App;

/// <summary>The loading overlay "panel_loading": it appears only when a wait lasts longer than a quarter second.</summary>
public sealed class LoadDataController : UIPanelBase
{
    public const float ShowDelay = 0.25f;

    /// <summary>The pending delayed show, if any.</summary>
    public Sequence? sequence;

    public LoadDataController()
    {
        stop_game = false;
        show_adps = false;
    }

    public void ShowUI()
    {
        // A second show replaces the first, so one hide always cancels what is pending.
        sequence?.Kill();
        sequence = Tweens.Sequence()
            .AppendInterval(ShowDelay)
            .AppendCallback(static () => UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_LOADING, Array.Empty<object>()))
            .SetUnscaled();
    }

    public void HideUI()
    {
        if (sequence is { } pending)
        {
            pending.Kill();
            sequence = null;
        }

        UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_LOADING);
    }
}
