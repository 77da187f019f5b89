/*
 * Checks that a tap at the centre of each fruit and red bag control lands on that control and not
 * on something lying over it. The single test brings up the play field, the fruit panel, the two
 * bag dialogs and the floating bag in turn, and hides each panel before going on, since one left
 * open could cover the next control. AssertReached does the check with a real raycast through the
 * active scene.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.Fruits;
using Lumbo.Game.Features.RedBags;
using Lumbo.Game.Tests.App;
using Lumbo.Game.Tests.Field.AdSkill;

namespace Lumbo.Game.Tests.Features;

/// <summary>A control a tap at its centre does not reach is a dead button for the player.</summary>
public sealed class FruitBagReachTests : SceneStaticsTest
{
    private readonly List<RaycastResult> hits = new();

    private void AssertReached(GameObject control)
    {
        var rt = RectTransform.Of(control);
        var r = rt.Rect;
        // Centre of the rectangle in local space, carried to the screen: X = -50 with a width of
        // 100 gives 0 before the transform.
        var at = Vector2.Transform(new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2)), rt.LocalToScreen());
        UIRaycaster.RaycastAll(World.Current.ActiveScene, at, hits);
        // Only the first hit counts, so a raycast target in front fails the check. The handler is
        // searched from the object hit, so a hit on a label inside a button passes if the search
        // ends at the button itself.
        Assert.True(hits.Count > 0 && EventSystem.FindHandler<IPointerClickHandler>(hits[0].GameObject) == control, control.Path);
    }

    [Fact]
    public void Every_control_of_the_fruit_panel_the_bag_dialogs_the_floating_bag_and_the_counter_takes_a_tap()
    {
        using var f = new AdSkillField("a", i => i.opportunity_float_red_bag = 1);
        // The game's own canvas orders: the dialogs above the play field.
        AdSkillField.Panels.GameObject.GetComponent<UICanvas>()!.SortingOrder = ShellContent.UICanvasOrder;
        AssertReached(f.Root.Find("buttons/btn_fruits/btn")!);

        AdSkillField.Panels.ShowUI(UIPanelName.UI_PANEL_AD_FRUITS, []);
        AdSkillField.Run(AdSkillField.Frame);
        var fruit = f.Panel<ADFruitPanelController>(UIPanelName.UI_PANEL_AD_FRUITS);
        // Switched on by hand, so the offer's buttons can be tested whatever offer the data would
        // show.
        fruit.today_panel!.SetActive(true);
        foreach (var control in new[] { fruit.mbtnBack!, fruit.btn_redeem!.GameObject, fruit.today_btn_free!.GameObject })
        {
            AssertReached(control);
        }

        // The two buttons swap, so the trade button is tested without the top-up button active
        // beside it.
        fruit.today_btn_free.GameObject.SetActive(false);
        fruit.today_btn_redeem!.GameObject.SetActive(true);
        AssertReached(fruit.today_btn_redeem.GameObject);
        AdSkillField.Panels.HideUI(UIPanelName.UI_PANEL_AD_FRUITS);

        foreach (var name in new[] { UIPanelName.UI_PANEL_AD_BAG_DIALOG_TIP, UIPanelName.UI_PANEL_AD_BAG_SUPER_TIP })
        {
            AdSkillField.Panels.ShowUI(name, []);
            // Runs 0.2 s past the close delay, so the close control is tested once its wait is
            // over.
            AdSkillField.Run(ADBagTipController.CloseDelaySeconds + 0.2);
            var bag = f.Panel<ADBagTipController>(name);
            AssertReached(bag.btn!.GameObject);
            AssertReached(bag.close!);
            bag.ShowReward(new Lumbo.Game.Net.ECPMRewardResponce { reward_type = 2, reward_amount = 100 });
            AssertReached(bag.btn_reward!.GameObject);
            AdSkillField.Panels.HideUI(name);
        }

        AdSkillField.Run(AdSkillField.Frame);
        var floating = f.Root.Find(RedBagContent.FloatName)!.GetComponent<ADBagFloatController>()!;
        floating.PostNotification(NotificationExtansion.MSGT_BeginBagFloat);
        // A step of zero time comes first, then a full second of movement, so the bag is tapped
        // after it has moved and not at its start.
        floating.Step(0f);
        floating.Step(1f);
        AssertReached(floating.bag_float!.GameObject);
    }
}
