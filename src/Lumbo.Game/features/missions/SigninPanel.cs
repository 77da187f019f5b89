/*
 * Builds the sign-in dialog as a tree of scene objects and hands the parts to its controller.
 * MissionPanels registers Build under the panel's name; Build lays out the card, calls Day once
 * per cell, and adds the two bottom buttons. Day gives each cell a SiginItemController, whose
 * SetState later switches the overlays made here. No day's state is decided here, so cells start
 * with both overlays hidden.
 */
using System.Globalization;
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Game.App;
using static Lumbo.Game.Features.Missions.PanelKit;

namespace Lumbo.Game.Features.Missions;

/// <summary>The sign-in's scene content: seven day cells (four above, three below with the wide seventh), the buttons.</summary>
public static class SigninPanel
{
    public static readonly Vector2 CellSize = new(200, 250);
    /// <summary>
    /// Indexed by the zero-based day, so DayCount must not exceed its length. New characters here
    /// or in the labels below also belong in MissionPanels.Glyphs.
    /// </summary>
    private static readonly string[] Numbers = ["一", "二", "三", "四", "五", "六", "七"];

    public static UIPanelBase Build(GameObject parent)
    {
        var root = Root(UIPanelName.UI_PANEL_AD_SIGIN_TIP, parent);
        var card = Card(root, Vector2.Zero, new Vector2(960, 1080), "每日签到");
        Close(card, "btn_close", new Vector2(432, 508));
        Label(card, "desc", "连续签到，好礼不断", 36, Ink, new Vector2(0, 384), new Vector2(700, 56));

        var list = ShellContent.Node("list", card, new Vector2(0, 70), new Vector2(880, 560));
        var panel = root.AddComponent<ADSiginPanelController>();
        for (var i = 0; i < ADSiginPanelController.DayCount; i++)
        {
            var top = i < 4;
            var wide = i == 6;
            // Columns are 220 apart: days 1 to 4 sit at -330, -110, 110 and 330, days 5 and 6 at
            // -330 and -110. Day 7 is centred at 220 and 420 wide, so it spans 10 to 430, exactly
            // under days 3 and 4.
            var x = top ? -330f + (220f * i) : wide ? 220f : -330f + (220f * (i - 4));
            var size = wide ? new Vector2(420, CellSize.Y) : CellSize;
            panel.btn_list[i] = Day(list, i, new Vector2(x, top ? 140f : -140f), size);
        }

        var receive = Button(card, "button_receive", "com_btn_yellow", new Vector2(0, -380), new Vector2(440, 124));
        Picture(receive.GameObject, "icon_video", "com_icon_video", new Vector2(-140, 2), new Vector2(62, 52));
        Lettering(receive.GameObject, "Text", "看视频签到", 46, ButtonInk, new Vector2(30, 0), new Vector2(300, 80));
        // Shares its place and size with the receive button, so only one of the two should be
        // active at a time.
        var received = Button(card, "button_received", "com_btn_gray", new Vector2(0, -380), new Vector2(440, 124));
        received.Interactable = false;
        Lettering(received.GameObject, "Text", "今日已签到", 46, GreyInk, Vector2.Zero, new Vector2(360, 80));
        received.GameObject.SetActive(false);

        panel.button = receive;
        panel.button_receive = receive.GameObject;
        panel.button_received = received.GameObject;
        return panel;
    }

    private static SiginItemController Day(GameObject list, int i, Vector2 at, Vector2 size)
    {
        var cell = ShellContent.Node("day_" + (i + 1).ToString(CultureInfo.InvariantCulture), list, at, size);
        // Width alone marks the wide cell, so its 420 must stay above CellSize.X or day 7 gets the
        // narrow sprites.
        ShellContent.Picture(cell, size.X > CellSize.X ? "mission_day_wide" : "mission_day", Color.White).RaycastTarget = false;
        var today = Picture(cell, "today", size.X > CellSize.X ? "mission_day_wide_today" : "mission_day_today", Vector2.Zero, size);
        today.GameObject.SetActive(false);
        var title = Label(cell, "title", "第" + Numbers[i] + "天", 34, Color.Black, new Vector2(0, 94), new Vector2(size.X - 20, 50));
        var icon = Picture(cell, "icon", "com_img_token", new Vector2(0, 6), new Vector2(100, 100));
        var amount = Label(cell, "amount", string.Empty, 30, Ink, new Vector2(0, -82), new Vector2(size.X - 16, 46));
        var mask = Picture(cell, "mask", size.X > CellSize.X ? "mission_day_wide_done" : "mission_day_done", Vector2.Zero, size);
        mask.GameObject.SetActive(false);
        return cell.AddComponent(new SiginItemController { mask = mask.GameObject, today = today.GameObject, title = title, icon = icon, amount = amount });
    }
}
