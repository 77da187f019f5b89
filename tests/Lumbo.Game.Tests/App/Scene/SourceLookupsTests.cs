/*
 * Feeds one made-up panel class to SourceLookups.ReadSources and compares the line, start and
 * paths of each lookup found. The sample holds the forms that must be read next to ones that must
 * be ignored, so the expected list checks both at once.
 */
namespace Lumbo.Game.Tests.App.Scene;

/// <summary>The reader behind the scene-path check finds every form in which the code looks a path up.</summary>
public sealed class SourceLookupsTests
{
    private const string Panel = """
        public sealed class Panel : Component
        {
            private const string Close = "img_bg/btn_close";
            private readonly string[] walls = ["walls/a", "walls/b"];
            private GameObject? top;

            protected override void Awake()
            {
                top = Find("img_top");
                top?.Find("txt_name");                      // under "img_top"
                Find(Close);
                GameObject.Find(kind == 1 ? "coin" : "token");
                Find(walls[i - 1]);
                Press("list/button_fruit", Open);
                // Find("in_a_comment");
                TryFind("optional");
                Find("slots_item_" + i);
                GameObject.FindInScene("/Global");
                SpriteRegistry.Current.Find("home_bg");
                missions.Find(m => m.id == 3);
                other.Find("Text");
            }

            private void Press(string path, Action action) => Find(path)?.GetComponent<Button>();
        }
        """;

    [Fact]
    public void Literals_constants_tables_choices_and_helper_arguments_are_read_with_where_they_start()
    {
        var found = SourceLookups.ReadSources(("Panel.cs", Panel))
            .Select(l => (l.Line, l.Start, Paths: string.Join(",", l.Paths)))
            .OrderBy(l => l.Line)
            .ToList();

        Assert.Equal(
            [
                (9, LookupStart.Own, "img_top"),
                (10, LookupStart.Own, "img_top/txt_name"),
                (11, LookupStart.Own, "img_bg/btn_close"),
                (12, LookupStart.Own, "coin,token"),
                (13, LookupStart.Own, "walls/a,walls/b"),
                (14, LookupStart.Own, "list/button_fruit"),
                (17, LookupStart.Own, ""),
                (18, LookupStart.Scene, "/Global"),
                (21, LookupStart.Elsewhere, "Text"),
            ],
            found);
    }
}
