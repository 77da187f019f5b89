/*
 * Checks the object tree: lookup by path, sibling order, reparenting, destruction, scene loading,
 * world reset and transforms. Destruction has two stages that the tests keep apart: the whole
 * subtree is flagged inside the Destroy call, and it leaves the tree when the frame ends. Loading
 * a scene tears the old objects down at once with their hooks, and a world reset discards them
 * without OnDestroy. Probes here keep their own journals, so hook counts belong to one component.
 */
using Lumbo.Engine;

namespace Lumbo.Engine.Tests;

public sealed class SceneTreeTests : WorldTest
{
    /// <summary>
    /// Builds hud with two children: buttons, holding two objects named btn_coin, and the inactive
    /// img_bg, holding btn_close. The returned coin is the first of the namesakes, the one that
    /// lookups are expected to reach.
    /// </summary>
    private static (GameObject Root, GameObject Coin, GameObject Close) BuildPanel()
    {
        var root = new GameObject("hud");
        var buttons = new GameObject("buttons", root);
        var coin = new GameObject("btn_coin", buttons);
        new GameObject("btn_coin", buttons); // a later namesake is never found first
        var bg = new GameObject("img_bg", root);
        var close = new GameObject("btn_close", bg);
        // Makes btn_close inactive through its parent while its own switch stays on, so a
        // scene-wide search must look at the hierarchy and not at the object alone.
        bg.SetActive(false);
        return (root, coin, close);
    }

    [Theory]
    [InlineData("buttons/btn_coin", "hud/buttons/btn_coin")]
    [InlineData("img_bg/btn_close", "hud/img_bg/btn_close")] // inactive objects are found under a parent
    [InlineData("buttons", "hud/buttons")]
    [InlineData("buttons/missing", null)]
    [InlineData("btn_coin", null)] // only direct children, one level per segment
    [InlineData("buttons//btn_coin", null)]
    [InlineData("", null)]
    public void Find_by_path_walks_child_names(string path, string? expected)
    {
        var (root, _, _) = BuildPanel();
        // The null rows need lenient lookup: in strict mode Find throws for a missing path.
        Assert.Equal(expected, root.Find(path)?.Path);
    }

    [Theory]
    [InlineData("hud", "hud")]
    [InlineData("/hud/buttons/btn_coin", "hud/buttons/btn_coin")]
    [InlineData("buttons/btn_coin", "hud/buttons/btn_coin")]
    [InlineData("btn_coin", "hud/buttons/btn_coin")]
    [InlineData("/buttons", null)] // not a root
    [InlineData("btn_close", null)] // scene-wide search sees active objects only
    [InlineData("img_bg", null)]
    public void Find_in_scene_sees_active_objects_only(string path, string? expected)
    {
        BuildPanel();
        // A leading slash ties the first segment to a root. Without it the path may begin at any
        // active object, so "buttons/btn_coin" is found below hud while "/buttons" is not.
        Assert.Equal(expected, GameObject.FindInScene(path)?.Path);
    }

    [Fact]
    public void Sibling_order_is_kept_and_can_be_changed()
    {
        var root = new GameObject("r");
        var a = new GameObject("a", root);
        var b = new GameObject("b", root);
        var c = new GameObject("c", root);
        // Moving a from index 0 to the end shifts the others down, giving b, c, a. Putting c at
        // index 0 then pushes b to 1 and leaves a at 2.
        a.SetAsLastSibling();
        Assert.Equal(["b", "c", "a"], root.Children.Select(x => x.Name));
        Assert.Equal(2, a.SiblingIndex);
        c.SetSiblingIndex(0);
        Assert.Equal(["c", "b", "a"], root.Children.Select(x => x.Name));
        Assert.Equal(0, c.SiblingIndex);
        Assert.Same(b, root.GetChild(1));
    }

    [Fact]
    public void Reparenting_into_own_subtree_is_refused()
    {
        var a = new GameObject("a");
        var b = new GameObject("b", a);
        // Accepting this would make a cycle with no root. The checks below show that the refused
        // call leaves both the parent link and the root list as they were.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Same(a, b.Parent);
        Assert.Contains(a, SceneManager.ActiveScene.Roots);
    }

    [Fact]
    public void Destroy_flags_the_subtree_at_once_and_removes_it_at_the_end_of_the_frame()
    {
        var (root, coin, _) = BuildPanel();
        var buttons = root.Find("buttons")!;
        var probe = coin.AddComponent<Probe>();
        buttons.Destroy();

        Assert.True(buttons.IsDestroyed);
        Assert.True(coin.IsDestroyed);
        Assert.True(probe.IsDestroyed);
        Assert.False(root.IsDestroyed);
        // Destroyed objects are hidden from lookup right away, while ChildCount still counts
        // buttons next to img_bg.
        Assert.Null(root.Find("buttons/btn_coin"));
        Assert.Equal(2, root.ChildCount); // still in the tree until the frame ends

        GameLoop.Step(Frame);
        Assert.Equal(["img_bg"], root.Children.Select(x => x.Name));
        Assert.Equal(1, probe.Journal.Count(e => e == "p.OnDestroy"));

        buttons.Destroy(); // a second destroy is a no-op
        GameLoop.Step(Frame);
        Assert.Equal(1, probe.Journal.Count(e => e == "p.OnDestroy"));
    }

    [Fact]
    public void Teardown_destroying_more_objects_finishes_in_the_same_frame()
    {
        var other = new GameObject("other");
        var first = new GameObject("first").AddComponent<ChainDestroyer>();
        first.Next = other;
        first.GameObject.Destroy();
        // One step must be enough: the OnDestroy of the first object destroys the second while
        // teardown is under way, so teardown has to go on until nothing is left to destroy.
        GameLoop.Step(Frame);
        Assert.DoesNotContain(other, SceneManager.ActiveScene.Roots);
        Assert.Empty(SceneManager.ActiveScene.Roots);
    }

    [Fact]
    public void Loading_a_scene_keeps_persistent_roots_and_destroys_the_rest()
    {
        var global = new GameObject("Global");
        var manager = new GameObject("child", global).AddComponent<Probe>();
        // Called on a child, yet it is the root that becomes persistent, together with its other
        // child, the manager.
        new GameObject("Global-child-marker", global).DontDestroyOnLoad();
        var board = new GameObject("board");
        var block = new GameObject("block", board).AddComponent<Probe>();
        var old = SceneManager.ActiveScene;

        // No frame is stepped after this call, so the assertions below hold as soon as it returns.
        var next = SceneManager.LoadScene("second");

        Assert.False(old.IsLoaded);
        Assert.Same(next, SceneManager.ActiveScene);
        Assert.Equal(["Global"], next.Roots.Select(r => r.Name));
        Assert.True(global.IsPersistent);
        Assert.False(manager.IsDestroyed);
        Assert.True(board.IsDestroyed);
        // Unloading tears down at once, with the usual callbacks.
        Assert.Equal(["p.Awake", "p.OnEnable", "p.OnDisable", "p.OnDestroy"], block.Journal);
        Assert.Same(global, GameObject.FindInScene("Global"));
    }

    [Fact]
    public void World_reset_discards_every_object_without_callbacks()
    {
        var go = new GameObject("old");
        var p = go.AddComponent<Probe>();
        World.Reset();
        Assert.True(go.IsDestroyed);
        Assert.True(p.IsDestroyed);
        Assert.Empty(SceneManager.ActiveScene.Roots);
        // The flags are set as in a normal destroy, but OnDestroy is left out.
        Assert.DoesNotContain("p.OnDestroy", p.Journal);
    }

    [Fact]
    public void Local_transform_composes_through_parents()
    {
        var parent = new GameObject("p") { LocalPosition = new(10, 0, 0), LocalScale = new(2, 2, 1), LocalRotation = 90 };
        var child = new GameObject("c", parent) { LocalPosition = new(1, 0, 0) };
        // The parent applies scale, then rotation, then position: (1, 0) becomes (2, 0), turned by
        // 90 degrees it is (0, 2), and adding the parent's position gives (10, 2).
        var pos = child.Position;
        Assert.Equal(10, pos.X, 4);
        Assert.Equal(2, pos.Y, 4);
        // Setting the world position has to undo the parent's transform: (-10, 0) relative to the
        // parent, turned back to (0, 10) and divided by the scale, is a local position of (0, 5).
        child.Position = new(0, 0, 0);
        Assert.Equal(0, child.Position.X, 4);
        Assert.Equal(0, child.Position.Y, 4);
    }

    private sealed class ChainDestroyer : Component
    {
        public GameObject? Next { get; set; }

        /// <summary>
        /// Destroys another object from within teardown; with no Next set it does nothing.
        /// </summary>
        protected override void OnDestroy() => Next?.Destroy();
    }
}
