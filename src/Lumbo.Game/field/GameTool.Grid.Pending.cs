using Lumbo.Engine;
using Lumbo.Game.Field;

namespace Lumbo.Game.App;

public static partial class GameTool
{
    /// <summary>The play field controller on the scene object named "GameCanvas", or null.</summary>
    public static GameCanvasController? GetGameCanvasController() =>
        GameObject.FindInScene(GameCanvasController.ObjectName)?.GetComponent<GameCanvasController>();
}
