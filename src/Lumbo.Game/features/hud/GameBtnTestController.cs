using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Net;

namespace Lumbo.Game.Features.Hud;

/// <summary>The test button: only in builds that show debug tips; it opens "panel_test".</summary>
public sealed class GameBtnTestController : Component
{
    public Button? btn;

    private bool wired;

    public void OnClick() => UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_TEST, Array.Empty<object>());

    protected override void Awake()
    {
        GameObject.SetActive(ConstantsTool.isShowDebugTips);
        if (btn != null && !wired)
        {
            wired = true;
            btn.OnClick.AddListener(OnClick);
        }
    }
}
