namespace Lumbo.Game.Field;

/// <summary>The load the play field is built for: pools and physics storage are made for it before play.</summary>
public static class FieldLoad
{
    /// <summary>The most balls in flight at once that steady play handles without making anything.</summary>
    public const int MostBalls = 200;

    /// <summary>Physics bodies at full load: the balls and their pool, the blocks and every pooled block's body.</summary>
    public const int MostBodies = (MostBalls * 2) + 200;

    /// <summary>Overlapping pairs of shapes at full load (about 560 seen with 200 balls).</summary>
    public const int MostContacts = MostBalls * 4;

    /// <summary>Tweens at once, the steps of sequences included (20 seen running with 0 to 200 balls).</summary>
    public const int MostTweens = 128;
}
