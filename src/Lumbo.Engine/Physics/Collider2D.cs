using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Lumbo.Engine;

/// <summary>
/// A shape of its object for physics. It belongs to the <see cref="Rigidbody2D"/> on the same object; without
/// one it is a static collider that follows its object. Sizes and <see cref="Offset"/> are in the object's local
/// units and scale with it. Switching the component off, deactivating or destroying the object ends its contacts
/// with exits at the next physics step.
/// </summary>
public abstract class Collider2D : Component
{
    // Shapes thinner than this (in metres) are left out: a collider scaled to nothing has no shape.
    private protected const float MinExtent = 1e-4f;

    private static readonly List<Shape> ShapeScratch = new();

    private readonly List<Fixture> fixtures = new(1);
    private bool isTrigger;
    private Vector2 offset;
    private PhysicsMaterial2D? material;
    private PhysicsMaterial2D? usedMaterial;
    // The static body of a collider without a rigid body. Kept, switched off, while the collider is off:
    // pooled blocks go off and on all the time, and a new solver body each time would allocate.
    private PhysicsBody? own;

    // The parked body of this object's rigid body that still holds this collider's shapes.
    private PhysicsBody? parkedIn;

    private protected Collider2D()
    {
    }

    /// <summary>A trigger reports overlaps (<see cref="ITriggerHandler2D"/>) and lets everything pass.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
            {
                return;
            }

            isTrigger = value;
            // Resting bodies must notice that they now pass (or no longer pass) through.
            Link?.WakeTouching();
            Link?.ShapesChanged();
        }
    }

    /// <summary>Centre of the shape relative to the object, in local units.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            Rebuild();
        }
    }

    /// <summary>This collider's own material; when null the rigid body's, else the defaults (friction 0.4, no bounce).</summary>
    public PhysicsMaterial2D? Material
    {
        get => material;
        set
        {
            material = value;
            ApplyMaterial();
        }
    }

    public float Bounciness => EffectiveMaterial?.Bounciness ?? PhysicsMaterial2D.DefaultBounciness;

    public float Friction => EffectiveMaterial?.Friction ?? PhysicsMaterial2D.DefaultFriction;

    /// <summary>The rigid body this collider is part of, or null for a static collider of its own.</summary>
    public Rigidbody2D? AttachedRigidbody => Link?.Rigidbody;

    internal PhysicsBody? Link { get; private set; }

    internal bool IsAttached => Link != null;

    /// <summary>Names this collider in contacts; a new one each time it is switched on, 0 while off.</summary>
    internal int ContactId { get; private set; }

    private int handlersVersion = -1;
    private bool hasHandlers;

    /// <summary>
    /// Whether a component of this object hears contacts, enabled or not. A contact neither side hears is not
    /// tracked at all: most contacts of a full board are between balls, which hear none.
    /// </summary>
    internal bool HearsContacts
    {
        get
        {
            var o = GameObject;
            if (o.ComponentsVersion != handlersVersion)
            {
                handlersVersion = o.ComponentsVersion;
                hasHandlers = false;
                var list = o.Components;
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i] is ICollisionHandler2D or ITriggerHandler2D)
                    {
                        hasHandlers = true;
                        break;
                    }
                }
            }

            return hasHandlers;
        }
    }

    private PhysicsMaterial2D? EffectiveMaterial => material ?? (Link?.Rigidbody ?? GetComponent<Rigidbody2D>())?.Material;

    protected override void OnEnable() => Attach();

    protected override void OnDisable() => Detach(keepContacts: false);

    protected override void OnDestroy()
    {
        DropOwn();
        LeaveParked();
    }

    /// <summary>Adds the shapes in the body's frame, in metres, for the object's current scale.</summary>
    private protected abstract void AddShapes(List<Shape> shapes, Vector2 scale);

    /// <summary>Rebuilds the shapes after a change of size or offset.</summary>
    internal void Rebuild()
    {
        var link = Link ?? own ?? parkedIn;
        if (link == null)
        {
            return;
        }

        ClearFixtures(link);
        BuildFixtures(link);
        link.ApplyMass();
    }

    internal void Attach()
    {
        if (Link != null)
        {
            return;
        }

        var world = PhysicsWorld2D.Of(GameObject.World);
        if (ContactId == 0)
        {
            ContactId = world.NextColliderId();
        }

        var rb = GetComponent<Rigidbody2D>();
        PhysicsBody link;
        if (rb is { IsActiveAndEnabled: true })
        {
            DropOwn();
            link = rb.EnsureLink();
            if (parkedIn == link && link.Colliders.Contains(this))
            {
                // Came back with its rigid body: the shapes never left it.
                parkedIn = null;
                Link = link;
                ApplyMaterial();
                return;
            }

            LeaveParked();
        }
        else if (own != null)
        {
            // Back on: the kept body and its shapes, where the object stands now.
            Link = own;
            own.JumpToObject();
            own.Body.Enabled = true;
            world.SwitchedOn();
            ApplyMaterial();
            return;
        }
        else
        {
            LeaveParked();
            link = own = new PhysicsBody(world, GameObject, null);
        }

        Link = link;
        link.Attach(this);
    }

    /// <summary>Takes this collider's shapes out of a parked rigid body it is not coming back to.</summary>
    internal void LeaveParked()
    {
        var p = parkedIn;
        parkedIn = null;
        if (p != null && p.Colliders.Contains(this))
        {
            p.Detach(this);
        }
    }

    /// <summary>Removes the collider's own static body for good.</summary>
    private void DropOwn()
    {
        if (own == null)
        {
            return;
        }

        own.Detach(this);
        own.Remove();
        if (Link == own)
        {
            Link = null;
        }

        own = null;
    }

    /// <summary>Takes the shapes out of the solver; with <paramref name="keepContacts"/> the collider moves to another body and its contacts go on.</summary>
    internal void Detach(bool keepContacts)
    {
        var link = Link;
        if (link != null)
        {
            Link = null;
            if (link.Parked && !keepContacts && !IsDestroyed)
            {
                // The rigid body went off with the object and keeps the shapes.
                parkedIn = link;
            }
            else if (link == own && !keepContacts && !IsDestroyed)
            {
                // Switched off: the body stops colliding (its contacts end) and waits to be switched on again.
                own.Body.Enabled = false;
            }
            else
            {
                link.Detach(this);
                if (own != null)
                {
                    own.Remove();
                    own = null;
                }
            }
        }

        usedMaterial?.RemoveUser(this);
        usedMaterial = null;
        if (!keepContacts)
        {
            ContactId = 0;
        }
    }

    internal void BuildFixtures(PhysicsBody link)
    {
        var shapes = ShapeScratch;
        shapes.Clear();
        AddShapes(shapes, link.Scale);
        for (var i = 0; i < shapes.Count; i++)
        {
            var f = link.Body.CreateFixture(shapes[i]);
            // Triggers are not the solver's sensors: its overlap test for sensors allocates every step. Their
            // contacts are switched off before each solve instead (see PhysicsWorld2D).
            f.Tag = this;
            fixtures.Add(f);
        }

        shapes.Clear();
        link.ShapesChanged();
        ApplyMaterial();
    }

    internal void ClearFixtures(PhysicsBody link)
    {
        for (var i = 0; i < fixtures.Count; i++)
        {
            link.Body.Remove(fixtures[i]);
        }

        fixtures.Clear();
        link.ShapesChanged();
    }

    internal void ApplyMaterial()
    {
        var m = Link == null ? null : EffectiveMaterial;
        if (m != usedMaterial)
        {
            usedMaterial?.RemoveUser(this);
            m?.AddUser(this);
            usedMaterial = m;
        }

        var bounce = m?.Bounciness ?? PhysicsMaterial2D.DefaultBounciness;
        var friction = m?.Friction ?? PhysicsMaterial2D.DefaultFriction;
        for (var i = 0; i < fixtures.Count; i++)
        {
            fixtures[i].Restitution = bounce;
            fixtures[i].Friction = friction;
        }
    }

    private protected static nkast.Aether.Physics2D.Common.Vector2 ScaledMetres(Vector2 local, Vector2 scale) =>
        new(local.X * scale.X * PhysicsWorld2D.MetresPerUnit, local.Y * scale.Y * PhysicsWorld2D.MetresPerUnit);
}
