/*
 * Checks that per-world state is one instance for each world: a reset gives the new world a fresh
 * object, while the old world still holds its own with the value 5.
 */
using Lumbo.Engine;

namespace Lumbo.Engine.Tests;

public sealed class PerWorldTests : WorldTest
{
    private sealed class Held
    {
        public int Value { get; set; }
    }

    [Fact]
    public void A_world_keeps_one_of_each_and_a_new_world_starts_afresh()
    {
        PerWorld<Held>.Current.Value = 5;
        Assert.Same(World.Current.Owned<Held>(), PerWorld<Held>.Current);
        Assert.Equal(5, PerWorld<Held>.Current.Value);

        var old = World.Current;
        World.Reset();
        Assert.Equal(0, PerWorld<Held>.Current.Value);
        Assert.Equal(5, old.Owned<Held>().Value);
    }
}
