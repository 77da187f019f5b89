namespace Lumbo.Engine;

/// <summary>
/// Bounciness and friction shared by every collider that uses it: changing a value changes it for all of them
/// (contacts already under way keep the values they started with). Two touching colliders bounce with the larger
/// bounciness and rub with the geometric mean of their frictions.
/// </summary>
public sealed class PhysicsMaterial2D
{
    internal const float DefaultFriction = 0.4f;
    internal const float DefaultBounciness = 0f;

    private readonly List<Collider2D> users = new();
    private float bounciness;
    private float friction;

    public PhysicsMaterial2D(float bounciness = DefaultBounciness, float friction = DefaultFriction)
    {
        Bounciness = bounciness;
        Friction = friction;
    }

    /// <summary>0 absorbs an impact, 1 returns it whole.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "Bounciness must be a finite number, zero or more.");
            }

            bounciness = value;
            Refresh();
        }
    }

    public float Friction
    {
        get => friction;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "Friction must be a finite number, zero or more.");
            }

            friction = value;
            Refresh();
        }
    }

    internal void AddUser(Collider2D c) => users.Add(c);

    internal void RemoveUser(Collider2D c) => users.Remove(c);

    private void Refresh()
    {
        for (var i = 0; i < users.Count; i++)
        {
            users[i].ApplyMaterial();
        }
    }
}
