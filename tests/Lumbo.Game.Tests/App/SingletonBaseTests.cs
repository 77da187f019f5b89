/*
 * Checks how SingletonBase and UIManangerBase create, share and renew their managers, using small
 * private subclasses that record what happens to them. The base class resets the world before each
 * test, so each one starts without managers left by another.
 */
using Lumbo.Engine;
using Lumbo.Game.App;

namespace Lumbo.Game.Tests.App;

public sealed class SingletonBaseTests : SceneStaticsTest
{
    [Fact]
    public void First_use_creates_Global_and_runs_SuperInit_exactly_once()
    {
        // Makes sure that the object found later was created by the first Shared call.
        Assert.Null(GameObject.TryFindInScene("Global"));
        var first = CountingManager.Shared();
        var again = CountingManager.Shared();

        Assert.Same(first, again);
        Assert.Equal(1, first.Inits);
        var global = GameObject.FindInScene("Global");
        Assert.NotNull(global);
        Assert.Same(global, first.GameObject);
        Assert.True(global.IsPersistent);
        Assert.Same(global, CountingManager.GlobalObject);
    }

    [Fact]
    public void Managers_share_one_existing_Global_and_survive_scene_loads()
    {
        // Placed before any manager is used, so both must attach to it instead of creating a
        // second root.
        var existing = new GameObject("Global");
        var a = CountingManager.Shared();
        var b = OtherManager.Shared();
        Assert.Same(existing, a.GameObject);
        Assert.Same(existing, b.GameObject);
        Assert.Single(SceneManager.ActiveScene.Roots, r => r.Name == "Global");

        SceneManager.LoadScene("next");
        Assert.Same(a, CountingManager.Shared());
        Assert.False(a.IsDestroyed);
        Assert.Equal(1, a.Inits);
    }

    [Fact]
    public void SuperInit_may_reach_its_own_manager_without_a_second_creation()
    {
        // SuperInit calls Shared again while the first call is still running. Getting the same
        // object back, with a single component on it, shows that the manager is already registered
        // by then.
        var m = OtherManager.Shared();
        Assert.Same(m, m.SeenInInit);
        Assert.Single(m.GameObject.Components);
    }

    [Fact]
    public void A_fresh_world_gets_fresh_managers()
    {
        var before = CountingManager.Shared();
        World.Reset();
        var after = CountingManager.Shared();
        Assert.NotSame(before, after);
        // The counter belongs to the instance, so 1 means that the new manager was initialised
        // once itself.
        Assert.Equal(1, after.Inits);
    }

    [Fact]
    public void Panel_manager_instance_is_searched_on_every_access_and_created_when_missing()
    {
        var made = PanelManager.Instance;
        Assert.Equal("UIMananger", made.GameObject.Name);
        Assert.Same(made, PanelManager.Instance);

        // A cached reference would still return the destroyed manager here; a fresh search finds
        // the placed one, though its object has another name.
        made.GameObject.Destroy();
        var placed = new GameObject("ui").AddComponent<PanelManager>();
        Assert.Same(placed, PanelManager.Instance);
    }

    private sealed class CountingManager : SingletonBase<CountingManager>
    {
        public int Inits { get; private set; }

        /// <summary>
        /// Exposes the inherited mGlobal so that the test can compare it with the object in the
        /// scene.
        /// </summary>
        public static GameObject? GlobalObject => mGlobal;

        public override void SuperInit() => Inits++;
    }

    private sealed class OtherManager : SingletonBase<OtherManager>
    {
        public OtherManager? SeenInInit { get; private set; }

        public override void SuperInit() => SeenInInit = Shared();
    }

    private sealed class PanelManager : UIManangerBase<PanelManager>
    {
    }
}
