using Lumbo.Engine;
using Lumbo.Engine.UI;

namespace Lumbo.Game.App;

/// <summary>The generic message box "panel_tips": a title, a body, one confirm button and an optional close button.</summary>
public sealed class TipsController : UIPanelBase
{
    public GameObject? close;
    public Text? text;
    public Text? desc;
    public Text? btn_text;

    /// <summary>The result callback: 0 closed, 1 confirmed.</summary>
    public Action<int>? action;

    /// <summary>Whether confirming hides the box; otherwise the callback decides.</summary>
    public bool auto_close;

    /// <summary>The confirm and close buttons; wired once, when the box first starts.</summary>
    public Button? sure;
    public Button? closeButton;

    protected override void Start()
    {
        base.Start();
        sure?.OnClick.AddListener(OnSureClick);
        closeButton?.OnClick.AddListener(OnCloseClick);
    }

    /// <summary>Opens the box with these texts and remembers what confirming and closing do.</summary>
    public static void ShowContent(string title, string desc, string btn, bool show_close, Action<int>? action, bool auto_close)
    {
        var manager = UIPanelManager.Instance;
        manager.ShowUI(UIPanelName.UI_PANEL_TIPS, Array.Empty<object>());
        var box = manager.GetUIPanel<TipsController>(UIPanelName.UI_PANEL_TIPS);
        if (box == null)
        {
            return;
        }

        box.Fill(title, desc, btn, show_close, action, auto_close);
    }

    public void Fill(string title, string body, string btn, bool show_close, Action<int>? result, bool closeOnConfirm)
    {
        if (text != null)
        {
            text.Content = title;
        }

        if (desc != null)
        {
            desc.Content = body;
        }

        if (btn_text != null)
        {
            btn_text.Content = btn;
        }

        action = result;
        auto_close = closeOnConfirm;
        close?.SetActive(show_close);
    }

    public void OnCloseClick()
    {
        UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_TIPS);
        action?.Invoke(0);
    }

    public void OnSureClick()
    {
        if (auto_close)
        {
            UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_TIPS);
        }

        action?.Invoke(1);
    }
}
