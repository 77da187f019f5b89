using Lumbo.Engine;

namespace Lumbo.Game.Field;

/// <summary>
/// One template of a pool: the code that builds an instance under a given parent (our stand-in for a prefab),
/// how many to make at start, how many more to make ahead for the pool's growth, and whether more may be made on
/// demand.
/// </summary>
public sealed class PoolData
{
    public PoolData(PoolId poolID, Func<GameObject, GameObject> template, int quantity, bool isExpand, int reserve = 0)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentOutOfRangeException.ThrowIfNegative(quantity);
        ArgumentOutOfRangeException.ThrowIfNegative(reserve);
        this.poolID = poolID;
        this.template = template;
        this.quantity = quantity;
        this.reserve = reserve;
        IsExpand = isExpand;
    }

    public readonly PoolId poolID;

    /// <summary>Builds one instance as a child of its argument and returns it.</summary>
    public readonly Func<GameObject, GameObject> template;

    public readonly int quantity;

    /// <summary>
    /// Instances made at start that stand in, one by one, for those the pool would make on demand once its idle
    /// ones are all out: steady play at the field's full load then makes none, and lends in the same order.
    /// </summary>
    public readonly int reserve;

    public readonly bool IsExpand;
}

/// <summary>A scene object holding pool templates: fills its pools when created, takes its keys away when destroyed.</summary>
public sealed class PoolRegister : Component
{
    public PoolData[] poolDatas = Array.Empty<PoolData>();

    private readonly Dictionary<PoolId, Queue<(GameObject Instance, bool Active)>> reserves = new();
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

    /// <summary>Makes the start quantity of every template and hands each to its pool, then makes the reserves.</summary>
    public void InstancePool()
    {
        foreach (var data in poolDatas)
        {
            for (var i = 0; i < data.quantity; i++)
            {
                PoolExtension.SetPool(data.poolID, data.template(GameObject));
            }
        }

        foreach (var data in poolDatas)
        {
            if (data.reserve == 0 || !data.IsExpand)
            {
                continue;
            }

            var manager = PoolManager.Shared();
            manager.ExpectIdle(data.poolID, data.reserve);
            var kept = reserves[data.poolID] = new Queue<(GameObject, bool)>(data.reserve);
            for (var i = 0; i < data.reserve; i++)
            {
                // Made where one made on demand is born, so that what its components make when they first wake is
                // made now (one its template leaves switched off wakes only when lent); it waits off the field.
                var o = data.template(GameObject);
                var active = o.ActiveSelf;
                if (active)
                {
                    o.SetActive(false);
                }

                o.SetParent(manager.GameObject);
                kept.Enqueue((o, active));
            }
        }
    }

    /// <summary>
    /// An instance of <paramref name="id"/> under this register: the next of its reserve, or a new one; null when
    /// this register may not grow it.
    /// </summary>
    public GameObject? InstancePool(PoolId id)
    {
        foreach (var data in poolDatas)
        {
            if (data.poolID == id && data.IsExpand)
            {
                return TakeReserve(id) ?? data.template(GameObject);
            }
        }

        return null;
    }

    /// <summary>The reserve instances not lent yet, waiting under the pool manager.</summary>
    public IEnumerable<GameObject> Reserved() => reserves.Values.SelectMany(kept => kept.Select(entry => entry.Instance));

    /// <summary>Whether the next instance of <paramref name="id"/> comes from the reserve rather than being made.</summary>
    public bool HasReserve(PoolId id) => reserves.TryGetValue(id, out var kept) && kept.Count > 0;

    private GameObject? TakeReserve(PoolId id)
    {
        if (!reserves.TryGetValue(id, out var kept))
        {
            return null;
        }

        while (kept.TryDequeue(out var entry))
        {
            var (o, active) = entry;
            if (o.IsDestroyed)
            {
                continue;
            }

            // Back where one made on demand is born, on or off as its template left it.
            o.SetParent(GameObject);
            if (active)
            {
                o.SetActive(true);
            }

            return o;
        }

        return null;
    }

}
