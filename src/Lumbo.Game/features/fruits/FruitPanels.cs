/*
 * Builds the fruit panel and the HUD counter's touch area from code. Register hands BuildPanel to
 * the registry; BuildPanel lays out title, fruit grid, offer bands and bottom button on one card,
 * then creates the ADFruitPanelController with references to them. Today's band has many parts, so
 * BuildToday returns an action that assigns them once the controller exists. Names matter as much
 * as references, because the controller finds the grid elements and the back trigger by name.
 * Positions are offsets from the parent's centre, with y pointing up.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.Rewards;

namespace Lumbo.Game.Features.Fruits;

/// <summary>
/// The fruit panel's scene content and the fruit counter's own children on the HUD, built by code. Logic finds
/// the parts by the names used here.
/// </summary>
public static class FruitPanels
{
    public const float CardWidth = 1000f;
    public const float CardHeight = 1640f;
    /// <summary>
    /// Five cells make 900, which leaves 50 free at either side of the 1000 wide card.
    /// </summary>
    public const float CellSize = 180f;

    private static readonly Color ButtonInk = Color.FromBytes(0x8A, 0x4B, 0x00);
    private static readonly Color GreenInk = Color.FromBytes(0x14, 0x60, 0x2A);

    /// <summary>Every Chinese text the panel draws (fixed and computed), for the font's glyph set.</summary>
    public const string Glyphs = "水果收集：今日兑换明日看视频补齐集种大奖你还缺少您当前的数量不足奖励失败请重试红包领取次数已用完再来可得";

    /// <summary>
    /// Passes the method itself, not a finished panel, so it has to run before the panel is asked
    /// for by name.
    /// </summary>
    public static void Register() => PanelRegistry.Register(UIPanelName.UI_PANEL_AD_FRUITS, BuildPanel);

    /// <summary>The fruit counter's hit area and its two dots, under the HUD's fruit pill "buttons/btn_fruits".</summary>
    public static GameBtnFruitsController? BuildCounter(GameObject gameCanvas)
    {
        var pill = gameCanvas.Find("buttons/btn_fruits");
        // A canvas without the pill gets no counter, and the caller receives null.
        if (pill == null)
        {
            return null;
        }

        var size = RectTransform.Of(pill).Size;
        var btn = ShellContent.Node("btn", pill, Vector2.Zero, size);
        // An invisible image over the whole pill gives the pointer something to hit, so the button
        // reacts beyond the icon and number.
        btn.AddComponent(new Image { Color = Color.Clear });
        var button = btn.AddComponent<Button>();
        // The trade dot at the pill's right end, the offer dot (a video) at its left end over the icon.
        var dot = ShellContent.Node("reddot", pill, new Vector2((size.X / 2f) - 14f, (size.Y / 2f) - 10f), new Vector2(34, 34));
        // Picture switches touches off, so a dot lying over the button does not swallow the tap.
        Picture(dot, "com_reddot");
        var offer = ShellContent.Node("reddot_1", pill, new Vector2((-size.X / 2f) + 14f, (size.Y / 2f) - 8f), new Vector2(42, 35));
        Picture(offer, "com_icon_video");
        var counter = pill.AddComponent(new GameBtnFruitsController
        {
            amount = pill.Find("Amount")?.GetComponent<Text>(), btn = button, reddot = dot, reddot_1 = offer,
        });
        // Both dots start hidden; the controller holds references to them for showing them.
        dot.SetActive(false);
        offer.SetActive(false);
        return counter;
    }

    private static UIPanelBase BuildPanel(GameObject parent)
    {
        var root = ShellContent.DialogRoot(UIPanelName.UI_PANEL_AD_FRUITS, parent);
        var card = ShellContent.Node("img_bg", root, Vector2.Zero, new Vector2(CardWidth, CardHeight));
        ShellContent.Picture(card, "fruit_panel_bg", Color.White);
        // The card's upper edge seen from its centre, 820. Heights below are counted down from it:
        // the title, at top - 60, stands at 760.
        const float top = CardHeight / 2f;

        var title = ShellContent.Node("title", card, new Vector2(0, top - 60), new Vector2(560, 110));
        Picture(title, "com_card_title");
        Outlined(ShellContent.Label(title, "Text", "水果收集", 54, Color.White, new Vector2(0, 4), new Vector2(500, 80)), ShellContent.Ink);
        var back = ShellContent.Node("btn_back", card, new Vector2((CardWidth / 2f) - 70, top - 70), new Vector2(92, 92));
        // The picture takes the touch: a trigger is only reached through what the pointer hits.
        Picture(back, "com_btn_close").RaycastTarget = true;
        back.AddComponent<OnTriggerEvent>();
        var total = ShellContent.Label(card, "total_fruits", "水果：0/25", 42, ShellContent.Ink, new Vector2(0, top - 165), new Vector2(600, 60));

        // The centre lies half a grid below the grid's upper edge: 820 - 215 - 450 = 155, so the
        // grid reaches from 605 down to -295.
        var grid = ShellContent.Node("grid", card, new Vector2(0, top - 215 - (2.5f * CellSize)), new Vector2(5 * CellSize, 5 * CellSize));
        Text? plus = null;
        for (var i = 0; i < ADFruitPanelController.FruitOrder.Length; i++)
        {
            // Column and row are counted from the middle cell, and rows run downwards. Fruit 0
            // lands at (-360, 360); fruit 7 has column 2 and row 1 and lands at (0, 180); fruit 24
            // lands at (360, -360).
            var at = new Vector2(((i % 5) - 2) * CellSize, (2 - (i / 5)) * CellSize);
            // The slot is made before the fruit and is its sibling, not its parent, so greying the
            // fruit leaves the card behind it alone.
            var slot = ShellContent.Node("slot_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), grid, at, new Vector2(150, 172));
            Picture(slot, "fruit_card");
            // The name must come from ElementName, by which the controller finds the element. It
            // sits 18 above the cell's centre to leave room for the count below.
            var item = ShellContent.Node(ADFruitPanelController.ElementName(i), grid, at + new Vector2(0, 18), new Vector2(116, 116));
            // The sprites are named after the fruit ids, so the id as text is the picture's name.
            Picture(item, ADFruitPanelController.FruitOrder[i].ToString(System.Globalization.CultureInfo.InvariantCulture));
            ShellContent.Label(item, "Text", "0", 34, Color.Black, new Vector2(0, -80), new Vector2(150, 44));
            // One "+1" label is enough: it begins under the first fruit, and the controller moves
            // it to whichever fruit is topped up.
            if (i == 0)
            {
                plus = ShellContent.Label(item, "txt_fruit+1", "+1", 52, ShellContent.Gold, new Vector2(0, 10), new Vector2(150, 70));
                Outlined(plus, ShellContent.Ink);
                plus.GameObject.SetActive(false);
            }
        }

        // Below the grid: 820 - 215 - 900 - 190 = -485. The band is 330 high and reaches from -320
        // to -650, just under the grid's end at -295. Both bands share this place, as one of them
        // shows at a time.
        var offerY = top - 215 - (5 * CellSize) - 190;
        var (todayPanel, today) = BuildToday(card, offerY);
        var (tomorrowPanel, tomorrowImage, tomorrowAmount) = BuildTomorrow(card, offerY);

        // Stands at -725 and is 120 high, so it fills -665 to -785, between the bands and the
        // card's lower edge at -820.
        var redeem = ColourButton(card, "btn_redeem", "集齐25种水果兑大奖", "com_btn_purple", Color.FromBytes(0x3A, 0x13, 0x80),
            new Vector2(0, -top + 95), new Vector2(560, 120), 40);
        var panel = root.AddComponent(new ADFruitPanelController
        {
            mbtnBack = back, btn_redeem = redeem, txt_totalfruit = total, effect_fruit_plusone = plus,
            today_panel = todayPanel, tomorrow_panel = tomorrowPanel, tomorrow_img_fruit = tomorrowImage, tomorrow_fruit_amount = tomorrowAmount,
        });
        // Has to happen before the controller's Start, which attaches the click handlers to these
        // buttons and silently skips those that are still null.
        today(panel);
        return panel;
    }

    /// <summary>
    /// The action keeps the created parts in its closure, which spares a long return tuple; calling
    /// it assigns them to the given controller.
    /// </summary>
    private static (GameObject Panel, Action<ADFruitPanelController> Bind) BuildToday(GameObject card, float y)
    {
        var panel = ShellContent.Node("mask_today", card, new Vector2(0, y), new Vector2(900, 330));
        Picture(panel, "fruit_band");
        Outlined(ShellContent.Label(panel, "title", "今日兑换", 40, Color.White, new Vector2(0, 125), new Vector2(400, 56)), ShellContent.Ink);

        var grid = ShellContent.Node("todayRewardGrid", panel, new Vector2(-330, -10), new Vector2(160, 200));
        var fruit = Picture(ShellContent.Node("img_fruit", grid, new Vector2(0, 25), new Vector2(110, 110)), "101");
        var fruitAmount = ShellContent.Label(grid, "txt_fruitAmount", "X10", 38, ShellContent.Ink, new Vector2(0, -60), new Vector2(150, 50));
        ShellContent.Label(panel, "equals", "=", 56, ShellContent.Ink, new Vector2(-225, -10), new Vector2(60, 70));
        var reward = ShellContent.Node("rewardGrid", panel, new Vector2(-120, -10), new Vector2(160, 200));
        var rewardIcon = Picture(ShellContent.Node("img_reward", reward, new Vector2(0, 25), new Vector2(110, 110)), "com_token_l");
        var rewardAmount = ShellContent.Label(reward, "txt_rewardAmount", "5,000", 36, ShellContent.Ink, new Vector2(0, -60), new Vector2(170, 50));

        var free = ColourButton(panel, "btn_free_fruit", "看视频补齐", "com_btn_yellow", ButtonInk, new Vector2(215, -40), new Vector2(400, 120), 42, true);
        // The count and the tip hang under the top-up button, so they vanish with it when the
        // controller switches to the trade button.
        var current = ShellContent.Node("currentFruitGrid", free.GameObject, new Vector2(-60, 105), new Vector2(220, 80));
        var currentFruit = Picture(ShellContent.Node("img_fruit", current, new Vector2(-60, 0), new Vector2(72, 72)), "101");
        var need = ShellContent.Label(current, "txt_fruitAmount", "0/10", 40, ShellContent.Ink, new Vector2(40, 0), new Vector2(130, 60));
        var tips = ShellContent.Node("tips_freefruit", free.GameObject, new Vector2(130, 105), new Vector2(150, 76));
        Picture(tips, "fruit_tip");
        var tipFruit = Picture(ShellContent.Node("img_fruit", tips, new Vector2(-38, 4), new Vector2(54, 54)), "101");
        var tipAmount = ShellContent.Label(tips, "txt_fruitAmount", "+10", 34, Color.White, new Vector2(28, 4), new Vector2(90, 50));
        Outlined(tipAmount, Color.FromBytes(0x6E, 0x0A, 0x1C));

        // Takes exactly the place of the top-up button, so the two must not be visible together;
        // it starts hidden and UpdateToday decides between them.
        var trade = ColourButton(panel, "btn_redeem_token", "看视频兑换", "com_btn_green", GreenInk, new Vector2(215, -40), new Vector2(400, 120), 42, true);
        trade.GameObject.SetActive(false);
        return (panel, p =>
        {
            p.today_btn_free = free;
            p.today_btn_redeem = trade;
            p.today_img_fruit = fruit;
            p.today_img_amount = fruitAmount;
            p.today_current_img_fruit = currentFruit;
            p.today_current_need_fruit = need;
            p.today_tips_txt_fruit = tipFruit;
            p.today_tips_txt_Amount = tipAmount;
            p.today_reward_icon = rewardIcon;
            p.today_reward_amount = rewardAmount;
        });
    }

    private static (GameObject Panel, Image Fruit, Text Amount) BuildTomorrow(GameObject card, float y)
    {
        var panel = ShellContent.Node("mask_tomorrow", card, new Vector2(0, y), new Vector2(900, 330));
        Picture(panel, "fruit_band");
        Outlined(ShellContent.Label(panel, "title", "明日兑换", 40, Color.White, new Vector2(0, 125), new Vector2(400, 56)), ShellContent.Ink);
        var grid = ShellContent.Node("tomorrowRewardGrid", panel, new Vector2(-280, -10), new Vector2(160, 200));
        var fruit = Picture(ShellContent.Node("img_fruit", grid, new Vector2(0, 25), new Vector2(110, 110)), "101");
        var amount = ShellContent.Label(grid, "txt_fruitAmount", "X10", 38, ShellContent.Ink, new Vector2(0, -60), new Vector2(150, 50));
        var note = ShellContent.Label(panel, "desc", "今日兑换次数已用完，明日再来", 36, ShellContent.Ink, new Vector2(110, -10), new Vector2(560, 110));
        // The note is wider than its 560 box at this size, so it is allowed to break into lines.
        note.Wrap = true;
        // Hidden until ShowTomorrow, so the two bands do not lie over each other at first.
        panel.SetActive(false);
        return (panel, fruit, amount);
    }

    private static Button ColourButton(GameObject parent, string name, string label, string sprite, Color ink, Vector2 at, Vector2 size,
        int fontSize, bool video = false)
    {
        var o = ShellContent.Node(name, parent, at, size);
        // Picture has just switched touches off; without switching them on again the button would
        // never be hit.
        Picture(o, sprite).RaycastTarget = true;
        var button = o.AddComponent<Button>();
        // Room for the video icon: on a 400 wide button the text box shrinks from 360 to 330 and
        // moves 30 to the right, while the icon stands at -200 + 62 = -138.
        var shift = video ? 30f : 0f;
        Outlined(ShellContent.Label(o, "Text", label, fontSize, Color.White, new Vector2(shift, 4), new Vector2(size.X - 40 - shift, size.Y - 30)), ink);
        if (video)
        {
            Picture(ShellContent.Node("icon_video", o, new Vector2((-size.X / 2f) + 62, 4), new Vector2(60, 50)), "com_icon_video");
        }

        return button;
    }

    private static Image Picture(GameObject o, string sprite)
    {
        var image = ShellContent.Picture(o, sprite, Color.White);
        // Off by default, because most pictures here are decoration; the back button and the
        // coloured buttons switch it on again.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Changes the given text and returns the same one, so the call can wrap the creation of a
    /// label.
    /// </summary>
    private static Text Outlined(Text text, Color ink)
    {
        text.OutlineColor = ink;
        text.OutlineWidth = 3;
        return text;
    }
}
