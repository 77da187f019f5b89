using System.Numerics;
using Lumbo.Engine;
using Lumbo.Game.Field;
using Lumbo.Game.Tests.App;

namespace Lumbo.Game.Tests.Field;

public sealed class PoolsTests : SceneStaticsTest
{
    private sealed class Counter : Component, IPoolable
    {
        public int Taken;
        public int Returned;

        public void OnTakeFromPool() => Taken++;

        public void OnReturnToPool() => Returned++;
    }

    private static int made;

    private static GameObject MakeCoin(GameObject parent)
    {
        made++;
        var o = new GameObject("coin", parent);
        o.AddComponent<Counter>();
        o.AddComponent<CircleCollider2D>();
        return o;
    }

    private static PoolRegister Register(int quantity, bool expand, PoolId id = PoolId.Coin)
    {
        made = 0;
        var holder = new GameObject("pools");
        var register = new PoolRegister { poolDatas = [new PoolData(id, MakeCoin, quantity, expand)] };
        holder.AddComponent(register);
        return register;
    }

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
        PoolExtension.SetPool(PoolId.Coin, a);
        Assert.Equal(2, PoolManager.Shared().IdleCount(PoolId.Coin));
        Assert.False(a.ActiveSelf);
        Assert.Equal(Vector3.Zero, a.LocalPosition);
        Assert.Same(PoolManager.Shared().GameObject, a.Parent);
        Assert.False(a.GetComponent<CircleCollider2D>()!.Enabled);

        // Two idle objects serve two takes without building anything.
        var first = PoolExtension.GetPool(PoolId.Coin, false)!;
        var second = PoolExtension.GetPool(PoolId.Coin, false)!;
        Assert.False(first.ActiveSelf);
        Assert.Equal(2, made);
        Assert.Contains(a, new[] { first, second });
        var counter = a.GetComponent<Counter>()!;
        Assert.Equal((2, 2), (counter.Taken, counter.Returned));
    }

    [Fact]
    public void A_pool_that_cannot_grow_runs_dry_and_one_that_can_makes_more()
    {
        Register(quantity: 1, expand: false);
        Assert.NotNull(PoolExtension.GetPool(PoolId.Coin, true));
        Assert.Null(PoolExtension.GetPool(PoolId.Coin, true));
        Assert.Null(PoolExtension.GetPool(PoolId.Ball, true));

        World.Reset();
        Register(quantity: 0, expand: true);
        Assert.NotNull(PoolExtension.GetPool(PoolId.Coin, true));
        Assert.NotNull(PoolExtension.GetPool(PoolId.Coin, true));
        Assert.Equal(2, made);
    }

    [Fact]
    public void An_object_destroyed_while_idle_is_skipped()
    {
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
        var idle = PoolManager.Shared().poolSaver["1"].ToArray();
        register.GameObject.DestroyImmediate();

        Assert.False(PoolManager.Shared().poolSaver.ContainsKey("1"));
        Assert.Empty(PoolManager.Shared().poolRegisters);
        Assert.All(idle, o => Assert.False(o.IsDestroyed));
        Assert.Null(PoolExtension.GetPool(PoolId.Coin, true));

        PoolExtension.SetPool(PoolId.Coin, idle[0]);
        PoolExtension.RemovePoolKeyExtension(PoolId.Coin, true);
        Assert.True(idle[0].IsDestroyed);
    }
}
