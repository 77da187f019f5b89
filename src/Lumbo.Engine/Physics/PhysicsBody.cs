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

    // Moving less than this share of its inner radius per step, a body's centre cannot cross even a
    // zero-thickness wall before the contact is seen; the rest is margin for colliders moved by their objects
    // (a sliding block covers a few units a step). A faster continuous body makes the world step in smaller parts.
    private const float SafeTravelShare = 0.9f;

    private readonly PhysicsWorld2D world;
    private Vector3 syncedPosition;
    private float syncedRotation;
    private AVector2 writtenPosition;
    private float writtenAngle;
    private bool removed;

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
    /// Brings the solver body in line with its object before a step and applies gravity. Returns how many parts
    /// the step must be cut into for this body not to tunnel: 1 unless it is continuous and fast.
    /// </summary>
    internal float BeforeStep(float dt, AVector2 gravity)
    {
        if (Owner.IsDestroyed)
        {
            // Torn down only at the end of the frame; it must not be hit in the meantime.
            Body.Enabled = false;
            return 1f;
        }

        if (!Body.Enabled)
        {
            return 1f;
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
        var parts = 1f;
        switch (Type)
        {
            case RigidbodyType2D.Dynamic:
                if (moved)
                {
                    // Moved by game code: a jump that keeps the velocity.
                    Body.SetTransform(PhysicsWorld2D.ToMetres(pos), rot * DegreesToRadians);
                    Body.Awake = true;
                }

                var scale = Rigidbody!.GravityScale;
                ApplyGravity(gravity);
                if (Rigidbody.Continuous)
                {
                    Body.IsBullet = false;
                    parts = TravelParts(dt, gravity.Length() * MathF.Abs(scale));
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

        return parts;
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
    internal void SweepIfFasterThan(float parts, float dt, AVector2 gravity)
    {
        if (Rigidbody is { Continuous: true } rb && Type == RigidbodyType2D.Dynamic && Body.Enabled
            && TravelParts(dt, gravity.Length() * MathF.Abs(rb.GravityScale)) > parts)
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

    /// <summary>The step's travel over the distance the body may safely cover in one solver step.</summary>
    private float TravelParts(float dt, float gravity)
    {
        // Speed at the end of the step at most (contacts do not add to it), so the travel of the whole step.
        var speed = Body.LinearVelocity.Length() + (gravity * dt);
        var parts = speed * dt / (SafeTravelShare * InnerRadius());
        return float.IsNaN(parts) ? float.PositiveInfinity : parts;
    }

    /// <summary>The smallest distance from a shape's centre to its outline, over the body's solid shapes, in metres.</summary>
    private float InnerRadius()
    {
        var inner = float.MaxValue;
        var fixtures = Body.FixtureList;
        for (var i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            if (f.Tag is Collider2D { IsTrigger: true })
            {
                continue;
            }

            inner = MathF.Min(inner, f.Shape switch
            {
                CircleShape c => c.Radius,
                PolygonShape p => PolygonInnerRadius(p),
                _ => 0f,
            });
        }

        // A body with no solid shape hits nothing; one whose size is unknown is always swept.
        return inner == float.MaxValue ? float.PositiveInfinity : inner;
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
