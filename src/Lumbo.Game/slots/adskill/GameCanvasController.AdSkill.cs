using Lumbo.Game.Slots;

namespace Lumbo.Game.Field;

// Ad skill: the bar starts once the configuration has arrived.
public sealed partial class GameCanvasController
{
    private void StartAdSkillBarOfField()
    {
        var bar = AdSkillUIController.Instance ?? GameObject.GetComponentInChildren<AdSkillUIController>(includeInactive: true);
        bar?.GameStart();
    }
}
