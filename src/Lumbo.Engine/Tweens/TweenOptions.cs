namespace Lumbo.Engine;

/// <summary>How a looping tween starts each new pass.</summary>
public enum LoopType
{
    /// <summary>Every pass runs from the start value to the end value.</summary>
    Restart,

    /// <summary>Passes alternate forward and backward.</summary>
    Yoyo,
}

/// <summary>How a rotation tween reaches its end angle.</summary>
public enum RotateMode
{
    /// <summary>Turns through exactly the difference of the angles, whole turns included.</summary>
    Literal,

    /// <summary>Turns the short way round (at most half a turn); ends at the target angle modulo 360.</summary>
    Shortest,
}
