namespace Lumbo.Rules;

/// <summary>The four pots and the fruits they can register.</summary>
public static class PotRules
{
    public const int Count = 4;

    /// <summary>Kinds of fruit; the fruit list carries one count per kind.</summary>
    public const int FruitCount = 25;

    /// <summary>A pot's place in the jar fruit stage when it holds no registered fruit.</summary>
    public const char NoFruit = '0';
}
