using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Features.SwitchedOff;

/// <summary>
/// The piggy bank's and the invitation ranking's panels. Both features are switched off, so nothing ever shows
/// them; their names still resolve, as empty panels.
/// </summary>
public static class SwitchedOffPanels
{
    public static readonly string[] Names =
    [
        UIPanelName.UI_PANEL_CHARGE, UIPanelName.UI_PANEL_CHARGE_SPIN, UIPanelName.UI_PANEL_CHARGE_EXTRA, UIPanelName.UI_PANEL_KEY,
        UIPanelName.UI_PANEL_INVITE_RANK, UIPanelName.UI_PANEL_INVITE_RANK_LAST, UIPanelName.UI_PANEL_INVITE_RANK_REWRED,
        UIPanelName.UI_PANEL_INVITE_RANK_INFO, UIPanelName.UI_PANEL_INVITE_RANK_TIPS,
    ];

    public static void Register()
    {
        foreach (var name in Names)
        {
            PanelRegistry.Register(name, parent =>
            {
                var root = PanelRegistry.NewRoot(name, parent);
                RectTransform.Of(root).Size = new Vector2(UICanvas.ReferenceWidthDefault, UICanvas.ReferenceHeightDefault);
                return root.AddComponent<SwitchedOffPanel>();
            });
        }
    }
}

/// <summary>A panel of a switched-off feature: no content and nothing to do.</summary>
public sealed class SwitchedOffPanel : UIPanelBase
{
}
