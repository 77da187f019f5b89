/*
 * Checks the red bag that drifts over the home screen: when it comes out, how it moves, what stops
 * it and what a tap does. Home builds a field with a given number of floating bags and finds the
 * controller. The tests send MSGT_BeginBagFloat to skip the wait, then call Step with chosen
 * times, so that each move can be measured.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Features.RedBags;
using Lumbo.Game.Host;
using Lumbo.Game.Player;
using Lumbo.Game.Tests.App;
using Lumbo.Game.Tests.Field.AdSkill;

namespace Lumbo.Game.Tests.Features.RedBags;

public sealed class FloatBagTests : SceneStaticsTest
{
    /// <summary>
    /// Hands the field to the caller, who must dispose it. The tests do so with a using declaration
    /// right after taking the tuple apart.
    /// </summary>
    private static (AdSkillField Field, ADBagFloatController Bag) Home(int floatBags)
    {
        var f = new AdSkillField("a", i => i.opportunity_float_red_bag = floatBags);
        AdSkillField.Run(AdSkillField.Frame);
        return (f, f.Root.Find(RedBagContent.FloatName)!.GetComponent<ADBagFloatController>()!);
    }

    private static GameObject BagObject(ADBagFloatController c) => c.bag_float!.GameObject;

    [Fact]
    public void The_bag_comes_out_after_two_minutes_of_play_or_at_once_on_the_message_and_drifts_at_its_speed()
    {
        var (f, c) = Home(3);
        using var _ = f;
        Assert.False(BagObject(c).ActiveSelf);
        // Follows the vertex rule of BagPath.Sample: 16 times 20 plus 1 is 321.
        Assert.Equal(16 * 20 + 1, c.line_renderer.Length);

        c.PostNotification(NotificationExtansion.MSGT_BeginBagFloat);
        // A step of zero time lets the message take effect without moving the bag.
        c.Step(0f);
        Assert.True(c.is_show_bag);
        Assert.True(BagObject(c).ActiveSelf && c.go3!.ActiveSelf);
        Assert.False(c.go1!.ActiveSelf || c.go2!.ActiveSelf);

        // Half a second at 60 frames a second covers up to 70 units along the path; a frame that reaches a
        // vertex ends there.
        var travelled = 0f;
        for (var i = 0; i < 30; i++)
        {
            var before = BagObject(c).LocalPosition;
            c.Step(1f / 60f);
            // Adds up the steps instead of measuring from start to end, because the path bends.
            travelled += Vector3.Distance(before, BagObject(c).LocalPosition);
        }

        // The lower bound leaves room for frames cut short at a vertex, the extra 0.01 for
        // rounding.
        Assert.InRange(travelled, 60f, 70.01f);
    }

    [Fact]
    public void Today_without_floating_bags_the_message_changes_nothing()
    {
        var (f, c) = Home(0);
        using var _ = f;
        c.PostNotification(NotificationExtansion.MSGT_BeginBagFloat);
        AdSkillField.Run(1.0);
        Assert.False(c.is_show_bag);
        Assert.False(BagObject(c).ActiveSelf);
    }

    [Fact]
    public void An_open_panel_stops_the_bag_in_place_and_closing_it_lets_it_go_on()
    {
        var (f, c) = Home(3);
        using var _ = f;
        c.PostNotification(NotificationExtansion.MSGT_BeginBagFloat);
        c.Step(0.3f);
        var stopped = BagObject(c).LocalPosition;

        AdSkillField.Panels.ShowUI(UIPanelName.UI_PANEL_AD_FRUITS, []);
        // Half a second would move the bag well away, so an equal position means that it was held.
        // The same step after the panel closes must move it.
        c.Step(0.5f);
        Assert.Equal(stopped, BagObject(c).LocalPosition);

        AdSkillField.Panels.HideUI(UIPanelName.UI_PANEL_AD_FRUITS);
        c.Step(0.5f);
        Assert.NotEqual(stopped, BagObject(c).LocalPosition);
    }

    [Fact]
    public void At_the_end_of_its_path_the_bag_hides_for_two_minutes_and_drifts_from_the_first_waypoint_next_time()
    {
        var (f, c) = Home(3);
        using var _ = f;
        var start = BagObject(c).LocalPosition;
        c.PostNotification(NotificationExtansion.MSGT_BeginBagFloat);
        c.Step(0f);
        var steps = 0;
        // The limit of 10,000 steps, about 167 seconds of drift, makes a bag that never arrives
        // fail the next check instead of hanging the test.
        while (c.is_show_bag && steps++ < 10_000)
        {
            c.Step(1f / 60f);
        }

        Assert.False(c.is_show_bag);
        Assert.Equal(start, BagObject(c).LocalPosition);
        // bag_tm is a point in game time, not a remaining duration: now plus the waiting time.
        Assert.Equal((float)Time.GameTime + RewardCD.BagFloat, c.bag_tm, 1);

        c.PostNotification(NotificationExtansion.MSGT_BeginBagFloat);
        c.Step(0f);
        c.Step(0.1f);
        // Heading for the path's first vertex, near the start, not straight back to where the last drift ended.
        Assert.True(Vector3.Distance(start, BagObject(c).LocalPosition) <= 14.01f);
        // The vertices are in world space and the target is local to the controller, so the first
        // vertex is converted before comparing.
        Assert.Equal(c.GameObject.InverseTransformPoint(c.line_renderer[0]), c.move_ended_positon);
    }

    [Fact]
    public void A_tap_plays_the_floating_bags_video_and_a_granted_video_hides_the_bag()
    {
        var (f, c) = Home(3);
        using var _ = f;
        c.PostNotification(NotificationExtansion.MSGT_BeginBagFloat);
        c.Step(0.2f);

        c.bag_float!.Click();
        // The button is off as soon as it is tapped, before the video has been answered.
        Assert.False(c.bag_float.Interactable);
        Assert.Equal(AdPos.RewardBagFloat, f.Host.CallsOf("ShowRewardAd").Single()[0]);
        // Gives the scripted host time to answer the video; the bag hides on that answer.
        AdSkillField.Run(0.2);

        Assert.False(c.is_show_bag);
        Assert.False(BagObject(c).ActiveSelf);
    }
}
