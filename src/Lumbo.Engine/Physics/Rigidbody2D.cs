using System.Numerics;

namespace Lumbo.Engine;

/// <summary>
/// Puts its object under physics. A dynamic body falls with gravity (scaled per body), takes forces and
/// impulses and writes its pose back to its object after each step; moving the object from game code makes it
/// jump there. Kinematic and static bodies follow their object, also when a parent moves it. The colliders on
/// the same object are its shapes. Velocities and forces are in metres and seconds (see
/// <see cref="PhysicsWorld2D.UnitsPerMetre"/>); while the component is off, reads give zero and pushes are dropped.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private const float RadiansToDegrees = 180f / MathF.PI;

    private RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    private float mass = 1f;
    private float gravityScale = 1f;
    private bool simulated = true;
    private bool continuous;
    private bool freezeRotation;
    private float linearDamping;
    private float angularDamping;
    private PhysicsMaterial2D? material;
    private PhysicsBody? parked;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value)
            {
                return;
            }

            bodyType = value;
            Link?.ApplySettings();
        }
    }

    /// <summary>Mass in kilograms, spread over the shapes by their areas.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "Mass must be a finite number above zero.");
            }

            mass = value;
            Link?.ApplyMass();
        }
    }

    /// <summary>Factor on the world's gravity for this body: 0 floats, 2 falls twice as hard.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "The gravity scale must be a finite number.");
            }

            gravityScale = value;
        }
    }

    /// <summary>Sweeps the body along its path each step so that it never passes through a thin collider.</summary>
    /// <remarks>Colliders that do not move by themselves are not swept; a fast body without this can tunnel.</remarks>
    public bool Continuous
    {
        get => continuous;
        set
        {
            continuous = value;
            Link?.ApplySettings();
        }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            Link?.ApplySettings();
        }
    }

    /// <summary>Slows the body down over time, per second.</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            linearDamping = NotNegative(value);
            Link?.ApplySettings();
        }
    }

    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            angularDamping = NotNegative(value);
            Link?.ApplySettings();
        }
    }

    /// <summary>
    /// False takes the body out of the simulation without removing the component: it stops, its contacts end with
    /// exits, and it resumes from its object's pose when switched back on.
    /// </summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            if (simulated == value)
            {
                return;
            }

            simulated = value;
            if (Link != null)
            {
                if (value)
                {
                    Link.JumpToObject();
                }

                Link.Body.Enabled = value;
            }
        }
    }

    /// <summary>Material of the colliders on this object that have none of their own.</summary>
    public PhysicsMaterial2D? Material
    {
        get => material;
        set
        {
            material = value;
            if (Link != null)
            {
                foreach (var c in Link.Colliders)
                {
                    c.ApplyMaterial();
                }
            }
        }
    }

    /// <summary>Velocity in m/s. Kinematic and static bodies report the motion of their object and ignore a set.</summary>
    public Vector2 Velocity
    {
        get => Link == null ? Vector2.Zero : PhysicsWorld2D.FromAether(Link.Body.LinearVelocity);
        set
        {
            if (IsDynamic)
            {
                Link!.Body.LinearVelocity = PhysicsWorld2D.ToAether(value);
            }
        }
    }

    /// <summary>Turning speed in degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => Link == null ? 0f : Link.Body.AngularVelocity * RadiansToDegrees;
        set
        {
            if (IsDynamic)
            {
                Link!.Body.AngularVelocity = value / RadiansToDegrees;
            }
        }
    }

    /// <summary>Where the body is in scene space (for a dynamic body, its object's position after the last step).</summary>
    public Vector2 Position => Link == null ? Vector2.Zero : PhysicsWorld2D.ToUnits(Link.Body.Position);

    /// <summary>False while the solver lets a body at rest sleep; any push wakes it.</summary>
    public bool IsAwake => Link != null && Link.Body.Awake;

    internal PhysicsBody? Link { get; private set; }

    private bool IsDynamic => Link != null && bodyType == RigidbodyType2D.Dynamic && simulated;

    /// <summary>Adds a force in newtons at the centre of mass, acting over the next physics step.</summary>
    public void AddForce(Vector2 force)
    {
        if (IsDynamic)
        {
            Link!.Body.ApplyForce(PhysicsWorld2D.ToAether(force));
        }
    }

    /// <summary>Adds an impulse in newton-seconds at the centre of mass: the velocity changes at once by impulse ÷ mass.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (IsDynamic)
        {
            Link!.Body.ApplyLinearImpulse(PhysicsWorld2D.ToAether(impulse));
        }
    }

    public void AddTorque(float torque)
    {
        if (IsDynamic)
        {
            Link!.Body.ApplyTorque(torque);
        }
    }

    protected override void OnEnable() => EnsureLink();

    protected override void OnDisable()
    {
        var link = Link;
        if (link == null)
        {
            return;
        }

        Link = null;
        if (!GameObject.ActiveInHierarchy && !IsDestroyed)
        {
            // The whole object goes off (pooled balls do all the time): the body waits, shapes and all, instead
            // of a new one being made when the object comes back.
            link.Body.Enabled = false;
            link.Parked = true;
            parked = link;
            return;
        }

        for (var i = link.Colliders.Count - 1; i >= 0; i--)
        {
            var c = link.Colliders[i];
            c.Detach(keepContacts: true);
            if (c.IsActiveAndEnabled)
            {
                // A collider left behind keeps colliding, as a static one of its own.
                c.Attach();
            }
        }

        link.Remove();
    }

    protected override void OnDestroy()
    {
        var p = parked;
        parked = null;
        if (p == null)
        {
            return;
        }

        p.Parked = false;
        for (var i = p.Colliders.Count - 1; i >= 0; i--)
        {
            p.Colliders[i].LeaveParked();
        }

        p.Remove();
    }

    private static float NotNegative(float value) =>
        value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "Damping must be a finite number, zero or more.");

    /// <summary>Creates the solver body and takes over the colliders already live on the object.</summary>
    internal PhysicsBody EnsureLink()
    {
        if (Link != null)
        {
            return Link;
        }

        PhysicsBody link;
        if (parked != null)
        {
            // Back from the pool: at rest where the object now stands, with the settings made meanwhile.
            link = parked;
            parked = null;
            link.Parked = false;
            link.JumpToObject();
            link.Body.LinearVelocity = nkast.Aether.Physics2D.Common.Vector2.Zero;
            link.Body.AngularVelocity = 0f;
            link.ApplySettings();
            link.Body.Enabled = simulated;
            link.Body.Awake = true;
            PhysicsWorld2D.Of(GameObject.World).SwitchedOn();
        }
        else
        {
            link = new PhysicsBody(PhysicsWorld2D.Of(GameObject.World), GameObject, this);
            link.Body.Enabled = simulated;
        }

        Link = link;
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider2D { IsAttached: true } c && !link.Colliders.Contains(c))
            {
                c.Detach(keepContacts: true);
                c.Attach();
            }
        }

        return link;
    }
}
