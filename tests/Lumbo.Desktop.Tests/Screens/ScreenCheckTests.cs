using System.Numerics;
using Lumbo.Desktop.Tests.Render;
using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Features.Rewards;
using Lumbo.Game.Field;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;
using Xunit.Abstractions;

namespace Lumbo.Desktop.Tests.Screens;

/// <summary>
/// Every screen of the running game, drawn as the default window shows it: the boot screen, the home screen while
/// its entry cup sweeps, the cash-out hint, party time, the super machine under the words a ball through the cup
/// brings up, every registered panel, the reward tips, the loading overlay, a toast, the ad break and the
/// lost-connection screen. Each must keep the rules of
/// <see cref="ScreenRules"/>.
/// </summary>
public sealed class ScreenCheckTests(ITestOutputHelper output) : RenderWorldTest
{
    // The loading overlay shows only on its way to another screen.
    private static readonly HashSet<string> NotAlone = [UIPanelName.UI_PANEL_LOADING];

    private static Lumbo.Engine.Rendering.Rect ScreenArea(GameObject o)
    {
        var r = Lumbo.Engine.UI.RectTransform.Of(o);
        var m = r.LocalToScreen();
        var a = Vector2.Transform(r.Rect.Min, m);
        var b = Vector2.Transform(r.Rect.Max, m);
        return Lumbo.Engine.Rendering.Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    [Fact]
    public async Task Every_screen_keeps_its_texts_readable_and_its_dims_clear()
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        var clear = new List<string>();
        var seen = new List<string>();
        await using var tour = await ScreenTour.StartAsync();

        ScreenPixels Look(string screen, bool controls = true)
        {
            var pixels = tour.Draw();
            seen.Add(screen);
            foreach (var line in ScreenRules.Check(screen, tour.List, pixels, controls))
            {
                found.Add(line);
            }

            return pixels;
        }

        Assert.True(tour.Until(() => ScreenTour.Booting, 5), "the boot screen never showed");
        tour.Run(0.3);
        // The field is being built under the boot screen: its buttons are not the boot screen's.
        Look("boot", controls: false);
        Assert.True(tour.Until(() => !ScreenTour.Booting, 120), "the game never left the boot screen");
        tour.Run(2.5);
        ScreenTour.Panels.CloseAllUI();
        // The entry cup sweeps across the machine: look along its way.
        for (int i = 0; i < 16; i++)
        {
            tour.Run(0.25);
            Look("home");
        }

        var field = GameTool.GetGameCanvasController()!;
        var player = PlayerManager.Shared().mPlayerData;

        var frame = field.GameObject.Find("slots/slots/frame")!;
        ScreenRules.CheckClearOfControls("home", frame, clear, frame.Parent);

        // The next-ball countdown shows only while balls come back, which a fresh player's full count never does.
        var countdown = field.GameObject.Find("buttons/btn_ball/ball_timer_down")!;
        countdown.SetActive(true);
        countdown.GetComponent<Lumbo.Engine.UI.Text>()!.Content = "下一个球:09:59";
        Look("next-ball countdown");
        ScreenRules.CheckClearOfControls("next-ball countdown", countdown, clear, countdown.Parent);
        countdown.SetActive(false);

        // The cash-out hint covers neither the machine's frame nor a button for its few seconds.
        var hint = field.GameObject.Find("redeem_guide")!;
        hint.SetActive(true);
        Look("cash-out hint");
        Assert.True(ScreenArea(hint).Intersect(ScreenArea(field.GameObject.Find("slots/slots/frame")!)).IsEmpty, "the cash-out hint covers the machine's frame");
        ScreenRules.CheckClearOfControls("cash-out hint", hint, clear);
        hint.SetActive(false);

        // Party time: the banner, the countdown beside the machine, a wall's tip.
        player.mPartyTimeTimes = 60;
        field.StartPartyTime(true);
        tour.Run(3);
        field.GameObject.Find("walls/trigger_wall1")!.GetComponent<TriangleWallController>()!.OnClickTip();
        tour.Run(0.2);
        Look("party time");
        player.mPartyTimeTimes = 0;
        field.StopPartyTime();
        tour.Run(1.5);

        // The super machine with its time, and the word a ball through the entry cup brings up over it.
        player.mSuperSlotsTimes = 120;
        field.ChangeSlots(2, false, false);
        tour.Run(0.5);
        var cup = field.GameObject.Find("pots/pot_move")!;
        for (int i = 0; i < 6; i++)
        {
            // Balls left from party time may still start the machine, whose dialogs would come over it.
            ScreenTour.Panels.CloseAllUI();
            field.PlayFloatWordEffect("effect_slots_chance", new Vector2(cup.LocalPosition.X, cup.LocalPosition.Y + 0.8f), null);
            tour.Run(0.3);
            // The machine's time stays clear of everything of the field, the word included, wherever the cup is.
            var time = Look("super slots").Texts.Single(t => t.Source?.Name == "times");
            var superFrame = field.GameObject.Find("slots/slots_super/frame")!;
            ScreenRules.CheckClearOfControls("super slots", superFrame, clear, superFrame.Parent);
            var over = time.CoveredBy.Keys.Where(k => ScreenRules.Layer(k) == ScreenRules.Layer(time.Source)).ToList();
            Assert.True(over.Count == 0, $"the super machine's time '{time.Content}' is covered by {string.Join(", ", over.Select(k => k.Path))}");
        }

        player.mSuperSlotsTimes = 0;
        field.ChangeSlots(1, false, false);
        tour.Run(1.5);

        foreach (var name in PanelRegistry.Names.Where(n => !NotAlone.Contains(n)))
        {
            if (tour.Open(name))
            {
                Look(name);
            }
        }

        ScreenTour.Panels.CloseAllUI();
        tour.Run(0.3);
        RewardTipController.ShowContent(new ECPMRewardResponce { reward_type = 1, reward_amount = 0.3 }, default, null, false, null);
        tour.Run(1.2);
        Look("reward tip, money");
        ScreenTour.Panels.CloseAllUI();
        RewardTipController.ShowContent(new ECPMRewardResponce { reward_type = 2, reward_amount = 1200 }, default, null, false, null);
        tour.Run(1.2);
        Look("reward tip, chips");
        ScreenTour.Panels.CloseAllUI();
        RewardTipController.ShowContent(new ECPMRewardResponce { reward_type = 3, reward_amount = 10 }, default, null, false, null);
        tour.Run(1.2);
        Look("reward tip, balls");

        ScreenTour.Panels.CloseAllUI();
        tour.Run(0.3);
        ScreenTour.Panels.ShowLoadUI();
        tour.Run(0.6);
        Look("loading");
        ScreenTour.Panels.HideLoadUI();
        GameTool.ShowTip("广告没有播放完成，无法获得奖励", 1.5f);
        tour.Run(0.5);
        Look("toast");

        ScreenTour.Panels.CloseAllUI();
        tour.Run(0.3);
        ScreenTour.Host.CallStatic("ShowRewardAd", AdPos.RewardBall);
        tour.Run(1);
        Look("video");
        tour.Until(() => !ScreenTour.Host.Overlay.IsShowing, 10);
        ScreenTour.Host.CallStatic("ShowIntersAd", AdPos.IntersBall);
        tour.Run(0.5);
        Look("interstitial");
        tour.Until(() => !ScreenTour.Host.Overlay.IsShowing, 10);

        GameSeams.Boot!.OpenLostConnect();
        tour.Run(1);
        Look("lost connection");

        output.WriteLine("screens: " + string.Join(", ", seen.Distinct()));
        found.UnionWith(clear);
        Assert.True(found.Count == 0, string.Join("\n", found));
        // The tour reached what it set out to see.
        Assert.Contains("panel_ad_tip", seen);
        Assert.Contains("panel_redeem", seen);
    }
}
