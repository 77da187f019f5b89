using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Field;

/// <summary>
/// Builds the play field's scene: the root "GameCanvas" (whose background the shell draws), the parents of the
/// cell anchors, balls and effects, the drop line and conveyor ends, the side walls with the gauge walls, the
/// floor, the heads-up bar, the block pools, and the content of the field's other areas, one builder each.
/// </summary>
public static partial class FieldContent
{
    /// <summary>Height of the drop line, above row 0 (y = 453) and below the slot machine.</summary>
    public const float DropLineY = 620f;

    /// <summary>Conveyor ends: ten cell spacings apart, both outside the visible canvas.</summary>
    public const float ConveyorEndX = 660f;

    /// <summary>
    /// Inner faces of the side walls. The outermost blocks stand at ±462; a 64-unit gutter beside them lets a
    /// ball fall past instead of resting wedged between block and wall.
    /// </summary>
    public const float SideWallInnerX = 560f;

    /// <summary>The floor trigger that ends a ball, well below the pots.</summary>
    public const float FloorY = -1000f;

    /// <summary>
    /// Builds the field into <paramref name="gameCanvas"/> (the shell's "GameCanvas"), or, without one, as a root
    /// canvas of its own; returns the object carrying the controller.
    /// </summary>
    public static GameObject Build(GameObject? gameCanvas = null)
    {
        var root = gameCanvas ?? new GameObject(GameCanvasController.ObjectName);
        var wasActive = gameCanvas == null || root.ActiveSelf;
        // Everything below is created first; the controller and the areas' components find it all when the
        // root wakes up.
        root.SetActive(false);
        if (root.GetComponent<UICanvas>() == null)
        {
            root.AddComponent<UICanvas>();
        }

        var dropLine = new GameObject("drop_line", root) { LocalPosition = new Vector3(0f, DropLineY, 0f) };
        RectTransform.Of(dropLine).SetSize(1080f, 10f);
        dropLine.AddComponent(new Image { Sprite = Sprite("home_drop_line"), RaycastTarget = false, Color = new Color(1f, 1f, 1f, 0.5f) });

        new GameObject("item_parent", root);
        BuildWalls(root);
        var point = new GameObject("point", root);
        new GameObject("top_y", point) { LocalPosition = new Vector3(0f, DropLineY, 0f) };
        new GameObject("left_x", point) { LocalPosition = new Vector3(-ConveyorEndX, 0f, 0f) };
        new GameObject("right_x", point) { LocalPosition = new Vector3(ConveyorEndX, 0f, 0f) };
        BuildFloor(root);
        // The heads-up bar, the party buttons and the feature buttons all hang here.
        new GameObject("buttons", root);

        BuildAreas(root);
        // Room for the children these hold at the field's full load, so that play never grows their lists.
        new GameObject("ball_parent", root).ReserveChildren(FieldLoad.MostBalls + 56);
        new GameObject("ani_parent", root).ReserveChildren(64);
        HudContent.Build(root);
        BuildHudAreas(root);
        BlockTemplates.BuildRegister(root);

        root.AddComponent<GameCanvasController>();
        root.SetActive(wasActive);
        return root;
    }

    /// <summary>The contents of the other areas of the field (balls, pots, party time, slots, effects).</summary>
    static partial void BuildAreas(GameObject root);

    static partial void BuildHudAreas(GameObject root);

    internal static void BuildFloor(GameObject root)
    {
        var floor = new GameObject("floor", root) { LocalPosition = new Vector3(0f, FloorY, 0f) };
        floor.AddComponent(new BoxCollider2D { Size = new Vector2(1400, 80), IsTrigger = true });
        floor.AddComponent<FloorController>();
    }

    private static void BuildWalls(GameObject root)
    {
        var walls = new GameObject("walls", root);
        SideWall(walls, "wall_left", -1f);
        SideWall(walls, "wall_right", 1f);
        PartyContent.BuildGaugeWalls(walls);
    }

    private static void SideWall(GameObject walls, string name, float side)
    {
        const float thickness = 200f;
        var wall = new GameObject(name, walls) { LocalPosition = new Vector3(side * (SideWallInnerX + (thickness / 2f)), 0f, 0f) };
        wall.AddComponent(new BoxCollider2D()).Size = new Vector2(thickness, 2400f);
        wall.AddComponent<WallController>();
        // The visible edge of the board sits at the screen's edge; the wall itself stands just beyond it.
        var rim = new GameObject(name + "_rim", walls) { LocalPosition = new Vector3(side * 534f, 0f, 0f) };
        RectTransform.Of(rim).SetSize(12f, 1500f);
        rim.AddComponent(new Image { Sprite = Sprite("com_mask"), Color = new Color(0.35f, 0.22f, 0.6f, 0.8f), RaycastTarget = false });
    }

    private static Sprite? Sprite(string name) => SpriteManager.Shared().SpriteImagePath(name, SpriteManager.GetAtlasName(name));
}
