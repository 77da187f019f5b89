/*
 * Tests that rewards earned through videos in the fruit panel and in two bag dialogs are paid
 * once, by comparing what the client shows with the server's balances and ledger. Each test starts
 * a client with its server, launches it and then builds the panels, in that order because a launch
 * resets the world the panels live in. It clicks buttons, runs frames until the answer shows, and
 * counts the ledger rows booked under that reward's cause. A forced sync then checks that both
 * sides agree.
 */
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.Fruits;
using Lumbo.Game.Features.RedBags;
using Lumbo.Game.Features.Rewards;
using Lumbo.Server.Storage;

namespace Lumbo.Server.Tests.EndToEnd;

/// <summary>The fruit panel and a red-bag dialog, driven as a player would, against the embedded server.</summary>
[Collection(EndToEndCollection.Name)]
public sealed class FruitBagEndToEndTests
{
    private static UIPanelManager PanelsUp()
    {
        var ui = new GameObject("UICanvas");
        ui.AddComponent<UICanvas>();
        var panels = ui.AddComponent(new UIPanelManager { gameCanvas = ui });
        RewardPanels.Register();
        FruitPanels.Register();
        RedBagContent.Build(new GameObject("field"));
        return panels;
    }

    /// <summary>
    /// Keeps rows whose cause equals the given text exactly, so their count is how often that one
    /// reward was paid.
    /// </summary>
    private static List<(string Currency, decimal Amount, string Cause)> Rows(GameClient game, long id, string cause)
    {
        return game.Server.Storage.InTransaction(s => s.Ledger(id)).Where(r => r.Cause == cause).ToList();
    }

    /// <summary>After one more hit and its sync, the client shows what the server holds, and the server what its ledger says.</summary>
    private static void AssertBooksAgree(GameClient game, long id)
    {
        // The hit comes before the sync so that fresh play goes out with it; the books are read
        // once Settle has seen the answer.
        game.HitCoins(1);
        GameClient.Player.SyncStateToServer(null);
        GameClient.Settle();
        var books = game.Books(id);
        Assert.Equal(books.Money, books.LedgerMoney);
        Assert.Equal(books.Chips, books.LedgerChips);
        Assert.Equal(books.Money, GameClient.Player.GetPlayerCoin());
        Assert.Equal(books.Chips, GameClient.Player.GetPlayerToken());
    }

    [Fact]
    public async Task A_fruit_top_up_and_trade_each_pay_once_and_the_balances_match_the_ledger()
    {
        using var game = await GameClient.StartAsync();
        game.Launch();
        var panels = PanelsUp();
        var id = game.PlayerId();
        var start = game.Books(id);
        var today = GameClient.Player.GetTodayFruit()!;

        panels.ShowUI(UIPanelName.UI_PANEL_AD_FRUITS, []);
        var fruit = panels.GetUIPanel<ADFruitPanelController>(UIPanelName.UI_PANEL_AD_FRUITS)!;
        GameLoop.Step(0);
        fruit.today_btn_free!.Click();
        // The top-up goes out with a sync; its bonus is claimed after and shown in the reward tip.
        GameClient.Until(() => panels.IsShown(UIPanelName.UI_PANEL_REWARD));
        GameClient.Settle();
        Assert.False(fruit.HasReward);
        Assert.Single(Rows(game, id, "ad reward 9"));
        var tip = panels.GetUIPanel<RewardTipController>(UIPanelName.UI_PANEL_REWARD)!;
        tip.sure!.Click();
        // The order counts from one and the board's index from zero, so order 1 reads index 0. The
        // top-up must leave exactly the number of fruits the trade takes.
        Assert.Equal(today.exchange, game.Board.GetFruitAmount(today.fruit_order - 1));
        Assert.True(fruit.today_btn_redeem!.GameObject.ActiveSelf);

        fruit.today_btn_redeem.Click();
        // Until checks its condition before running a frame, so a first tip still open here would
        // end this wait at once.
        GameClient.Until(() => panels.IsShown(UIPanelName.UI_PANEL_REWARD));
        GameClient.Settle();
        tip.sure.Click();
        Assert.Single(Rows(game, id, "ad reward 5"));
        // The starting books were read before the top-up, so this also shows that the top-up's own
        // reward added no chips.
        Assert.Equal(start.Chips + today.amount, game.Books(id).Chips);

        // With the day's trade taken, another trade video pays nothing.
        GameClient.Player.SyncStateToServer(null);
        GameClient.Settle();
        // Hands the panel a video's close directly, with no button press, so the repeat claim does
        // not depend on what the panel still offers.
        fruit.OnRewardVideoClosed(new Notification(null, "OnRewardVideoClosed", true));
        GameClient.Settle();
        Assert.Single(Rows(game, id, "ad reward 5"));
        AssertBooksAgree(game, id);
        // The trade's fruits leave the client's count with the next sync's answer.
        Assert.Equal(0, game.Board.GetFruitAmount(today.fruit_order - 1));
        fruit.ShowOffer();
        Assert.True(fruit.tomorrow_panel!.ActiveSelf);
        Assert.Empty(game.Faults);
    }

    /// <summary>
    /// Both dialogs use one controller type and differ here in the cause the server books.
    /// </summary>
    [Theory]
    [InlineData(UIPanelName.UI_PANEL_AD_BAG_DIALOG_TIP, "ad reward 7")]
    [InlineData(UIPanelName.UI_PANEL_AD_BAG_SUPER_TIP, "ad reward 8")]
    public async Task A_bag_dialogs_video_pays_once_and_its_reward_lands_as_the_ledger_says(string name, string cause)
    {
        using var game = await GameClient.StartAsync();
        game.Launch();
        var panels = PanelsUp();
        var id = game.PlayerId();

        panels.ShowUI(name, []);
        var dialog = panels.GetUIPanel<ADBagTipController>(name)!;
        // One frame: the dialog wires its buttons when it starts.
        GameLoop.Step(0);
        dialog.btn!.Click();
        GameClient.Until(() => dialog.reward!.ActiveSelf);
        GameClient.Settle();
        Assert.Contains("≈", dialog.text_current!.Content);
        Assert.EndsWith("元", dialog.text_current.Content);
        var paid = Rows(game, id, cause);
        Assert.Single(paid);

        dialog.btn_reward!.Click();
        Assert.False(panels.IsShown(name));
        var books = game.Books(id);
        // No sync is forced before this check, so the client must already hold the server's
        // balances once the reward button is pressed.
        Assert.Equal(books.Money, GameClient.Player.GetPlayerCoin());
        Assert.Equal(books.Chips, GameClient.Player.GetPlayerToken());
        Assert.Single(Rows(game, id, cause));
        AssertBooksAgree(game, id);
        Assert.Empty(game.Faults);
    }
}
