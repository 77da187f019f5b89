using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Field;
using Lumbo.Game.Tests.App;

namespace Lumbo.Game.Tests.Field;

public sealed class FieldLookupTests : SceneStaticsTest
{
    [Fact]
    public void The_field_found_by_name_is_never_one_that_is_gone_or_switched_off()
    {
        // Bare fields without their content: only how the field is found matters.
        World.Current.AllowMissingPaths();
        var first = new GameObject(GameCanvasController.ObjectName).AddComponent<GameCanvasController>();
        Assert.Same(first, GameTool.GetGameCanvasController());

        first.GameObject.SetActive(false);
        Assert.Null(GameTool.GetGameCanvasController());
        first.GameObject.SetActive(true);
        Assert.Same(first, GameTool.GetGameCanvasController());

        // A new world (a new login in tests, a new scene in the game) has its own field.
        World.Reset();
        Assert.Null(GameTool.GetGameCanvasController());
        World.Current.AllowMissingPaths();
        var second = new GameObject(GameCanvasController.ObjectName).AddComponent<GameCanvasController>();
        Assert.Same(second, GameTool.GetGameCanvasController());

        second.GameObject.Name = "renamed";
        Assert.Null(GameTool.GetGameCanvasController());
    }
}
