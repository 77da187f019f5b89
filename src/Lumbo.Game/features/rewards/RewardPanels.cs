/*
 * Builds the object trees of the reward dialogs in code instead of loading them from scene data.
 * Register gives PanelRegistry one builder per panel name; a builder takes the parent object,
 * makes a dialog root, lays out pictures, labels and buttons with the private helpers over
 * ShellContent, and returns the controller it attached to the root. A controller reaches its parts
 * either through fields set here or by looking up a child's name, so both the names and the
 * assignments are a contract with the controllers. Positions are measured from the parent's centre
 * with y growing upwards. The builders attach no click listeners; the controllers do that once
 * they start.
 */
using System.Globalization;
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Features.Rewards;

/// <summary>
/// The ad reward dialogs' scene content, built by code and registered with the panel manager by name. Logic
/// finds the parts by the names used here.
/// </summary>
public static class RewardPanels
{
    /// <summary>
    /// Used both for dark text and as the outline behind gold text.
    /// </summary>
    private static readonly Color Ink = Color.FromBytes(0x3A, 0x22, 0x66);
    /// <summary>
    /// Caption compares against this value to decide on an outline, so gold here also switches that
    /// on.
    /// </summary>
    private static readonly Color Gold = Color.FromBytes(0xFF, 0xD8, 0x4A);
    /// <summary>
    /// Colours the small figure under each ad step and is passed to the step as color2.
    /// </summary>
    private static readonly Color Grey = Color.FromBytes(0x5E, 0x56, 0x70);
    /// <summary>
    /// Outline of the white button labels, so that they stand out on the yellow sprite.
    /// </summary>
    private static readonly Color ButtonInk = Color.FromBytes(0x8A, 0x4B, 0x00);

    /// <summary>The names this area provides, in registration order.</summary>
    public static readonly string[] Names =
    [
        UIPanelName.UI_PANEL_REWARD,
        UIPanelName.UI_PANEL_AD_TIP_DYNAMIC,
        UIPanelName.UI_PANEL_AD_MULTIPLE_TIP,
        UIPanelName.UI_PANEL_AD_SKILL_TIP,
        UIPanelName.UI_PANEL_AD_SLOTS_AGAIN,
        UIPanelName.UI_PANEL_WECHAT_REWARD,
        UIPanelName.UI_PANEL_REWARD_LIST,
    ];

    /// <summary>Every Chinese text the dialogs draw (fixed and computed), for the font's glyph set.</summary>
    public static string Glyphs =>
        "恭喜获得开心收下当前金币现金元≈今日免费次数:增加个小球已用尽，请明日再来领取看视频倍奖励增强多倍效果，分钟持续时间（可叠加）" +
        "再抽一次观看完整视频进行确定初级中级水果红包全屏变成立即掉落连续弹出无奖励列表" +
        string.Concat(ADSkillTipPanelController.Titles);

    /// <summary>Registers the dialogs; a name already registered keeps its first builder.</summary>
    public static void Register()
    {
        // These calls name the same panels as Names, in the same order. A new dialog needs an
        // entry in both, and its Chinese characters in Glyphs.
        PanelRegistry.Register(UIPanelName.UI_PANEL_REWARD, BuildRewardTip);
        PanelRegistry.Register(UIPanelName.UI_PANEL_AD_TIP_DYNAMIC, BuildAdTip);
        PanelRegistry.Register(UIPanelName.UI_PANEL_AD_MULTIPLE_TIP, BuildMultiple);
        PanelRegistry.Register(UIPanelName.UI_PANEL_AD_SKILL_TIP, BuildSkillTip);
        PanelRegistry.Register(UIPanelName.UI_PANEL_AD_SLOTS_AGAIN, BuildSlotsAgain);
        PanelRegistry.Register(UIPanelName.UI_PANEL_WECHAT_REWARD, BuildAutoTip);
        PanelRegistry.Register(UIPanelName.UI_PANEL_REWARD_LIST, BuildRewardList);
    }

    /// <summary>
    /// The amount and total labels start empty because RewardTipController fills them on each
    /// showing, in Fill or FillCharge. There is no close button here, so the confirm button is the
    /// control that leads on to OnButtonClick.
    /// </summary>
    private static UIPanelBase BuildRewardTip(GameObject parent)
    {
        var root = Root(UIPanelName.UI_PANEL_REWARD, parent);
        var card = Card(root, new Vector2(760, 760));
        Caption(card, "title", "恭喜获得", 56, Gold, new Vector2(0, 300));
        var icon = Decor(card, "icon", "com_dollar_l", new Vector2(0, 140), new Vector2(180, 180));
        var amount = ShellContent.Label(card, "text", string.Empty, 72, Gold, new Vector2(0, -10), new Vector2(640, 100));
        // This label does not go through Caption, so it sets the gold text's outline itself.
        amount.OutlineColor = Ink;
        amount.OutlineWidth = 3;
        // Only a starting caption: ShowCurrent replaces it, with "当前金币" when the total is in
        // chips.
        var desc = ShellContent.Label(card, "desc_current", "当前现金", 34, Ink, new Vector2(0, -90), new Vector2(400, 50));
        // The controller puts the icon beside the total once the total's width is known.
        var iconCurrent = Decor(card, "icon_current", "com_dollar_l", new Vector2(-170, -150), new Vector2(56, 56));
        // The x here is provisional, but the width and y count: CentreCurrentRow caps the text at
        // this 560 box and takes y for both parts from this label. With a 56 icon, a gap of 12 and
        // text 200 wide, the row is 268 wide and starts at -134, which puts the icon at -106 and
        // the label at 214.
        var current = ShellContent.Label(card, "text_current", string.Empty, 38, Ink, new Vector2(40, -150), new Vector2(560, 60));
        var charge = ShellContent.Node("charge", card, new Vector2(0, -200), new Vector2(600, 50));
        var chargeText = ShellContent.Label(charge, "charge_text", string.Empty, 30, Ink, Vector2.Zero, new Vector2(600, 50));
        // Hiding the parent node hides its label too. Fill later sets this from IsOpenCharge, and
        // FillCharge hides it again.
        charge.SetActive(false);
        var sure = YellowButton(card, "btn_sure", "开心收下", new Vector2(0, -280));
        return root.AddComponent(new RewardTipController
        {
            icon = icon, icon_current = iconCurrent, text = amount, text_current = current, desc_current = desc,
            charge = charge, charge_text = chargeText, sure = sure,
        });
    }

    private static UIPanelBase BuildAdTip(GameObject parent)
    {
        var root = Root(UIPanelName.UI_PANEL_AD_TIP_DYNAMIC, parent);
        var bg = ShellContent.Node("bg", root, Vector2.Zero, new Vector2(900, 980));
        // The picture and the content sit on this inner node; bg has the same size but draws
        // nothing. The Card helper is not used because it makes a single node named "img_bg".
        var ball = ShellContent.Node("ball", bg, Vector2.Zero, new Vector2(900, 980));
        ShellContent.Picture(ball, "com_card", Color.White);
        Decor(ball, "icon", "home_ball_20", new Vector2(0, 330), new Vector2(150, 150));
        var title = Caption(ball, "title", "增加30个小球", 54, Ink, new Vector2(0, 200));
        var times = ShellContent.Label(ball, "desc_times", "今日免费次数: 30", 36, Ink, new Vector2(0, 130), new Vector2(700, 56));
        var progress = ShellContent.Node("progress", ball, new Vector2(0, -60), new Vector2(840, 260));
        // The controller's ItemCount decides how many steps are built, so the array always matches
        // that constant.
        var items = new AdTipItemController[ADTipDynamicController.ItemCount];
        for (var i = 0; i < items.Length; i++)
        {
            items[i] = Step(progress, i);
        }

        var watch = YellowButton(ball, "btn_ad", "看视频领取", new Vector2(0, -330));
        // A child of the button, placed left of its label. Decor turns off its raycast target, so
        // it does not take clicks meant for the button.
        Decor(watch.GameObject, "icon_video", "com_icon_video", new Vector2(-110, 0), new Vector2(52, 52));
        CloseTrigger(ball, new Vector2(400, 440));
        var panel = root.AddComponent(new ADTipDynamicController { amount_org = title, desc_times = times, button = watch });
        // The steps are copied into the array the controller already owns. CopyTo throws if that
        // array is shorter than ItemCount.
        items.CopyTo(panel.progressItems, 0);
        return panel;
    }

    /// <summary>
    /// Makes one column of the ad progress row: ball count on top, bar in the middle, step figure
    /// below. The index sets the position, both figures and the controller's own index.
    /// </summary>
    private static AdTipItemController Step(GameObject progress, int index)
    {
        const float width = 130f;
        // 2.5 is the middle of indices 0 to 5, so the row is centred for six items. With a pitch
        // of 136 they run from -340 to 340 and span 810 of the parent's 840. Another item count
        // needs another middle value.
        var x = (index - 2.5f) * (width + 6f);
        var item = ShellContent.Node("item (" + index.ToString(CultureInfo.InvariantCulture) + ")", progress, new Vector2(x, 0), new Vector2(width, 200));
        // Grows by VideosPerStep with each index, starting from BaseBalls at index 0.
        var balls = ADTipDynamicController.BaseBalls + (AdTipItemController.VideosPerStep * index);
        var number = ShellContent.Label(item, "number", "+" + balls.ToString(CultureInfo.InvariantCulture), 40, Color.FromBytes(0xC0, 0x28, 0x1C),
            new Vector2(0, 50), new Vector2(width, 56));
        var barBg = ShellContent.Node("bar_bg", item, new Vector2(0, -10), new Vector2(width - 10, 26));
        ShellContent.Picture(barBg, "com_progress_bg", Color.White).RaycastTarget = false;
        // Same position and size as bar_bg, so a full bar covers its track exactly.
        var bar = ShellContent.Node("image_progress", item, new Vector2(0, -10), new Vector2(width - 10, 26));
        var fill = ShellContent.Picture(bar, "com_progress_fill", Color.White);
        fill.RaycastTarget = false;
        // FillAmount governs how much of the picture shows only in filled mode. The bar starts
        // empty, and the step controller holds the image as progress.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        fill.FillAmount = 0;
        // Counts in fives from the first step: index 0 gives 5, index 2 gives 15.
        var desc = ShellContent.Label(item, "desc", ((index * 5) + 5).ToString(CultureInfo.InvariantCulture), 30, Grey, new Vector2(0, -60), new Vector2(width, 46));
        // color1 is read back from this label below, so a change here changes both the starting
        // colour and color1.
        number.Color = Color.FromBytes(0xC0, 0x28, 0x1C);
        // The first colour marks the current step; the second is taken from the description's grey.
        return item.AddComponent(new AdTipItemController
        {
            index = index, text1 = number, text2 = desc, progress = fill,
            color1 = number.Color, color2 = Grey,
        });
    }

    private static UIPanelBase BuildMultiple(GameObject parent)
    {
        var root = Root(UIPanelName.UI_PANEL_AD_MULTIPLE_TIP, parent);
        var card = Card(root, new Vector2(900, 860));
        var title = Caption(card, "title", "2倍奖励", 60, Gold, new Vector2(0, 320));
        var time = ShellContent.Label(card, "time", "00:00", 40, Ink, new Vector2(0, 230), new Vector2(400, 60));
        var icons = new Image[4];
        var lines = new Image[3];
        for (var i = 0; i < 4; i++)
        {
            // Four icons 200 apart, at -300, -100, 100 and 300, centred on the card.
            var x = -300f + (200f * i);
            // Names count from 1 to match the controller's icon1 to icon4, while the arrays count
            // from 0.
            icons[i] = Decor(card, "icon" + (i + 1).ToString(CultureInfo.InvariantCulture), ADMultipleRewardController.Gray, new Vector2(x, 80), new Vector2(110, 110));
            // A line joins an icon to the next, so the fourth icon has none. Lines sit at the
            // midpoints -200, 0 and 200; at 80 wide they fit the 90 left between two icons of 110.
            if (i < 3)
            {
                lines[i] = Decor(card, "line" + (i + 1).ToString(CultureInfo.InvariantCulture), ADMultipleRewardController.LineGray,
                    new Vector2(x + 100f, 80), new Vector2(80, 24));
            }
        }

        var desc = ShellContent.Label(card, "desc", string.Empty, 34, Ink, new Vector2(0, -80), new Vector2(780, 110));
        var ads = YellowButton(card, "btn_ads", "立即领取", new Vector2(0, -280));
        // Handed to the controller as its own object, so it can be addressed apart from the button
        // that carries it.
        var videoIcon = Decor(ads.GameObject, "ads_img", "com_icon_video", new Vector2(-110, 0), new Vector2(52, 52));
        CloseTrigger(card, new Vector2(400, 380));
        return root.AddComponent(new ADMultipleRewardController
        {
            title = title, time = time, desc = desc, ads_btn = ads.GameObject, ads_img = videoIcon.GameObject, button = ads,
            icon1 = icons[0], icon2 = icons[1], icon3 = icons[2], icon4 = icons[3],
            line1 = lines[0], line2 = lines[1], line3 = lines[2],
        });
    }

    private static UIPanelBase BuildSkillTip(GameObject parent)
    {
        var root = Root(UIPanelName.UI_PANEL_AD_SKILL_TIP, parent);
        var card = Card(root, new Vector2(820, 760));
        var icon = Decor(card, "icon", "skill_ic_10balls_l", new Vector2(0, 170), new Vector2(150, 150));
        // Empty until the controller sets it; the icon's sprite above is likewise only a starting
        // picture.
        var title = ShellContent.Label(card, "title", string.Empty, 44, Ink, new Vector2(0, -20), new Vector2(720, 130));
        var watch = YellowButton(card, "btn_ad", "看视频领取", new Vector2(0, -250));
        Decor(watch.GameObject, "icon_video", "com_icon_video", new Vector2(-110, 0), new Vector2(52, 52));
        CloseTrigger(card, new Vector2(360, 330));
        return root.AddComponent(new ADSkillTipPanelController { title = title, icon = icon, button = watch });
    }

    /// <summary>
    /// The texts and the picture are fixed, so the controller is given nothing but the button.
    /// </summary>
    private static UIPanelBase BuildSlotsAgain(GameObject parent)
    {
        var root = Root(UIPanelName.UI_PANEL_AD_SLOTS_AGAIN, parent);
        var card = Card(root, new Vector2(820, 680));
        Caption(card, "title", "再抽一次", 56, Gold, new Vector2(0, 240));
        // The star pays nothing on the reels, so it stands for "one more spin" without promising a prize.
        Decor(card, "icon", "slots_symbol_2", new Vector2(0, 90), new Vector2(140, 140));
        ShellContent.Label(card, "desc", "观看完整视频，再进行一次抽奖", 38, Ink, new Vector2(0, -50), new Vector2(720, 70));
        var watch = YellowButton(card, "btn_ad", "看视频领取", new Vector2(0, -210));
        Decor(watch.GameObject, "icon_video", "com_icon_video", new Vector2(-110, 0), new Vector2(52, 52));
        CloseTrigger(card, new Vector2(360, 290));
        return root.AddComponent(new ADSlotsAgainTipPanelController { button = watch });
    }

    private static UIPanelBase BuildAutoTip(GameObject parent)
    {
        var root = Root(UIPanelName.UI_PANEL_WECHAT_REWARD, parent);
        var card = ShellContent.Node("Reward_bg", root, Vector2.Zero, new Vector2(760, 520));
        ShellContent.Picture(card, "com_card", Color.White);
        var desc = ShellContent.Label(card, "desc", string.Empty, 42, Ink, new Vector2(0, 60), new Vector2(660, 220));
        // RewardAutoTipController finds this node by the name "btn_ok" and skips the wiring when
        // nothing is found, so a rename would leave the button dead without an error.
        var ok = ShellContent.Node("btn_ok", card, new Vector2(0, -170), new Vector2(300, 110));
        ShellContent.Picture(ok, SpriteName.com_btn_yellow, Color.White);
        // The controller's HideSelf is added to this component's onPointerClick, not to the
        // Button's OnClick.
        ok.AddComponent<OnTriggerEvent>();
        // A button too, so anything that presses a dialog's buttons finds the way out.
        ok.AddComponent<Button>();
        ButtonLabel(ok, "确定");
        return root.AddComponent(new RewardAutoTipController { desc = desc });
    }

    /// <summary>
    /// Lays out one row per entry of RewardListTipController.Lines, and the card grows with that
    /// table. The row texts stay empty until OnOpenUI fills them.
    /// </summary>
    private static UIPanelBase BuildRewardList(GameObject parent)
    {
        const float rowHeight = 96f;
        const float head = 150f;
        const float foot = 60f;
        var root = Root(UIPanelName.UI_PANEL_REWARD_LIST, parent);
        var lines = RewardListTipController.Lines;
        // With ten lines this is 150 + 960 + 60 = 1170, so top is 585.
        var height = head + (lines.Length * rowHeight) + foot;
        var card = Card(root, new Vector2(900, height));
        var top = height / 2f;
        // The title sits inside the card's frame, the rows below it.
        Caption(card, "title", "奖励列表", 54, Gold, new Vector2(0, top - 80));
        // Attached before the loop because each row stores its label in panel.rows, an array the
        // controller creates with the length of Lines.
        var panel = root.AddComponent<RewardListTipController>();
        for (var i = 0; i < lines.Length; i++)
        {
            // Centre of row i, counted down from the card's top. At height 1170 the first row is
            // at 387 and the last at -477, whose lower edge of -525 leaves exactly the foot of 60.
            var y = top - head - (rowHeight / 2f) - (i * rowHeight);
            var row = ShellContent.Node("row_" + i.ToString(CultureInfo.InvariantCulture), card, new Vector2(0, y), new Vector2(800, rowHeight));
            var symbol = "slots_symbol_" + lines[i].Symbol.ToString(CultureInfo.InvariantCulture);
            for (var k = 0; k < 3; k++)
            {
                // The same symbol three times, at -300, -212 and -124. The last ends at -84, clear
                // of the text box, which begins at -40.
                Decor(row, "symbol_" + k.ToString(CultureInfo.InvariantCulture), symbol, new Vector2(-300 + (88 * k), 0), new Vector2(80, 80));
            }

            var text = ShellContent.Label(row, "Text", string.Empty, 38, Ink, new Vector2(170, 0), new Vector2(420, 80));
            // Left alignment makes the texts of the rows start at one x whatever their length.
            text.Alignment = TextAnchor.MiddleLeft;
            // Index i must stay paired with Lines[i], since OnOpenUI uses it to choose the reward
            // order for this label.
            panel.rows[i] = text;
        }

        // Reaches past the card's corner, unlike in the other dialogs: the right edge is at 456
        // against the card's 450, and the top 26 above it.
        CloseTrigger(card, new Vector2(410, top - 20));
        return panel;
    }

    private static GameObject Root(string name, GameObject parent) => ShellContent.DialogRoot(name, parent);

    /// <summary>
    /// The card is centred on the root, so children placed on it count from the dialog's middle.
    /// </summary>
    private static GameObject Card(GameObject root, Vector2 size)
    {
        var card = ShellContent.Node("img_bg", root, Vector2.Zero, size);
        ShellContent.Picture(card, "com_card", Color.White);
        return card;
    }

    private static Text Caption(GameObject parent, string name, string content, int size, Color color, Vector2 at)
    {
        // The box height follows the font size, so 54 gives 81; the width is fixed at 760.
        var caption = ShellContent.Label(parent, name, content, size, color, at, new Vector2(760, size * 1.5f));
        if (color == Gold)
        {
            // Gold alone is lost on the pale card.
            caption.OutlineColor = Ink;
            caption.OutlineWidth = 3;
        }

        return caption;
    }

    private static Image Decor(GameObject parent, string name, string sprite, Vector2 at, Vector2 size)
    {
        var o = ShellContent.Node(name, parent, at, size);
        var image = ShellContent.Picture(o, sprite, Color.White);
        // Decoration must not catch the pointer, since some of it lies on top of buttons.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Returns the Button without a listener; the builder passes it to the controller, which
    /// connects the click.
    /// </summary>
    private static Button YellowButton(GameObject parent, string name, string label, Vector2 at)
    {
        var o = ShellContent.Node(name, parent, at, new Vector2(380, 120));
        ShellContent.Picture(o, SpriteName.com_btn_yellow, Color.White);
        var button = o.AddComponent<Button>();
        ButtonLabel(o, label);
        return button;
    }

    private static void ButtonLabel(GameObject button, string label)
    {
        // Shifted 20 to the right, which leaves room for the video icon that several buttons carry
        // at x -110.
        var text = ShellContent.Label(button, "Text", label, 44, Color.White, new Vector2(20, 0), new Vector2(300, 80));
        text.OutlineColor = ButtonInk;
        text.OutlineWidth = 3;
    }

    /// <summary>
    /// The click is connected by name: RewardListTipController, for one, looks up "btn_close" and
    /// adds HideSelf. In a card where the button should stay inside, keep its centre at least 46
    /// from the edges, half its size; (400, 440) on the 900 by 980 card leaves 4 on both sides.
    /// </summary>
    private static void CloseTrigger(GameObject parent, Vector2 at)
    {
        var close = ShellContent.Node("btn_close", parent, at, new Vector2(92, 92));
        ShellContent.Picture(close, "com_btn_close", Color.White);
        close.AddComponent<OnTriggerEvent>();
    }
}
