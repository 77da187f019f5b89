/*
 * Checks what a failed path lookup does in strict and in lenient mode. The strict mode is a static
 * switch, turned on before each test and off after it, because xUnit builds a new instance of the
 * class per test and then disposes it. In strict mode a required lookup throws with the path, the
 * starting object and the caller, while the Try variants answer null in either mode.
 */
using Lumbo.Engine;

namespace Lumbo.Engine.Tests;

public sealed class PathLookupTests : WorldTest, IDisposable
{
    public PathLookupTests() => PathLookup.FailLoudly();

    public void Dispose() => PathLookup.Relax();

    private sealed class Looker : Component
    {
        public string Path { get; set; } = "";

        /// <summary>
        /// The result is dropped, since the tests need just the exception that a strict lookup
        /// throws from inside a hook.
        /// </summary>
        protected override void Awake() => Find(Path);
    }

    [Fact]
    public void A_missing_required_path_names_itself_its_start_and_its_caller()
    {
        var root = new GameObject("hud");
        new GameObject("btn_coin", new GameObject("buttons", root));

        Assert.NotNull(root.Find("buttons/btn_coin"));
        var ex = Assert.Throws<MissingPathException>(() => root.Find("buttons/btn_cion"));
        Assert.Equal("buttons/btn_cion", ex.ScenePath);
        Assert.Equal("hud", ex.From);
        // The message carries the calling method and source file, so renaming this file breaks the
        // next assertion.
        Assert.Contains(nameof(A_missing_required_path_names_itself_its_start_and_its_caller), ex.Message);
        Assert.Contains("PathLookupTests.cs:", ex.Message);

        var scene = Assert.Throws<MissingPathException>(() => GameObject.FindInScene("/nowhere"));
        // A scene-wide search has no starting object, so From is empty rather than null.
        Assert.Equal("", scene.From);
    }

    [Fact]
    public void Optional_lookups_and_lenient_runs_answer_null()
    {
        var root = new GameObject("hud");
        Assert.Null(root.TryFind("buttons"));
        Assert.Null(GameObject.TryFindInScene("/nowhere"));

        PathLookup.Relax();
        Assert.Null(root.Find("buttons"));
        Assert.Null(GameObject.FindInScene("/nowhere"));
    }

    [Fact]
    public void A_missing_path_in_a_hook_stops_the_run_instead_of_being_logged()
    {
        var o = new GameObject("panel");
        // Awake runs inside AddComponent, so the exception reaches this call without a frame being
        // stepped.
        var ex = Assert.Throws<MissingPathException>(() => o.AddComponent(new Looker { Path = "img_bg" }));
        Assert.Contains("Awake", ex.Caller);
    }

    [Fact]
    public void A_world_built_in_part_on_purpose_is_lenient_until_the_next_reset()
    {
        World.Current.AllowMissingPaths();
        var o = new GameObject("panel");
        Assert.Null(o.Find("img_bg"));
        // The same component throws in the strict test above; here its Awake gets null and adding
        // succeeds.
        o.AddComponent(new Looker { Path = "img_bg" });

        World.Reset();
        Assert.Throws<MissingPathException>(() => new GameObject("panel").Find("img_bg"));
    }
}
