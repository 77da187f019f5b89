using System.Numerics;

namespace Lumbo.Engine;

public enum TouchPhase
{
    /// <summary>The finger (or button) went down since the previous frame.</summary>
    Began,
    Moved,
    Stationary,

    /// <summary>Lifted since the previous frame; reported for one frame.</summary>
    Ended,
    Canceled,
}

/// <summary>One pointer this frame, in screen pixels (origin bottom-left, y up).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>A pointer as the platform sees it now: the mouse (id 0, always present) or a finger on the screen.</summary>
public readonly record struct PointerSample(int Id, Vector2 Position, bool Down);
