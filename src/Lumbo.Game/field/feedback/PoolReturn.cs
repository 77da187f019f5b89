using Lumbo.Engine;

namespace Lumbo.Game.Field;

/// <summary>Lets a delayed step send a pooled effect home without building a closure per use.</summary>
public sealed class PoolReturn : Component
{
    public PoolId pool;

    private Action? back;

    public Action Back => back ??= () => PoolExtension.SetPool(pool, GameObject);
}
