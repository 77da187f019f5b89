using Lumbo.Engine;

namespace Lumbo.Game.Field;

/// <summary>Lets a delayed step send a pooled effect home without building a closure per use.</summary>
public sealed class PoolReturn : Component
{
    public PoolId pool;

    // Made with the object, so that its first trip back during play allocates nothing.
    public PoolReturn() => Back = ReturnToPool;

    public Action Back { get; }

    private void ReturnToPool() => PoolExtension.SetPool(pool, GameObject);
}
