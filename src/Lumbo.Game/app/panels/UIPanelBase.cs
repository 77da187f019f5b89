using Lumbo.Engine;
using Lumbo.Engine.UI;

namespace Lumbo.Game.App;

/// <summary>How a panel enters and leaves.</summary>
public enum UIAnimation
{
    NONE = 0,

    /// <summary>Slides in from the right on show and out on hide.</summary>
    PUSH = 1,
}

/// <summary>
/// Base of every panel: a subtree under the UI canvas shown and hidden by name through <see cref="UIPanelManager"/>.
/// The four flags are content settings, fixed when the panel is built.
/// </summary>
public abstract class UIPanelBase : Component
{
    /// <summary>While shown, game time is paused.</summary>
    public bool stop_game = true;

    /// <summary>While shown, the ad frame's middle layer is drawn in front.</summary>
    public bool show_adps = true;

    /// <summary>On show, the panel is drawn above the other panels.</summary>
    public bool show_tops = true;

    public UIAnimation ani = UIAnimation.NONE;

    // What ends its slide out, kept by the panel manager.
    internal Action? pushedOut;

    /// <summary>The panel's touch triggers by the name of the element that carries them (the first found wins).</summary>
    public readonly Dictionary<string, OnTriggerEvent> items = new(StringComparer.Ordinal);

    public void Init() => Find(GameObject);

    /// <summary>Enters every trigger of <paramref name="root"/> and its descendants, depth first, node before children.</summary>
    public void Find(GameObject root)
    {
        var trigger = root.GetComponent<OnTriggerEvent>();
        if (trigger != null)
        {
            items.TryAdd(root.Name, trigger);
        }

        for (var i = 0; i < root.ChildCount; i++)
        {
            Find(root.GetChild(i));
        }
    }

    public OnTriggerEvent? GetTrigger(string name) => items.GetValueOrDefault(name);

    protected override void Start() => Find(GameObject);

    /// <summary>Refreshes the panel from what its opener passed; empty in the base.</summary>
    public virtual void OnOpenUI(object[] objs)
    {
    }

    /// <summary>Hides this panel through the manager.</summary>
    protected void HideSelf() => UIPanelManager.Instance.HideUI(GameObject.Name);
}
