/*
 * Gives engine tests a common start and a way to watch component life cycles. A test class that
 * derives from WorldTest joins the collection through the attribute and gets a reset world from
 * the base constructor. Probe is a component that tests can attach to see which hooks ran and in
 * what order.
 */
using Lumbo.Engine;

namespace Lumbo.Engine.Tests;

/// <summary>Tests that touch the process-wide world run one at a time, each on a fresh world.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorldCollection
{
    /// <summary>
    /// The definition and the WorldTest attribute both use this constant, so the two names cannot
    /// drift apart.
    /// </summary>
    public const string Name = "World";
}

[Collection(WorldCollection.Name)]
public abstract class WorldTest
{
    protected const double Frame = 1.0 / 60.0;

    protected WorldTest()
    {
        // xUnit creates a new instance for each test, so this runs before each one. Field
        // initialisers of a derived class run even earlier, so world objects belong in its
        // constructor body.
        World.Reset();
    }
}

/// <summary>Records its life-cycle calls as "name.Hook" into a shared journal.</summary>
public class Probe : Component
{
    /// <summary>
    /// The list can be replaced, so several probes given the same one record their calls in a
    /// common order; Tag then tells them apart.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public string Tag { get; set; } = "p";

    public int Updates { get; private set; }

    public int FixedUpdates { get; private set; }

    public Action? OnUpdate { get; set; }

    protected override void Awake() => Journal.Add(Tag + ".Awake");

    protected override void OnEnable() => Journal.Add(Tag + ".OnEnable");

    protected override void Start() => Journal.Add(Tag + ".Start");

    protected override void FixedUpdate()
    {
        FixedUpdates++;
        Journal.Add(Tag + ".FixedUpdate");
    }

    protected override void Update()
    {
        Updates++;
        Journal.Add(Tag + ".Update");
        // The callback runs after the count and the journal entry, so it already sees this update
        // recorded.
        OnUpdate?.Invoke();
    }

    protected override void LateUpdate() => Journal.Add(Tag + ".LateUpdate");

    protected override void OnDisable() => Journal.Add(Tag + ".OnDisable");

    protected override void OnDestroy() => Journal.Add(Tag + ".OnDestroy");
}
