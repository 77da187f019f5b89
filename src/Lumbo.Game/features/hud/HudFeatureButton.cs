using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Features.Hud;

/// <summary>
/// A home-screen entry to a feature's panel: a press sends the feature's funnel event and opens the panel by
/// name (nothing opens while the feature has not registered it); a badge tells of something waiting inside.
/// </summary>
public abstract class HudFeatureButton : Component, IMessageReceiver
{
    public Button? btn;

    /// <summary>The badge; null for a button without one.</summary>
    public GameObject? freeImage;

    private bool wired;

    public abstract string PanelName { get; }

    protected abstract string FunnelEvent { get; }

    /// <summary>The messages on which the button refreshes.</summary>
    protected abstract string[] RefreshMessages { get; }

    /// <summary>True while the badge should show.</summary>
    protected virtual bool BadgeShown => false;

    public virtual void Refresh() => freeImage?.SetActive(BadgeShown);

    public void OnClick()
    {
        GameTool.SendEvent(FunnelEvent);
        UIPanelManager.Instance.ShowUI(PanelName, Array.Empty<object>());
    }

    public void RegisterMessages(MessageTable messages)
    {
        foreach (var name in RefreshMessages)
        {
            messages.On(name, Refresh);
        }
    }

    protected override void Awake()
    {
        this.AddObserver(RefreshMessages);
        if (btn != null && !wired)
        {
            wired = true;
            btn.OnClick.AddListener(OnClick);
        }

        Refresh();
    }
}
