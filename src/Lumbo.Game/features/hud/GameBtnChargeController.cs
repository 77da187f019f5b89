using Lumbo.Engine;
using Lumbo.Game.Player;

namespace Lumbo.Game.Features.Hud;

/// <summary>The piggy-bank button: the piggy bank is switched off, so it hides when created and stays hidden.</summary>
public sealed class GameBtnChargeController : Component
{
    protected override void Awake()
    {
        if (!PlayerManager.Shared().IsOpenCharge())
        {
            GameObject.SetActive(false);
        }
    }
}
