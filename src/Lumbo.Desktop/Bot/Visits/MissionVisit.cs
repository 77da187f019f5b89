using Lumbo.Game.App;
using Lumbo.Game.Features.Hud;

namespace Lumbo.Desktop.Bot.Visits;

/// <summary>Opens the mission list from the drawer, claims each finished task with its video, and goes back.</summary>
public sealed class MissionVisit : PanelVisit
{
    public const string MoreButton = "buttons/btn_more/btn";
    public const string MissionButton = "btn_more/more/btn_mission";

    // Only a claimable row's button is live; the grey ones cannot be pressed.
    private const string ClaimButton = "mission_item/Button";

    /// <summary>The most claims one visit makes; a day has four tasks.</summary>
    private const int MostClaims = 4;

    public override string Name => "missions";

    private static GameBtnMoreController? Drawer() =>
        GameTool.GetGameCanvasController()?.Find("buttons/btn_more")?.GetComponent<GameBtnMoreController>();

    public override bool CanStart(BotHands hands) =>
        !BotHands.AnyPanelShown && (hands.CanPress(MissionButton) || hands.CanPress(MoreButton));

    public override IEnumerable<VisitStep> Steps(BotHands hands)
    {
        if (!hands.CanPress(MissionButton))
        {
            hands.Press(MoreButton);
            yield return VisitStep.WaitFor(static () => Drawer() is { is_show: true, is_animation: false }, 3, "open drawer");
        }

        hands.Press(MissionButton);
        yield return VisitStep.WaitFor(() => BotHands.IsShown(UIPanelName.UI_PANEL_AD_MISSION), 3, "mission list");
        // A look at the list, as a player reads it before pressing.
        yield return VisitStep.Wait(0.6);

        for (var i = 0; i < MostClaims && hands.CanPress(ClaimButton); i++)
        {
            foreach (var step in RewardSteps.Claim(hands, ClaimButton))
            {
                yield return step;
            }
        }

        if (!hands.Press(UIPanelName.UI_PANEL_AD_MISSION + "/img_bg/btn_back"))
        {
            yield return VisitStep.GiveUp("no way back from the mission list");
        }

        yield return VisitStep.WaitFor(() => !BotHands.IsShown(UIPanelName.UI_PANEL_AD_MISSION), 3, "mission list closed");
    }
}
