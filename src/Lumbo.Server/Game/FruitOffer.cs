namespace Lumbo.Server.Game;

/// <summary>
/// A day's fruit exchange: which fruit (1-based panel order), how many, for what. The login answer shows it, the
/// trade claims it and the replay checks top-ups against it, so all three read it from here.
/// </summary>
public readonly record struct FruitOffer(int Order, int Exchange, ItemKind Type, int Amount)
{
    public static FruitOffer Of(long day) => new((int)(day % GameCatalog.FruitCount) + 1, 10, ItemKind.Token, 5000);
}
