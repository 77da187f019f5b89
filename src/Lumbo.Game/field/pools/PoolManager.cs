using Lumbo.Engine;
using Lumbo.Game.App;

namespace Lumbo.Game.Field;

/// <summary>
/// The object pools. Idle objects wait inactive under the manager's object at local position zero; users take
/// them with <see cref="GetPools"/> and give them back with <see cref="SetPools"/>.
/// </summary>
public sealed class PoolManager : SingletonBase<PoolManager>
{
    public readonly Dictionary<string, List<GameObject>> poolSaver = new(StringComparer.Ordinal);

    public readonly List<PoolRegister> poolRegisters = new();

    // One hook list per nesting depth: a hook may take or return another pooled object while its own list runs.
    private readonly List<List<IPoolable>> hookScratch = new();
    private int hookDepth;

    // Instances made on demand, by pool id: a pool whose count keeps rising in steady play is short or leaking.
    private readonly int[] grown = new int[PoolEnums.PoolKey.Length];

    // Objects lent out now and the most lent out at once, by pool id: what a pool's start count must cover.
    private readonly int[] lent = new int[PoolEnums.PoolKey.Length];
    private readonly int[] peakLent = new int[PoolEnums.PoolKey.Length];

    public void RegisterPoolExtension(PoolRegister register)
    {
        if (!poolRegisters.Contains(register))
        {
            poolRegisters.Add(register);
        }
    }

    public void RemovePoolExtension(PoolRegister register) => poolRegisters.Remove(register);

    /// <summary>Drops the idle list of a pool, destroying its objects when asked.</summary>
    public void RemovePoolKeys(PoolId id, bool destroy)
    {
        var key = PoolEnums.GetPoolKey(id);
        if (!poolSaver.TryGetValue(key, out var idle))
        {
            return;
        }

        if (destroy)
        {
            foreach (var o in idle)
            {
                o.Destroy();
            }
        }

        poolSaver.Remove(key);
    }

    /// <summary>An object of the pool, active or not as asked; null when the pool is empty and cannot grow.</summary>
    public GameObject? GetPools(PoolId id, bool active)
    {
        GameObject? result = null;
        if (poolSaver.TryGetValue(PoolEnums.GetPoolKey(id), out var idle))
        {
            // Objects destroyed while idle are dropped rather than lent out.
            while (idle.Count > 0 && result == null)
            {
                var o = idle[0];
                idle.RemoveAt(0);
                if (!o.IsDestroyed)
                {
                    result = o;
                }
            }
        }

        result ??= InstancePool(id);
        if (result == null)
        {
            return null;
        }

        if (result.ActiveSelf != active)
        {
            result.SetActive(active);
        }

        if ((uint)id < (uint)lent.Length && ++lent[(int)id] > peakLent[(int)id])
        {
            peakLent[(int)id] = lent[(int)id];
        }

        SetSwitches(result, true);
        RunHooks(result, taking: true);
        return result;
    }

    /// <summary>Takes an object back: idle, inactive, under the manager, once in its list however often it is returned.</summary>
    public void SetPools(PoolId id, GameObject? t)
    {
        if (t == null || t.IsDestroyed)
        {
            return;
        }

        var key = PoolEnums.GetPoolKey(id);
        if (!poolSaver.TryGetValue(key, out var idle))
        {
            idle = new List<GameObject>();
            poolSaver[key] = idle;
        }

        if (idle.Contains(t))
        {
            return;
        }

        idle.Add(t);
        if ((uint)id < (uint)lent.Length && lent[(int)id] > 0)
        {
            lent[(int)id]--;
        }

        if (t.Parent != GameObject)
        {
            t.SetParent(GameObject);
        }

        t.LocalPosition = System.Numerics.Vector3.Zero;
        if (t.ActiveSelf)
        {
            t.SetActive(false);
        }

        SetSwitches(t, false);
        RunHooks(t, taking: false);
    }

    /// <summary>
    /// Makes room in a pool's idle list for <paramref name="count"/> more, so that taking back what a reserve lent
    /// out allocates nothing. The reserve itself waits under the manager, which so has room for all of it.
    /// </summary>
    public void ExpectIdle(PoolId id, int count)
    {
        var key = PoolEnums.GetPoolKey(id);
        if (!poolSaver.TryGetValue(key, out var idle))
        {
            idle = new List<GameObject>();
            poolSaver[key] = idle;
        }

        idle.EnsureCapacity(idle.Count + count);
    }

    /// <summary>A new instance from the first register that may grow this pool, or null.</summary>
    public GameObject? InstancePool(PoolId id)
    {
        foreach (var register in poolRegisters)
        {
            if (register.IsDestroyed)
            {
                continue;
            }

            var fromReserve = register.HasReserve(id);
            var made = register.InstancePool(id);
            if (made != null)
            {
                if (!fromReserve && (uint)id < (uint)grown.Length)
                {
                    grown[(int)id]++;
                }

                return made;
            }
        }

        return null;
    }

    /// <summary>How many instances of a pool were made on demand, beyond those its registers made at start.</summary>
    public int GrownCount(PoolId id) => (uint)id < (uint)grown.Length ? grown[(int)id] : 0;

    /// <summary>The most objects of a pool lent out at once so far.</summary>
    public int PeakInUse(PoolId id) => (uint)id < (uint)peakLent.Length ? peakLent[(int)id] : 0;

    /// <summary>The number of idle objects of a pool.</summary>
    public int IdleCount(PoolId id) => poolSaver.TryGetValue(PoolEnums.GetPoolKey(id), out var idle) ? idle.Count : 0;

    // Idle objects must not collide or animate; lent ones get both back.
    private static void SetSwitches(GameObject o, bool on)
    {
        var collider = o.GetComponent<Collider2D>();
        if (collider != null)
        {
            collider.Enabled = on;
        }

        var animator = o.GetComponent<Animator>();
        if (animator != null)
        {
            animator.Enabled = on;
        }
    }

    private void RunHooks(GameObject o, bool taking)
    {
        if (hookDepth == hookScratch.Count)
        {
            hookScratch.Add(new List<IPoolable>());
        }

        var hooks = hookScratch[hookDepth++];
        try
        {
            o.GetComponents(hooks);
            foreach (var hook in hooks)
            {
                if (taking)
                {
                    hook.OnTakeFromPool();
                }
                else
                {
                    hook.OnReturnToPool();
                }
            }
        }
        finally
        {
            hooks.Clear();
            hookDepth--;
        }
    }
}
