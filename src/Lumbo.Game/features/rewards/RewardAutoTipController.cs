using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Features.Rewards;

/// <summary>"panel_reward_auto_tip": a plain text and an OK button.</summary>
public sealed class RewardAutoTipController : UIPanelBase
{
    public Text? desc;

    private bool wired;

    /// <summary>objs[0] is the text to show.</summary>
    public override void OnOpenUI(object[] objs)
    {
        if (desc != null && objs.Length > 0)
        {
            desc.Content = objs[0]?.ToString() ?? string.Empty;
        }
    }

    protected override void Start()
    {
        base.Start();
        if (!wired)
        {
            wired = true;
            GetTrigger("btn_ok")?.onPointerClick.AddListener(HideSelf);
        }
    }
}
