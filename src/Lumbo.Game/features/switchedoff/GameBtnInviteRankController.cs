using Lumbo.Engine;
using Lumbo.Game.Player;

namespace Lumbo.Game.Features.SwitchedOff;

/// <summary>A ranking button: the ranking is switched off, so it hides itself when created and stays hidden.</summary>
public sealed class GameBtnInviteRankController : Component
{
    protected override void Awake()
    {
        if (!ABTestTool.IsOpenInviteRank())
        {
            GameObject.SetActive(false);
        }
    }
}
