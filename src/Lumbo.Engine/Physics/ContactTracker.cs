using System.Numerics;
using nkast.Aether.Physics2D.Common;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Lumbo.Engine;

/// <summary>
/// Turns the solver's touching contacts into enter, stay and exit calls. After each step it walks the contact
/// list once, so stays cost no allocation; pairs, events and their storage are reused. One pair per two
/// colliders however many of their parts touch.
/// </summary>
internal sealed class ContactTracker
{
    private readonly Dictionary<long, Pair> byKey = new();
    private readonly List<Pair> live = new();
    private readonly List<Pair> parted = new();
    private readonly Stack<Pair> spare = new();
    private Event[] exits = new Event[16];
    private int exitCount;
    private Event[] events = new Event[64];
    private int eventCount;

    private enum Phase : byte
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>Makes room for this many pairs touching at once, so that reaching it allocates nothing.</summary>
    internal void Reserve(int pairs)
    {
        byKey.EnsureCapacity(pairs);
        live.EnsureCapacity(pairs);
        parted.EnsureCapacity(pairs);
        spare.EnsureCapacity(pairs);
        for (var n = live.Count + spare.Count; n < pairs; n++)
        {
            spare.Push(new Pair());
        }

        // A pair has one event a step, and one exit once it parts.
        if (events.Length < pairs)
        {
            Array.Resize(ref events, pairs);
        }

        if (exits.Length < pairs)
        {
            Array.Resize(ref exits, pairs);
        }
    }

    /// <summary>Records this step's events; the solver is not touched again until <see cref="Dispatch"/> is done.</summary>
    internal void Collect(AWorld world, long step)
    {
        var head = world.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || c.FixtureA.Tag is not Collider2D a || c.FixtureB.Tag is not Collider2D b
                || a.IsDestroyed || b.IsDestroyed || !(a.HearsContacts || b.HearsContacts))
            {
                continue;
            }

            // Trigger contacts are always switched off for the solver; any other switched-off contact is not one.
            var trigger = a.IsTrigger || b.IsTrigger;
            if (!c.Enabled && !trigger)
            {
                continue;
            }

            var swap = a.ContactId > b.ContactId;
            var first = swap ? b : a;
            var second = swap ? a : b;
            var key = KeyOf(first.ContactId, second.ContactId);
            if (byKey.TryGetValue(key, out var pair))
            {
                if (pair.SeenStep == step)
                {
                    continue;
                }

                if (pair.Trigger != trigger)
                {
                    // A collider turned into a trigger (or back): the old kind of contact ends, the new one begins.
                    Part(pair);
                    pair = null;
                }
            }

            var phase = Phase.Stay;
            if (pair == null)
            {
                pair = Rent(first, second, trigger);
                byKey.Add(key, pair);
                live.Add(pair);
                phase = Phase.Enter;
            }

            pair.SeenStep = step;
            var point = Vector2.Zero;
            var normal = Vector2.Zero;
            if (!trigger)
            {
                c.GetWorldManifold(out var n, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> points);
                var p = c.Manifold.PointCount >= 2 ? (points[0] + points[1]) * 0.5f : points[0];
                point = PhysicsWorld2D.ToUnits(p);
                // The solver's normal runs from fixture A to B; events carry it from the pair's first to its second.
                normal = swap ? new Vector2(-n.X, -n.Y) : new Vector2(n.X, n.Y);
            }

            Push(ref events, ref eventCount, new Event(pair, phase, point, normal));
        }

        var kept = 0;
        for (var i = 0; i < live.Count; i++)
        {
            var p = live[i];
            if (p.Parted)
            {
                continue;
            }

            if (p.SeenStep == step)
            {
                live[kept++] = p;
            }
            else
            {
                Part(p);
            }
        }

        live.RemoveRange(kept, live.Count - kept);
    }

    /// <summary>
    /// Calls the handlers, exits first (so that a contact that ended and began again reads in that order). They
    /// may switch colliders off or destroy objects: what they end is skipped here and parts at the next step.
    /// </summary>
    internal void Dispatch()
    {
        Dispatch(exits, exitCount);
        exitCount = 0;
        Dispatch(events, eventCount);
        eventCount = 0;
        foreach (var p in parted)
        {
            p.Clear();
            spare.Push(p);
        }

        parted.Clear();
    }

    private static void Dispatch(Event[] list, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var e = list[i];
            list[i] = default;
            var p = e.Pair!;
            switch (e.Phase)
            {
                case Phase.Enter:
                    if (!p.StillOn)
                    {
                        continue;
                    }

                    p.Entered = true;
                    break;

                case Phase.Stay:
                    if (!p.Entered || !p.StillOn)
                    {
                        continue;
                    }

                    break;

                default:
                    if (!p.Entered)
                    {
                        continue;
                    }

                    p.Entered = false;
                    break;
            }

            Deliver(p, e.Phase, e.Point, e.Normal);
        }
    }

    private static long KeyOf(int first, int second) => ((long)first << 32) | (uint)second;

    private static void Deliver(Pair p, Phase phase, Vector2 point, Vector2 normal)
    {
        var a = p.A!;
        var b = p.B!;
        if (p.Trigger)
        {
            DeliverTrigger(a, b, phase);
            DeliverTrigger(b, a, phase);
        }
        else
        {
            // Each side gets the normal pointing toward itself.
            DeliverCollision(new Collision2D(b, a, point, -normal), phase);
            DeliverCollision(new Collision2D(a, b, point, normal), phase);
        }
    }

    private static void DeliverCollision(Collision2D collision, Phase phase) =>
        DeliverTo<ICollisionHandler2D, Collision2D>(collision.OwnCollider.GameObject, phase, collision, "Collision", static (handler, when, c) =>
        {
            switch (when)
            {
                case Phase.Enter:
                    handler.OnCollisionEnter2D(c);
                    break;
                case Phase.Stay:
                    handler.OnCollisionStay2D(c);
                    break;
                default:
                    handler.OnCollisionExit2D(c);
                    break;
            }
        });

    private static void DeliverTrigger(Collider2D own, Collider2D other, Phase phase) =>
        DeliverTo<ITriggerHandler2D, Collider2D>(own.GameObject, phase, other, "Trigger", static (handler, when, o) =>
        {
            switch (when)
            {
                case Phase.Enter:
                    handler.OnTriggerEnter2D(o);
                    break;
                case Phase.Stay:
                    handler.OnTriggerStay2D(o);
                    break;
                default:
                    handler.OnTriggerExit2D(o);
                    break;
            }
        });

    // The calls are static lambdas, so delivering allocates nothing; the kind only names a failing handler.
    private static void DeliverTo<THandler, TArg>(GameObject target, Phase phase, TArg arg, string kind, Action<THandler, Phase, TArg> call)
        where THandler : class
    {
        if (target.IsDestroyed)
        {
            return;
        }

        var list = target.Components;
        // Handlers may add components; only those present when the contact arrived hear it.
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var component = list[i];
            if (component is not THandler handler || !component.IsLive || component.IsDestroyed)
            {
                continue;
            }

            var profiler = World.Current.Profiler;
            profiler?.Begin(FramePart.Contact, component);
            try
            {
                call(handler, phase, arg);
            }
            catch (Exception ex)
            {
                World.ReportException(ex, $"{component}.On{kind}{phase}2D");
            }

            profiler?.End();
        }
    }

    private void Part(Pair p)
    {
        p.Parted = true;
        byKey.Remove(KeyOf(p.IdA, p.IdB));
        parted.Add(p);
        Push(ref exits, ref exitCount, new Event(p, Phase.Exit, Vector2.Zero, Vector2.Zero));
    }

    private Pair Rent(Collider2D first, Collider2D second, bool trigger)
    {
        var p = spare.Count > 0 ? spare.Pop() : new Pair();
        p.A = first;
        p.B = second;
        p.IdA = first.ContactId;
        p.IdB = second.ContactId;
        p.Trigger = trigger;
        return p;
    }

    private static void Push(ref Event[] list, ref int count, Event e)
    {
        if (count == list.Length)
        {
            Array.Resize(ref list, list.Length * 2);
        }

        list[count++] = e;
    }

    private readonly record struct Event(Pair? Pair, Phase Phase, Vector2 Point, Vector2 Normal);

    private sealed class Pair
    {
        public Collider2D? A;
        public Collider2D? B;
        public int IdA;
        public int IdB;
        public bool Trigger;
        public bool Entered;
        public bool Parted;
        public long SeenStep;

        /// <summary>False once either collider was switched off or destroyed after the step that found the contact.</summary>
        public bool StillOn => A!.ContactId == IdA && B!.ContactId == IdB && !A.IsDestroyed && !B.IsDestroyed;

        public void Clear()
        {
            A = null;
            B = null;
            Entered = false;
            Parted = false;
            SeenStep = 0;
        }
    }
}
