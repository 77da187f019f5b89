using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.Rewards;
using Lumbo.Game.Features.Seven;
using Lumbo.Game.Features.Spin;
using Lumbo.Game.Net;
using Lumbo.Server.Features;
using Lumbo.Server.Storage;

namespace Lumbo.Server.Tests.EndToEnd;

/// <summary>The lucky spin and the seven-day tasks, pressed as a player would, against the reference server.</summary>
[Collection(EndToEndCollection.Name)]
public sealed class SpinSevenDayTests
{
    private const string SpinCause = "ad reward 1";

    private static UIPanelManager Panels => UIPanelManager.Instance;

    private static void BuildPanels()
    {
        var ui = new GameObject("UICanvas");
        ui.AddComponent<UICanvas>();
        ui.AddComponent(new UIPanelManager { gameCanvas = ui });
        RewardPanels.Register();
        SpinPanels.Register();
        SevenPanels.Register();
    }

    private static T Show<T>(string name)
        where T : UIPanelBase
    {
        Panels.ShowUI(name, []);
        GameLoop.Step(0);
        GameClient.Settle();
        return Panels.GetUIPanel<T>(name)!;
    }

    /// <summary>Presses spin, waits for the prize, lets the wheel turn and settle, and confirms the reward tip.</summary>
    private static ECPMRewardResponce Spin(ADSpinController spin)
    {
        spin.spin_button!.Click();
        for (var i = 0; i < 5; i++)
        {
            GameLoop.Step(0);
        }

        GameClient.Settle();
        Assert.True(spin.isSpin);
        var prize = spin.responce_spin!;
        GameLoop.RunFor(ADSpinController.TurnSeconds + ADSpinController.SettleSeconds + 0.3, 0.1);
        Assert.True(Panels.IsShown(UIPanelName.UI_PANEL_REWARD));
        Panels.GetUIPanel<RewardTipController>(UIPanelName.UI_PANEL_REWARD)!.OnButtonClick();
        GameLoop.RunFor(ADSpinController.ClickGuardSeconds, 0.1);
        return prize;
    }

    /// <summary>A hit and the pause after it, so the monitor syncs and the client takes the server's balances.</summary>
    private static void SyncPlay(GameClient game)
    {
        Assert.Equal(1, game.HitAndRefill());
        for (var s = 0; s < 8; s++)
        {
            game.Second();
        }
    }

    [Fact]
    public async Task A_spin_and_a_seven_day_claim_each_pay_once_and_the_balance_matches_the_ledger()
    {
        using var game = await GameClient.StartAsync();
        game.Launch();
        var id = game.PlayerId();
        BuildPanels();
        var spin = Show<ADSpinController>(UIPanelName.UI_PANEL_AD_SPIN);
        Assert.Equal(1, game.Board.GetSpinFreeCount());

        // The free spin takes no video; the next one does.
        var first = Spin(spin);
        Assert.Empty(game.Host.CallsOf("ShowRewardAd"));
        // Without a play field the tip applies nothing: the server's counts come with the next sync.
        Panels.HideUI(UIPanelName.UI_PANEL_AD_SPIN);
        SyncPlay(game);
        Assert.Equal(0, game.Board.GetSpinFreeCount());
        spin = Show<ADSpinController>(UIPanelName.UI_PANEL_AD_SPIN);
        Assert.True(spin.spin_video!.ActiveSelf);
        var second = Spin(spin);
        Assert.Single(game.Host.CallsOf("ShowRewardAd"));
        // Each money or chip prize is one ledger row of its amount; balls are an allowance, not money.
        Assert.Equal(
            new[] { first, second }.Where(static p => p.reward_type is 1 or 2).Select(static p => (decimal)p.reward_amount),
            game.Ledger(id).Where(static r => r.Cause == SpinCause).Select(static r => r.Amount));
        Panels.HideUI(UIPanelName.UI_PANEL_AD_SPIN);

        // Two spins finish the first day's spin task: claimed once for its points.
        var seven = Show<SevenPanelController>(UIPanelName.UI_PANEL_SEVEN);
        var row = Enumerable.Range(0, seven.content!.ChildCount).Select(i => seven.content.GetChild(i).GetComponent<SevenItemCotroller>()!)
            .Single(static r => r.task_id == 3);
        Assert.False(row.is_go);
        row.go!.Click();
        GameClient.Settle();
        GameLoop.Step(0);
        Assert.Equal(5, SevenPanelController.Data!.score);
        Assert.Equal("贡献值: 5/100", seven.propress!.Content);
        var claimed = Enumerable.Range(0, seven.content.ChildCount).Select(i => seven.content.GetChild(i).GetComponent<SevenItemCotroller>()!)
            .Single(static r => r.task_id == 3);
        Assert.True(claimed.claimed!.ActiveSelf);
        // Sent again, the claim is refused and the points stay.
        seven.ClaimTask(row);
        GameClient.Settle();
        Assert.Equal(new[] { 13 }, game.Server.Storage.InTransaction(s => new FeatureStore(s).SevenDayClaims(id)));

        Panels.HideUI(UIPanelName.UI_PANEL_SEVEN);
        SyncPlay(game);
        Assert.Equal(2, game.Board.GetSpinExtCount());
        var books = game.Books(id);
        Assert.Equal((books.Money, books.Chips), (books.LedgerMoney, books.LedgerChips));
        Assert.Equal(books.Money, GameClient.Player.GetPlayerCoin());
        Assert.Equal(books.Chips, GameClient.Player.GetPlayerToken());
        Assert.Empty(game.Faults);
    }

    [Fact]
    public async Task The_final_seven_day_reward_pays_once_at_one_hundred_points()
    {
        using var game = await GameClient.StartAsync();
        game.Launch();
        var id = game.PlayerId();
        game.Server.Storage.InTransaction(s =>
        {
            var store = new FeatureStore(s);
            // Twenty claims of five points: days 1-5, all four kinds.
            for (var day = 1; day <= 5; day++)
            {
                for (var kind = 1; kind <= 4; kind++)
                {
                    store.ClaimSevenDay(id, day, kind, 0);
                }
            }
        });

        await game.Server.RestartAsync();
        game.Launch();
        BuildPanels();
        var start = game.Books(id);
        var seven = Show<SevenPanelController>(UIPanelName.UI_PANEL_SEVEN);
        Assert.True(seven.btn_claim!.Interactable);

        seven.btn_claim.Click();
        GameClient.Settle();
        Assert.False(Panels.IsShown(UIPanelName.UI_PANEL_SEVEN));
        var books = game.Books(id);
        Assert.Equal(start.Money + 1m, books.Money);
        Assert.Equal(books.Money, GameClient.Player.GetPlayerCoin());

        // A second press is refused: the reward is paid once.
        seven = Show<SevenPanelController>(UIPanelName.UI_PANEL_SEVEN);
        seven.btn_claim!.Click();
        GameClient.Settle();
        books = game.Books(id);
        Assert.Equal(start.Money + 1m, books.Money);
        Assert.Equal((books.Money, books.Chips), (books.LedgerMoney, books.LedgerChips));
        Assert.Single(game.Ledger(id), static r => r.Cause == "seven days");
        Assert.Empty(game.Faults);
    }
}
