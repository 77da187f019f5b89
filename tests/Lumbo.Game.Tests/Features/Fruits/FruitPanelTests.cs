/*
 * Covers the fruit panel's daily trade and the counter button that mirrors it on the play field.
 * Field prepares the fruits held, the videos left and the offers of today and tomorrow; Open then
 * shows the panel, and Counter refreshes the button from the same state. The tests follow the
 * offer from short of fruit, through the top-up video, to the trade video, and check the
 * collection grid and the toasts on the way. Fruit orders count from 1 while the slots and the
 * held list count from 0, hence the many Order - 1.
 */
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.Fruits;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Tests.App;
using Lumbo.Game.Tests.Field.AdSkill;

namespace Lumbo.Game.Tests.Features.Fruits;

public sealed class FruitPanelTests : SceneStaticsTest
{
    // Today's offer asks for five of the third fruit (103); tomorrow's for eight of the twentieth (209).
    private const int Order = 3;
    /// <summary>
    /// Pieces of today's fruit that one trade takes; the expected "X5", "3/5" and "+2" all follow
    /// from it.
    /// </summary>
    private const int Exchange = 5;

    /// <summary>
    /// The indices in more count from 0, and an entry for index 2 would overwrite held. Field(3, 1,
    /// (0, 2), (24, 1)) gives a list that starts 2,0,3 and ends in 1.
    /// </summary>
    private static AdSkillField Field(int held, int offers, params (int Index, int Count)[] more)
    {
        var fruits = new int[25];
        fruits[Order - 1] = held;
        foreach (var (index, count) in more)
        {
            fruits[index] = count;
        }

        var f = new AdSkillField("a", i =>
        {
            i.users_fruit = string.Join(",", fruits);
            i.opportunity_ecpm_fruit = offers;
        });
        // Set before any test opens the panel, which takes its offers from the login data.
        f.Player.mLoginData = new LoginResponce
        {
            today_fruit_to_chips = new FruitRedeem { fruit_order = Order, exchange = Exchange, type = 2, amount = 5000 },
            tomorrow_fruit_to_chips = new FruitRedeem { fruit_order = 20, exchange = 8, type = 2, amount = 5000 },
        };
        return f;
    }

    private static ADFruitPanelController Open(AdSkillField f)
    {
        AdSkillField.Panels.ShowUI(UIPanelName.UI_PANEL_AD_FRUITS, []);
        AdSkillField.Run(AdSkillField.Frame);
        return f.Panel<ADFruitPanelController>(UIPanelName.UI_PANEL_AD_FRUITS);
    }

    private static GameBtnFruitsController Counter(AdSkillField f)
    {
        var counter = f.Root.Find("buttons/btn_fruits")!.GetComponent<GameBtnFruitsController>()!;
        // Refreshed by hand, so the texts and dots reflect the state at the moment of the call.
        counter.Refresh();
        return counter;
    }

    /// <summary>
    /// With 3 of 5 held, 2 are missing and the top-up shows; with 5 or 9 the trade shows. The last
    /// row holds enough fruit but has no offer left, which is what brings up tomorrow's view and
    /// clears both dots.
    /// </summary>
    [Theory]
    // held, offers left: top-up shown, trade shown, tip, count, tomorrow view, trade dot, offer dot
    [InlineData(3, 1, true, false, "+2", "3/5", false, false, true)]
    [InlineData(5, 1, false, true, null, null, false, true, true)]
    [InlineData(9, 2, false, true, null, null, false, true, true)]
    [InlineData(5, 0, false, false, null, null, true, false, false)]
    public void The_offer_shows_top_up_trade_or_tomorrow_and_the_counter_dots_agree(
        int held, int offers, bool topUp, bool trade, string? tip, string? count, bool tomorrow, bool tradeDot, bool offerDot)
    {
        using var f = Field(held, offers);
        var panel = Open(f);

        Assert.Equal(!tomorrow, panel.today_panel!.ActiveSelf);
        Assert.Equal(tomorrow, panel.tomorrow_panel!.ActiveSelf);
        if (tomorrow)
        {
            Assert.Equal("X8", panel.tomorrow_fruit_amount!.Content);
            // Tomorrow's order 20 is slot 19, and its picture must be the very sprite that slot
            // uses.
            Assert.Same(panel.FruitItem(19)!.GetComponent<Image>()!.Sprite, panel.tomorrow_img_fruit!.Sprite);
        }
        else
        {
            Assert.Equal(topUp, panel.today_btn_free!.GameObject.ActiveSelf);
            Assert.Equal(trade, panel.today_btn_redeem!.GameObject.ActiveSelf);
            Assert.Equal("X5", panel.today_img_amount!.Content);
            // A null tip marks the rows without a top-up, where these two labels are not checked.
            if (tip != null)
            {
                Assert.Equal(tip, panel.today_tips_txt_Amount!.Content);
                Assert.Equal(count, panel.today_current_need_fruit!.Content);
            }
        }

        var counter = Counter(f);
        Assert.Equal(tradeDot, counter.reddot!.ActiveSelf);
        Assert.Equal(offerDot, counter.reddot_1!.ActiveSelf);
    }

    [Fact]
    public void Fruits_not_held_are_greyed_and_the_total_counts_kinds_collected()
    {
        // Slots 0, 2 and 24 hold 2, 3 and 1 pieces: six fruits but three kinds, so the total must
        // read 3/25.
        using var f = Field(3, 1, (0, 2), (24, 1));
        var panel = Open(f);

        Assert.Equal("水果：3/25", panel.txt_totalfruit!.Content);
        Assert.Equal("3/25", Counter(f).amount!.Content);
        for (var i = 0; i < 25; i++)
        {
            var item = panel.FruitItem(i)!;
            var held = i is 0 or Order - 1 or 24;
            var image = item.GetComponent<Image>()!;
            var text = item.Find("Text")!.GetComponent<Text>()!;
            Assert.Equal(!held, image.Grey);
            Assert.Equal(held ? Color.White : ADFruitPanelController.NotHeld, image.Color);
            Assert.Equal(held ? Color.Black : ADFruitPanelController.NotHeldText, text.Color);
        }

        // The last slot takes its name from FruitOrder and not from its index, so this pins down
        // the order of the grid.
        Assert.Equal("fruit_" + ADFruitPanelController.FruitOrder[24], panel.FruitItem(24)!.Name);
        Assert.Equal("2", panel.FruitItem(0)!.Find("Text")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void A_top_up_video_fills_todays_fruit_flies_the_missing_count_and_waits_for_the_sync_to_claim_its_bonus()
    {
        using var f = Field(3, 1);
        var panel = Open(f);

        panel.today_btn_free!.Click();
        Assert.Equal(AdPos.RewardFruit, f.Host.CallsOf("ShowRewardAd").Single()[0]);
        // Gives the scripted video time to finish and its reward to be applied, yet stays short
        // enough to find the flying label still up.
        AdSkillField.Run(0.2);

        // The video fills the count to the 5 needed, from 3, instead of adding a fixed amount; the
        // label below shows the difference, +2.
        Assert.Equal(Exchange, f.Machine.GetFruitAmount(Order - 1));
        Assert.Contains("j" + Order, f.Records);
        var plus = panel.effect_fruit_plusone!;
        Assert.Equal("+2", plus.Content);
        Assert.True(plus.GameObject.ActiveSelf);
        Assert.Same(panel.FruitItem(Order - 1), plus.GameObject.Parent);
        // With the quantity reached the two buttons change places, without the panel being opened
        // again.
        Assert.True(panel.today_btn_redeem!.GameObject.ActiveSelf);
        Assert.False(panel.today_btn_free.GameObject.ActiveSelf);
        Assert.True(Counter(f).reddot!.ActiveSelf);
        Assert.True(panel.HasReward);

        // Measured from the fly time itself, so the label must be gone even if that constant
        // changes.
        AdSkillField.Run(ADFruitPanelController.FlyUpSeconds + 0.2);
        Assert.False(plus.GameObject.ActiveSelf);
        Assert.Equal("5", panel.FruitItem(Order - 1)!.Find("Text")!.GetComponent<Text>()!.Content);

        // A sync answer that did not carry the top-up leaves its bonus waiting for the one that does.
        panel.PostNotification(NotificationExtansion.MSGT_OnSyncCompleted);
        Assert.True(panel.HasReward);
    }

    [Fact]
    public void Trading_short_of_the_quantity_only_toasts_and_the_full_collection_toast_counts_what_is_missing()
    {
        // Gives each other slot one piece beside the 3 of today's fruit, so all 25 kinds are held
        // while the trade is still 2 short.
        using var f = Field(3, 1, Enumerable.Range(0, 25).Where(i => i != Order - 1).Select(i => (i, 1)).ToArray());
        var panel = Open(f);
        var toast = ToastProbe.Make();

        panel.OnTradeClick();
        Assert.Empty(f.Host.CallsOf("ShowRewardAd"));

        // All 25 kinds held: the prize button still names what is missing, none.
        panel.OnFullCollectionClick();
        // The order matters: the first text comes from the refused trade, the second from the
        // collection button, with 25 - 25 = 0 missing.
        Assert.Equal([ADFruitPanelController.NotEnoughText, "你还缺少0种水果"], toast.Seen());

        // Now enough is held, so the same click that only toasted before must play the video.
        f.Machine.AdAddFruit(Order, Exchange, true);
        panel.OnTradeClick();
        // Single also proves that the refused click started no video of its own.
        Assert.Equal(AdPos.RewardFruitClaim, f.Host.CallsOf("ShowRewardAd").Single()[0]);
        Assert.Equal(ADFruitPanelController.TradeVideo, panel.CurrentAdsType);
    }
}
