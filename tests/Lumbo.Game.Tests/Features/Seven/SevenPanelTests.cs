/*
 * Tests the seven-day event panel against event data built by hand. Event and Task make the data,
 * With puts it into a FeaturePanels world before the panel opens, and Rows reads the task rows the
 * panel has built. Tests then click a day header, a row button or the final claim, and look at the
 * panel, the toasts in Shown and the requests recorded by Sent. Where a claim reaches the server,
 * its scripted route has to be set before the click, and the test waits for the result because the
 * answer comes later.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.Seven;
using Lumbo.Game.Features.Spin;
using Lumbo.Game.Net;
using Lumbo.Game.Tests.Net;

namespace Lumbo.Game.Tests.Features;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the panel manager and the panel's event data are static.
/// </summary>
[Collection(ClientWorldCollection.Name)]
public sealed class SevenPanelTests
{
    /// <summary>
    /// Status 0 is in progress and offers to go to the task, 1 can be claimed, and 2 has been
    /// claimed. Each task is worth 5 points; by default it stands at 0 of 2.
    /// </summary>
    private static SevenDaysTaskInfoItem Task(int kind, int status, double real = 0, int need = 2) =>
        new() { task_id = kind, score = 5, need_num = need, real_num = real, task_status = status };

    /// <summary>An event on day <paramref name="today"/>; every day holds the four kinds in progress unless given.</summary>
    private static SevenDaysTaskInfo Event(int today, int score, params (int Day, SevenDaysTaskInfoItem[] Tasks)[] days)
    {
        var info = new SevenDaysTaskInfo { now_days = today, score = score };
        var lists = new List<SevenDaysTaskInfoItem>[7];
        for (var d = 0; d < 7; d++)
        {
            // New items are created for each day, so no two days share a task object.
            lists[d] = [Task(1, 0), Task(2, 0), Task(3, 0), Task(4, 0)];
        }

        foreach (var (day, tasks) in days)
        {
            // Days are numbered from 1 and the array from 0, so day 3 replaces lists[2]. The given
            // tasks replace the four defaults completely; giving a day outside 1 to 7 would throw.
            lists[day - 1] = [.. tasks];
        }

        (info.day_1, info.day_2, info.day_3, info.day_4, info.day_5, info.day_6, info.day_7) =
            (lists[0], lists[1], lists[2], lists[3], lists[4], lists[5], lists[6]);
        return info;
    }

    private static FeaturePanels With(SevenDaysTaskInfo info) => new(i => i.seven_days_task_info = info);

    /// <summary>
    /// Reads the rows as they are at the time of the call, in display order. Call it again after
    /// the panel has refreshed instead of keeping an old array.
    /// </summary>
    private static SevenItemCotroller[] Rows(SevenPanelController panel) =>
        Enumerable.Range(0, panel.content!.ChildCount).Select(i => panel.content.GetChild(i).GetComponent<SevenItemCotroller>()!).ToArray();

    /// <summary>
    /// The full bar is 570 wide for 100 points: 60 points give 570 * 0.6 = 342, and 120 points stop
    /// at 570.
    /// </summary>
    [Theory]
    // points, text shown, claim open, bar width
    [InlineData(60, true, false, 342f)]
    [InlineData(120, false, true, 570f)]
    public void The_points_fill_the_bar_and_open_the_final_reward_at_one_hundred(int score, bool missing, bool open, float width)
    {
        using var f = With(Event(1, score));
        var panel = f.Open<SevenPanelController>(UIPanelName.UI_PANEL_SEVEN);

        // The text is written even when it is hidden: at 120 points it holds -20, and only the
        // inactive object keeps that off the screen.
        Assert.Equal("还差" + (100 - score) + "贡献值可领取", panel.btn_text!.Content);
        Assert.Equal(missing, panel.btn_text.GameObject.ActiveSelf);
        Assert.Equal(open, panel.btn_claim_text!.GameObject.ActiveSelf);
        Assert.Equal(open, panel.btn_claim!.Interactable);
        Assert.Equal("贡献值: " + score + "/100", panel.propress!.Content);
        Assert.Equal(width, panel.propress_trans!.Width, 2);
        Assert.Equal(24f, panel.propress_trans.Height);
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 3)]
    public void Today_unlocks_the_next_day_once_all_of_todays_tasks_are_claimed(bool allClaimed, int unlocked)
    {
        // In the second case a single task with status 1 is enough to keep day 4 locked.
        var today = allClaimed ? new[] { Task(1, 2), Task(2, 2), Task(3, 2), Task(4, 2) } : new[] { Task(1, 2), Task(2, 1), Task(3, 2), Task(4, 2) };
        using var f = With(Event(3, 20, (3, today)));
        var panel = f.Open<SevenPanelController>(UIPanelName.UI_PANEL_SEVEN);

        // The panel opens on today, day 3. Header arrays start at 0, so today is index 2 and the
        // always-locked day 5 is index 4.
        Assert.Equal(3, panel.select);
        for (var i = 0; i < 7; i++)
        {
            Assert.Equal(i < unlocked, panel.header_btn[i]!.Interactable);
        }

        // The shown day is white on blue, the other open days blue on pale blue, locked days white on grey.
        Assert.Equal(SevenPanelController.Selected, panel.header_bg[2]!.Color);
        Assert.Equal(SevenPanelController.LightText, panel.header_day[2]!.Color);
        Assert.Equal(SevenPanelController.Open, panel.header_bg[0]!.Color);
        Assert.Equal(SevenPanelController.OpenText, panel.header_day_desc[0]!.Color);
        Assert.Equal(SevenPanelController.Locked, panel.header_bg[4]!.Color);
        Assert.Equal(SevenPanelController.LightText, panel.header_day[4]!.Color);
        // The dot marks a day with something to claim: it shows while task 2 has status 1 and is
        // gone once all four are claimed.
        Assert.Equal(!allClaimed, panel.header_dot[2]!.ActiveSelf);

        // Looking at another day turns today's texts black.
        panel.header_btn[0]!.Click();
        Assert.Equal(1, panel.select);
        Assert.Equal(SevenPanelController.TodayText, panel.header_day[2]!.Color);
        Assert.Equal(SevenPanelController.Open, panel.header_bg[2]!.Color);
    }

    [Fact]
    public void Rows_show_each_kind_with_its_coloured_progress_and_leave_out_unknown_kinds()
    {
        // Kind 5 is the unknown one. It gets no row, so four tasks give three rows, and rows[1] is
        // kind 3.
        using var f = With(Event(1, 0, (1, [Task(1, 1, 1, 1), Task(3, 0, 1, 2), Task(4, 2, 5, 5), Task(5, 1)])));
        var panel = f.Open<SevenPanelController>(UIPanelName.UI_PANEL_SEVEN);
        var rows = Rows(panel);

        Assert.Equal(3, rows.Length);
        Assert.Equal("累计碰撞消除1个红包阻挡", rows[0].title!.Content);
        Assert.Equal("1/1 <color=#B8154F>贡献+5</color>", rows[0].progress!.Content);
        // PlainText is the same line without its colour tags.
        Assert.Equal("1/1 贡献+5", rows[0].progress!.PlainText);
        Assert.Equal(("领取", SpriteName.com_btn_yellow), (rows[0].text_btn!.Content, rows[0].go!.GetComponent<Image>()!.Sprite!.Name));
        Assert.Equal(("前往", SpriteName.com_btn_purple), (rows[1].text_btn!.Content, rows[1].go!.GetComponent<Image>()!.Sprite!.Name));
        Assert.Equal("累计转2次转盘", rows[1].title!.Content);
        Assert.Equal("seven_spin", rows[1].icon!.Sprite!.Name);
        Assert.False(rows[2].go!.GameObject.ActiveSelf);
        Assert.True(rows[2].claimed!.ActiveSelf);
        Assert.All(rows, static r => Assert.True(r.title!.PreferredWidth <= RectTransform.Of(r.title!.GameObject).Width));
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void Going_closes_every_panel_and_a_spin_task_opens_the_lucky_spin(int kind, bool spin)
    {
        using var f = With(Event(1, 0, (1, [Task(kind, 0)])));
        // A second panel is opened first, to show that going closes the others too and not just
        // the event panel.
        FeaturePanels.Panels.ShowUI(UIPanelName.UI_PANEL_REWARD, []);
        var panel = f.Open<SevenPanelController>(UIPanelName.UI_PANEL_SEVEN);

        Rows(panel).Single().go!.Click();

        Assert.False(FeaturePanels.Panels.IsShown(UIPanelName.UI_PANEL_SEVEN));
        Assert.False(FeaturePanels.Panels.IsShown(UIPanelName.UI_PANEL_REWARD));
        Assert.Equal(spin, FeaturePanels.Panels.IsShown(UIPanelName.UI_PANEL_AD_SPIN));
        // The task has status 0, so the same button that claims at status 1 must send no claim
        // here.
        Assert.Empty(f.Sent("seven_days/finish"));
    }

    [Fact]
    public void A_claim_on_a_day_still_to_come_toasts_and_sends_nothing()
    {
        // Today's tasks are all claimed, so tomorrow is open to look at; its claimable task must wait.
        using var f = With(Event(1, 20, (1, [Task(1, 2), Task(2, 2), Task(3, 2), Task(4, 2)]), (2, [Task(1, 1, 2, 2)])));
        var panel = f.Open<SevenPanelController>(UIPanelName.UI_PANEL_SEVEN);
        panel.header_btn[1]!.Click();

        Rows(panel).Single().go!.Click();
        // Time runs on so that a claim sent by mistake would have been recorded before the check.
        f.Run(0.3);

        Assert.Contains(SevenPanelController.Tomorrow, f.Shown);
        Assert.Empty(f.Sent("seven_days/finish"));
    }

    [Fact]
    public void A_claim_stores_the_new_event_and_the_panel_shows_it()
    {
        using var f = With(Event(1, 0, (1, [Task(4, 1, 5, 5)])));
        // The server's answer is a complete new event, with the task at status 2 and the score at
        // 5; the client stores it in place of the old one.
        var after = Event(1, 5, (1, [Task(4, 2, 5, 5)]));
        f.Script.Routes["seven_days/finish"] = _ => f.Script.Ok(new JsonObject
        {
            ["seven_days_task_info"] = JsonSerializer.SerializeToNode(after, JsonReading.Options),
        });
        var panel = f.Open<SevenPanelController>(UIPanelName.UI_PANEL_SEVEN);

        Rows(panel).Single().go!.Click();
        f.Until(() => SevenPanelController.Data!.score == 5);
        // The stored data changes first; one more step lets the panel redraw from it before its
        // text is read.
        f.Step();

        var sent = f.Sent("seven_days/finish").Single();
        Assert.Equal(("1", "4"), (sent["days"], sent["task_id"]));
        Assert.Equal("贡献值: 5/100", panel.propress!.Content);
        Assert.True(Rows(panel).Single().claimed!.ActiveSelf);
    }

    /// <summary>
    /// A refusal shows the server's own message. An accepted answer without the event has no
    /// message to show, so the panel's ClaimFailed text is used; the stored score stays 0 in both
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_claim_without_the_event_in_the_answer_or_refused_toasts(bool refused)
    {
        using var f = With(Event(1, 0, (1, [Task(4, 1, 5, 5)])));
        f.Script.Routes["seven_days/finish"] = _ => refused ? f.Script.Refuse(3001, "已经领取过了") : f.Script.Ok(new JsonObject());
        var panel = f.Open<SevenPanelController>(UIPanelName.UI_PANEL_SEVEN);

        Rows(panel).Single().go!.Click();
        f.Until(() => f.Shown.Count > 0);

        Assert.Equal(refused ? "已经领取过了" : SevenPanelController.ClaimFailed, f.Shown.Single());
        Assert.Equal(0, SevenPanelController.Data!.score);
    }

    [Fact]
    public void The_final_reward_toasts_and_closes_the_panel()
    {
        // Exactly 100 points is the lowest score that opens the final claim.
        using var f = With(Event(5, 100));
        f.Script.Routes["seven_days/claim"] = _ => f.Script.Ok(new JsonObject { ["balance"] = new JsonObject { ["money"] = "2.00", ["chips"] = "1000" } });
        var panel = f.Open<SevenPanelController>(UIPanelName.UI_PANEL_SEVEN);

        panel.btn_claim!.Click();
        f.Until(() => f.Shown.Contains(SevenPanelController.Claimed));

        Assert.False(FeaturePanels.Panels.IsShown(UIPanelName.UI_PANEL_SEVEN));
        // The balance in the answer arrives as text and must be applied to the player, not just
        // announced.
        Assert.Equal(2.00m, f.Player.GetPlayerCoin());
    }
}
