/*
 * Tests the mission list and the daily sign-in from button press to ledger row, including refused
 * repeats, mission progress from play, and a sign-in paid out to WeChat. Each test launches the
 * client first and calls BuildPanels after it, because a launch resets the world that holds the
 * panels. Show opens a panel with its buttons ready, AnswerVideo carries a press through the video
 * and its claim, and SyncPlay brings the client's balances up to date. The tests then compare
 * panels, client balances, server balances and ledger.
 */
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.Missions;
using Lumbo.Game.Features.Rewards;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Server.Features;
using Lumbo.Server.Storage;

namespace Lumbo.Server.Tests.EndToEnd;

/// <summary>The mission list and the sign-in, pressed as a player would, against the reference server.</summary>
[Collection(EndToEndCollection.Name)]
public sealed class MissionSignInTests
{
    /// <summary>
    /// Looked up on each use, since the manager belongs to the world of the latest launch; valid
    /// only after BuildPanels has run.
    /// </summary>
    private static UIPanelManager Panels => UIPanelManager.Instance;

    /// <summary>The panels under a real panel manager, beside the client's recording seams, and a toast.</summary>
    private static Toast BuildPanels()
    {
        var ui = new GameObject("UICanvas");
        ui.AddComponent<UICanvas>();
        ui.AddComponent(new UIPanelManager { gameCanvas = ui });
        RewardPanels.Register();
        MissionPanels.Register();
        var o = new GameObject("toast");
        // The toast stays inactive until its background, text and component are in place, so it is
        // switched on complete.
        o.SetActive(false);
        var bg = new GameObject("bg", o);
        var msg = new GameObject("msg", o);
        msg.AddComponent<Text>();
        var toast = o.AddComponent(new Toast { backgroundTransform = RectTransform.Of(bg), messageTransform = RectTransform.Of(msg) });
        o.SetActive(true);
        return toast;
    }

    /// <summary>Frames until the video's close and the claim it sent have both been answered.</summary>
    private static void AnswerVideo()
    {
        // Settle returns at once when no request is open, so these frames must run first to let
        // the video close and the claim go out. They have zero length, so no game time passes.
        for (var i = 0; i < 5; i++)
        {
            GameLoop.Step(0);
        }

        GameClient.Settle();
    }

    /// <summary>
    /// Matches the whole cause, so a payout row with " paid to wechat" after the same text is not
    /// counted.
    /// </summary>
    private static int Booked(GameClient game, long id, string cause) =>
        game.Ledger(id).Count(r => r.Cause == cause);

    /// <summary>A hit and the pause after it, so the monitor syncs and the client takes the server's balances.</summary>
    private static void SyncPlay(GameClient game)
    {
        // The refill keeps the number of money blocks on the board unchanged. Each second below
        // moves the server's clock and game time together and settles open requests.
        Assert.Equal(1, game.HitAndRefill());
        for (var s = 0; s < 8; s++)
        {
            game.Second();
        }
    }

    [Fact]
    public async Task A_mission_claim_and_a_sign_in_each_pay_once_and_the_balance_matches_the_ledger()
    {
        using var game = await GameClient.StartAsync();
        game.Launch();
        var id = game.PlayerId();
        var toast = BuildPanels();
        var start = game.Books(id);

        Panels.ShowUI(UIPanelName.UI_PANEL_AD_MISSION, []);
        GameClient.Settle();
        var missions = Panels.GetUIPanel<ADMissionController>(UIPanelName.UI_PANEL_AD_MISSION)!;
        var row = missions.Rows[0].GetComponent<MissionItemController>()!;
        // The task is kept because the claim rearranges the rows: it starts in the first row, must
        // end in the last one, and is needed again for the repeat claim.
        var task = row.mission!;
        Assert.Equal((1, MissionOrder.StatusClaimable), (task.task_type, task.task_status));
        row.button!.Click();
        AnswerVideo();
        Assert.True(Panels.IsShown(UIPanelName.UI_PANEL_REWARD));
        Panels.GetUIPanel<RewardTipController>(UIPanelName.UI_PANEL_REWARD)!.OnButtonClick();
        var claimed = missions.Rows.Select(r => r.GetComponent<MissionItemController>()!.mission!).Last();
        Assert.Equal((task.task_id, MissionOrder.StatusClaimed), (claimed.task_id, claimed.task_status));

        // Claimed once: the same task asked again after another video is refused and pays nothing.
        missions.Cliamed(task);
        AnswerVideo();
        // Two videos were shown, one for the button and one for the repeat, so the refusal comes
        // after the video, not instead of it.
        Assert.Equal(2, game.Host.CallsOf("ShowRewardAd").Count());
        Assert.False(Panels.IsShown(UIPanelName.UI_PANEL_REWARD));
        Assert.Equal(ADMissionController.FailedText, toast.Message);
        Assert.True(Panels.IsShown(UIPanelName.UI_PANEL_AD_MISSION));
        Assert.Equal(1, Booked(game, id, "ad reward " + ECPMRewardType.Mission));
        Panels.HideUI(UIPanelName.UI_PANEL_AD_MISSION);

        Show(UIPanelName.UI_PANEL_AD_SIGIN_TIP);
        var signIn = Panels.GetUIPanel<ADSiginPanelController>(UIPanelName.UI_PANEL_AD_SIGIN_TIP)!;
        Assert.Equal(SiginItemController.StateToday, signIn.btn_list[0]!.state);
        signIn.button!.Click();
        AnswerVideo();
        Assert.False(Panels.IsShown(UIPanelName.UI_PANEL_AD_SIGIN_TIP));
        Assert.True(Panels.IsShown(UIPanelName.UI_PANEL_REWARD));
        Panels.GetUIPanel<RewardTipController>(UIPanelName.UI_PANEL_REWARD)!.OnButtonClick();

        // Signed today: day 1 is done and only the grey button shows; a claim sent anyway is refused.
        Show(UIPanelName.UI_PANEL_AD_SIGIN_TIP);
        Assert.Equal(SiginItemController.StateDone, signIn.btn_list[0]!.state);
        Assert.True(signIn.button_received!.ActiveSelf);
        Assert.False(signIn.button_receive!.ActiveSelf);
        // No button is pressed for this repeat, so the ad position is set by hand before the panel
        // is given the video's close.
        AdsManager.Shared().RewardAdPos = AdPos.RewardSigin;
        signIn.OnRewardVideoClosed(new Notification(null, NotificationExtansion.MSGT_OnRewardVideoClosed, true));
        GameClient.Settle();
        Assert.True(Panels.IsShown(UIPanelName.UI_PANEL_AD_SIGIN_TIP));
        Assert.False(Panels.IsShown(UIPanelName.UI_PANEL_REWARD));
        Assert.Equal(1, Booked(game, id, "ad reward " + ECPMRewardType.Sigin));

        Panels.HideUI(UIPanelName.UI_PANEL_AD_SIGIN_TIP);
        SyncPlay(game);
        var books = game.Books(id);
        // The mission and the sign-in together add 500 chips, so a repeat paid in chips would
        // break this sum. Money is checked only against the ledger and the client, not against a
        // fixed amount.
        Assert.Equal(start.Chips + 300m + 200m, books.Chips);
        Assert.Equal((books.Money, books.Chips), (books.LedgerMoney, books.LedgerChips));
        Assert.Equal(books.Chips, GameClient.Player.GetPlayerToken());
        Assert.Equal(books.Money, GameClient.Player.GetPlayerCoin());
        Assert.Empty(game.Faults);
    }

    [Fact]
    public async Task Balls_spent_in_synced_play_move_the_ball_mission_on_the_open_list()
    {
        using var game = await GameClient.StartAsync();
        game.Launch();
        BuildPanels();
        Show(UIPanelName.UI_PANEL_AD_MISSION);
        var missions = Panels.GetUIPanel<ADMissionController>(UIPanelName.UI_PANEL_AD_MISSION)!;
        // Finds the row afresh on each call, because an answer rebuilds the rows and an earlier
        // reference would go stale. Single also fails if the list holds no ball mission or two.
        MissionItemController BallRow() =>
            missions.Rows.Select(static r => r.GetComponent<MissionItemController>()!).Single(static r => r.mission!.task_type == 2);
        Assert.Equal("0/50", BallRow().progress_text!.Content);
        Panels.HideUI(UIPanelName.UI_PANEL_AD_MISSION);

        // The balls are spent on the client's board while the list is closed; reopening it is what
        // sends them.
        for (var i = 0; i < 3; i++)
        {
            game.Board.CostBall();
        }

        Show(UIPanelName.UI_PANEL_AD_MISSION);
        // Opening the list sends the play the server has not seen; its answer rebuilds the rows.
        GameClient.Settle();
        Assert.Equal("3/50", BallRow().progress_text!.Content);
        Assert.Equal(3f / 50f, BallRow().progress!.FillAmount, 3);
        Assert.Empty(game.Faults);
    }

    [Fact]
    public async Task A_sign_in_paid_to_wechat_shows_only_the_plain_tip_and_books_the_payout()
    {
        using var game = await GameClient.StartAsync();
        game.Launch();
        var id = game.PlayerId();
        // Whole-number division gives the day number at UTC+8, so the day turns at 16:00 UTC:
        // 57599 seconds gives day 0, and 57600 gives 86400 / 86400 = day 1.
        var day = (game.Server.Clock.Seconds + (8 * 3600)) / 86400;
        game.Server.Storage.InTransaction(store =>
        {
            store.SetWeChatBound(id, true, "小明");
            // Six days signed up to yesterday: today is the seventh.
            new FeatureStore(store).SetSignIn(id, 6, day - 1);
        });

        // The sign-in days and the binding were written straight to storage, so the server
        // restarts and the client logs in again to start from them. The second launch uses the
        // same default ticket, so the id read earlier still names this player.
        await game.Server.RestartAsync();
        game.Launch();
        BuildPanels();
        var start = game.Books(id);

        Show(UIPanelName.UI_PANEL_AD_SIGIN_TIP);
        var signIn = Panels.GetUIPanel<ADSiginPanelController>(UIPanelName.UI_PANEL_AD_SIGIN_TIP)!;
        // Joins the seven day states into one string: six days in state 1, then today in state 2.
        Assert.Equal("1111112", string.Concat(signIn.btn_list.Select(static d => d!.state)));
        signIn.button!.Click();
        AnswerVideo();

        Assert.False(Panels.IsShown(UIPanelName.UI_PANEL_REWARD));
        Assert.True(Panels.IsShown(UIPanelName.UI_PANEL_WECHAT_REWARD));
        var tip = Panels.GetUIPanel<RewardAutoTipController>(UIPanelName.UI_PANEL_WECHAT_REWARD)!;
        Assert.Equal("签到成功！0.3元已直接打到微信", tip.desc!.Content);
        // There was no new login after the claim, so the sign-in's answer itself must have updated
        // the client's login data.
        Assert.Equal(0, GameClient.Player.mLoginData!.sign_info!.can_sign);

        var books = game.Books(id);
        Assert.Equal(start.Money, books.Money);
        Assert.Equal(books.Money, books.LedgerMoney);
        var cause = "ad reward " + ECPMRewardType.Sigin;
        // The prefix match picks up both rows, oldest first: 0.3 booked in, then 0.3 paid out.
        // They sum to zero, which is why the money balance above equals its start.
        Assert.Equal([(0.3m, cause), (-0.3m, cause + " paid to wechat")],
            game.Ledger(id).Where(r => r.Cause.StartsWith(cause, StringComparison.Ordinal)).Select(r => (r.Amount, r.Cause)));
        Assert.Empty(game.Faults);
    }

    /// <summary>Shows a panel and lets a frame pass, so that its buttons are wired as when a player sees it.</summary>
    private static void Show(string name)
    {
        // Does not wait for server answers; a caller that needs data fetched on opening must call
        // Settle afterwards.
        Panels.ShowUI(name, []);
        GameLoop.Step(0);
    }
}
