using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Lumbo.Engine;

/// <summary>
/// The 2-D physics of one engine world, created on first use and stepped once per fixed step after the
/// FixedUpdate calls (so not at all while the time scale is 0). Contacts are delivered after each step, when the
/// solver is done and bodies may be created or removed freely.
/// </summary>
/// <remarks>
/// Units: positions and collider shapes are in scene (canvas) units; velocities, forces, impulses and gravity are
/// in metres, seconds and kilograms. <see cref="UnitsPerMetre"/> converts: with 100 units to the metre the
/// 1920-unit play field is 19.2 m tall, balls fall at a few tens of metres per second at most, and the solver's
/// speed cap (2 m per step, 100 m/s at 0.02 s) stays far away. Used as pixels, the cap would be 100 units/s.
/// </remarks>
public sealed class PhysicsWorld2D
{
    /// <summary>Scene units in one physics metre.</summary>
    public const float UnitsPerMetre = 100f;

    internal const float MetresPerUnit = 1f / UnitsPerMetre;

    // The most parts one step is cut into for fast bodies (95 m/s balls of 27 units at 50 steps a second).
    private const int MaxParts = 8;

    // Travel a hair over the safe distance does not cost a second part.
    private const float PartSlack = 0.02f;

    private static readonly ConditionalWeakTable<World, PhysicsWorld2D> Worlds = new();

    // The solver looks for the contacts of a body switched back on only at the end of its next step, so for one
    // step that body would be passed through. Looking before the step closes the gap; the method is not public.
    private static readonly Action<ContactManager>? FindNewContacts = typeof(ContactManager)
        .GetMethod("FindNewContacts", BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)
        ?.CreateDelegate<Action<ContactManager>>();

    // The solver keeps the contacts it ends in a list of its own and makes one only when that list is empty;
    // neither the list nor the making is public. Filling it ahead keeps a new high of overlapping pairs from
    // allocating in play. A spare contact is reset when it is taken, so the ones made here behave as any other.
    private static readonly FieldInfo? ContactPool = typeof(ContactManager)
        .GetField("_contactPoolList", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly ConstructorInfo? NewContact = typeof(Contact).GetConstructor(
        BindingFlags.Instance | BindingFlags.NonPublic, [typeof(Fixture), typeof(int), typeof(Fixture), typeof(int)]);

    // The island's contact solver grows its constraint arrays, one new object a slot, when an island holds more
    // contacts than ever before; the arrays are public, the solver is not.
    private static readonly FieldInfo? IslandSolver = typeof(Island)
        .GetField("_contactSolver", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly Action<Contact, Contact>? SetNext = typeof(Contact).GetProperty(nameof(Contact.Next))
        ?.GetSetMethod(nonPublic: true)?.CreateDelegate<Action<Contact, Contact>>();

    private readonly List<PhysicsBody> bodies = new();
    private readonly ContactTracker contacts = new();
    private int nextColliderId;

    private bool bodiesSwitchedOn;

    static PhysicsWorld2D()
    {
        // The solver's settings are process-wide statics: set here once, never per world or per test.
        Settings.ContinuousPhysics = true;
        Settings.AllowSleep = true;
    }

    private PhysicsWorld2D(World world)
    {
        Owner = world;
        // Gravity is applied per body as a force so that each body can scale it.
        Solver = new AWorld(AVector2.Zero);
        Solver.ContactManager.PreSolve = SwitchOffTriggers;
        world.FixedStepped += Step;
    }

    /// <summary>The physics of the current world.</summary>
    public static PhysicsWorld2D Current => Of(World.Current);

    public World Owner { get; }

    /// <summary>Acceleration of gravity in m/s² (y up); each dynamic body scales it by its gravity scale.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Solver steps run so far: more than <see cref="StepCount"/> when fast bodies cut steps into parts.</summary>
    public long PartCount { get; private set; }

    internal AWorld Solver { get; }

    public static PhysicsWorld2D Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Worlds.GetValue(world, static w => new PhysicsWorld2D(w));
    }

    internal static AVector2 ToMetres(Vector2 units) => new(units.X * MetresPerUnit, units.Y * MetresPerUnit);

    internal static AVector2 ToMetres(Vector3 units) => new(units.X * MetresPerUnit, units.Y * MetresPerUnit);

    internal static Vector2 ToUnits(AVector2 metres) => new(metres.X * UnitsPerMetre, metres.Y * UnitsPerMetre);

    internal static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);

    internal static Vector2 FromAether(AVector2 v) => new(v.X, v.Y);

    internal int NextColliderId() => ++nextColliderId;


    // Runs for every contact the solver updates, before it solves: a trigger lets everything pass.
    private static void SwitchOffTriggers(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is Collider2D { IsTrigger: true } || contact.FixtureB.Tag is Collider2D { IsTrigger: true })
        {
            contact.Enabled = false;
        }
    }

    /// <summary>
    /// Makes room ahead for <paramref name="bodies"/> bodies and <paramref name="contacts"/> overlapping pairs,
    /// so that play reaching them allocates nothing; what is made here is not visible to play.
    /// </summary>
    public void Reserve(int bodies, int contacts)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bodies);
        ArgumentOutOfRangeException.ThrowIfNegative(contacts);
        this.bodies.EnsureCapacity(bodies);
        this.contacts.Reserve(contacts);
        Solver.Island.Reset(bodies, contacts, 0, Solver.ContactManager);
        if (IslandSolver?.GetValue(Solver.Island) is ContactSolver solver)
        {
            ReserveConstraints(solver, contacts);
        }

        // The broad phase's buffers of moved shapes and of the pairs they found, its tree's search stack and the
        // world's island stack grow as they first fill.
        var broadPhase = Solver.ContactManager.BroadPhase;
        var phaseType = broadPhase.GetType().BaseType;
        if (phaseType != null)
        {
            Grow(broadPhase, phaseType, "_moveBuffer", "_moveCapacity", bodies);
            Grow(broadPhase, phaseType, "_pairBuffer", "_pairCapacity", contacts);
            if (phaseType.GetField("_tree", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(broadPhase) is { } tree
                && tree.GetType().GetField("_queryStack", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(tree) is Stack<int> stack)
            {
                stack.EnsureCapacity(bodies);
            }
        }

        Grow(Solver, typeof(AWorld), "_stack", null, bodies);

        if (ContactPool?.GetValue(Solver.ContactManager) is not Contact head || NewContact == null || SetNext == null)
        {
            return;
        }

        var spare = 0;
        for (var c = head.Next; c != null && c != head; c = c.Next)
        {
            spare++;
        }

        for (var n = Solver.ContactManager.ContactCount + spare; n < contacts; n++)
        {
            var c = (Contact)NewContact.Invoke([null, 0, null, 0]);
            SetNext(c, head.Next);
            SetNext(head, c);
        }
    }

    // Makes a solver array of <paramref name="size"/> elements in place of a smaller one, keeping what it holds.
    private static void Grow(object owner, Type type, string array, string? capacity, int size)
    {
        var field = type.GetField(array, BindingFlags.Instance | BindingFlags.NonPublic);
        if (field?.GetValue(owner) is not Array old || old.Length >= size)
        {
            return;
        }

        var grown = Array.CreateInstance(old.GetType().GetElementType()!, size);
        Array.Copy(old, grown, old.Length);
        field.SetValue(owner, grown);
        if (capacity != null)
        {
            type.GetField(capacity, BindingFlags.Instance | BindingFlags.NonPublic)?.SetValue(owner, size);
        }
    }

    private static void ReserveConstraints(ContactSolver solver, int contacts)
    {
        var had = solver._velocityConstraints?.Length ?? 0;
        if (had >= contacts || (solver._positionConstraints?.Length ?? 0) != had)
        {
            return;
        }

        Array.Resize(ref solver._velocityConstraints, contacts);
        Array.Resize(ref solver._positionConstraints, contacts);
        for (var i = had; i < contacts; i++)
        {
            solver._velocityConstraints[i] = new ContactVelocityConstraint();
            solver._positionConstraints[i] = new ContactPositionConstraint();
        }
    }

    internal void Add(PhysicsBody body) => bodies.Add(body);

    internal void Remove(PhysicsBody body) => bodies.Remove(body);

    /// <summary>A body was switched back on: its contacts are looked for before the next step.</summary>
    internal void SwitchedOn() => bodiesSwitchedOn = true;

    private void Step(float dt)
    {
        StepCount++;
        var gravity = ToAether(Gravity);
        // The thinnest solid shape and the thinnest trigger in play this step, of bodies other than the one that
        // moves: how far it may go in one solver step without passing the middle of the one, or the other whole.
        var solids = new Thinnest();
        var triggers = new Thinnest();
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.BeforeStep(dt, gravity))
            {
                solids.Add(b, b.SolidInnerRadius);
                triggers.Add(b, b.TriggerInnerRadius);
            }
        }

        var most = 1f;
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            most = MathF.Max(most, b.TravelParts(dt, gravity, solids.Besides(b), triggers.Besides(b)));
        }

        // A fast continuous body cuts the step into parts short enough for it, instead of the solver's sweep,
        // which allocates; beyond the cap the sweep takes over for what is still too fast.
        var parts = most > MaxParts ? MaxParts : (int)MathF.Ceiling(most - PartSlack);
        if (most > MaxParts)
        {
            for (var i = 0; i < bodies.Count; i++)
            {
                var b = bodies[i];
                b.SweepIfFasterThan(MaxParts, dt, gravity, solids.Besides(b), triggers.Besides(b));
            }
        }

        if (bodiesSwitchedOn)
        {
            bodiesSwitchedOn = false;
            FindNewContacts?.Invoke(Solver.ContactManager);
        }

        var part = dt / parts;
        for (var k = 0; k < parts; k++)
        {
            if (k > 0)
            {
                for (var i = 0; i < bodies.Count; i++)
                {
                    bodies[i].ApplyGravity(gravity);
                }
            }

            Solver.Step(part);
            // Seen in any part counts as touching in this step: one enter, one stay, an exit at the next step.
            contacts.Collect(Solver, StepCount);
        }

        PartCount += parts;
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].AfterStep();
        }

        // Handlers run here, outside the solver, so they may switch colliders off or create bodies.
        contacts.Dispatch();
    }

    // The smallest inner radius among bodies, and the next one, so that each body can be given the smallest of
    // the others.
    private struct Thinnest
    {
        private float first;
        private float second;
        private PhysicsBody? holder;

        public Thinnest()
        {
            first = second = float.PositiveInfinity;
            holder = null;
        }

        public void Add(PhysicsBody body, float inner)
        {
            if (inner < first)
            {
                second = first;
                first = inner;
                holder = body;
            }
            else if (inner < second)
            {
                second = inner;
            }
        }

        public readonly float Besides(PhysicsBody body) => body == holder ? second : first;
    }
}
