/*
 * Keeps the list of started routines and decides in each pass which of them may advance. Start
 * adds a routine and advances it straight away; RunFrame and RunFixedStep share Run, which differs
 * only in the readiness test it puts to each routine. StopOwnedBy leaves stopped routines in the
 * list, and the compaction that ends the next pass drops them.
 */
using System.Collections;

namespace Lumbo.Engine;

/// <summary>Steps the world's routines: after the frame's updates, and after each fixed step for fixed-step waits.</summary>
internal sealed class RoutineRunner
{
    private readonly World world;
    private readonly List<Routine> routines = new();
    private readonly Stack<Stack<IEnumerator>> spareStacks = new();

    internal RoutineRunner(World world)
    {
        this.world = world;
    }

    internal int Count => routines.Count;

    internal Routine Start(Component? owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body, this);
        // The caller still gets a Routine back, already stopped and never listed, so no null check
        // is needed.
        if (owner != null && !owner.IsActiveAndEnabled)
        {
            Log.Warning($"{owner} is not active; the routine is not started.");
            r.Stop();
            return r;
        }

        routines.Add(r);
        r.Advance(world.Time);
        return r;
    }

    /// <summary>An empty stack for a routine that nests; finished routines' stacks are reused.</summary>
    internal Stack<IEnumerator> RentStack() => spareStacks.Count > 0 ? spareStacks.Pop() : new Stack<IEnumerator>();

    internal void ReturnStack(Stack<IEnumerator> stack)
    {
        stack.Clear();
        spareStacks.Push(stack);
    }

    internal void StopOwnedBy(Component owner)
    {
        foreach (var r in routines)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    internal void Clear()
    {
        foreach (var r in routines)
        {
            r.Stop();
        }

        routines.Clear();
    }

    internal void RunFrame() => Run(fixedStep: false);

    internal void RunFixedStep() => Run(fixedStep: true);

    private void Run(bool fixedStep)
    {
        var time = world.Time;
        // Taken before the loop, so a routine started by a body during this pass lies beyond it
        // and, already advanced once by Start, waits for a later pass.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning)
            {
                continue;
            }

            if (r.Owner is { } owner && !owner.IsActiveAndEnabled)
            {
                r.Stop();
                continue;
            }

            if (fixedStep ? r.ReadyInFixedStep(time) : r.ReadyInFrame(time))
            {
                var p = world.Profiler;
                p?.Begin(FramePart.Delayed, r.Owner);
                r.Advance(time);
                p?.End();
            }
        }

        // Closes the gaps in place and keeps the start order: for running, stopped, running, the
        // third moves to slot 1 and one slot is cut.
        var w = 0;
        for (var k = 0; k < routines.Count; k++)
        {
            if (routines[k].IsRunning)
            {
                routines[w++] = routines[k];
            }
        }

        routines.RemoveRange(w, routines.Count - w);
    }
}
