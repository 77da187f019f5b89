using Lumbo.Engine;
using Lumbo.Game.Field;

namespace Lumbo.Game.App;

public static partial class GameTool
{
    // Asked on every block hit: the scene is walked again only when the field found last stopped qualifying.
    private static GameCanvasController? lastField
    {
        get => WorldOne<GameCanvasController>.Current.Value;
        set => WorldOne<GameCanvasController>.Current.Value = value;
    }

    /// <summary>The play field controller on the scene object named "GameCanvas", or null.</summary>
    public static GameCanvasController? GetGameCanvasController()
    {
        var field = lastField;
        if (field != null && !field.IsDestroyed && field.GameObject is { IsDestroyed: false, ActiveInHierarchy: true } o
            && o.Name == GameCanvasController.ObjectName)
        {
            return field;
        }

        field = GameObject.TryFindInScene(GameCanvasController.ObjectName)?.GetComponent<GameCanvasController>();
        lastField = field;
        return field;
    }
}
