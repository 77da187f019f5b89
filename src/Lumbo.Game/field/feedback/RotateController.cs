using Lumbo.Engine;

namespace Lumbo.Game.Field;

/// <summary>Turns its object a full turn every 1.2 s for ever, also while the game is paused.</summary>
public sealed class RotateController : Component
{
    protected override void Start() =>
        GameObject.RotateTo(-360f, 1.2f).SetEase(Ease.Linear).SetLoops(-1).SetUnscaled();
}
