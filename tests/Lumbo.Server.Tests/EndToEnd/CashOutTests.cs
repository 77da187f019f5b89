/*
 * Follows one cash-out through the client's wallet panel and a running server: a payout whose
 * answer is lost, a second try on the same day, and a refund after a failure. The steps build on
 * each other, since each starts from the balance and history the last one left. The server is
 * restarted in between to grant chips and to switch faults on, while storage keeps the player.
 * AssertBooks compares server and client after the payout and again after the refund.
 */
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.CashOut;
using Lumbo.Game.Features.WeChat;
using Lumbo.Game.Net;
using Lumbo.Game.Player;
using Lumbo.Server.Faults;
using Lumbo.Server.Storage;

namespace Lumbo.Server.Tests.EndToEnd;

[Collection(EndToEndCollection.Name)]
public sealed class CashOutTests
{
    /// <summary>
    /// Used both by the seed search and by the restarted server; a seed found for one plan says
    /// nothing about another.
    /// </summary>
    private const string Drops = "drop=0.05";

    /// <summary>A fault seed under which the first request is dropped after it ran and the next twenty pass.</summary>
    private static ulong DropFirstSeed()
    {
        var plan = FaultPlan.Parse(Drops)!;
        // The search has no upper limit but ends soon: a 5% drop followed by twenty passes comes
        // up in about 0.05 × 0.95^20, or one seed in 56. It relies on Decide giving the same
        // result for the same seed and number.
        for (ulong s = 1; ; s++)
        {
            if (plan.Decide(s, 1).Kind == FaultKind.Drop && Enumerable.Range(2, 20).All(n => plan.Decide(s, n).Kind == FaultKind.None))
            {
                return s;
            }
        }
    }

    /// <summary>
    /// Builds the least UI the wallet needs. The canvas, the panel manager and the registrations
    /// must be in place before ShowUI, and the settling and the short step let the panel load its
    /// status before the caller reads it.
    /// </summary>
    private static RedeemPanelController OpenWallet()
    {
        var ui = new GameObject("UICanvas");
        ui.AddComponent<UICanvas>();
        ui.AddComponent(new UIPanelManager { gameCanvas = ui });
        new GameObject("EventSystem").AddComponent<EventSystem>();
        ShellContent.RegisterPanels();
        CashPanels.Register();
        WeChatPanels.Register();
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_REDEEM, []);
        GameClient.Settle();
        GameLoop.Step(0.1);
        return UIPanelManager.Instance.GetUIPanel<RedeemPanelController>(UIPanelName.UI_PANEL_REDEEM)!;
    }

    /// <summary>
    /// Copies the address and keys from the server's current handle, so it has to be called again
    /// after a restart. Unlike Launch, it leaves the running client and its open wallet as they
    /// are.
    /// </summary>
    private static void Point(GameClient game) => GameContext.Current.Settings = new ClientSettings
    {
        ServerUrl = game.Server.Handle.BaseUrl, SigningKey = game.Server.Handle.SigningKey, ReportUrl = game.Server.Handle.ReportUrl,
        ReportAppKey = game.Server.Handle.ReportAppKey, ReportSecret = game.Server.Handle.ReportSecret,
    };

    /// <summary>
    /// Chips must agree between the books, the ledger and the client; money is compared between the
    /// ledger and the client.
    /// </summary>
    private static void AssertBooks(GameClient game, long id)
    {
        var books = game.Books(id);
        Assert.Equal(books.Chips, books.LedgerChips);
        Assert.Equal(books.LedgerChips, GameClient.Player.GetPlayerToken());
        Assert.Equal(books.LedgerMoney, GameClient.Player.GetPlayerCoin());
    }

    [Fact]
    public async Task A_payout_whose_answer_is_dropped_debits_once_a_second_one_today_gets_the_next_day_tip_and_a_failed_one_refunds()
    {
        using var game = await GameClient.StartAsync();
        game.Launch();
        var id = game.PlayerId();

        // A bound player with chips for the smallest payout and some over.
        await game.Server.Handle.StopAsync();
        // The grant is written straight to storage while the server is stopped. The restart then
        // passes stop: false, and the launch after it lets the client read the new balance.
        game.Server.Storage.InTransaction(store =>
        {
            store.SetWeChatBound(id, true, "小明");
            store.Credit(id, "chips", 75000m, "test grant", null, game.Server.Clock.Seconds);
        });

        await game.Server.RestartAsync(stop: false);
        game.Launch();
        var wallet = OpenWallet();
        Assert.Equal((0, 1), (wallet.mStatus!.status, wallet.mStatus.ig_data!.is_bind_wx));
        Assert.Equal("75,000.0", wallet.mToken!.Content);

        // The payout's first answer is lost after it committed; the request layer sends it again.
        await game.Server.RestartAsync(o =>
        {
            // Faults start only now, after the wallet has loaded, so that the payout is the first
            // request under the seeded plan.
            o.Faults = Drops;
            o.Seed = DropFirstSeed();
        });
        Point(game);
        wallet.selected = 0;
        wallet.mCashButton!.Click();
        GameClient.Until(() => wallet.mSuccTip!.ActiveSelf);
        GameClient.Settle();

        var books = game.Books(id);
        // 75,000 less 30,000 for the smallest payout. Had the resent request been carried out as
        // well, 15,000 would be left.
        Assert.Equal(45000m, books.Chips);
        AssertBooks(game, id);
        Assert.Equal("45,000.0", wallet.mToken.Content);
        Assert.Equal(3, wallet.mStatus!.status);

        // Reviewed and paid: today's payout is used, and the next press shows the next-day tip without a request.
        game.Server.Clock.Advance(TimeSpan.FromSeconds(61));
        GameLoop.Step(1.5);
        // Clearing the old status proves that the 2 checked below was set afterwards and is not
        // left over from the payout.
        wallet.mStatus = null;
        wallet.mCashButton.Click();
        GameClient.Until(() => UIPanelManager.Instance.IsShown(UIPanelName.UI_PANEL_REDEEM_TIP));
        Assert.Equal(2, wallet.mStatus!.status);
        Assert.Equal(45000m, game.Books(id).Chips);

        // The wallet refuses the payout: the refund comes by message, the tip shows its text.
        var fail = GameClient.Api.CreateRequest("dev/cash/fail", "post");
        fail.Send(10, true);
        GameClient.Settle();
        // The refund is announced by message, so the test fetches messages itself before it waits
        // for the panel.
        GameClient.Api.GetMessage();
        GameClient.Until(() => game.Panels.Opened.Contains(UIPanelName.UI_PANEL_REDEEM_FAIL));
        GameClient.Settle();
        // The 30,000 chips are back on top of the 45,000.
        Assert.Equal(75000m, game.Books(id).Chips);
        AssertBooks(game, id);
        // A single entry shows that neither the resent request nor the second press left a payout
        // of its own; the failure changed the status of the first.
        Assert.Equal([4], CashOuts(game, id));
    }

    /// <summary>
    /// One status for each payout, in the order they were made.
    /// </summary>
    private static List<int> CashOuts(GameClient game, long id)
    {
        return game.Server.Storage.InTransaction(s =>
        {
            using var r = s.Cmd("SELECT status FROM cash_history WHERE player_id = $p ORDER BY id", ("$p", id)).ExecuteReader();
            var list = new List<int>();
            while (r.Read())
            {
                list.Add(r.GetInt32(0));
            }

            return list;
        });
    }
}
