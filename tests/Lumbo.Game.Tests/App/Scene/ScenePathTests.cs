using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Field;
using Lumbo.Game.Host;
using Lumbo.Game.Tests.Net;

namespace Lumbo.Game.Tests.App.Scene;

/// <summary>
/// The scene contract read from the code: every path the code looks up, found by reading the sources, resolves
/// in the whole scene from where the code looks it up.
/// </summary>
[Collection(ClientWorldCollection.Name)]
public sealed partial class ScenePathTests
{
    private static readonly Type[] GameTypes = typeof(Lumbo.Game.App.GameBootstrap).Assembly.GetTypes();

    [Fact]
    public void Every_path_the_code_looks_up_resolves_where_it_is_looked_up_in_the_whole_scene()
    {
        var lookups = SourceLookups.Read("Lumbo.Game", "Lumbo.Desktop");
        var ran = new HashSet<(string, int)>();
        using var observed = PathLookup.Observe((file, line) => ran.Add((Path.GetFileName(file), line)));
        using var scene = new WholeScene();
        var objects = WholeScene.Objects();
        var faults = new List<string>();
        foreach (var lookup in lookups)
        {
            if (lookup.Computed)
            {
                // Its path is worked out at run time: the strict lookup checked it, as long as it ran.
                if (!ran.Contains((Path.GetFileName(lookup.File), lookup.Line)))
                {
                    faults.Add($"{lookup.Where}: Find({lookup.Argument}) works its path out and never ran in the whole scene");
                }

                continue;
            }

            foreach (var path in lookup.Paths)
            {
                if (Resolve(lookup, path, objects) is { } fault)
                {
                    faults.Add($"{lookup.Where}: {fault}");
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void No_path_is_built_twice_and_no_builder_makes_what_it_finds_missing()
    {
        // A second object on a path is never found by it; only a pool's idle and reserve copies of one template share one.
        using var scene = new WholeScene();
        var pools = PoolManager.Shared();
        var pooled = pools.poolSaver.Values.SelectMany(l => l).Concat(pools.poolRegisters.SelectMany(r => r.Reserved())).ToHashSet();
        var twice = WholeScene.Objects()
            .Where(o => !InPool(o))
            .GroupBy(o => o.Path)
            .Where(g => g.Count() > 1)
            .Select(g => $"\"{g.Key}\" is built {g.Count()} times")
            .ToList();
        Assert.True(twice.Count == 0, string.Join("\n", twice));

        // Finding a part and making it when it is missing lets two builders build one path, the later one's
        // placement silently lost; a builder that adds to another's part requires it instead.
        var root = SourceLookups.RepoRoot();
        var findOrMake = SourceLookups.SourceFiles()
            .SelectMany(f => SourceLookups.Blank(File.ReadAllText(f)).Split('\n').Select((line, i) => (f, i, line)))
            .Where(x => FindOrMakeRx().IsMatch(x.line))
            .Select(x => $"{Path.GetRelativePath(root, x.f)}:{x.i + 1}: {x.line.Trim()}")
            .ToList();
        Assert.True(findOrMake.Count == 0, string.Join("\n", findOrMake));

        bool InPool(GameObject o)
        {
            for (var p = o; p != null; p = p.Parent)
            {
                if (pooled.Contains(p))
                {
                    return true;
                }
            }

            return false;
        }
    }

    [Fact]
    public void Every_trigger_a_panel_asks_for_by_name_is_in_that_panel()
    {
        var lookups = SourceLookups.ReadNames(nameof(UIPanelBase.GetTrigger), "Lumbo.Game");
        Assert.NotEmpty(lookups);
        using var scene = new WholeScene();
        var faults = new List<string>();
        foreach (var lookup in lookups)
        {
            var types = GameTypes.Where(t => t.Name == lookup.Class).ToList();
            var panels = WholeScene.Objects().SelectMany(o => o.Components).OfType<UIPanelBase>().Where(p => types.Exists(t => t.IsInstanceOfType(p))).ToList();
            // Panels of the class itself all hold the trigger; of a base's panels, at least one (the others may
            // close by a trigger of their own).
            var own = panels.Where(p => types.Contains(p.GetType())).ToList();
            foreach (var name in lookup.Paths)
            {
                if (panels.Count == 0 || (own.Count > 0 ? own.Exists(p => !HasTrigger(p.GameObject, name)) : !panels.Exists(p => HasTrigger(p.GameObject, name))))
                {
                    faults.Add($"{lookup.Where}: {lookup.Class} has no trigger \"{name}\" under {string.Join(", ", panels.Where(p => !HasTrigger(p.GameObject, name)).Select(p => p.GameObject.Path))}");
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));

        static bool HasTrigger(GameObject o, string name) =>
            (o.Name == name && o.GetComponent<OnTriggerEvent>() != null) || o.Children.Any(c => HasTrigger(c, name));
    }

    [Fact]
    public void Every_button_the_bot_presses_by_path_is_in_the_whole_scene()
    {
        // The bot presses the button or trigger whose path ends with the one it names.
        var presses = SourceLookups.ReadNames("Press", "Lumbo.Desktop").Concat(SourceLookups.ReadNames("CanPress", "Lumbo.Desktop")).ToList();
        Assert.NotEmpty(presses);
        using var scene = new WholeScene();
        var objects = WholeScene.Objects();
        var roots = objects.Select(o => o.Name).ToHashSet(StringComparer.Ordinal);
        var faults = new List<string>();
        foreach (var press in presses)
        {
            foreach (var path in press.Paths)
            {
                // A path from a root the game never builds is on the desktop's own overlay, not in the game's scene.
                if (!roots.Contains(path.Split('/')[0]))
                {
                    continue;
                }

                if (!objects.Exists(o => (o.Path == path || o.Path.EndsWith("/" + path, StringComparison.Ordinal))
                        && (o.GetComponent<Button>() != null || o.GetComponent<OnTriggerEvent>() != null)))
                {
                    faults.Add($"{press.Where}: nothing to press at \"{path}\"");
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_panel_the_code_opens_by_name_is_registered()
    {
        var opened = SourceLookups.ReadNames(nameof(IPanelHost.ShowUI), "Lumbo.Game", "Lumbo.Desktop");
        Assert.NotEmpty(opened);
        using var scene = new WholeScene();
        var known = UIPanelManager.Instance.uiPanels.Keys.Concat(PanelRegistry.Names).ToHashSet(StringComparer.Ordinal);
        // The debug test panel is not built: its button shows only with the build's debug switch, which is off here.
        known.Add(UIPanelName.UI_PANEL_TEST);
        var faults = opened
            .SelectMany(o => o.Paths.Where(name => !known.Contains(name)).Select(name => $"{o.Where}: no panel \"{name}\""))
            .ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>A component looks up from its own object; a part of one (a field area) from its owner's, the component it is made for.</summary>
    private static Type? OwnerOf(Type type)
    {
        if (type.IsAssignableTo(typeof(Component)))
        {
            return type;
        }

        for (var t = type; t != null; t = t.BaseType)
        {
            var owner = t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.DeclaredOnly)
                .FirstOrDefault(f => f.IsInitOnly && f.FieldType.IsAssignableTo(typeof(Component)));
            if (owner != null)
            {
                return owner.FieldType;
            }
        }

        return null;
    }

    private static string? Resolve(SourceLookup lookup, string path, List<GameObject> objects)
    {
        switch (lookup.Start)
        {
            case LookupStart.Scene:
                return World.Current.ActiveScene.Find(path) == null ? $"\"{path}\" is nowhere in the scene" : null;
            case LookupStart.Field:
                return objects.Single(o => o.Name == GameCanvasController.ObjectName).TryFind(path) == null
                    ? $"\"{path}\" is missing under the play field" : null;
            case LookupStart.Elsewhere:
                return objects.Exists(o => o.TryFind(path) != null) ? null : $"\"{path}\" is under no object of the scene";
        }

        var types = GameTypes.Where(t => t.Name == lookup.Class).Select(OwnerOf).OfType<Type>().ToList();
        if (types.Count == 0)
        {
            return $"{lookup.Class} looks up \"{path}\" from its own object but is no component of the game, nor part of one";
        }

        var holders = objects.Where(o => o.Components.Any(c => types.Exists(t => t.IsInstanceOfType(c)))).ToList();
        if (holders.Count == 0)
        {
            return $"no {lookup.Class} in the whole scene to look up \"{path}\" from";
        }

        var missing = holders.Where(o => o.TryFind(path) == null).Select(o => o.Path).ToList();
        return missing.Count == 0 ? null : $"\"{path}\" is missing under {string.Join(", ", missing.Take(5))} ({lookup.Class}, {missing.Count} of {holders.Count})";
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"\bTryFind\([^;]*\)\s*(\?\?\s*new\s+GameObject|==\s*null|is\s+null)")]
    private static partial System.Text.RegularExpressions.Regex FindOrMakeRx();
}
