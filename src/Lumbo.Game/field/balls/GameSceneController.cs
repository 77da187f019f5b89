using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Host;

namespace Lumbo.Game.Field;

/// <summary>Turns a new finger-down on the play field into a dropped ball.</summary>
public sealed class GameSceneController : Component
{
    /// <summary>Height of the reference canvas the play field is laid out in.</summary>
    public const float ReferenceHeight = 1920f;

    /// <summary>Play field units per screen pixel are the inverse of this: screen height ÷ 1920.</summary>
    public static float GetFitScale() => Screen.Height / ReferenceHeight;

    protected override void Update()
    {
        if (CheckGuiRaycastObjects())
        {
            return;
        }

        if (Input.TouchCount == 0)
        {
            return;
        }

        // Only the first touch's first frame drops a ball, so one finger-down is one ball.
        var touch = Input.GetTouch(0);
        if (touch.Phase != TouchPhase.Began)
        {
            return;
        }

        StartBall(touch.Position);
        this.PostNotification(NotificationExtansion.MSGT_HideMoreButtonUI);
    }

    private static void StartBall(Vector2 pos)
    {
        var scale = GetFitScale();
        var x = (pos.X - (Screen.Width * 0.5f)) / scale;
        var y = (pos.Y - (Screen.Height * 0.5f)) / scale;
        var field = GameTool.GetGameCanvasController();
        if (field == null)
        {
            Debuger.Log(">>>>>>没有获取到canvasController");
            return;
        }

        if (field.bShowBallGuide)
        {
            field.HideBallGuide();
        }

        field.StartGame(new Vector3(x, y, 0));
    }

    /// <summary>True when this frame's pointer belongs to the interface rather than the board.</summary>
    private static bool CheckGuiRaycastObjects()
    {
        var registry = CanvasController.Instance;
        if (registry == null || registry.IsDestroyed)
        {
            return false;
        }

        if (GameSeams.Panels is { HasOpenPanel: true })
        {
            return true;
        }

        if (CanvasController.IsLoginScreenShown())
        {
            return true;
        }

        var events = EventSystem.Current;
        return events != null && events.IsPointerOverUI(Input.MousePosition);
    }
}
