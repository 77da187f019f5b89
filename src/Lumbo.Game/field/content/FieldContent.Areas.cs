using Lumbo.Engine;
using Lumbo.Game.Features.Missions;
using Lumbo.Game.Slots;

namespace Lumbo.Game.Field;

public static partial class FieldContent
{
    static partial void BuildAreas(GameObject root)
    {
        BallsContent.Build(root);
        SlotsContent.Build(root);
        EffectsContent.Build(root);
        FeedbackContent.Build(root);
        AdSkillContent.Build(root);
        MissionPanels.Register();
    }
}
