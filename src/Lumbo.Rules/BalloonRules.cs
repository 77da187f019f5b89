namespace Lumbo.Rules;

/// <summary>Party time's balloons: one rises every so many balls spent, and only a few stand at once.</summary>
public static class BalloonRules
{
    public const int Max = 3;

    public const int BallsPerBalloon = 30;
}
