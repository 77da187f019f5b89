using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Lumbo.Engine;

/// <summary>
/// One solver body and the scene object it stands for: the object's <see cref="Rigidbody2D"/>, or a static body
/// of its own for a collider on an object without one. Keeps the two poses in step around each physics step.
/// </summary>
internal sealed class PhysicsBody
{
    // A kinematic body that would have to cover more than this in one step jumps instead: a block wrapping from
    // one side of the field to the other must not sweep through everything in between.
    private const float JumpDistance = 1f;

    private const float DegreesToRadians = MathF.PI / 180f;

    // A body's centre cannot cross the middle of another shape before the contact is seen while it moves less
    // per step than its own inner radius plus the other's; the share of that left over is margin for colliders
    // moved by their objects (a sliding block covers a few units a step). The other is taken as the thinnest
    // shape the world has held, so a body far from any thin one is cut as if next to it. A faster continuous
    // body makes the world step in smaller parts.
    private const float SafeTravelShare = 0.8f;

    private readonly PhysicsWorld2D world;
    private Vector3 syncedPosition;
    private float syncedRotation;
    private AVector2 writtenPosition;
    private float writtenAngle;
    private bool removed;
    private float solidInner = float.NaN;
    private float triggerInner = float.NaN;

    internal PhysicsBody(PhysicsWorld2D world, GameObject owner, Rigidbody2D? rigidbody)
    {
        this.world = world;
        Owner = owner;
        Rigidbody = rigidbody;
        syncedPosition = owner.Position;
        syncedRotation = owner.Rotation;
        var s = owner.LossyScale;
        Scale = new Vector2(s.X, s.Y);
        Body = world.Solver.CreateBody(PhysicsWorld2D.ToMetres(syncedPosition), syncedRotation * DegreesToRadians, BodyType.Static);
        Body.Tag = this;
        writtenPosition = Body.Position;
        writtenAngle = Body.Rotation;
        ApplySettings();
        world.Add(this);
    }

    internal GameObject Owner { get; }

    internal PhysicsWorld2D World => world;

    /// <summary>The rigid body this stands for; null for a lone collider's static body.</summary>
    internal Rigidbody2D? Rigidbody { get; }

    internal Body Body { get; }

    /// <summary>Switched off with its object and kept, shapes and all, for when the object comes back.</summary>
    internal bool Parked { get; set; }

    internal List<Collider2D> Colliders { get; } = new();

    /// <summary>The object's scale in the plane when the colliders' shapes were last built.</summary>
    internal Vector2 Scale { get; private set; }

    internal RigidbodyType2D Type => Rigidbody?.BodyType ?? RigidbodyType2D.Static;

    internal void Attach(Collider2D c)
    {
        Colliders.Add(c);
        c.BuildFixtures(this);
        ApplyMass();
    }

    internal void Detach(Collider2D c)
    {
        c.ClearFixtures(this);
        Colliders.Remove(c);
        ApplyMass();
    }

    /// <summary>The body's shapes changed: its inner radius is measured again when next needed.</summary>
    internal void ShapesChanged() => solidInner = triggerInner = float.NaN;

    /// <summary>The smallest distance from a centre to the outline over the body's solid shapes, in metres.</summary>
    internal float SolidInnerRadius
    {
        get
        {
            if (float.IsNaN(solidInner))
            {
                (solidInner, triggerInner) = MeasureInnerRadii();
            }

            return solidInner;
        }
    }

    /// <summary>The same over the body's triggers.</summary>
    internal float TriggerInnerRadius
    {
        get
        {
            if (float.IsNaN(triggerInner))
            {
                (solidInner, triggerInner) = MeasureInnerRadii();
            }

            return triggerInner;
        }
    }

    internal void Remove()
    {
        if (removed)
        {
            return;
        }

        removed = true;
        world.Remove(this);
        world.Solver.Remove(Body);
    }

    /// <summary>Brings the solver body in line with the rigid body's settings.</summary>
    internal void ApplySettings()
    {
        var rb = Rigidbody;
        var type = Type;
        Body.BodyType = type switch
        {
            RigidbodyType2D.Dynamic => BodyType.Dynamic,
            RigidbodyType2D.Kinematic => BodyType.Kinematic,
            _ => BodyType.Static,
        };

        // Sweeping against bodies that move only with their objects allocates every step; fast balls are
        // bullets instead, and bullets still sweep against these.
        Body.IgnoreCCD = type != RigidbodyType2D.Dynamic;
        Body.IgnoreGravity = true;
        if (rb != null)
        {
            Body.IsBullet = false;
            Body.FixedRotation = rb.FreezeRotation;
            Body.LinearDamping = rb.LinearDamping;
            Body.AngularDamping = rb.AngularDamping;
        }

        ApplyMass();
    }

    /// <summary>Keeps the total mass at the rigid body's figure whatever the shapes' areas.</summary>
    internal void ApplyMass()
    {
        if (Rigidbody == null || Type != RigidbodyType2D.Dynamic)
        {
            return;
        }

        Body.ResetMassData();
        var computed = Body.Mass;
        var inertia = Body.Inertia;
        var mass = Rigidbody.Mass;
        Body.Mass = mass;
        if (computed > 0 && inertia > 0 && !Body.FixedRotation)
        {
            Body.Inertia = inertia * (mass / computed);
        }
    }

    /// <summary>Moves the solver body to the object at once (after it was switched off and on).</summary>
    internal void JumpToObject()
    {
        syncedPosition = Owner.Position;
        syncedRotation = Owner.Rotation;
        Body.SetTransform(PhysicsWorld2D.ToMetres(syncedPosition), syncedRotation * DegreesToRadians);
        writtenPosition = Body.Position;
        writtenAngle = Body.Rotation;
    }

    /// <summary>
    /// Brings the solver body in line with its object before a step and applies gravity. False when the body
    /// takes no part in the step.
    /// </summary>
    internal bool BeforeStep(float dt, AVector2 gravity)
    {
        if (Owner.IsDestroyed)
        {
            // Torn down only at the end of the frame; it must not be hit in the meantime.
            Body.Enabled = false;
            return false;
        }

        if (!Body.Enabled)
        {
            return false;
        }

        for (var i = 0; i < Colliders.Count; i++)
        {
            if (Colliders[i].IsDestroyed)
            {
                Colliders[i].ClearFixtures(this);
            }
        }

        var s = Owner.LossyScale;
        if (s.X != Scale.X || s.Y != Scale.Y)
        {
            Scale = new Vector2(s.X, s.Y);
            for (var i = 0; i < Colliders.Count; i++)
            {
                Colliders[i].Rebuild();
            }
        }

        var pos = Owner.Position;
        var rot = Owner.Rotation;
        var moved = pos.X != syncedPosition.X || pos.Y != syncedPosition.Y || rot != syncedRotation;
        syncedPosition = pos;
        syncedRotation = rot;
        switch (Type)
        {
            case RigidbodyType2D.Dynamic:
                if (moved)
                {
                    // Moved by game code: a jump that keeps the velocity.
                    Body.SetTransform(PhysicsWorld2D.ToMetres(pos), rot * DegreesToRadians);
                    Body.Awake = true;
                }

                ApplyGravity(gravity);
                if (Rigidbody!.Continuous)
                {
                    Body.IsBullet = false;
                }

                break;

            case RigidbodyType2D.Kinematic:
                if (moved)
                {
                    FollowMoving(PhysicsWorld2D.ToMetres(pos), rot * DegreesToRadians, dt);
                }
                else if (Body.LinearVelocity != AVector2.Zero || Body.AngularVelocity != 0)
                {
                    Body.LinearVelocity = AVector2.Zero;
                    Body.AngularVelocity = 0;
                }

                break;

            default:
                if (moved)
                {
                    Body.SetTransform(PhysicsWorld2D.ToMetres(pos), rot * DegreesToRadians);
                    WakeTouching();
                }

                break;
        }

        return true;
    }

    /// <summary>Gravity for one part of a cut step: the solver clears forces after each.</summary>
    internal void ApplyGravity(AVector2 gravity)
    {
        var scale = Rigidbody?.GravityScale ?? 0f;
        if (scale != 0 && Body.Enabled && Body.Awake && Type == RigidbodyType2D.Dynamic && !Owner.IsDestroyed)
        {
            Body.ApplyForce(gravity * (Body.Mass * scale));
        }
    }

    /// <summary>Still too fast after the step was cut as far as it goes: left to the solver's own sweep.</summary>
    internal void SweepIfFasterThan(float parts, float dt, AVector2 gravity, float thinSolid, float thinTrigger)
    {
        if (TravelParts(dt, gravity, thinSolid, thinTrigger) > parts)
        {
            Body.IsBullet = true;
        }
    }

    internal void AfterStep()
    {
        if (Type != RigidbodyType2D.Dynamic || !Body.Enabled || Owner.IsDestroyed)
        {
            return;
        }

        var p = Body.Position;
        var a = Body.Rotation;
        if (p == writtenPosition && a == writtenAngle)
        {
            return;
        }

        writtenPosition = p;
        writtenAngle = a;
        var u = PhysicsWorld2D.ToUnits(p);
        Owner.Position = new Vector3(u.X, u.Y, syncedPosition.Z);
        if (!Body.FixedRotation)
        {
            var parentRotation = Owner.Parent?.Rotation ?? 0f;
            Owner.LocalRotation = (a / DegreesToRadians) - parentRotation;
        }

        // Read back what the object now reports, so that only a move by game code counts as one.
        syncedPosition = Owner.Position;
        syncedRotation = Owner.Rotation;
    }

    /// <summary>
    /// How many parts the step must be cut into for this body not to tunnel, given the thinnest solid shape and
    /// trigger in play (inner radii in metres): 1 or less unless it is continuous and fast.
    /// </summary>
    internal float TravelParts(float dt, AVector2 gravity, float thinSolid, float thinTrigger)
    {
        if (Rigidbody is not { Continuous: true } rb || Type != RigidbodyType2D.Dynamic || !Body.Enabled || Owner.IsDestroyed)
        {
            return 1f;
        }

        var inner = SolidInnerRadius;
        if (inner == 0f)
        {
            // A shape of unknown size is always swept.
            return float.PositiveInfinity;
        }

        // Its centre must not pass the middle of a solid shape, nor its whole body a trigger unseen.
        var safe = SafeTravelShare * MathF.Min(inner + thinSolid, 2f * (inner + thinTrigger));

        // Speed at the end of the step at most (contacts do not add to it), so the travel of the whole step.
        var speed = Body.LinearVelocity.Length() + (gravity.Length() * MathF.Abs(rb.GravityScale) * dt);
        var parts = speed * dt / safe;
        return float.IsNaN(parts) ? float.PositiveInfinity : parts;
    }

    /// <summary>The distance from a shape's centre to the nearest point of its outline, in metres.</summary>
    internal static float InnerRadiusOf(Shape shape) => shape switch
    {
        CircleShape c => c.Radius,
        PolygonShape p => PolygonInnerRadius(p),
        _ => 0f,
    };

    // A body without shapes of a kind measures infinity for it: it hits nothing, or it is never passed unseen.
    private (float Solid, float Trigger) MeasureInnerRadii()
    {
        var solid = float.PositiveInfinity;
        var trigger = float.PositiveInfinity;
        var fixtures = Body.FixtureList;
        for (var i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            var inner = MathF.Max(0f, InnerRadiusOf(f.Shape));
            if (f.Tag is Collider2D { IsTrigger: true })
            {
                trigger = MathF.Min(trigger, inner);
            }
            else
            {
                solid = MathF.Min(solid, inner);
            }
        }

        return (solid, trigger);
    }

    private static float PolygonInnerRadius(PolygonShape p)
    {
        var centre = p.MassData.Centroid;
        var vertices = p.Vertices;
        var normals = p.Normals;
        var inner = float.MaxValue;
        for (var i = 0; i < vertices.Count; i++)
        {
            var n = normals[i];
            var v = vertices[i];
            inner = MathF.Min(inner, (n.X * (v.X - centre.X)) + (n.Y * (v.Y - centre.Y)));
        }

        return MathF.Max(0f, inner) + p.Radius;
    }

    private void FollowMoving(AVector2 target, float angle, float dt)
    {
        var delta = target - Body.Position;
        if (delta.LengthSquared() > JumpDistance * JumpDistance)
        {
            Body.SetTransform(target, angle);
            Body.LinearVelocity = AVector2.Zero;
            Body.AngularVelocity = 0;
            WakeTouching();
            return;
        }

        // Moving there by velocity, not by a jump, makes the solver push what stands in the way.
        var turn = angle - Body.Rotation;
        turn -= MathF.Round(turn / (2 * MathF.PI)) * 2 * MathF.PI;
        Body.LinearVelocity = delta * (1f / dt);
        Body.AngularVelocity = turn / dt;
    }

    // A jump does not wake what rests on the body; without this a sleeping ball would float where a block was.
    internal void WakeTouching()
    {
        if (Body.BodyType == BodyType.Dynamic)
        {
            Body.Awake = true;
        }

        for (var e = Body.ContactList; e != null; e = e.Next)
        {
            if (e.Other.BodyType == BodyType.Dynamic)
            {
                e.Other.Awake = true;
            }
        }
    }
}
