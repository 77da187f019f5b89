namespace Lumbo.Engine;

/// <summary>
/// Where input comes from: the platform's mouse or touch screen, or a script in tests. It is read once per
/// frame, the first time anything asks <see cref="Input"/>.
/// </summary>
public interface IPointerSource
{
    /// <summary>
    /// Writes the pointers as they stand now into <paramref name="buffer"/> and returns how many: for a mouse one
    /// sample with id 0 (its position even while no button is held), for a touch screen one per finger down.
    /// Positions are screen pixels with the origin at the bottom-left and y up: a window system with y down
    /// passes height − y.
    /// </summary>
    int Read(Span<PointerSample> buffer);

    /// <summary>Wheel movement since the previous read, in notches (positive scrolls the content down).</summary>
    float ReadScroll() => 0f;
}
