namespace Lumbo.Game.Field;

public enum BallType
{
    Normal = 0,

    /// <summary>The bouncy ball.</summary>
    Hight = 1,

    /// <summary>The thorn ball.</summary>
    Thorn = 2,
}
