/*
 * Calls the builders of the field's other areas in two stages. FieldContent.Build runs BuildAreas
 * first, creates the heads-up bar, then runs BuildHudAreas, all while the root is inactive.
 */
using Lumbo.Engine;
using Lumbo.Game.Features.BlindBoxes;
using Lumbo.Game.Features.Fruits;
using Lumbo.Game.Features.Hud;
using Lumbo.Game.Features.Missions;
using Lumbo.Game.Features.RedBags;
using Lumbo.Game.Features.SwitchedOff;
using Lumbo.Game.Features.Seven;
using Lumbo.Game.Features.Spin;
using Lumbo.Game.Slots;

namespace Lumbo.Game.Field;

public static partial class FieldContent
{
    /// <summary>
    /// The walls, floor, item_parent, point and buttons exist by now, but ball_parent and
    /// ani_parent come later, so a builder asking FieldParts.Existing for either one here would
    /// throw.
    /// </summary>
    static partial void BuildAreas(GameObject root)
    {
        BallsContent.Build(root);
        PartyContent.Build(root);
        PotsContent.Build(root);
        PartyContent.BuildSprings(root);
        SlotsContent.Build(root);
        EffectsContent.Build(root);
        FeedbackContent.Build(root);
        AdSkillContent.Build(root);
        MissionPanels.Register();
        FruitPanels.Register();
        RedBagContent.Build(root);
        SwitchedOffPanels.Register();
        SpinPanels.Register();
        SevenPanels.Register();
        BlindBoxContent.Register();
    }

    /// <summary>Content that hangs on the heads-up bar, built once the bar exists.</summary>
    static partial void BuildHudAreas(GameObject root)
    {
        FruitPanels.BuildCounter(root);
        SwitchedOffButtons.Build(root);
        HudButtonsContent.Build(root);
        Features.CashOut.CashOutContent.Build(root);
    }
}
