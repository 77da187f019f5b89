namespace Lumbo.Rules;

/// <summary>The type characters of the change log's records.</summary>
public static class RecordType
{
    public const char Hit = '1';
    public const char HitDouble = '4';
    public const char Kill = '5';
    public const char KillDouble = '6';

    /// <summary>A hit or kill under multiplier 3, 4 or 5: a step letter (<see cref="MultipleStep"/>), then the cell.</summary>
    public const char Multiple = 'k';

    public const char Fill = '2';
    public const char PartyFill = 'p';
    public const char PotCast = '3';
    public const char CostBall = '9';
    public const char AddBallNormal = 'd';
    public const char AddBallExtra = 'e';

    /// <summary>One-letter events: slots, skills, the video ball refill (<see cref="FlagValue"/>).</summary>
    public const char Flag = 'f';

    public const char PotRegisterFruit = 'a';
    public const char AllToToken = 'b';
    public const char AllToCoin = 'c';
    public const char FruitByAd = 'j';

    /// <summary>A multiplier step: empty when bought with a video, "a" when free.</summary>
    public const char Multiplicity = 'l';

    /// <summary>A balloon: "a" created, "b" popped.</summary>
    public const char Balloon = 'o';

    /// <summary>The value of a spent ball when the cap or more remain; otherwise the order letter of remaining + 1.</summary>
    public const char BallsAtCap = '0';
}
