/*
 * Checks the order in which the engine calls component hooks as objects are created, switched on
 * and off, moved and destroyed. Probes made by the helper write "tag.Hook" entries into one shared
 * journal, so the order across several objects can be compared as a plain list. A typical test
 * changes the scene, steps the game loop, compares the journal, and clears it before the next
 * phase so that each assertion sees just the hooks of that phase. Some hooks run inside the call
 * that changes the scene, others wait for a frame, which is why many assertions stand before the
 * next step.
 */
using Lumbo.Engine;

namespace Lumbo.Engine.Tests;

public sealed class LifecycleTests : WorldTest
{
    private readonly List<string> journal = new();

    /// <summary>
    /// Runs the setup callback before the component is attached, because attaching to an active
    /// object calls Awake and OnEnable on the spot. A setting such as Enabled = false would come
    /// too late if it were made on the returned probe.
    /// </summary>
    private Probe Add(GameObject go, string tag, Action<Probe>? before = null)
    {
        var p = new Probe { Journal = journal, Tag = tag };
        before?.Invoke(p);
        return go.AddComponent(p);
    }

    // The journal without fixed steps, whose count per frame depends on the frame length.
    private List<string> FrameHooks() => journal.FindAll(e => !e.EndsWith(".FixedUpdate", StringComparison.Ordinal));

    [Fact]
    public void Frame_runs_hooks_in_life_cycle_order()
    {
        // With the fixed step as long as the frame, one step of 0.02 holds exactly one
        // FixedUpdate, so the full hook list can be compared without filtering.
        Time.FixedDeltaTime = 0.02f;
        var go = new GameObject("a");
        var p = Add(go, "a");
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);

        journal.Clear();
        GameLoop.Step(0.02);
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], journal);

        journal.Clear();
        go.Destroy();
        Assert.True(p.IsDestroyed);
        // Destroy sets the flag at once but calls no hook yet; OnDisable and OnDestroy come with
        // the next step.
        Assert.Empty(journal);
        GameLoop.Step(0.02);
        // Destroyed objects get no more updates; teardown runs at the end of the frame.
        Assert.Equal(["a.OnDisable", "a.OnDestroy"], journal);
    }

    [Fact]
    public void Components_of_an_inactive_object_wait_for_activation_to_awake_and_get_no_updates()
    {
        var go = new GameObject("panel");
        // Switched off before the probe is added, so even Awake is held back. Adding first and
        // switching off afterwards would give Awake, OnEnable and OnDisable instead.
        go.SetActive(false);
        var p = Add(go, "p");
        GameLoop.RunFrames(3);
        Assert.Empty(journal);

        go.SetActive(true);
        Assert.Equal(["p.Awake", "p.OnEnable"], journal);
        GameLoop.Step(Frame);
        Assert.Equal(1, p.Updates);
        Assert.Contains("p.Start", journal);

        journal.Clear();
        go.SetActive(false);
        GameLoop.RunFrames(2);
        Assert.Equal(["p.OnDisable"], journal);
        Assert.Equal(1, p.Updates);

        journal.Clear();
        go.SetActive(true);
        GameLoop.Step(Frame);
        // Start and Awake run once in a lifetime.
        Assert.Equal(["p.OnEnable", "p.Update", "p.LateUpdate"], FrameHooks());
    }

    [Fact]
    public void A_component_switched_off_before_its_start_starts_once_when_it_is_on_again()
    {
        // As a pooled object made and put away at once: it woke, but its Start waits for its first use.
        var go = new GameObject("pooled");
        var p = Add(go, "p");
        go.SetActive(false);
        GameLoop.RunFrames(3);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.OnDisable"], journal);

        journal.Clear();
        // Enable and disable hooks run inside each SetActive call, so the toggling leaves three
        // entries before any frame. Start is tied to the frame, so it appears once, ahead of the
        // first Update.
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        GameLoop.Step(Frame);
        GameLoop.Step(Frame);
        Assert.Equal(["p.OnEnable", "p.OnDisable", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "p.Update", "p.LateUpdate"], FrameHooks());
        Assert.Equal(2, p.Updates);
    }

    [Fact]
    public void Parent_activity_reaches_the_subtree_but_not_children_inactive_themselves()
    {
        var root = new GameObject("root");
        var child = new GameObject("child", root);
        var hidden = new GameObject("hidden", child);
        // Inactive before its probe is added below, so that probe has not woken yet. This is why
        // Awake shows up in the journal when the object is switched on later.
        hidden.SetActive(false);
        Add(root, "root");
        Add(child, "child");
        Add(hidden, "hidden");
        journal.Clear();

        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the object's own switch and stays on; ActiveInHierarchy also depends on
        // the parents.
        Assert.True(child.ActiveSelf);
        Assert.Equal(["root.OnDisable", "child.OnDisable"], journal);

        journal.Clear();
        root.SetActive(true);
        Assert.Equal(["root.OnEnable", "child.OnEnable"], journal);
        Assert.False(hidden.ActiveInHierarchy);

        journal.Clear();
        // The object leaves the inactive-by-parent question behind as a root, but its own switch
        // is still off, so no hook runs.
        hidden.SetParent(null);
        Assert.Empty(journal);
        hidden.SetActive(true);
        Assert.Equal(["hidden.Awake", "hidden.OnEnable"], journal);

        // Moving under an inactive parent disables.
        root.SetActive(false);
        // Drops the OnDisable entries that root and child have just written, leaving the effect of
        // the move alone.
        journal.Clear();
        hidden.SetParent(root);
        Assert.Equal(["hidden.OnDisable"], journal);
    }

    [Fact]
    public void Disabled_component_is_awake_but_does_not_start_or_update_until_enabled()
    {
        var go = new GameObject("a");
        var p = Add(go, "a", p => p.Enabled = false);
        Assert.Equal(["a.Awake"], journal);
        GameLoop.RunFrames(2);
        Assert.Equal(0, p.Updates);

        p.Enabled = true;
        GameLoop.Step(Frame);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], FrameHooks());
    }

    [Fact]
    public void Component_added_during_update_starts_before_late_update_of_the_same_frame()
    {
        var go = new GameObject("a");
        var first = Add(go, "a");
        GameLoop.Step(Frame);
        journal.Clear();
        first.OnUpdate = () =>
        {
            // Clears itself first, so that b is created in one frame and not again in later ones.
            first.OnUpdate = null;
            Add(new GameObject("b"), "b");
        };

        GameLoop.Step(Frame);
        // b joins while updates are already running: it gets no Update in this frame, but its
        // Start still comes before the LateUpdate pass, where it takes part.
        Assert.Equal(["a.Update", "b.Awake", "b.OnEnable", "b.Start", "a.LateUpdate", "b.LateUpdate"], FrameHooks());
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on()
    {
        // Throws on each update. The healthy probe is added after it, so its count shows that the
        // loop carries on past the exception.
        var faulty = new GameObject("faulty").AddComponent(new Probe { OnUpdate = () => throw new InvalidOperationException("boom") });
        var healthy = new GameObject("healthy").AddComponent<Probe>();
        using var cap = Log.Capture();
        GameLoop.Step(Frame);
        Assert.True(cap.Contains("boom"));
        Assert.Equal(1, healthy.Updates);
        GameLoop.Step(Frame);
        // The count rises in a throwing frame too, so two means that the faulty component was
        // called again and not switched off.
        Assert.Equal(2, faulty.Updates);
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object_and_its_other_components()
    {
        var go = new GameObject("a");
        var doomed = Add(go, "doomed");
        var kept = Add(go, "kept");
        doomed.Destroy();
        // Lookup skips the destroyed component at once, although its OnDestroy runs in the step
        // below and the component list is checked after that.
        Assert.Same(kept, go.GetComponent<Probe>());
        GameLoop.Step(Frame);
        Assert.Contains("doomed.OnDestroy", journal);
        Assert.DoesNotContain("doomed.Update", journal);
        Assert.Equal([kept], go.Components);
        Assert.Equal(1, kept.Updates);
    }
}
