using System.Numerics;

namespace Lumbo.Engine;

/// <summary>
/// One contact as the receiving side sees it. Positions are in scene units; <see cref="Normal"/> points from
/// <see cref="Collider"/> toward <see cref="OwnCollider"/> (the way the receiver is pushed). Exits carry no point.
/// </summary>
public readonly struct Collision2D
{
    internal Collision2D(Collider2D collider, Collider2D ownCollider, Vector2 point, Vector2 normal)
    {
        Collider = collider;
        OwnCollider = ownCollider;
        Point = point;
        Normal = normal;
    }

    /// <summary>The other collider, the one that touched the receiver.</summary>
    public Collider2D Collider { get; }

    /// <summary>The receiver's own collider in this contact.</summary>
    public Collider2D OwnCollider { get; }

    /// <summary>The other collider's scene object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other collider's rigid body, or null for a collider without one.</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Where the two touch, in scene space (the middle of the touching points).</summary>
    public Vector2 Point { get; }

    public Vector2 Normal { get; }
}
