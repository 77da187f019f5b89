/*
 * Plays one blind box opening through the real client panels against a running server, then checks
 * that the ledger, the books, the reward tip and the client's balance agree. The test first builds
 * the canvas and panel manager and registers the panels, then opens the box, lets its animation
 * run out, waits for the avatar and confirms the tip. The ledger is read both before and after the
 * confirmation, so a second payment at either step would show.
 */
using System.Globalization;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.BlindBoxes;
using Lumbo.Game.Features.Rewards;
using Lumbo.Game.Player;
using Lumbo.Server.Storage;

namespace Lumbo.Server.Tests.EndToEnd;

[Collection(EndToEndCollection.Name)]
public sealed class BlindBoxEndToEndTests
{
    /// <summary>
    /// Reads the ledger afresh on each call and picks entries by their exact cause, so payments
    /// booked under another cause do not count.
    /// </summary>
    private static List<decimal> BlindBoxPayments(GameClient game, long player)
    {
        return game.Server.Storage.InTransaction(s => s.Ledger(player)).Where(static r => r.Cause == "blind box").Select(static r => r.Amount).ToList();
    }

    [Fact]
    public async Task An_opening_after_a_video_is_paid_once_as_shown_and_the_balance_stays_its_ledger()
    {
        using var game = await GameClient.StartAsync();
        game.Launch();
        var id = game.PlayerId();
        // A new directory for each run, so a picture cached earlier cannot satisfy the disk check
        // further down.
        var cache = Path.Combine(Path.GetTempPath(), "lumbo-e2e-images", Guid.NewGuid().ToString("N"));
        GameContext.Current.CacheDirectory = cache;
        var ui = new GameObject("UICanvas");
        ui.AddComponent<UICanvas>();
        ui.AddComponent(new UIPanelManager { gameCanvas = ui });
        BlindBoxContent.Register();
        RewardPanels.Register();
        var panels = UIPanelManager.Instance;
        try
        {
            panels.ShowUI(UIPanelName.UI_PANEL_BLINDBOX, []);
            GameClient.Settle();
            var box = panels.GetUIPanel<BlindBoxPanel>(UIPanelName.UI_PANEL_BLINDBOX)!;
            // Only the reference is kept. The later comparison with life - 1 therefore needs the
            // manager to put a new info object in place, not to change this one.
            var before = PlayerManager.Shared().blindBoxInfo!;
            var chipsBefore = game.Books(id).Chips;

            box.OnClickOpen();
            // Steps of zero seconds run frames without moving game time, so the answer can arrive
            // while the animation is still at its start.
            for (var i = 0; i < 3; i++)
            {
                GameLoop.Step(0);
                GameClient.Settle();
            }

            Assert.True(box.playing);
            // 4.2 seconds in steps of 0.05 are 84 frames, enough for the opening to play out and
            // clear the flag.
            GameLoop.RunFor(4.2, 0.05);
            Assert.False(box.playing);

            // One payment on the ledger, the amount the tip showed, and the tip's total is the server's.
            var paid = Assert.Single(BlindBoxPayments(game, id));
            var tip = panels.GetUIPanel<RewardTipController>(UIPanelName.UI_PANEL_REWARD)!;
            Assert.True(panels.IsShown(UIPanelName.UI_PANEL_REWARD));
            // This format groups thousands and drops decimals, so 5000 reads 5,000; the invariant
            // culture keeps the comma on machines with other settings.
            Assert.Equal(paid.ToString("###,###", CultureInfo.InvariantCulture), tip.text!.Content);
            var books = game.Books(id);
            Assert.Equal(chipsBefore + paid, books.Chips);
            Assert.Equal(books.Chips, books.LedgerChips);
            Assert.Equal(books.Money, books.LedgerMoney);
            Assert.Equal(books.Chips.ToString("###,###", CultureInfo.InvariantCulture), tip.text_current!.Content);
            Assert.Equal(before.life - 1, PlayerManager.Shared().blindBoxInfo!.life);

            // The player is the last winner now; the avatar comes from the server through the image cache.
            var icon = box.img_icon!;
            GameClient.Until(() => ImageLoadManager.Shared().Pending == 0);
            for (var i = 0; i < 3; i++)
            {
                GameLoop.Step(0);
            }

            Assert.Equal(128, icon.Sprite!.NativeSize.X);
            // The picture is written to the disk cache in the background, after it shows.
            GameClient.Until(() => Directory.Exists(ImageLoadManager.ImageDirectory)
                && Directory.GetFiles(ImageLoadManager.ImageDirectory, "*.png").Length > 0);

            // Confirmed: the chips fly to the counter and the server's balance is the player's when they land.
            var field = Lumbo.Game.Field.FieldContent.Build().GetComponent<Lumbo.Game.Field.GameCanvasController>()!;
            // The field is prepared by hand before the button is pressed, so the flying chips have
            // somewhere to land.
            field.InitRewardParents();
            field.InitRewards();
            field.initCompleted = true;
            tip.OnButtonClick();
            // Runs half a second past the fallback, so the landing is over even if only the
            // fallback ends it.
            GameLoop.RunFor(RewardTipController.LandingFallbackSeconds + 0.5, 0.05);
            Assert.Equal(books.Chips, GameClient.Player.GetPlayerToken());
            Assert.Single(BlindBoxPayments(game, id));
            Assert.Empty(game.Faults);
        }
        finally
        {
            // The directory may not exist if the test failed early. DirectoryNotFoundException is
            // an IOException, so the cleanup does not cover up the real failure.
            try
            {
                Directory.Delete(cache, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
