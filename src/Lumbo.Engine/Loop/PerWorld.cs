namespace Lumbo.Engine;

/// <summary>
/// The current world's <typeparamref name="T"/> (see <see cref="World.Owned{T}"/>), cached for the world that asked
/// last, so that reading it costs a reference compare; after <see cref="World.Reset"/> the next read makes a new one.
/// </summary>
public static class PerWorld<T>
    where T : class, new()
{
    // One immutable pair, read once: a thread never sees one world's value paired with another world.
    private static Entry? last;

    public static T Current
    {
        get
        {
            var world = World.Current;
            var entry = last;
            if (entry == null || !ReferenceEquals(entry.World, world))
            {
                entry = new Entry(world, world.Owned<T>());
                last = entry;
            }

            return entry.Value;
        }
    }

    private sealed record Entry(World World, T Value);
}
