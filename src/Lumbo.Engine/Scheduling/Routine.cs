using System.Collections;

namespace Lumbo.Engine;

/// <summary>A running waiting routine (a C# iterator stepped by the loop).</summary>
public sealed class Routine
{
    private readonly RoutineRunner runner;

    // The iterator that runs now, and those waiting for a nested one to end (innermost on top). Most routines
    // never nest, so the waiting stack is rented from the runner only when one does, and handed back at the end.
    private IEnumerator? top;
    private Stack<IEnumerator>? outer;

    internal Routine(Component? owner, IEnumerator body, RoutineRunner runner)
    {
        Owner = owner;
        top = body;
        this.runner = runner;
    }

    public Component? Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal WaitKind Waiting { get; private set; }

    internal TimeKind Clock { get; private set; }

    internal double Deadline { get; private set; }

    internal int YieldFrame { get; private set; }

    internal long YieldFixedStep { get; private set; }

    internal Func<bool>? Condition { get; private set; }

    internal Routine? Awaited { get; private set; }

    /// <summary>Stops the routine; its iterators' finally blocks run.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        var running = top;
        top = null;
        DisposeIterator(running);
        if (outer is { } waiting)
        {
            while (waiting.Count > 0)
            {
                DisposeIterator(waiting.Pop());
            }

            ReleaseOuter();
        }
    }

    /// <summary>Runs the routine up to its next wait.</summary>
    internal void Advance(TimeState time)
    {
        while (IsRunning)
        {
            var running = top!;
            bool moved;
            try
            {
                moved = running.MoveNext();
            }
            catch (Exception ex)
            {
                World.ReportException(ex, $"Routine of {Owner}");
                Stop();
                return;
            }

            if (!IsRunning)
            {
                // It stopped itself (or its owner went away) inside the step.
                return;
            }

            if (!moved)
            {
                if (outer is not { Count: > 0 } waiting)
                {
                    IsRunning = false;
                    top = null;
                    ReleaseOuter();
                    return;
                }

                top = waiting.Pop();
                continue;
            }

            var current = running.Current;
            if (current is IEnumerator nested)
            {
                (outer ??= runner.RentStack()).Push(running);
                top = nested;
                continue;
            }

            YieldFrame = time.FrameCount;
            YieldFixedStep = time.FixedStepCount;
            Condition = null;
            Awaited = null;
            switch (current)
            {
                case WaitSeconds s:
                    Waiting = WaitKind.Seconds;
                    Clock = s.Kind;
                    Deadline = time.Now(s.Kind) + s.Seconds;
                    break;
                case WaitUntil u:
                    Waiting = WaitKind.Condition;
                    Condition = u.Condition;
                    break;
                case WaitFixedStep:
                    Waiting = WaitKind.FixedStep;
                    break;
                case Routine r:
                    Waiting = WaitKind.Routine;
                    Awaited = r;
                    break;
                default:
                    Waiting = WaitKind.Frame;
                    break;
            }

            return;
        }
    }

    /// <summary>True when the wait is over at a frame's routine pass.</summary>
    internal bool ReadyInFrame(TimeState time)
    {
        if (Waiting == WaitKind.FixedStep || time.FrameCount <= YieldFrame)
        {
            return false;
        }

        switch (Waiting)
        {
            case WaitKind.Seconds:
                return time.Now(Clock) >= Deadline - TimeState.Epsilon;
            case WaitKind.Condition:
                try
                {
                    return Condition!();
                }
                catch (Exception ex)
                {
                    World.ReportException(ex, $"Routine condition of {Owner}");
                    Stop();
                    return false;
                }

            case WaitKind.Routine:
                return !Awaited!.IsRunning;
            default:
                return true;
        }
    }

    private void DisposeIterator(IEnumerator? iterator)
    {
        if (iterator is IDisposable d)
        {
            try
            {
                d.Dispose();
            }
            catch (Exception ex)
            {
                World.ReportException(ex, $"Routine of {Owner}");
            }
        }
    }

    // Drops the waiting stack before handing it back, so this routine can never touch it again.
    private void ReleaseOuter()
    {
        var waiting = outer;
        outer = null;
        if (waiting != null)
        {
            runner.ReturnStack(waiting);
        }
    }

    internal bool ReadyInFixedStep(TimeState time) => Waiting == WaitKind.FixedStep && time.FixedStepCount > YieldFixedStep;

    internal enum WaitKind
    {
        Frame,
        Seconds,
        Condition,
        FixedStep,
        Routine,
    }
}
