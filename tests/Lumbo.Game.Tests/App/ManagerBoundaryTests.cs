/*
 * Searches the source text of Lumbo.Game for managers that assign to the fields of other managers.
 * Reflection gives the names of the classes that derive directly from SingletonBase, and each
 * source file declaring one of them is searched with a pattern built for that file. A match
 * becomes a fault with its path and line, and the test fails with the whole list.
 */
using System.Text.RegularExpressions;
using Lumbo.Game.App;
using Lumbo.Game.Tests.App.Scene;

namespace Lumbo.Game.Tests.App;

/// <summary>A manager changes another manager only through that manager's methods, never by writing its fields.</summary>
public sealed partial class ManagerBoundaryTests
{
    [Fact]
    public void No_manager_writes_the_fields_of_another()
    {
        var managers = typeof(GameBootstrap).Assembly.GetTypes()
            .Where(t => t.BaseType is { IsGenericType: true } b && b.GetGenericTypeDefinition() == typeof(SingletonBase<>))
            .Select(t => t.Name)
            .ToHashSet(StringComparer.Ordinal);
        // Guards against an empty or wrong set of names, with which the scan would pass without
        // checking anything.
        Assert.Contains("PlayerManager", managers);
        var root = SourceLookups.RepoRoot();
        var faults = new List<string>();
        foreach (var file in SourceLookups.SourceFiles("Lumbo.Game"))
        {
            var code = SourceLookups.Blank(File.ReadAllText(file));
            // Managers declared in the file may write their own fields, so they are left out of
            // the pattern; a file that declares none is skipped.
            var owners = ClassRx().Matches(code).Select(m => m.Groups["name"].Value).Where(managers.Contains).ToHashSet();
            if (owners.Count == 0)
            {
                continue;
            }

            // The other managers as the file reaches them: "PlayerManager.Shared()" or a local holding it.
            var reach = managers.Where(m => !owners.Contains(m)).Select(m => Regex.Escape(m) + @"\.Shared\(\)").ToList();
            foreach (Match alias in AliasRx().Matches(code))
            {
                if (managers.Contains(alias.Groups["manager"].Value) && !owners.Contains(alias.Groups["manager"].Value))
                {
                    reach.Add(@"\b" + alias.Groups["name"].Value);
                }
            }

            // Matches "PlayerManager.Shared().a.b = 1", "x[0] += 2" and "x++" after such a reach.
            // The lookahead keeps the comparison "==" and the arrow "=>" from counting as writes.
            var writes = new Regex(@"(" + string.Join("|", reach) + @")\.[A-Za-z_][\w.]*(\[[^\]]*\])?\s*(=(?![=>])|\+=|-=|\+\+|--)");
            foreach (Match w in writes.Matches(code))
            {
                faults.Add($"{Path.GetRelativePath(root, file)}:{code[..w.Index].Count(c => c == '\n') + 1}: {w.Value}");
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [GeneratedRegex(@"\bclass\s+(?<name>\w+)")]
    private static partial Regex ClassRx();

    [GeneratedRegex(@"\bvar\s+(?<name>\w+)\s*=\s*(?<manager>\w+)\.Shared\(\)\s*;")]
    private static partial Regex AliasRx();
}
