using Lumbo.Desktop.Bot.Visits;

namespace Lumbo.Desktop.Bot;

/// <summary>The panel visits the bot chooses from during play; a feature adds its visit here.</summary>
public static class PanelVisits
{
    public static IReadOnlyList<PanelVisit> All { get; } =
    [
        new DrawerVisit(),
        new MenuVisit(),
        new SettingsVisit(),
        new RedBagVisit(),
        new MissionVisit(),
        new SignInVisit(),
        new SpinVisit(),
        new SevenVisit(),
        new FruitVisit(),
        new BlindBoxVisit(),
        new CashOutVisit(),
    ];
}
