/*
 * Checks the mission list and the seven-day sign-in panel against login data that each test passes
 * to MissionField. The tests open a panel, read its row or day controllers, and for the reward
 * buttons look at which ShowRewardAd calls reached the scripted host. Later changes to the data
 * are made on the player or through UpdateUI, on the panel that is already open.
 */
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.Missions;
using Lumbo.Game.Field;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Tests.App;

namespace Lumbo.Game.Tests.Features.Missions;

public sealed class MissionPanelTests : SceneStaticsTest
{
    /// <summary>
    /// Keeps the order of panel.Rows, which lets the tests check sorting by index.
    /// </summary>
    private static MissionItemController[] Rows(ADMissionController panel) =>
        panel.Rows.Select(static r => r.GetComponent<MissionItemController>()!).ToArray();

    [Fact]
    public void Tasks_list_claimable_then_in_progress_then_claimed_and_unknown_kinds_stay_out()
    {
        // The tasks are given out of display order, and task 4 has a type the panel does not list.
        // Although it is claimable it gets no row, so the ids come out as 3, 2, 1.
        using var f = new MissionField(
        [
            MissionField.Task(1, 2, MissionOrder.StatusClaimed, 50, 50),
            MissionField.Task(2, 3, MissionOrder.StatusInProgress, 1, 3),
            MissionField.Task(3, 1, MissionOrder.StatusClaimable, 1, 1),
            MissionField.Task(4, 5, MissionOrder.StatusClaimable, 1, 1),
        ]);
        var rows = Rows(f.OpenMissions());

        Assert.Equal([3, 2, 1], rows.Select(static r => r.mission!.task_id));
        Assert.All(rows, static r => Assert.Equal(MissionPanels.RowWidth, RectTransform.Of(r.GameObject).Width));

        var (claimable, waiting, claimed) = (rows[0], rows[1], rows[2]);
        Assert.Equal("每日登录", claimable.title!.Content);
        Assert.Equal("com_btn_purple", claimable.buttonImage!.Sprite?.Name);
        Assert.Equal("mission_login", claimable.icon!.Sprite?.Name);
        Assert.True(claimable.button!.Interactable && claimable.button.GameObject.ActiveSelf);
        Assert.True(claimable.icon_video!.ActiveSelf);
        Assert.Equal("领取奖励", claimable.BtnTitle!.Content);
        Assert.True(claimable.dragon_ani!.IsPlaying);

        // The number in the title is need_num, 3 here, not the progress of 1.
        Assert.Equal("转3次转盘", waiting.title!.Content);
        Assert.Equal("com_btn_gray", waiting.buttonImage!.Sprite?.Name);
        Assert.False(waiting.button!.Interactable);
        // An unfinished task keeps its button visible but not clickable; only a claimed one loses
        // it.
        Assert.True(waiting.button.GameObject.ActiveSelf);
        Assert.False(waiting.icon_video!.ActiveSelf);
        Assert.Equal("待领取", waiting.BtnTitle!.Content);
        Assert.False(waiting.dragon_ani!.IsPlaying);

        Assert.Equal("消耗50个小球", claimed.title!.Content);
        Assert.False(claimed.button!.GameObject.ActiveSelf);
        Assert.True(claimed.cliemed!.ActiveSelf);
        // The bar of a claimed row is hidden by an alpha of 0, while its count text is switched
        // off as an object.
        Assert.Equal(0f, claimed.progress!.Color.A);
        Assert.False(claimed.progress_text!.GameObject.ActiveSelf);

        // The claimable row sits on top of the list.
        Assert.True(rows[0].GameObject.LocalPosition.Y > rows[1].GameObject.LocalPosition.Y);
    }

    [Theory]
    [InlineData(7, 5, "7/5", 1f)]
    [InlineData(2, 5, "2/5", 0.4f)]
    [InlineData(0, 50, "0/50", 0f)]
    public void The_bar_shows_progress_clamped_to_full_and_the_counts_as_they_are(int real, int need, string text, float fill)
    {
        using var f = new MissionField([MissionField.Task(9, 2, MissionOrder.StatusInProgress, real, need)]);
        var row = Rows(f.OpenMissions()).Single();
        // The text repeats the raw counts, so 7 of 5 reads 7/5. The fill is real divided by need
        // and stops at 1: 7/5 would be 1.4 and gives 1, 2/5 gives 0.4.
        Assert.Equal(text, row.progress_text!.Content);
        Assert.Equal(fill, row.progress!.FillAmount, 3);
    }

    [Fact]
    public void A_claimable_row_plays_the_mission_video_and_rows_go_back_to_the_pool_when_the_list_is_rebuilt()
    {
        using var f = new MissionField([MissionField.Task(3, 1, MissionOrder.StatusClaimable, 1, 1)]);
        var panel = f.OpenMissions();
        var row = Rows(panel).Single();

        row.button!.Click();
        // The click disables the button, and the panel keeps the very mission object of the
        // clicked row.
        Assert.False(row.button.Interactable);
        Assert.Same(row.mission, panel.mission);
        Assert.Equal(AdPos.RewardMission, f.Host.CallsOf("ShowRewardAd").Single()[0]);

        // Rebuilding twice exposes a leak: if old rows were not handed back, the pool would shrink
        // with each rebuild.
        panel.UpdateUI();
        panel.UpdateUI();
        Assert.Single(panel.Rows);
        var idle = PoolManager.Shared().poolSaver[PoolEnums.GetPoolKey(PoolId.Mission)];
        // One task uses one pooled row, so all the others from the start must be idle again.
        Assert.Equal(MissionPanels.RowsAtStart - 1, idle.Count);
    }

    [Theory]
    // sign_days, may sign today, the seven day states (1 done, 2 today, 3 to come)
    [InlineData(3, 1, "1123333")]
    [InlineData(3, 0, "1113333")]
    [InlineData(1, 1, "2333333")]
    [InlineData(7, 0, "1111111")]
    public void Day_cells_show_done_today_and_to_come_from_the_sign_in_state(int days, int canSign, string states)
    {
        // sign_days counts today while can_sign is 1, and the last signed day otherwise. With 3
        // and 1, days 1 and 2 are done and day 3 is today, giving 1123333; with 3 and 0, day 3 is
        // done too and no cell is today, giving 1113333.
        using var f = new MissionField(sign: new SiginInfo { sign_days = days, can_sign = canSign });
        var panel = f.OpenSignIn();

        Assert.Equal(states, string.Concat(panel.btn_list.Select(static d => d!.state)));
        for (var i = 0; i < 7; i++)
        {
            var day = panel.btn_list[i]!;
            Assert.Equal(day.state == SiginItemController.StateToday, day.today!.ActiveSelf);
            Assert.Equal(day.state == SiginItemController.StateDone, day.mask!.ActiveSelf);
        }

        // Exactly one of the two buttons shows, chosen by can_sign alone.
        Assert.Equal(canSign == 1, panel.button_receive!.ActiveSelf);
        Assert.Equal(canSign != 1, panel.button_received!.ActiveSelf);
        // The 0.3 for day 7 comes from MissionField's configuration and shows with two decimals in
        // each of the cases.
        Assert.Equal("微信0.30元", panel.btn_list[6]!.amount!.Content);
    }

    [Fact]
    public void Signing_plays_the_sign_in_video_once_and_a_signed_player_gets_no_video()
    {
        using var f = new MissionField(sign: new SiginInfo { sign_days = 3, can_sign = 1 });
        var panel = f.OpenSignIn();
        panel.button!.Click();
        Assert.Equal(AdPos.RewardSigin, f.Host.CallsOf("ShowRewardAd").Single()[0]);

        // Signed meanwhile (the reward tip stores the new state) while the button still shows: no second video.
        f.Player.mLoginData!.sign_info = new SiginInfo { sign_days = 3, can_sign = 0 };
        // Waits out the click guard, so that the next click is turned down because of the sign-in
        // state and not because it came too soon.
        MissionField.Run(RewardVideoPanelGuard);
        // Makes sure the button can still be pressed; otherwise the missing second video would
        // prove nothing.
        Assert.True(panel.button.Interactable && panel.button_receive!.ActiveInHierarchy);
        panel.button.Click();
        Assert.Single(f.Host.CallsOf("ShowRewardAd"));
    }

    /// <summary>
    /// The guard time plus a margin of 0.2 seconds, so the wait follows if the guard is changed.
    /// </summary>
    private const double RewardVideoPanelGuard = Lumbo.Game.Features.Rewards.RewardVideoPanel.ClickGuardSeconds + 0.2;
}
