/*
 * Tests the buttons around the play field: the drawer of further buttons, the fixed red bag, the
 * feature buttons and the seven-day button. HudFixture supplies the scene; a test changes the
 * machine or the login data, posts the sync notification or clicks, then runs time and reads the
 * visible state. Data changed directly reaches the buttons through such a notification, so leaving
 * it out would test old state. A second class checks when the wobble of the more button repeats.
 */
using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Features.Hud;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Tests.App;

namespace Lumbo.Game.Tests.Features.Hud;

public sealed class HudButtonsTests : SceneStaticsTest
{
    [Fact]
    public void A_second_press_while_the_drawer_moves_only_counts_and_the_drawer_ends_open_until_a_ball_drops()
    {
        using var f = new HudFixture();
        // One free spin, so the badge inside the drawer has a reason to appear once the drawer
        // opens.
        f.Field.Machine.mMachine.mSpinFreeCount = 1;
        var more = f.Controller<GameBtnMoreController>("btn_more");
        var drawer = f.Buttons.Find("btn_more/more")!;
        Assert.False(drawer.ActiveSelf);
        Assert.Equal(0f, drawer.LocalScale.X);

        f.Button("btn_more/btn").Click();
        HudFixture.Run(0.1);
        // Comes 0.1 s into the opening, while the drawer is still moving. If this press toggled
        // it, the drawer would end closed; instead only the funnel count rises to 2.
        f.Button("btn_more/btn").Click();
        HudFixture.Run(0.3);

        Assert.Equal(2, f.Events.Count(e => e == FunnelTool.More_click_open));
        // Open, at rest and active together: checking is_show alone would pass with the animation
        // stuck halfway.
        Assert.True(more.is_show && !more.is_animation && drawer.ActiveSelf);
        Assert.Equal(1f, drawer.LocalScale.X);
        // Opening told the buttons inside: the spin's free badge is up.
        Assert.True(f.Buttons.Find("btn_more/more/btn_spin/freeImage")!.ActiveSelf);

        // A dropped ball folds it away, with no funnel event.
        f.Field.Canvas.PostNotification(NotificationExtansion.MSGT_HideMoreButtonUI);
        HudFixture.Run(0.3);
        Assert.False(more.is_show || drawer.ActiveSelf);
        Assert.Equal(2, f.Events.Count(e => e == FunnelTool.More_click_open));
    }

    /// <summary>
    /// No free spins and no task give no badge; 2 free spins give the free badge; a claimable task
    /// on top replaces it, so the two badges are not up together.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(2, false, true, false)]
    [InlineData(2, true, false, true)]
    public void The_more_buttons_claim_badge_wins_over_its_free_badge(int freeSpins, bool claimable, bool free, bool claim)
    {
        using var f = new HudFixture();
        f.Field.Machine.mMachine.mSpinFreeCount = freeSpins;
        // Status 1 is what makes the task claimable here; with 0 it leaves the badge to the free
        // spins.
        f.Field.Player.mLoginData = new LoginResponce
        {
            game_info = new GameInfoData { daily_task_info = [new MissionData { task_id = 1, task_type = 1, task_status = claimable ? 1 : 0 }] },
        };
        // The counts above were set directly, so the notification is what makes the button read
        // them again.
        f.Field.Canvas.PostNotification(NotificationExtansion.MSGT_OnSyncCompleted);
        Assert.Equal((free, claim), (f.Buttons.Find("btn_more/btn/free")!.ActiveSelf, f.Buttons.Find("btn_more/btn/claim")!.ActiveSelf));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_fixed_red_bag_locks_for_1_2_s_and_plays_its_video_only_while_bags_are_left(int left)
    {
        using var f = new HudFixture();
        f.Field.Machine.mMachine.mRedBagCount = left;
        var bag = f.Button("btn_money");
        bag.Click();

        Assert.Contains(FunnelTool.Fixred_click_open, f.Events);
        // Locked by the press itself, also when no bag is left and only the toast appears.
        Assert.False(bag.Interactable);
        var videos = f.Field.Host.CallsOf("ShowRewardAd").Select(static a => (string)a[0]!).ToList();
        // With 2 left there is one video and no toast; with 0 there is no video and the toast says
        // so.
        Assert.Equal(left > 0 ? [AdPos.RewardRedBag] : [], videos);
        Assert.Equal(left > 0 ? string.Empty : GameBtnMoneyController.NoneLeftText, f.Toast.isShowing ? f.Toast.Message : string.Empty);
        // The guard runs on real time: it ends while the game is paused as well.
        GameTool.PauseGame();
        // 1.1 s is just inside the 1.2 s lock and the next 0.2 s reach 1.3 s, so both sides of its
        // end are checked.
        HudFixture.Run(1.1);
        Assert.False(bag.Interactable);
        HudFixture.Run(0.2);
        Assert.True(bag.Interactable);
    }

    [Fact]
    public void The_bag_swings_while_bags_are_left_and_rests_on_its_first_frame_when_none_are()
    {
        using var f = new HudFixture();
        var ani = f.Controller<GameBtnMoneyController>("btn_money").dragon_ani!;
        f.Field.Machine.mMachine.mRedBagCount = 1;
        f.Field.Canvas.PostNotification(NotificationExtansion.MSGT_OnSyncCompleted);
        // Lets the swing get away from its first frame, so the rotation read below is not zero
        // merely because nothing has moved yet.
        HudFixture.Run(0.5);
        Assert.True(ani.IsPlaying);
        Assert.NotEqual(0f, ani.GameObject.LocalRotation);

        f.Field.Machine.mMachine.mRedBagCount = 0;
        f.Field.Canvas.PostNotification(NotificationExtansion.MSGT_OnSyncCompleted);
        Assert.False(ani.IsPlaying);
        // Stopping alone would leave the bag tilted at the angle it had reached; it must return to
        // zero, compared to three decimals.
        Assert.Equal(0f, ani.GameObject.LocalRotation, 3);
    }

    [Fact]
    public void Feature_buttons_open_their_panels_by_name_and_one_not_built_yet_opens_nothing()
    {
        using var f = new HudFixture();
        f.Button("btn_more/btn").Click();
        HudFixture.Run(0.3);
        // Capture starts before the click, as the message about an unregistered panel is written
        // during it.
        using var log = Log.Capture();
        f.Button("btn_more/more/btn_box").Click();
        Assert.Contains(FunnelTool.Box_click_open, f.Events);
        // The blind box comes with its own feature; until then the press only says so.
        var built = PanelRegistry.IsRegistered(UIPanelName.UI_PANEL_BLINDBOX);
        Assert.Equal(built, UIPanelManager.Instance.IsShown(UIPanelName.UI_PANEL_BLINDBOX));
        Assert.Equal(!built, log.Contains("面板未注册: " + UIPanelName.UI_PANEL_BLINDBOX));
        // Clears whatever the first click opened before the next button is pressed.
        UIPanelManager.Instance.CloseAllUI();

        // The ball counter's dialog is built: it opens.
        f.Button("btn_ball/btn").Click();
        Assert.True(UIPanelManager.Instance.IsShown(UIPanelName.UI_PANEL_AD_TIP_DYNAMIC));
        // Filtered by prefix because the earlier clicks left events as well; the comparison also
        // fixes the order and that each is sent once.
        Assert.Equal([FunnelTool.Ball_add_open, FunnelTool.Ball_add_click_open], f.Events.Where(e => e.StartsWith("Ball_add", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_switched_off_buttons_stay_hidden_and_the_seven_day_button_follows_its_data()
    {
        using var f = new HudFixture();
        Assert.False(f.Buttons.Find("btn_charge")!.ActiveSelf);
        Assert.False(f.Buttons.Find("btn_test")!.ActiveSelf);
        f.Button("btn_more/btn").Click();
        HudFixture.Run(0.3);
        Assert.False(f.Buttons.Find("btn_more/more/btn_killer")!.ActiveSelf);

        var seven = f.Buttons.Find("btn_seven/btn")!;
        // Checked before any seven-day data is set, so the change to visible below can only come
        // from SetSevenData.
        Assert.False(seven.ActiveSelf);
        // A claimable task on a later day than today puts up no badge; one on today does.
        var info = new SevenDaysTaskInfo
        {
            now_days = 2, day_1 = [new SevenDaysTaskInfoItem { task_id = 1, task_status = 2 }],
            day_3 = [new SevenDaysTaskInfoItem { task_id = 2, task_status = 1 }],
        };
        f.Field.Player.mLoginData = new LoginResponce { game_info = new GameInfoData() };
        // With now_days at 2, the task of day_3 has status 1 but lies ahead, and the one of day_1
        // has status 2, so the button shows without a badge.
        f.Field.Player.SetSevenData(info);
        Assert.True(seven.ActiveSelf);
        Assert.False(seven.Find("freeImage")!.ActiveSelf);
        info.day_1[0].task_status = 1;
        // The object was edited in place, so it is handed over again to make the button evaluate
        // it; only the status of day_1 differs from the first call.
        f.Field.Player.SetSevenData(info);
        Assert.True(seven.Find("freeImage")!.ActiveSelf);
    }
}

/// <summary>
/// Checks the pause between two wobbles of the more button by running game time around its limits
/// of 2 and 5 s.
/// </summary>
public sealed class AttentionAnimationTests : SceneStaticsTest
{
    [Fact]
    public void The_more_buttons_wobble_comes_back_after_two_to_five_seconds_of_game_time()
    {
        using var f = new HudFixture();
        var clip = f.Controller<GameBtnMoreController>("btn_more").dragon_ani!;
        // The first pass plays at once and ends within its 0.8 s.
        HudFixture.Run(0.9);
        Assert.False(clip.IsPlaying);

        // Paused game time holds the next pass back.
        GameTool.PauseGame();
        // Longer than the 5 s limit, so a timer that ran on real time would have started the next
        // pass by now.
        HudFixture.Run(6);
        Assert.False(clip.IsPlaying);
        GameTool.RestartGame();

        // The first pass ended at 0.8 s and 0.1 s had gone by before the pause, so this brings the
        // wait to 1.8 s, just under the 2 s minimum.
        HudFixture.Run(1.7);
        Assert.False(clip.IsPlaying);
        var replayed = false;
        // 32 steps of 0.1 s add 3.2 s to the 1.8 s and end at 5 s. The steps are much shorter than
        // the 0.8 s pass, so a replay cannot start and finish unseen between two looks.
        for (var i = 0; i < 32 && !replayed; i++)
        {
            HudFixture.Run(0.1);
            replayed = clip.IsPlaying;
        }

        Assert.True(replayed, "no second pass by 5 s after the first ended");
    }
}
