using Lumbo.Engine;

namespace Lumbo.Game.Field;

/// <summary>The pots as the field sees them: their start once the configuration arrived, and the moving pot's speed.</summary>
public sealed class FieldPots : FieldArea
{
    private MovePotController? movePot;

    public FieldPots(GameCanvasController canvas)
        : base(canvas)
    {
    }

    /// <summary>Reads the pot skills and draws the pots' icons (once the configuration arrived).</summary>
    public void InitPots()
    {
        PotSkillController.Instance?.Init();
        PotRewardController.InitAllPots();
    }

    /// <summary>The moving pot's current speed; the ad skill slows it for a while.</summary>
    public void SetMovePotSpeed(float speed)
    {
        movePot ??= GameObject.GetComponentInChildren<MovePotController>(includeInactive: true);
        movePot?.SetSpeed(speed);
    }
}
