using Lumbo.Engine;
using Lumbo.Game.Field;

namespace Lumbo.Game.Slots;

/// <summary>The ad skill's side of the play field: its bar starts once the configuration has arrived.</summary>
public sealed class FieldAdSkill : FieldArea
{
    public FieldAdSkill(GameCanvasController canvas)
        : base(canvas)
    {
    }

    public void StartAdSkillBar()
    {
        var bar = AdSkillUIController.Instance ?? GameObject.GetComponentInChildren<AdSkillUIController>(includeInactive: true);
        bar?.GameStart();
    }
}
