/*
 * Advances the tweens of a world and recycles them. For creates the manager on first use, and its
 * constructor starts the Drive routine, which calls Tick each time it resumes. Rent adds a core to
 * the active list and Kill just flags it; Compact, at the end of Tick, takes flagged cores out and
 * pools them. That delay keeps list indexes valid while callbacks start and kill tweens in the
 * middle of a loop.
 */
using System.Collections;
using System.Runtime.CompilerServices;

namespace Lumbo.Engine;

/// <summary>
/// The running tweens of one world. They advance once per frame after the frame's updates and delayed calls
/// (before LateUpdate), game-time tweens by the scaled frame time and unscaled ones by the real frame time. A
/// tween made during a frame starts counting from the next frame, as delayed calls do. Finished and killed
/// tweens go back to a pool, so steady play allocates nothing here.
/// </summary>
internal sealed class TweenManager
{
    /// <summary>
    /// Holds its keys weakly, so an entry here does not keep a world alive.
    /// </summary>
    private static readonly ConditionalWeakTable<World, TweenManager> Managers = new();

    private readonly World world;
    private readonly List<TweenCore> active = new();
    private readonly Stack<TweenCore> pool = new();
    private int nextId = 1;
    private double lastUnscaled;

    private TweenManager(World world)
    {
        this.world = world;
        // Starts the unscaled clock at the present, or the first tick would count all the time the
        // world has already run.
        lastUnscaled = world.Time.UnscaledTime;
        world.Routines.Start(null, Drive());
    }

    /// <summary>The ease of tweens that set none.</summary>
    internal static Ease DefaultEase { get; set; } = Ease.OutQuad;

    internal int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var c in active)
            {
                if (!c.Killed && c.Parent == null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal int PooledCount => pool.Count;

    internal static TweenManager For(World world) => Managers.GetValue(world, static w => new TweenManager(w));

    internal static TweenManager Current => For(World.Current);

    /// <summary>Spare tweens and room for <paramref name="count"/> running at once, so that reaching it allocates nothing.</summary>
    internal void Reserve(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        active.EnsureCapacity(count);
        pool.EnsureCapacity(count);
        // Running tweens count toward the total: for a count of 10 with 3 active and 2 pooled, 5
        // are made.
        for (var n = active.Count + pool.Count; n < count; n++)
        {
            var core = new TweenCore { InPool = true, Killed = true };
            pool.Push(core);
        }
    }

    internal TweenCore Rent()
    {
        var core = pool.Count > 0 ? pool.Pop() : new TweenCore();
        core.Reset();
        core.InPool = false;
        core.Manager = this;
        // Ids start at 1 and wrap back to 1, because 0 marks a dead core.
        core.Id = nextId++;
        if (nextId == int.MaxValue)
        {
            nextId = 1;
        }

        core.BornFrame = world.Time.FrameCount;
        active.Add(core);
        return core;
    }

    /// <summary>Stops a tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    internal void Kill(TweenCore core, bool complete)
    {
        if (core.Killed || core.Parent != null)
        {
            return;
        }

        if (complete && !core.CompleteFired)
        {
            // After 2 finished passes Loops becomes 3, which makes TotalDuration finite and gives
            // Goto an end to jump to.
            if (core.Loops < 0)
            {
                // An endless tween completes at the end of the pass it is in.
                core.Loops = core.CyclesDone + 1;
            }

            core.Goto(core.TotalDuration, true);
            // A callback run by Goto may have killed the tween already, and OnKill must not run a
            // second time.
            if (core.Killed)
            {
                return;
            }
        }

        // Flagged before OnKill runs, so that a Kill from inside that callback returns at once.
        MarkKilled(core);
        if (core.OnKill is { } onKill)
        {
            try
            {
                onKill();
            }
            catch (Exception ex)
            {
                World.ReportException(ex, "Tween callback");
            }
        }
    }

    internal int KillTarget(object target, bool complete)
    {
        var n = 0;
        // The count is taken up front, so tweens that callbacks start during the loop are spared.
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var c = active[i];
            if (!c.Killed && c.Parent == null && ReferenceEquals(c.Target, target))
            {
                Kill(c, complete);
                n++;
            }
        }

        return n;
    }

    internal int KillAll(bool complete)
    {
        var n = 0;
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var c = active[i];
            if (!c.Killed && c.Parent == null)
            {
                Kill(c, complete);
                n++;
            }
        }

        return n;
    }

    internal bool IsTweening(object target)
    {
        foreach (var c in active)
        {
            if (!c.Killed && c.Parent == null && ReferenceEquals(c.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    private static void MarkKilled(TweenCore core)
    {
        core.Killed = true;
        core.Id = 0;
        // Children's ids are cleared too, so handles to them go inert together with the
        // sequence's.
        foreach (var item in core.Items)
        {
            if (item.Tween is { } child)
            {
                MarkKilled(child);
            }
        }
    }

    private IEnumerator Drive()
    {
        while (true)
        {
            yield return null;
            Tick();
        }
    }

    private void Tick()
    {
        var time = world.Time;
        var frame = time.FrameCount;
        var gameDelta = time.ScaledDeltaForFrame;
        var unscaledNow = time.UnscaledTime;
        var unscaledDelta = unscaledNow - lastUnscaled;
        lastUnscaled = unscaledNow;

        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var c = active[i];
            // A sequence's children are advanced by their parent, and a tween made this frame
            // waits for the next one.
            if (c.Killed || c.Parent != null || c.Paused || c.BornFrame == frame)
            {
                continue;
            }

            if (c.Link is { IsDestroyed: true })
            {
                Kill(c, complete: false);
                continue;
            }

            var delta = c.Clock == TimeKind.Game ? gameDelta : unscaledDelta;
            // With no time passed a started tween has nothing new to show. One not yet started
            // goes on, so a tween without delay shows its first frame even when game time stands
            // still.
            if (delta <= 0 && c.Started)
            {
                continue;
            }

            c.Elapsed += delta;
            if (c.Elapsed < c.Delay - TweenCore.Epsilon)
            {
                continue;
            }

            // Time left over from the delay carries into the tween: Elapsed 0.6 with Delay 0.5
            // renders position 0.1.
            c.Goto(c.Elapsed - c.Delay, true);
            // The completion has already run in Goto, so this kill adds just the flag and OnKill.
            if (!c.Killed && c.CompleteFired)
            {
                Kill(c, complete: false);
            }
        }

        Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < active.Count; r++)
        {
            var c = active[r];
            // A killed child is recycled by its sequence, not here. Recycling clears the child's
            // Parent, so when the child comes later in the list, InPool is what stops it from
            // being pooled twice.
            if (c.Killed)
            {
                if (c.Parent == null && !c.InPool)
                {
                    Recycle(c);
                }

                continue;
            }

            // Live children leave the list, as their sequence holds them in Items.
            if (c.Parent == null)
            {
                active[w++] = c;
            }
        }

        active.RemoveRange(w, active.Count - w);
    }

    private void Recycle(TweenCore core)
    {
        // Children go first, because Reset empties Items.
        foreach (var item in core.Items)
        {
            if (item.Tween is { } child)
            {
                Recycle(child);
            }
        }

        core.Reset();
        // Reset has cleared Killed, so the dead state is set again to keep old handles inert while
        // the core is pooled.
        core.Id = 0;
        core.Killed = true;
        core.InPool = true;
        pool.Push(core);
    }
}
