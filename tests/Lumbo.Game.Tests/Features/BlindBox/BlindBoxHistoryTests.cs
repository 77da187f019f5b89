/*
 * Checks the list of past winners by scripting what the server answers and reading the panel's
 * elements afterwards. A test stores an answer in the world, opens the panel, which also waits for
 * the request to finish, and then looks at the header and the rows. The panel asks again when it
 * is reopened and stays the same object, so what an earlier answer left on it matters to the next.
 */
using System.Text.Json.Nodes;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.BlindBoxes;
using Lumbo.Game.Tests.Net;

namespace Lumbo.Game.Tests.Features.BlindBox;

[Collection(ClientWorldCollection.Name)]
public sealed class BlindBoxHistoryTests
{
    private const string History = "custom_mystery/history";
    private const string Content = "img_bg/ScrollView/Viewport/Content";

    /// <summary>
    /// With no arguments this makes a successful answer holding an empty list. That is not the same
    /// as a failure, which the world answers when the path is missing from Answers.
    /// </summary>
    private static JsonObject Winners(params JsonObject[] list) => new() { ["custom_mystery_history"] = new JsonArray(list) };

    [Fact]
    public void The_newest_winner_fills_the_header_and_each_older_one_a_row_with_the_name_in_pink()
    {
        using var w = new BlindBoxWorld();
        w.Answers[History] = Winners(
            BlindBoxWorld.Winner("甲", 12100, "2026-12-25 10:00:00"),
            BlindBoxWorld.Winner("乙", 1234567, "2026-12-25 09:00:00"),
            BlindBoxWorld.Winner("丙", 0, "2026-12-25 08:00:00"));
        w.Open(UIPanelName.UI_PANEL_BLINDBOX_REWRED);

        var panel = w.History;
        Assert.True(panel.obj_top!.ActiveSelf);
        Assert.Equal(("甲", "2026-12-25 10:00:00", "12,100"), (panel.txt_name!.Content, panel.txt_time!.Content, panel.txt_reward!.Content));
        var rows = panel.Find(Content)!;
        Assert.Equal(2, rows.ChildCount);
        var first = rows.GetChild(0).GetComponent<BlindBoxRewardItem>()!;
        Assert.Equal("2026-12-25 09:00:00", first.txt_time!.Content);
        Assert.Equal("<color=#FF5E93>乙</color>鸿福天降,瓜分1%金币池，共计1,234,567金币", first.txt_desc!.Content);
        // "###,###" writes nothing for zero chips.
        Assert.Equal("丙鸿福天降,瓜分1%金币池，共计金币", rows.GetChild(1).GetComponent<BlindBoxRewardItem>()!.txt_desc!.PlainText);
        // Rows stack downwards inside the scrolled content.
        Assert.True(rows.GetChild(1).LocalPosition.Y < rows.GetChild(0).LocalPosition.Y);
        // Two rows and their spacing must fit, so the content is at least two rows high with at
        // most half a row to spare.
        Assert.InRange(RectTransform.Of(rows).Height, 2 * RectTransform.Of(rows.GetChild(0)).Height, 2.5f * RectTransform.Of(rows.GetChild(0)).Height);
    }

    [Fact]
    public void One_entry_shows_only_the_header_and_an_empty_list_hides_it_only_before_the_first_answer()
    {
        using var w = new BlindBoxWorld();
        w.Answers[History] = Winners();
        w.Open(UIPanelName.UI_PANEL_BLINDBOX_REWRED);
        var panel = w.History;
        Assert.False(panel.obj_top!.ActiveSelf);
        BlindBoxWorld.Panels.HideUI(UIPanelName.UI_PANEL_BLINDBOX_REWRED);

        w.Answers[History] = Winners(BlindBoxWorld.Winner("甲", 500, "2026-12-25 10:00:00"));
        w.Open(UIPanelName.UI_PANEL_BLINDBOX_REWRED);
        Assert.True(panel.obj_top.ActiveSelf);
        // The single winner goes to the header, so nothing is left for the list.
        Assert.Equal(0, panel.Find(Content)!.ChildCount);
        BlindBoxWorld.Panels.HideUI(UIPanelName.UI_PANEL_BLINDBOX_REWRED);

        // A later empty answer, or a failure, leaves what was shown; the failure is told.
        w.Answers[History] = Winners();
        w.Open(UIPanelName.UI_PANEL_BLINDBOX_REWRED);
        Assert.True(panel.obj_top.ActiveSelf);
        Assert.Equal("甲", panel.txt_name!.Content);
        BlindBoxWorld.Panels.HideUI(UIPanelName.UI_PANEL_BLINDBOX_REWRED);
        w.Answers.Remove(History);
        w.Open(UIPanelName.UI_PANEL_BLINDBOX_REWRED);
        Assert.True(BlindBoxWorld.Panels.IsShown(UIPanelName.UI_PANEL_BLINDBOX_REWRED));
        // The scripted failure carries no message, so the panel's own text is used. One toast in
        // total also shows that the empty answers were not reported as errors.
        Assert.Equal([BlindBoxRewardPanel.HistoryFailed], w.Toasts);
    }
}
