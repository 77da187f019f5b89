using System.Numerics;

namespace Lumbo.Engine;

/// <summary>
/// A mouse driven by a script (tests, headless runs): each queued step is what one frame reads; with
/// nothing queued the last state holds.
/// </summary>
public sealed class ScriptedPointer : IPointerSource
{
    private readonly Queue<PointerSample> steps = new();
    private PointerSample current;
    private float pendingScroll;

    /// <summary>Queues a press at <paramref name="at"/>.</summary>
    public ScriptedPointer Press(Vector2 at) => Step(at, true);

    /// <summary>Queues a move, keeping the button as it is at that point of the script.</summary>
    public ScriptedPointer MoveTo(Vector2 at) => Step(at, Last.Down);

    public ScriptedPointer Release() => Step(Last.Position, false);

    /// <summary>Queues a press and a release at the same place (two frames).</summary>
    public ScriptedPointer Tap(Vector2 at) => Press(at).Release();

    /// <summary>Queues a hold for <paramref name="frames"/> more frames where the pointer is.</summary>
    public ScriptedPointer Hold(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(Last.Position, Last.Down);
        }

        return this;
    }

    public ScriptedPointer Scroll(float notches)
    {
        pendingScroll += notches;
        return this;
    }

    public int Pending => steps.Count;

    private PointerSample Last => steps.Count > 0 ? steps.Last() : current;

    private ScriptedPointer Step(Vector2 at, bool down)
    {
        steps.Enqueue(new PointerSample(0, at, down));
        return this;
    }

    int IPointerSource.Read(Span<PointerSample> buffer)
    {
        if (steps.Count > 0)
        {
            current = steps.Dequeue();
        }

        buffer[0] = current;
        return 1;
    }

    float IPointerSource.ReadScroll()
    {
        var s = pendingScroll;
        pendingScroll = 0;
        return s;
    }
}
