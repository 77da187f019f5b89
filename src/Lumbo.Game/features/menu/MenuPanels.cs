/*
 * Builds the object trees of the menu and the settings dialogs in code. Register gives
 * PanelRegistry one builder for each panel name. A builder makes the root and a card, hangs named
 * nodes under them, and ends by attaching the panel's controller with its part fields already
 * filled. The private helpers below wrap ShellContent, so that rows, left-aligned texts, captions
 * and decoration look and react alike in both panels. Node names are part of the contract with the
 * controllers, which look some nodes up by path, so a rename here has to be matched there.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Features.Menu;

/// <summary>
/// The scene content of the menu "panel_menu" and the settings "panel_setting_tip", built by code and registered
/// by name. Logic finds the parts by the names used here.
/// </summary>
public static class MenuPanels
{
    /// <summary>
    /// Holds the same two names that Register binds, so a further panel has to be added in both
    /// places.
    /// </summary>
    public static readonly string[] Names = [UIPanelName.UI_PANEL_MENU, UIPanelName.UI_PANEL_SETTING];

    /// <summary>Every Chinese text of the home screen's buttons, the menu and the settings, for the font's glyph set.</summary>
    public const string Glyphs =
        "菜单七日红包更多免费领取转盘任务盲盒存钱罐测试" + Hud.GameBtnMoneyController.NoneLeftText + MenuPanelController.NoSignInText +
        MenuPanelController.GuestName + "当前版本：ID：现金(元)提现水果兑换设置每日签到主题音效服务协议隐私政策联系我们";

    /// <summary>
    /// Ink colours the main texts and also edges the gold captions; ButtonInk edges the white label
    /// of the yellow button.
    /// </summary>
    private static readonly Color Ink = Color.FromBytes(0x3A, 0x22, 0x66);
    private static readonly Color Soft = Color.FromBytes(0x6E, 0x5C, 0x8C);
    private static readonly Color Gold = Color.FromBytes(0xFF, 0xD8, 0x4A);
    private static readonly Color ButtonInk = Color.FromBytes(0x8A, 0x4B, 0x00);

    /// <summary>
    /// Passes the builders as delegates rather than built panels, so the registry supplies the
    /// parent when it calls one.
    /// </summary>
    public static void Register()
    {
        PanelRegistry.Register(UIPanelName.UI_PANEL_MENU, BuildMenu);
        PanelRegistry.Register(UIPanelName.UI_PANEL_SETTING, BuildSetting);
    }

    /// <summary>
    /// The texts set here are starting values; the ones the controller has to reach are handed to
    /// it as references at the end, the rest stay as built.
    /// </summary>
    public static UIPanelBase BuildMenu(GameObject parent)
    {
        var root = Root(UIPanelName.UI_PANEL_MENU, parent);
        var card = Node(root, "img_bg", Vector2.Zero, new Vector2(900, 1120));
        Picture(card, "com_menu_bg");
        Caption(card, "title", "菜单", new Vector2(0, 488));
        var back = Node(card, "btn_back", new Vector2(-372, 488), new Vector2(92, 92));
        Picture(back, "com_btn_back");
        back.AddComponent<OnTriggerEvent>();

        // The player: avatar, name and id.
        var head = Node(card, "head", new Vector2(0, 315), new Vector2(780, 190));
        // The portrait sits on a child of 118 inside the 150 frame, which leaves a rim of 16 on
        // each side.
        var avatar = Node(head, "avatar", new Vector2(-290, 0), new Vector2(150, 150));
        var icon = Picture(Node(avatar, "icon", Vector2.Zero, new Vector2(118, 118)), "com_avatar");
        Decor(avatar, "frame", "home_avatar_frame", Vector2.Zero, new Vector2(150, 150));
        var name = Left(head, "name", MenuPanelController.GuestName, 46, Ink, new Vector2(90, 36), new Vector2(460, 64));
        var id = Left(head, "id", "ID：0", 34, Soft, new Vector2(90, -36), new Vector2(460, 50));

        // The balances and the way to cash out; the entries. Both hang from the panel itself, where logic finds them.
        var balance = Node(root, "balance", new Vector2(0, 85), new Vector2(780, 220));
        Picture(balance, "com_menu_band");
        Decor(balance, "icon_coin", "com_img_coin", new Vector2(-320, 40), new Vector2(64, 64));
        // The box is 340 wide around x -100, so the amount starts at -270, just right of the coin
        // picture that ends at -288, and its box ends at 70, clear of the cash-out button that
        // begins at 120.
        var coin = Left(balance, "coin", "0.00", 46, Color.FromBytes(0xC0, 0x28, 0x1C), new Vector2(-100, 40), new Vector2(340, 64));
        Left(balance, "coin_desc", "现金(元)", 30, Soft, new Vector2(-100, -14), new Vector2(340, 44));
        Decor(balance, "icon_token", "com_img_token", new Vector2(-320, -66), new Vector2(56, 56));
        var token = Left(balance, "token", "0.0", 38, Ink, new Vector2(-100, -66), new Vector2(340, 56));
        var redeem = YellowButton(balance, "button_redeem", "提现", new Vector2(240, 0), new Vector2(240, 104));

        var list = Node(root, "list", new Vector2(0, -235), new Vector2(780, 420));
        // Rows are 120 high and placed 140 apart, which leaves a gap of 20 between neighbours.
        Row(list, "button_fruit", "com_icon_fruit", "水果兑换", 140);
        Row(list, "button_setting", "com_icon_setting", "设置", 0);
        Row(list, "button_signin", "mission_login", "每日签到", -140);
        Row(list, "button_theme", "com_icon_menu", "主题", -280);

        var version = ShellContent.Label(card, "version", "当前版本：", 30, Soft, new Vector2(0, -490), new Vector2(760, 44));
        version.RaycastTarget = false;
        // The initializer runs before AddComponent receives the controller, so its part fields are
        // set by the time it is attached.
        return root.AddComponent(new MenuPanelController
        {
            mIcon = icon, mName = name, mId = id, mVersion = version, mToken = token, mCoin = coin, mbtnBack = back,
        });
    }

    public static UIPanelBase BuildSetting(GameObject parent)
    {
        var root = Root(UIPanelName.UI_PANEL_SETTING, parent);
        // The card must keep the name "Image": SettingPanelController finds the three link buttons
        // under paths that begin with it.
        var card = Node(root, "Image", Vector2.Zero, new Vector2(820, 880));
        Picture(card, "com_card");
        Caption(card, "title", "设置", new Vector2(0, 350));
        var close = Node(card, "btn_close", new Vector2(360, 390), new Vector2(92, 92));
        Picture(close, "com_btn_close");
        // SettingPanelController.Start asks for the trigger by the name "btn_close" and hangs the
        // closing of the panel on it, so the node needs both that name and this component.
        close.AddComponent<OnTriggerEvent>();

        // The switch's places are in the row's own units: the knob rests at 406 (muted) or 515 (sound on).
        var sound = Node(card, "Sound", new Vector2(-340, 200), new Vector2(200, 120));
        // With the pivot in the middle of the left edge, the node's own x of -340 marks its left
        // end instead of its centre.
        RectTransform.Of(sound).Pivot = new Vector2(0f, 0.5f);
        // The band, icon, text and both switch pictures ignore raycasts, so within this row just
        // the knob takes a press.
        Picture(Node(sound, "band", new Vector2(340, 0), new Vector2(700, 130)), "com_menu_band").RaycastTarget = false;
        Decor(sound, "icon", "com_icon_sound", new Vector2(60, 0), new Vector2(72, 72));
        Left(sound, "Text", "音效", 40, Ink, new Vector2(210, 0), new Vector2(200, 60));
        // Both pictures share one place and size because SetSwitch shows one and hides the other.
        // They span x 350 to 570; the 88 wide knob covers 362 to 450 when muted and 471 to 559
        // when on, so it stays inside at either end.
        var on = Decor(sound, "Image_on", "com_switch_on", new Vector2(460, 0), new Vector2(220, 96)).GameObject;
        var off = Decor(sound, "Image_off", "com_switch_off", new Vector2(460, 0), new Vector2(220, 96)).GameObject;
        // The knob is built in the sound-on place; the controller's Start then moves it to match
        // the stored setting.
        var knob = Node(sound, "Button", new Vector2(SettingPanelController.KnobOnX, 0), new Vector2(88, 88));
        var face = Picture(knob, "com_switch_knob");
        var audio = knob.AddComponent<Button>();
        audio.TargetGraphic = face;

        // The names decide what a press does: the controller ties Button_1 to the terms, Button_2
        // to privacy and Button_3 to contact, so label and name must stay paired.
        Link(card, "Button_1", "服务协议", 40);
        Link(card, "Button_2", "隐私政策", -110);
        Link(card, "Button_3", "联系我们", -260);
        return root.AddComponent(new SettingPanelController { mbtnClose = close, mAudioButton = audio, mSound_on = on, mSound_off = off });
    }

    /// <summary>
    /// Builds one menu entry whose whole background is the pressable area, since icon, text and
    /// arrow ignore raycasts. No listener is added here; the name is what tells one entry from
    /// another.
    /// </summary>
    private static void Row(GameObject list, string name, string icon, string label, float y)
    {
        var row = Node(list, name, new Vector2(0, y), new Vector2(740, 120));
        Picture(row, "com_menu_row");
        row.AddComponent<Button>();
        Decor(row, "icon", icon, new Vector2(-300, 0), new Vector2(76, 76));
        Left(row, "Text", label, 40, Ink, new Vector2(-20, 0), new Vector2(400, 60));
        Decor(row, "arrow", "com_icon_arrow", new Vector2(320, 0), new Vector2(44, 44));
    }

    /// <summary>
    /// Same build as Row but 700 wide and without an icon, so the text box starts at -300, 50 in
    /// from the row's left edge.
    /// </summary>
    private static void Link(GameObject card, string name, string label, float y)
    {
        var row = Node(card, name, new Vector2(0, y), new Vector2(700, 120));
        Picture(row, "com_menu_row");
        row.AddComponent<Button>();
        Left(row, "Text", label, 40, Ink, new Vector2(-70, 0), new Vector2(460, 60));
        Decor(row, "arrow", "com_icon_arrow", new Vector2(290, 0), new Vector2(44, 44));
    }

    private static GameObject Root(string name, GameObject parent) => ShellContent.DialogRoot(name, parent);

    private static void Caption(GameObject card, string name, string content, Vector2 at)
    {
        var caption = ShellContent.Label(card, name, content, 56, Gold, at, new Vector2(420, 84));
        // Gold alone is lost on the pale card.
        caption.OutlineColor = Ink;
        caption.OutlineWidth = 3;
        caption.RaycastTarget = false;
    }

    /// <summary>
    /// The position is the centre of the box, not where the text begins: the player's name at x 90
    /// in a box of 460 starts at 90 - 230 = -140. Wrapping is off, so a long text stays on one
    /// line, and two texts line up on the left when their centre and width agree.
    /// </summary>
    private static Text Left(GameObject parent, string name, string content, int size, Color color, Vector2 at, Vector2 box)
    {
        var text = ShellContent.Label(parent, name, content, size, color, at, box);
        text.Alignment = TextAnchor.MiddleLeft;
        text.Wrap = false;
        text.RaycastTarget = false;
        return text;
    }

    private static Button YellowButton(GameObject parent, string name, string label, Vector2 at, Vector2 size)
    {
        var o = Node(parent, name, at, size);
        Picture(o, SpriteName.com_btn_yellow);
        var button = o.AddComponent<Button>();
        // The label box is 20 narrower than the button, a margin of 10 on each side, and it
        // ignores raycasts so that a press on the words reaches the button.
        var text = ShellContent.Label(o, "Text", label, 44, Color.White, Vector2.Zero, new Vector2(size.X - 20, 70));
        text.OutlineColor = ButtonInk;
        text.OutlineWidth = 3;
        text.RaycastTarget = false;
        return button;
    }

    /// <summary>
    /// For pictures that are only looked at: with raycasts off they can't take a press meant for
    /// the button they lie on.
    /// </summary>
    private static Image Decor(GameObject parent, string name, string sprite, Vector2 at, Vector2 size)
    {
        var image = Picture(Node(parent, name, at, size), sprite);
        image.RaycastTarget = false;
        return image;
    }

    private static GameObject Node(GameObject parent, string name, Vector2 at, Vector2 size) => ShellContent.Node(name, parent, at, size);

    /// <summary>
    /// White as the tint leaves the sprite's own colours unchanged.
    /// </summary>
    private static Image Picture(GameObject o, string sprite) => ShellContent.Picture(o, sprite, Color.White);
}
