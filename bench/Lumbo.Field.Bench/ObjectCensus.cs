/*
 * Walks the active scene's object trees into a count per slash-joined name path, and compares two
 * such counts to show growth.
 */
using Lumbo.Engine;

namespace Lumbo.Field.Bench;

/// <summary>Scene objects counted by path (pooled ones included), to see what a run keeps creating.</summary>
internal static class ObjectCensus
{
    public static Dictionary<string, int> Take()
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var root in SceneManager.ActiveScene.Roots)
        {
            Count(root, root.Name, counts);
        }

        return counts;
    }

    /// <summary>
    /// Evaluated only when enumerated. A path absent from before counts as 0, so 0 -&gt; 3 comes
    /// ahead of 5 -&gt; 7.
    /// </summary>
    public static IEnumerable<string> Grown(Dictionary<string, int> before, Dictionary<string, int> after)
    {
        foreach (var (path, n) in after.OrderByDescending(p => p.Value - before.GetValueOrDefault(p.Key)))
        {
            int was = before.GetValueOrDefault(path);
            if (n > was)
            {
                yield return $"{path}: {was} -> {n}";
            }
        }
    }

    private static void Count(GameObject o, string path, Dictionary<string, int> counts)
    {
        // Siblings of the same name share a path: three "ball" children of one parent make one
        // entry of 3.
        counts[path] = counts.GetValueOrDefault(path) + 1;
        foreach (var child in o.Children)
        {
            Count(child, path + "/" + child.Name, counts);
        }
    }
}
