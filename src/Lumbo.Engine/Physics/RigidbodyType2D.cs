namespace Lumbo.Engine;

public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, forces and contacts; its pose is written back to its object.</summary>
    Dynamic,

    /// <summary>Follows its object (moving with it, so it pushes what it meets); not moved by contacts.</summary>
    Kinematic,

    /// <summary>Follows its object by jumping to it; never moves by itself.</summary>
    Static,
}
