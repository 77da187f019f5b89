/*
 * Checks on the full home screen which taps reach the board, and separately how the chip counter
 * formats a balance. The tap tests build the screen with Home, tap a pixel and compare the
 * machine's ball count and the balls in play before and after. The counter test sets the player's
 * balance, lets the screen update and reads the label's text.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Field;
using Lumbo.Game.Tests.App;
using Lumbo.Game.Tests.Features;

namespace Lumbo.Game.Tests.Field.Taps;

/// <summary>On the real home screen only the board drops a ball: a tap on a pill, a pot or a control is its own.</summary>
public sealed class TapTargetTests : SceneStaticsTest
{
    /// <summary>
    /// Ownership of the HUD passes to the caller, which has to dispose it. The pointer becomes the
    /// input source before the scene first runs.
    /// </summary>
    private static (HudFixture Hud, ScriptedPointer Pointer) Home()
    {
        var hud = new HudFixture();
        var pointer = new ScriptedPointer();
        Input.Source = pointer;
        _ = new GameObject("Canvases").AddComponent(new CanvasController { gameCanvas = hud.Field.Root });
        HudFixture.Run(0.5);
        return (hud, pointer);
    }

    /// <summary>
    /// Takes the middle of the rectangle in local space and maps it to the screen, so the result
    /// holds for any pivot, scale or parent offset.
    /// </summary>
    private static Vector2 CentreOf(GameObject o)
    {
        var rt = RectTransform.Of(o);
        return Vector2.Transform(rt.Rect.Center, rt.LocalToScreen());
    }

    /// <summary>
    /// Inactive balls are skipped, since a pooled ball may stay under the parent after it has left
    /// play.
    /// </summary>
    private static int BallsInPlay(GameObject root)
    {
        var n = 0;
        foreach (var o in root.Find("ball_parent")!.Children)
        {
            n += o.ActiveSelf && o.GetComponent<BallController>() != null ? 1 : 0;
        }

        return n;
    }

    [Theory]
    [InlineData("buttons/btn_coin")]
    [InlineData("buttons/btn_token")]
    [InlineData("buttons/btn_fruits")]
    [InlineData("buttons/btn_ball")]
    [InlineData("buttons/btn_double/btn")]
    [InlineData("buttons/btn_menu/button")]
    [InlineData("buttons/btn_money")]
    [InlineData("buttons/btn_more/btn")]
    [InlineData("buttons/btn_invite")]
    [InlineData("slots/slots/frame")]
    [InlineData("slots/slots/slots_item_1")]
    [InlineData("slots/slots/btn_reward")]
    [InlineData("pots/pot_1/pot")]
    [InlineData("pots/pot_4/pot/Text")]
    [InlineData("ad_skill/btn_use")]
    [InlineData("walls/trigger_wall2/Button")]
    public void A_tap_on_a_pill_pot_or_control_spends_no_ball(string path)
    {
        var (hud, pointer) = Home();
        using (hud)
        {
            var target = hud.Field.Root.Find(path);
            // Passing the path as the message makes a failure name the missing object.
            Assert.True(target != null, path);
            var before = hud.Field.Machine.GetBallCount();

            pointer.Tap(CentreOf(target!));
            HudFixture.Run(0.3);

            // Both checks are needed: the count shows that nothing was paid, the second that no
            // free ball appeared either.
            Assert.Equal(before, hud.Field.Machine.GetBallCount());
            Assert.Equal(0, BallsInPlay(hud.Field.Root));
        }
    }

    [Fact]
    public void A_tap_on_the_open_board_between_the_controls_still_drops_one()
    {
        var (hud, pointer) = Home();
        using (hud)
        {
            var before = hud.Field.Machine.GetBallCount();
            // With an empty stock the tap could not drop a ball, and the test would say nothing
            // about the board.
            Assert.True(before > 0);

            // Mid-board, among the blocks: no control there.
            pointer.Tap(new Vector2(540, 1200));
            HudFixture.Run(0.2);

            Assert.Equal(before - 1, hud.Field.Machine.GetBallCount());
            Assert.Equal(1, BallsInPlay(hud.Field.Root));
        }
    }
}

/// <summary>The chip counter reads a number at every balance, zero included.</summary>
public sealed class ChipCounterTests : SceneStaticsTest
{
    [Theory]
    [InlineData("0", "0")]
    [InlineData("1200", "1,200.0")]
    [InlineData("0.5", "0.5")]
    public void Shows_the_balance(string chips, string shown)
    {
        using var hud = new HudFixture();
        // The counter shows the player's tokens plus the machine's unsynced ones, so the unsynced
        // part is taken off first. With 50 unsynced, a balance of 1200 needs mToken at 1150.
        hud.Field.Player.mPlayerData.mToken = decimal.Parse(chips, System.Globalization.CultureInfo.InvariantCulture) - hud.Field.Machine.GetTokenNotSync();
        HudFixture.Run(0.3);
        Assert.Equal(shown, hud.Field.Root.Find("buttons/btn_token/Amount")!.GetComponent<Text>()!.Content);
    }
}
