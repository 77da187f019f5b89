/*
 * Checks the scene that GridField builds, from object names, drop line, conveyor and walls to the
 * texts of the heads-up bar. The layout tests read the object tree as built, without calling Init.
 * The bar tests call Init, change the player's data or the state machine, and read the result
 * through Amount, which looks up a button's Text by its path.
 */
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Field;
using Lumbo.Game.Host;
using Lumbo.Game.Tests.App;

namespace Lumbo.Game.Tests.Field.Grid;

/// <summary>The built field is the game's play field, and the heads-up bar shows the balances.</summary>
[Collection(SingletonCollection.Name)]
public sealed class FieldContentTests
{
    [Fact]
    public void The_field_is_the_games_play_field_and_its_drop_line_and_conveyor_fit_the_grid()
    {
        // That every path the field looks up exists is checked from the sources, in ScenePathTests.
        using var f = new GridField();
        Assert.Equal(GameCanvasController.ObjectName, f.Root.Name);
        Assert.Same(f.Canvas, GameSeams.PlayField);
        Assert.Same(f.Root.Find("point/top_y"), f.Canvas.topObj);
        Assert.True(f.Canvas.topObj!.LocalPosition.Y > f.Canvas.GetVector2WithXY(0, 0).Y + 60f, "balls start above row 0");
        // The conveyor keeps the rows' spacing only when its ends are whole cell spacings apart.
        var span = f.Canvas.rightObj!.LocalPosition.X - f.Canvas.leftObj!.LocalPosition.X;
        // No remainder means a whole number of intervals, and the next check asks for at least
        // eight, the number of columns in a row.
        Assert.Equal(0f, span % f.Canvas.intervalX);
        Assert.True(span >= 8 * f.Canvas.intervalX);
    }

    [Fact]
    public void Each_object_of_the_field_is_built_once_and_the_gauge_walls_stand_where_their_builder_puts_them()
    {
        using var f = new GridField();

        // Two builders making one path leave two objects of that path, and a lookup finds only the first.
        var paths = new List<string>();
        void Walk(GameObject o)
        {
            paths.Add(o.Path);
            foreach (var child in o.Children)
            {
                Walk(child);
            }
        }

        Walk(f.Root);
        // Selecting the keys makes a failure list the duplicated paths themselves.
        Assert.Empty(paths.GroupBy(p => p).Where(g => g.Count() > 1).Select(g => g.Key));

        for (var i = 0; i < PartyContent.TriangleWallPlaces.Length; i++)
        {
            // Wall names and indexes count from 1 while the table counts from 0, so place 0
            // belongs to trigger_wall1 with index 1.
            var wall = f.Root.Find("walls/trigger_wall" + (i + 1))!;
            Assert.Equal(PartyContent.TriangleWallPlaces[i], new System.Numerics.Vector2(wall.LocalPosition.X, wall.LocalPosition.Y));
            Assert.Equal(i + 1, wall.GetComponent<TriangleWallController>()!.index);
        }

        Assert.NotNull(f.Root.Find("floor")!.GetComponent<FloorController>());
    }

    [Fact]
    public void The_bar_shows_money_with_what_the_board_earned_chips_fruits_and_balls()
    {
        using var f = new GridField((18, 6));
        f.Canvas.Init();
        f.Player.mPlayerData.mCoin = 12.5m;
        f.Player.mPlayerData.mToken = 12345m;
        // Three fruits in two entries read "2/25", so the bar does not show their sum.
        f.Machine.mFruit[3] = 2;
        f.Machine.mFruit[7] = 1;

        // The kill books 0.01 in the state machine, and the bar adds it to the player's 12.50 to
        // show 12.51. The test makes no UpdateBalance call, so the kill itself has to bring the
        // bar up to date.
        f.Block(18)!.Kill();

        Assert.Equal("¥12.51", Amount(f, "btn_coin"));
        Assert.Equal("12,345.0", Amount(f, "btn_token"));
        Assert.Equal("2/25", Amount(f, "btn_fruits"));
        Assert.Equal(f.Player.GetPlayerBall().ToString(), Amount(f, "btn_ball"));
    }

    [Fact]
    public void Balances_that_change_on_every_hit_are_written_without_allocating()
    {
        using var f = new GridField((18, 6));
        f.Canvas.Init();
        var hud = f.Root.Find("buttons")!.GetComponent<HudController>()!;
        var data = f.Player.mPlayerData;
        data.mCoin = 1m;
        data.mToken = 1000m;
        // These calls warm up the code, so one-time allocations fall outside the measured loop.
        // They still count towards the balance: 1 + 1020 × 0.01 = 11.20.
        for (var i = 0; i < 20; i++)
        {
            Hit();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            Hit();
        }

        // Compared before any call to Amount, which builds its path string and would allocate. The
        // counter covers this thread only.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("¥11.20", Amount(f, "btn_coin"));
        Assert.Equal(GameTool.FormatChipsOneDecimal(f.Player.GetPlayerToken()), Amount(f, "btn_token"));

        // Shorter texts after longer ones; chips at zero read "0", not the bare ".0" of "###,###.0".
        data.mCoin = 0.5m;
        // The bar adds the chips not yet synced, so their negative brings the shown total to
        // exactly zero.
        data.mToken = -f.Machine.GetTokenNotSync();
        hud.UpdateBalance();
        Assert.Equal("¥0.50", Amount(f, "btn_coin"));
        Assert.Equal("0", Amount(f, "btn_token"));

        // No block is hit: it changes both balances by amounts visible in their formats, so
        // neither text stays the same between updates.
        void Hit()
        {
            data.mCoin += 0.01m;
            data.mToken += 1000m;
            hud.UpdateBalance();
        }
    }

    private static string Amount(GridField f, string button) =>
        f.Root.Find("buttons/" + button + "/Amount")!.GetComponent<Text>()!.Content;
}
