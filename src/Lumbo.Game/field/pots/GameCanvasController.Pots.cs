using Lumbo.Engine;

namespace Lumbo.Game.Field;

// Pots: the moving pot's speed, which the ad skill changes for a while.
public sealed partial class GameCanvasController
{
    private MovePotController? movePot;

    public void SetMovePotSpeed(float speed)
    {
        movePot ??= GameObject.GetComponentInChildren<MovePotController>(includeInactive: true);
        movePot?.SetSpeed(speed);
    }
}
