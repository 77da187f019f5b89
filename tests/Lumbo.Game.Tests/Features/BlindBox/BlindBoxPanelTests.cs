/*
 * Drives the blind-box panel through a whole round against a scripted server and ad host: fetch
 * the record, watch a video, claim, open three boxes, pay. The info request fills the panel and
 * its record is kept in PlayerManager, so later openings work on that shared copy. Settle lets
 * requests and host callbacks finish without time passing, while Run moves real time on; using
 * them in turn lets a test look at the panel in the middle of a round.
 */
using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Features.BlindBoxes;
using Lumbo.Game.Host;
using Lumbo.Game.Player;
using Lumbo.Game.Tests.Net;

namespace Lumbo.Game.Tests.Features.BlindBox;

[Collection(ClientWorldCollection.Name)]
public sealed class BlindBoxPanelTests
{
    private const string Info = "custom_mystery/info";
    private const string Claim = "custom_mystery/claim";

    /// <summary>
    /// Gives one word per box from first to last, with a dash for a box that has no animation, so
    /// the whole row is compared at once.
    /// </summary>
    private static string Playing(BlindBoxPanel panel) => string.Join(",", panel.Boxes.Select(static b => b!.AnimationName ?? "-"));

    [Theory]
    // The caption keeps its two spaces; "###,###" writes nothing for zero.
    [InlineData(0, "金币池  ")]
    [InlineData(1234567, "金币池  1,234,567")]
    public void The_record_is_fetched_once_per_run_and_shown_again_from_the_cache(int pool, string caption)
    {
        using var w = new BlindBoxWorld();
        w.Answers[Info] = BlindBoxWorld.Info(BlindBoxWorld.Record(next: 1, life: 4, pool: pool, chips: 12100));
        // The delay keeps the request under way long enough to look at the loading state. ShowUI
        // is called directly for the same reason, as the world's Open would wait for the answer.
        w.DelayMs = 200;
        BlindBoxWorld.Panels.ShowUI(UIPanelName.UI_PANEL_BLINDBOX, []);
        var box = w.Box;

        // While the record is on its way no button acts.
        Assert.True(box.loading);
        box.OnClickClose();
        box.OnClickRule();
        box.OnClickList();
        Assert.True(BlindBoxWorld.Panels.IsShown(UIPanelName.UI_PANEL_BLINDBOX));
        Assert.False(BlindBoxWorld.Panels.IsShown(UIPanelName.UI_PANEL_BLINDBOX_RULE) || BlindBoxWorld.Panels.IsShown(UIPanelName.UI_PANEL_BLINDBOX_REWRED));
        w.Settle();
        Assert.False(box.loading);

        Assert.Equal(caption, BlindBoxWorld.Text(box, "img_bg/img_header/img_bg/txt"));
        Assert.Equal("玩家7", BlindBoxWorld.Text(box, "img_bg/img_last_bg/img_icon/txt_name"));
        Assert.Equal("12,100", BlindBoxWorld.Text(box, "img_bg/img_last_bg/img_reward/txt_reward"));
        Assert.Equal("今日剩余4次", BlindBoxWorld.Text(box, "img_bg/btn_open/txt_times"));
        Assert.Equal("idle,idle,idle", Playing(box));
        Assert.True(box.Boxes.All(static b => b!.IsPlaying));

        box.OnClickClose();
        Assert.False(BlindBoxWorld.Panels.IsShown(UIPanelName.UI_PANEL_BLINDBOX));
        // This answer differs on purpose: if the second opening asked the server again, the
        // button's text would say 9 instead of 4.
        w.Answers[Info] = BlindBoxWorld.Info(BlindBoxWorld.Record(next: 1, life: 9));
        w.Open(UIPanelName.UI_PANEL_BLINDBOX);

        Assert.Single(w.Sent(Info));
        Assert.Equal("今日剩余4次", BlindBoxWorld.Text(box, "img_bg/btn_open/txt_times"));
    }

    /// <summary>
    /// Grades 3 and 0 give three equal looks, so the shuffled order of the boxes cannot affect the
    /// expected strings.
    /// </summary>
    [Theory]
    // grade, what the three boxes play, whether a payout follows
    [InlineData(3, new[] { "open_4", "open_4", "open_4" }, true)]
    [InlineData(0, new[] { "open_3", "open_3", "open_3" }, false)]
    public void An_opening_plays_the_grades_winning_boxes_one_second_apart_on_real_time_then_pays_by_the_rule(int grade, string[] looks, bool pays)
    {
        using var w = new BlindBoxWorld();
        w.Answers[Info] = BlindBoxWorld.Info(BlindBoxWorld.Record(next: grade, life: 2, pool: 100));
        w.Answers[Claim] = BlindBoxWorld.Info(BlindBoxWorld.Record(next: 1, life: 1, pool: 200, name: "玩家9"), chips: "61000");
        w.Open(UIPanelName.UI_PANEL_BLINDBOX);
        var box = w.Box;
        Assert.Equal(0f, Time.TimeScale);

        box.OnClickOpen();
        Assert.Equal(1, w.Host.Videos);
        Assert.Equal(AdPos.RewardBlindbox, AdsManager.Shared().RewardAdPos);
        // Settle steps frames of zero length, so the video closes and the claim returns while the
        // opening is still at second 0, with just the first box changed.
        w.Settle();
        Assert.True(box.playing);
        Assert.Equal(looks[0] + ",idle,idle", Playing(box));

        // Nothing answers the player while the boxes open, not even the close button.
        box.OnClickClose();
        box.OnClickRule();
        box.OnClickList();
        box.OnClickOpen();
        Assert.True(BlindBoxWorld.Panels.IsShown(UIPanelName.UI_PANEL_BLINDBOX));
        Assert.False(BlindBoxWorld.Panels.IsShown(UIPanelName.UI_PANEL_BLINDBOX_RULE));
        Assert.False(BlindBoxWorld.Panels.IsShown(UIPanelName.UI_PANEL_BLINDBOX_REWRED));
        Assert.Equal(1, w.Host.Videos);

        BlindBoxWorld.Run(1.0);
        Assert.Equal(looks[0] + "," + looks[1] + ",idle", Playing(box));
        BlindBoxWorld.Run(1.0);
        Assert.Equal(string.Join(",", looks), Playing(box));
        // The record shown changes only once all three have opened.
        Assert.Equal("今日剩余2次", BlindBoxWorld.Text(box, "img_bg/btn_open/txt_times"));
        // The boxes open at 0, 1 and 2 seconds. The checks at 3.9 and 4.1 seconds place the end of
        // the round about two seconds after the last box.
        BlindBoxWorld.Run(1.9);
        Assert.False(BlindBoxWorld.Panels.IsShown(UIPanelName.UI_PANEL_REWARD));
        BlindBoxWorld.Run(0.2);

        Assert.False(box.playing);
        Assert.Equal(pays, BlindBoxWorld.Panels.IsShown(UIPanelName.UI_PANEL_REWARD));
        var shown = PlayerManager.Shared().blindBoxInfo!;
        if (pays)
        {
            // worth × 100000 × the factor of the first pair the worth reaches.
            var worth = w.SentWorth();
            // The worth is drawn at random, so the expected sum is worked out from the one sent.
            // With the pairs [0.124, 1] and [0, 0.5], a worth of 0.125 pays 12,500 and 0.12 pays
            // 6,000.
            var money = worth * 100000 * (worth >= 0.124 ? 1 : 0.5);
            Assert.Equal(Math.Round(money).ToString("###,###", System.Globalization.CultureInfo.InvariantCulture), w.Tip.text!.Content);
            Assert.Equal("61,000", w.Tip.text_current!.Content);
            Assert.Equal(1, shown.life);
            Assert.Equal("玩家9", BlindBoxWorld.Text(box, "img_bg/img_last_bg/img_icon/txt_name"));
            Assert.Equal("idle,idle,idle", Playing(box));
        }
        else
        {
            // Without a payout the claimed record is not taken over: the count stays at 2 though
            // the claim answered 1, and the boxes keep their opened look.
            Assert.Equal(2, shown.life);
            Assert.Equal(string.Join(",", looks), Playing(box));
        }
    }

    [Fact]
    public void The_claim_sends_a_single_precision_worth_drawn_in_the_honest_span_with_the_ads_network()
    {
        using var w = new BlindBoxWorld();
        w.Answers[Info] = BlindBoxWorld.Info(BlindBoxWorld.Record(next: 1, life: 1));
        w.Answers[Claim] = BlindBoxWorld.Info(BlindBoxWorld.Record(next: 2, life: 0));
        w.Open(UIPanelName.UI_PANEL_BLINDBOX);
        w.Box.OnClickOpen();
        w.Settle();

        var body = System.Text.Json.Nodes.JsonNode.Parse(w.Sent(Claim).Single().Body)!;
        var worth = w.SentWorth();
        Assert.InRange(worth, 0.114f, 0.126f);
        // Only a number that is exactly a float survives this round trip. The text 0.121 would
        // fail, since its nearest float and nearest double differ, so the request must carry the
        // widened digits.
        Assert.Equal(worth, (double)(float)worth);
        var ads = AdsManager.Shared();
        Assert.Equal((ads.network_name, ads.network_id, ads.network_extr),
            (body["ad_source"]!.GetValue<string>(), body["network_id"]!.GetValue<string>(), body["network_extra_id"]!.GetValue<string>()));
    }

    [Fact]
    public void Failures_tell_the_player_and_leave_nothing_half_done()
    {
        using var w = new BlindBoxWorld();

        // The info request fails: the server's words, or the panel's own, and the panel goes.
        w.FailureMessage = "服务器忙";
        w.Open(UIPanelName.UI_PANEL_BLINDBOX);
        Assert.False(BlindBoxWorld.Panels.IsShown(UIPanelName.UI_PANEL_BLINDBOX));
        w.FailureMessage = string.Empty;
        w.Open(UIPanelName.UI_PANEL_BLINDBOX);
        // No time has passed, so the first toast is still on screen and the second waits behind
        // it.
        Assert.Equal(["服务器忙", BlindBoxPanel.InfoFailed], w.Toasts);

        // An answer without a record leaves the panel open and unfilled; opening then has nothing to open.
        w.Answers[Info] = BlindBoxWorld.Info(null);
        w.Open(UIPanelName.UI_PANEL_BLINDBOX);
        var box = w.Box;
        Assert.True(BlindBoxWorld.Panels.IsShown(UIPanelName.UI_PANEL_BLINDBOX));
        Assert.False(box.loading);
        box.OnClickOpen();
        Assert.Equal(BlindBoxPanel.OpenFailed, w.Toasts[^1]);
        box.OnClickClose();

        // No openings left: a toast and no video.
        w.Answers[Info] = BlindBoxWorld.Info(BlindBoxWorld.Record(next: 1, life: 0));
        // The failures and the answer without a record left nothing in the cache, so this opening
        // asks the server again.
        w.Open(UIPanelName.UI_PANEL_BLINDBOX);
        box.OnClickOpen();
        Assert.Equal(BlindBoxPanel.NoneLeft, w.Toasts[^1]);
        Assert.Equal(0, w.Host.Videos);

        // A failed claim clears the wait and retries nothing; a claim without a record plays nothing.
        PlayerManager.Shared().blindBoxInfo!.life = 1;
        // The cached record was just given one opening in place, because reopening the panel would
        // not fetch a new one.
        box.OnClickOpen();
        w.Settle();
        Assert.False(box.loading || box.playing);
        Assert.Equal(BlindBoxPanel.OpenFailed, w.Toasts[^1]);
        // The failed claim does not use up the opening either: the next click sends a second claim
        // without the count being raised again.
        Assert.Single(w.Sent(Claim));
        w.Answers[Claim] = BlindBoxWorld.Info(null);
        box.OnClickOpen();
        w.Settle();
        Assert.False(box.loading || box.playing);
        Assert.Equal("idle,idle,idle", Playing(box));

        // A video closed early or for another position asks for nothing.
        w.Host.SetRewardCloseAnswer("0");
        box.OnClickOpen();
        w.Settle();
        // These are still the failed claim and the one without a record; this video added none.
        Assert.Equal(2, w.Sent(Claim).Count);
    }

    [Fact]
    public void A_box_without_the_animation_asked_for_logs_it_and_stays_still()
    {
        using var w = new BlindBoxWorld();
        w.Answers[Info] = BlindBoxWorld.Info(BlindBoxWorld.Record(next: 1, life: 1));
        w.Open(UIPanelName.UI_PANEL_BLINDBOX);
        var logging = Debuger.EnableLog;
        GameContext.Current.EnableLog = true;
        try
        {
            using var log = Log.Capture();
            BlindBoxPanel.PlayAnimation(w.Box.ani_2, "open_5", false);
            Assert.True(log.Contains("open_5 动画为null"));
            // The box had been playing idle since the panel opened, so null shows that a missing
            // animation clears the old one and does not leave it running.
            Assert.Null(w.Box.ani_2!.AnimationName);
        }
        finally
        {
            GameContext.Current.EnableLog = logging;
        }
    }
}
