/*
 * Checks that the labels of the fruit panel and the two bag dialogs have room for long texts. The
 * test writes a wide value into each label, and AssertFits compares the size the text asks for
 * with the label's own box.
 */
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.Fruits;
using Lumbo.Game.Features.RedBags;
using Lumbo.Game.Tests.App;
using Lumbo.Game.Tests.Field.AdSkill;

namespace Lumbo.Game.Tests.Features;

public sealed class FruitBagTextFitTests : SceneStaticsTest
{
    [Fact]
    public void The_fruit_panel_and_the_bag_dialogs_fit_their_longest_texts_in_their_boxes()
    {
        using var f = new AdSkillField("a");
        var fruit = f.Panel<ADFruitPanelController>(UIPanelName.UI_PANEL_AD_FRUITS);
        AssertFits(fruit.txt_totalfruit!, "水果：25/25");
        AssertFits(fruit.today_current_need_fruit!, "99/99");
        AssertFits(fruit.today_tips_txt_Amount!, "+99");
        AssertFits(fruit.today_reward_amount!, "100,000");
        AssertFits(Label(fruit.tomorrow_panel!, "desc"), "今日兑换次数已用完，明日再来");
        AssertFits(Label(fruit.btn_redeem!.GameObject, "Text"), "集齐25种水果兑大奖");
        AssertFits(Label(fruit.today_btn_free!.GameObject, "Text"), "看视频补齐");
        AssertFits(Label(fruit.today_btn_redeem!.GameObject, "Text"), "看视频兑换");
        // Indices 0 to 24 cover all 25 fruit slots, each with a three-digit count.
        for (var i = 0; i < 25; i++)
        {
            AssertFits(Label(fruit.FruitItem(i)!, "Text"), "999");
        }

        foreach (var name in new[] { UIPanelName.UI_PANEL_AD_BAG_DIALOG_TIP, UIPanelName.UI_PANEL_AD_BAG_SUPER_TIP })
        {
            var bag = f.Panel<ADBagTipController>(name);
            AssertFits(bag.text!, "1,000,000");
            // The two amounts agree at 100,000 chips a yuan: 12,345,678 / 100,000 is 123.46 when
            // rounded.
            AssertFits(bag.text_current!, "12,345,678.0≈123.46元");
            AssertFits(Label(bag.btn!.GameObject, "Text"), "看视频开红包");
            AssertFits(Label(bag.bag!, "title"), "财神送福");
        }
    }

    /// <summary>
    /// A wrong child name or a child without a Text ends in a null reference, here or at the
    /// caller, so a renamed object fails the test.
    /// </summary>
    private static Text Label(Lumbo.Engine.GameObject parent, string name) => parent.Find(name)!.GetComponent<Text>()!;

    private static void AssertFits(Text label, string content)
    {
        label.Content = content;
        var box = RectTransform.Of(label.GameObject);
        // Both directions must fit and an exact fit passes. Width alone would miss a text that
        // wraps onto too many lines. The content is the failure message, which tells which label
        // was too small.
        Assert.True(label.PreferredWidth <= box.Width && label.PreferredHeight <= box.Height, content);
    }
}
