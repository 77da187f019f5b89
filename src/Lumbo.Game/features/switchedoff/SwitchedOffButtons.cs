/*
 * Adds two home-screen buttons under the canvas's existing "buttons" node, each with a controller
 * that hides it while its ABTestTool switch is off.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Features.SwitchedOff;

/// <summary>The home screen's ranking and invitation buttons; both features are off, so neither is ever seen.</summary>
public static class SwitchedOffButtons
{
    public static void Build(GameObject gameCanvas)
    {
        var buttons = Field.FieldParts.Existing(gameCanvas, "buttons");
        Button(buttons, "btn_invite_rank", "排行", new Vector2(-460, 420)).AddComponent<GameBtnInviteRankController>();
        // Hidden later than the ranking button: its controller checks the switch when
        // MSGT_OnConfigCompleted arrives, not in Awake.
        Button(buttons, "btn_invite", "邀请", new Vector2(-460, 300)).AddComponent<GameBtnInviteController>();
    }

    /// <summary>
    /// Returns the node, not the Button component, so that Build can attach the matching controller
    /// to it.
    /// </summary>
    private static GameObject Button(GameObject parent, string name, string label, Vector2 at)
    {
        var o = ShellContent.Node(name, parent, at, new Vector2(120, 120));
        ShellContent.Picture(o, SpriteName.com_btn_purple, Color.White);
        o.AddComponent<Button>();
        var text = ShellContent.Label(o, "Text", label, 32, Color.White, Vector2.Zero, new Vector2(110, 50));
        text.OutlineColor = ShellContent.Ink;
        text.OutlineWidth = 2;
        return o;
    }
}
