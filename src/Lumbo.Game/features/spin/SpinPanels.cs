/*
 * Builds the node tree of the ad-spin panel and hands its live pieces to an ADSpinController.
 * Register gives the panel registry Build as the maker for the panel's name. Build lays out the
 * card, wheel, progress bar and reward row, then attaches the controller with its references
 * already set. Sector is not called here: it goes to the controller as a delegate and makes one
 * sector's nodes for the wheel it is given. Glyphs gathers text from ADSpinController and
 * SpinWheel, so wording changed there reaches the font set too.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Features.Spin;

/// <summary>The lucky spin's scene content: the card, the wheel with its pointer and button, the bonus row.</summary>
public static class SpinPanels
{
    /// <summary>The wheel's centre on the card.</summary>
    public static readonly Vector2 WheelAt = new(0f, 180f);
    /// <summary>
    /// Side of the square wheel node; half of it, 460, also places the pointer, so resizing the
    /// wheel moves the pointer with its edge.
    /// </summary>
    public const float WheelSize = 920f;

    private static readonly Color Ink = Color.FromBytes(0x3A, 0x22, 0x66);
    /// <summary>
    /// Colours the heading and is also handed to the controller as color2, so a change here reaches
    /// both.
    /// </summary>
    private static readonly Color Gold = Color.FromBytes(0xFF, 0xD8, 0x4A);
    private static readonly Color SectorInk = Color.FromBytes(0x3A, 0x12, 0x06);
    private static readonly Color ButtonInk = Color.FromBytes(0x3E, 0x16, 0x7A);

    /// <summary>Every Chinese text the panel draws, fixed and computed, for the font's glyph set.</summary>
    public static string Glyphs =>
        "幸运转盘每次可领取额外奖励待领取" + ADSpinController.NoSpinsLeft + ADSpinController.PrizeFailed + ADSpinController.BonusFailed +
        string.Concat(SpinWheel.Titles);

    public static void Register() => PanelRegistry.Register(UIPanelName.UI_PANEL_AD_SPIN, Build);

    private static UIPanelBase Build(GameObject parent)
    {
        var root = ShellContent.DialogRoot(UIPanelName.UI_PANEL_AD_SPIN, parent);

        var card = ShellContent.Node("img_bg", root, new Vector2(0f, 40f), new Vector2(1020f, 1640f));
        ShellContent.Picture(card, "spin_panel_bg", Color.White);
        var title = ShellContent.Label(card, "title", "幸运转盘", 64, Gold, new Vector2(0f, 740f), new Vector2(600f, 96f));
        title.OutlineColor = Ink;
        title.OutlineWidth = 4;
        var back = ShellContent.Node("btn_back", card, new Vector2(450f, 760f), new Vector2(96f, 96f));
        ShellContent.Picture(back, "com_btn_close", Color.White);
        var backButton = back.AddComponent<Button>();

        var wheel = ShellContent.Node("spin", card, WheelAt, new Vector2(WheelSize, WheelSize));
        ShellContent.Picture(wheel, "spin_wheel", Color.White).RaycastTarget = false;
        // Placed at (0, 180) + (0, 460) = (0, 640), the middle of the wheel's top edge, which is
        // the direction SpinWheel.SectorAtTop treats as the pointer. It is a child of the card
        // rather than the wheel, so turning the wheel leaves it in place.
        var pointer = ShellContent.Node("pointer", card, WheelAt + new Vector2(0f, WheelSize / 2f), new Vector2(110f, 138f));
        ShellContent.Picture(pointer, "spin_pointer", Color.White).RaycastTarget = false;
        // Shares the wheel's centre but hangs on the card, so the button stays upright while the
        // wheel turns.
        var spinNode = ShellContent.Node("btn_spin", card, WheelAt, new Vector2(220f, 220f));
        ShellContent.Picture(spinNode, "spin_btn", Color.White);
        var spinButton = spinNode.AddComponent<Button>();
        var video = ShellContent.Node("spin_video", spinNode, new Vector2(0f, -64f), new Vector2(56f, 56f));
        ShellContent.Picture(video, "com_icon_video", Color.White).RaycastTarget = false;

        ShellContent.Label(card, "desc", "每转5次可领取额外奖励", 38, Ink, new Vector2(0f, -385f), new Vector2(760f, 60f));
        var barBg = ShellContent.Node("press_bg", card, new Vector2(-40f, -460f), new Vector2(BarFrameWidth, 34f));
        ShellContent.Picture(barBg, "com_progress_bg", Color.White).RaycastTarget = false;
        // Starts at zero width with its left edge at -40 - BarWidth / 2. With the pivot on the
        // left, a growing width extends only to the right, and at full BarWidth the bar is centred
        // in its frame at x = -40.
        var bar = ShellContent.Node("press", card, new Vector2(-40f - (ADSpinController.BarWidth / 2f), -460f),
            new Vector2(0f, ADSpinController.BarHeight));
        var press = RectTransform.Of(bar);
        press.Pivot = new Vector2(0f, 0.5f);
        ShellContent.Picture(bar, "com_progress_fill", Color.White).RaycastTarget = false;
        // The 5 is written out both here and in the description above; the two texts have to
        // agree.
        var pressText = ShellContent.Label(card, "pressText", "(0/5)", 38, Ink, new Vector2(290f, -460f), new Vector2(150f, 56f));

        var gift = ShellContent.Node("gift", card, new Vector2(-330f, -610f), new Vector2(150f, 150f));
        ShellContent.Picture(gift, "spin_gift", Color.White).RaycastTarget = false;
        var glow = ShellContent.Node("glow", card, new Vector2(0f, -610f), new Vector2(460f, 260f));
        var glowImage = ShellContent.Picture(glow, "spin_glow", Color.White);
        glowImage.RaycastTarget = false;
        var dragon = glow.AddComponent<SkeletonAnimation>();
        dragon.UnscaledTime = true;
        // The first and last keys of both curves are equal (alpha 0.35, scale 0.94), so the 1.6
        // second loop restarts without a jump; the peak comes halfway, at 0.8.
        dragon.Add(new AnimationClip(ADSpinController.GlowAnimation, 1.6f, loop: true)
            .Curve(string.Empty, AnimatedProperty.Alpha, KeyInterpolation.Smooth, (0f, 0.35f), (0.8f, 1f), (1.6f, 0.35f))
            .Curve(string.Empty, AnimatedProperty.Scale, KeyInterpolation.Smooth, (0f, 0.94f), (0.8f, 1.06f), (1.6f, 0.94f)));
        // Starts fully transparent, so the glow is unseen until something raises its alpha, as the
        // clip's alpha curve does.
        glowImage.Color = Color.White.WithAlpha(0f);
        var reward = ShellContent.Node("btn_reward", card, new Vector2(0f, -610f), new Vector2(380f, 124f));
        ShellContent.Picture(reward, SpriteName.com_btn_gray, Color.White);
        var rewardButton = reward.AddComponent<Button>();
        var rewardTitle = ShellContent.Label(reward, "Text", "待领取", 46, Color.White, new Vector2(24f, 4f), new Vector2(260f, 80f));
        rewardTitle.OutlineColor = ButtonInk;
        rewardTitle.OutlineWidth = 3;
        var rewardVideo = ShellContent.Node("reward_video", reward, new Vector2(-120f, 4f), new Vector2(54f, 54f));
        ShellContent.Picture(rewardVideo, "com_icon_video", Color.White).RaycastTarget = false;

        // The references are filled in before the controller is attached, so the node never holds
        // a controller without them.
        return root.AddComponent(new ADSpinController
        {
            back_button = backButton, spin_button = spinButton, reward_button = rewardButton, spin = wheel, spin_item = Sector,
            spin_video = video, press = press, pressText = pressText, reward_title = rewardTitle, reward_video = rewardVideo,
            dragon_ani = dragon, color1 = Color.White, color2 = Gold,
        });
    }

    /// <summary>
    /// 14 units wider than the full bar, which leaves a margin of 7 at each end.
    /// </summary>
    private const float BarFrameWidth = ADSpinController.BarWidth + 14f;

    /// <summary>One sector: its icon toward the hub and its title toward the rim, both read upright under the pointer.</summary>
    private static GameObject Sector(GameObject wheel)
    {
        var item = ShellContent.Node("item", wheel, Vector2.Zero, new Vector2(200f, 200f));
        var icon = ShellContent.Node("icon", item, new Vector2(0f, 50f), new Vector2(100f, 100f));
        // A half turn, because the item is laid out for the bottom of the wheel and read at the
        // top. At Radius 340 straight down, the icon's +50 puts it 290 from the hub and the
        // title's -36 puts it 376 away; once the wheel brings the item up, both half turns cancel
        // and they read upright.
        icon.LocalRotation = 180f;
        ShellContent.Picture(icon, "spin_1coins", Color.White).RaycastTarget = false;
        var title = ShellContent.Label(item, "title", string.Empty, 34, SectorInk, new Vector2(0f, -36f), new Vector2(190f, 46f));
        // The sectors are bright and pale by turns; a white edge keeps the dark title readable on both.
        title.OutlineColor = Color.White;
        title.OutlineWidth = 3;
        title.GameObject.LocalRotation = 180f;
        return item;
    }
}
