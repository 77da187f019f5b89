using Lumbo.Engine;

namespace Lumbo.Game.Field;

/// <summary>
/// One template of a pool: the code that builds an instance under a given parent (our stand-in for a prefab),
/// how many to make at start, and whether more may be made on demand.
/// </summary>
public sealed class PoolData
{
    public PoolData(PoolId poolID, Func<GameObject, GameObject> template, int quantity, bool isExpand)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentOutOfRangeException.ThrowIfNegative(quantity);
        this.poolID = poolID;
        this.template = template;
        this.quantity = quantity;
        IsExpand = isExpand;
    }

    public readonly PoolId poolID;

    /// <summary>Builds one instance as a child of its argument and returns it.</summary>
    public readonly Func<GameObject, GameObject> template;

    public readonly int quantity;

    public readonly bool IsExpand;
}

/// <summary>A scene object holding pool templates: fills its pools when created, takes its keys away when destroyed.</summary>
public sealed class PoolRegister : Component
{
    public PoolData[] poolDatas = Array.Empty<PoolData>();

    private bool registered;

    protected override void Awake()
    {
        InstancePool();
        PoolExtension.RegisterPoolExtension(this);
        registered = true;
    }

    protected override void OnDestroy()
    {
        if (!registered)
        {
            return;
        }

        registered = false;
        PoolExtension.RemovePoolExtension(this);
        foreach (var data in poolDatas)
        {
            PoolExtension.RemovePoolKeyExtension(data.poolID, false);
        }
    }

    /// <summary>Makes the start quantity of every template and hands each to its pool.</summary>
    public void InstancePool()
    {
        foreach (var data in poolDatas)
        {
            for (var i = 0; i < data.quantity; i++)
            {
                PoolExtension.SetPool(data.poolID, data.template(GameObject));
            }
        }
    }

    /// <summary>A new instance of <paramref name="id"/> under this register, or null when this register may not grow it.</summary>
    public GameObject? InstancePool(PoolId id)
    {
        foreach (var data in poolDatas)
        {
            if (data.poolID == id && data.IsExpand)
            {
                return data.template(GameObject);
            }
        }

        return null;
    }
}
