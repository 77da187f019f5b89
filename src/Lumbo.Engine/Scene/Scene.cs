namespace Lumbo.Engine;

/// <summary>
/// The loaded scene: it owns the root objects. Objects marked to survive scene changes move to the next scene
/// when one is loaded; every other root is destroyed.
/// </summary>
/// <remarks>
/// The scene, the clock, the loop and everything built on them (the message bus, the manager singletons) are
/// process-wide statics reached through <see cref="World.Current"/>. Tests that touch them join the one test
/// collection that runs without parallelism in their test assembly ("World" in the engine tests, "Scene
/// statics" in the game tests, whose base classes do the reset) and call <see cref="World.Reset"/> first:
/// the reset discards every object of the previous world (each then reads as destroyed, so lazily created
/// statics such as singletons are created afresh), drops what the world owned (<see cref="World.Owned{T}"/>) and
/// raises <see cref="World.Resetting"/> for any other static state. Pure tests that build no scene objects may
/// run in parallel as usual.
/// </remarks>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>False once another scene replaced this one.</summary>
    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> Roots => roots;

    internal List<GameObject> RootList => roots;

    internal void AddRoot(GameObject o) => roots.Add(o);

    internal void RemoveRoot(GameObject o) => roots.Remove(o);

    internal int IndexOfRoot(GameObject o) => roots.IndexOf(o);

    /// <summary>
    /// Finds an active object by name or path. "/a/b" starts at a root named "a"; "a/b" starts at the first
    /// object named "a" anywhere (depth first) from which "b" resolves; "a" is the first active object so named.
    /// </summary>
    public GameObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        if (path[0] == '/')
        {
            var rest = path.AsSpan(1);
            var slash = rest.IndexOf('/');
            var first = slash < 0 ? rest : rest[..slash];
            foreach (var r in roots)
            {
                if (r.IsDestroyed || !first.SequenceEqual(r.Name))
                {
                    continue;
                }

                var hit = slash < 0 ? r : r.TryFind(rest[(slash + 1)..].ToString());
                if (hit is { ActiveInHierarchy: true })
                {
                    return hit;
                }
            }

            return null;
        }

        var cut = path.IndexOf('/');
        var head = cut < 0 ? path : path[..cut];
        var tail = cut < 0 ? null : path[(cut + 1)..];
        foreach (var r in roots)
        {
            var hit = FindFrom(r, head, tail);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    private static GameObject? FindFrom(GameObject o, string head, string? tail)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy)
        {
            return null;
        }

        if (o.Name == head)
        {
            var hit = tail == null ? o : o.TryFind(tail);
            if (hit is { ActiveInHierarchy: true })
            {
                return hit;
            }
        }

        // By index: a foreach over the read-only view would box an enumerator at every object of the walk.
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var hit = FindFrom(children[i], head, tail);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>The first live component of type T in the scene, depth first over the roots.</summary>
    public T? FindComponent<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var r in roots)
        {
            var hit = r.GetComponentInChildren<T>(includeInactive);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }
}
