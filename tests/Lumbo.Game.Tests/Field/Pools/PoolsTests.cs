/*
 * Checks the object pool from registration to removal, using a coin factory that counts what it
 * builds. Register attaches a PoolRegister with one pool to a new object, after which the tests
 * take with GetPool, give back with SetPool and read the counts from the shared PoolManager. The
 * made counter is static and restarts with each Register call, so it tells a reused object from a
 * newly built one. A pool lends idle objects first, then its reserve, and builds more on demand if
 * it may grow.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Game.Field;
using Lumbo.Game.Tests.App;

namespace Lumbo.Game.Tests.Field;

public sealed class PoolsTests : SceneStaticsTest
{
    /// <summary>
    /// Counts the pool's two hooks on one object, so a test can tell how often it was lent and
    /// given back.
    /// </summary>
    private sealed class Counter : Component, IPoolable
    {
        public int Taken;
        public int Returned;

        public void OnTakeFromPool() => Taken++;

        public void OnReturnToPool() => Returned++;
    }

    /// <summary>
    /// Shared by the static factory and the tests; Register sets it to 0, so read it after the
    /// registration it belongs to.
    /// </summary>
    private static int made;

    /// <summary>
    /// The collider is there so the tests can see it switched on when lent and off when returned.
    /// </summary>
    private static GameObject MakeCoin(GameObject parent)
    {
        made++;
        var o = new GameObject("coin", parent);
        o.AddComponent<Counter>();
        o.AddComponent<CircleCollider2D>();
        return o;
    }

    /// <summary>
    /// The count is cleared before the component is added, because adding it already builds the
    /// quantity and any reserve. The pool data is set first for the same reason.
    /// </summary>
    private static PoolRegister Register(int quantity, bool expand, PoolId id = PoolId.Coin, int reserve = 0)
    {
        made = 0;
        var holder = new GameObject("pools");
        var register = new PoolRegister { poolDatas = [new PoolData(id, MakeCoin, quantity, expand, reserve)] };
        holder.AddComponent(register);
        return register;
    }

    /// <summary>
    /// The key is the enum's number in decimal; by the same rule Coin is found under "1" in
    /// poolSaver below.
    /// </summary>
    [Theory]
    [InlineData(PoolId.None, "0")]
    [InlineData(PoolId.Gem, "28")]
    [InlineData(PoolId.BagSuper, "29")]
    public void Pool_keys_are_the_numbers_as_text(PoolId id, string key) => Assert.Equal(key, PoolEnums.GetPoolKey(id));

    [Fact]
    public void A_returned_object_is_reused_and_reset_instead_of_a_new_one()
    {
        Register(quantity: 2, expand: true);
        Assert.Equal(2, made);
        Assert.Equal(2, PoolManager.Shared().IdleCount(PoolId.Coin));

        var a = PoolExtension.GetPool(PoolId.Coin, true)!;
        Assert.True(a.ActiveSelf);
        Assert.True(a.GetComponent<CircleCollider2D>()!.Enabled);
        a.LocalPosition = new Vector3(50, 60, 0);
        a.SetParent(new GameObject("field"));

        PoolExtension.SetPool(PoolId.Coin, a);
        // The second return of the same object must be ignored. The idle count goes 2, 1, 2 and
        // stays at 2; a third entry would let one coin be lent to two users.
        PoolExtension.SetPool(PoolId.Coin, a);
        Assert.Equal(2, PoolManager.Shared().IdleCount(PoolId.Coin));
        Assert.False(a.ActiveSelf);
        Assert.Equal(Vector3.Zero, a.LocalPosition);
        Assert.Same(PoolManager.Shared().GameObject, a.Parent);
        Assert.False(a.GetComponent<CircleCollider2D>()!.Enabled);

        // Two idle objects serve two takes without building anything.
        var first = PoolExtension.GetPool(PoolId.Coin, false)!;
        var second = PoolExtension.GetPool(PoolId.Coin, false)!;
        // Passing false hands the object out still inactive, leaving the caller to switch it on.
        Assert.False(first.ActiveSelf);
        Assert.Equal(2, made);
        Assert.Contains(a, new[] { first, second });
        var counter = a.GetComponent<Counter>()!;
        // Taken is 2 because this coin was lent once at the start and once more in the last two
        // takes.
        Assert.Equal((2, 2), (counter.Taken, counter.Returned));
    }

    [Fact]
    public void A_pool_that_cannot_grow_runs_dry_and_one_that_can_makes_more()
    {
        Register(quantity: 1, expand: false);
        Assert.NotNull(PoolExtension.GetPool(PoolId.Coin, true));
        Assert.Null(PoolExtension.GetPool(PoolId.Coin, true));
        // No pool was registered for Ball, which gives null just as an exhausted pool does.
        Assert.Null(PoolExtension.GetPool(PoolId.Ball, true));

        // Clears the first pool away so that the same id can be registered afresh with other
        // settings.
        World.Reset();
        Register(quantity: 0, expand: true);
        Assert.NotNull(PoolExtension.GetPool(PoolId.Coin, true));
        Assert.NotNull(PoolExtension.GetPool(PoolId.Coin, true));
        Assert.Equal(2, made);
    }

    [Fact]
    public void A_reserve_stands_in_for_growth_after_the_idle_objects_and_lends_without_making_anything()
    {
        Register(quantity: 1, expand: true, reserve: 3);
        var pools = PoolManager.Shared();
        // One idle object plus three in reserve are built up front, but IdleCount leaves the
        // reserve out.
        Assert.Equal(4, made);
        Assert.Equal(1, pools.IdleCount(PoolId.Coin));

        // An idle object, even one just given back, is lent before any of the reserve, as before there was one.
        var a = PoolExtension.GetPool(PoolId.Coin, true)!;
        PoolExtension.SetPool(PoolId.Coin, a);
        Assert.Same(a, PoolExtension.GetPool(PoolId.Coin, true));

        var b = PoolExtension.GetPool(PoolId.Coin, true)!;
        Assert.NotSame(a, b);
        Assert.True(b.ActiveInHierarchy);
        Assert.True(b.GetComponent<CircleCollider2D>()!.Enabled);
        // A reserve object reaches its first user with one take and no return booked.
        Assert.Equal((1, 0), (b.GetComponent<Counter>()!.Taken, b.GetComponent<Counter>()!.Returned));

        // Its components woke when it was made: lending one costs nothing.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var c = PoolExtension.GetPool(PoolId.Coin, true)!;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(c.ActiveInHierarchy);
        Assert.NotNull(PoolExtension.GetPool(PoolId.Coin, true));
        // Four coins are now out, one idle and three from the reserve, so nothing had to be grown.
        Assert.Equal((4, 0), (made, pools.GrownCount(PoolId.Coin)));
        Assert.Equal(4, pools.PeakInUse(PoolId.Coin));

        // Past the reserve the pool makes one on demand.
        Assert.NotNull(PoolExtension.GetPool(PoolId.Coin, true));
        // The fifth coin in use exceeds 1 + 3, so it is built on the spot and counted as grown.
        Assert.Equal((5, 1), (made, pools.GrownCount(PoolId.Coin)));

        // What the reserve lent comes back as any other, and the manager had room for it.
        PoolExtension.SetPool(PoolId.Coin, b);
        PoolExtension.SetPool(PoolId.Coin, c);
        Assert.Equal(2, pools.IdleCount(PoolId.Coin));
        Assert.Same(pools.GameObject, c.Parent);
    }

    [Fact]
    public void A_pool_that_may_not_grow_keeps_no_reserve()
    {
        Register(quantity: 1, expand: false, reserve: 2);
        // The reserve of 2 is ignored when growth is off: one coin is made, not three.
        Assert.Equal(1, made);
        Assert.NotNull(PoolExtension.GetPool(PoolId.Coin, true));
        Assert.Null(PoolExtension.GetPool(PoolId.Coin, true));
    }

    [Fact]
    public void An_object_destroyed_while_idle_is_skipped()
    {
        // Growth is off so that the last take returns null instead of hiding the destroyed object
        // behind a new one.
        Register(quantity: 2, expand: false);
        var a = PoolExtension.GetPool(PoolId.Coin, true)!;
        PoolExtension.SetPool(PoolId.Coin, a);
        // The other idle one goes away; the pool still lends the live one and then runs dry.
        var idle = PoolManager.Shared().poolSaver["1"];
        var other = idle.First(o => o != a);
        other.Destroy();
        Assert.Same(a, PoolExtension.GetPool(PoolId.Coin, true));
        Assert.Null(PoolExtension.GetPool(PoolId.Coin, true));
    }

    [Fact]
    public void Destroying_a_register_removes_its_keys_but_keeps_the_idle_objects()
    {
        var register = Register(quantity: 2, expand: true);
        // Copied to an array so the objects can still be reached once the key is gone.
        var idle = PoolManager.Shared().poolSaver["1"].ToArray();
        // Destroyed immediately, so the key's removal can be checked without stepping a frame.
        register.GameObject.DestroyImmediate();

        Assert.False(PoolManager.Shared().poolSaver.ContainsKey("1"));
        Assert.Empty(PoolManager.Shared().poolRegisters);
        Assert.All(idle, o => Assert.False(o.IsDestroyed));
        Assert.Null(PoolExtension.GetPool(PoolId.Coin, true));

        PoolExtension.SetPool(PoolId.Coin, idle[0]);
        // An object can still be given back after its register is gone; removing the key with true
        // then destroys what lies idle under it.
        PoolExtension.RemovePoolKeyExtension(PoolId.Coin, true);
        Assert.True(idle[0].IsDestroyed);
    }
}
