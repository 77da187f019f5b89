using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Field;
using static Lumbo.Game.Features.Missions.PanelKit;

namespace Lumbo.Game.Features.Missions;

/// <summary>
/// The mission list and the sign-in, built by code and registered by name; the mission rows are the pool
/// template of <see cref="PoolId.Mission"/>. Logic finds the parts by the names used here.
/// </summary>
public static class MissionPanels
{
    public const float RowHeight = 200f;
    public const float RowGap = 16f;
    public const float RowWidth = 860f;
    public static readonly Vector2 ListSize = new(880f, 900f);

    /// <summary>Rows made when the list is first built; more are made when a day has more tasks.</summary>
    public const int RowsAtStart = 4;

    public static readonly string[] Names = [UIPanelName.UI_PANEL_AD_MISSION, UIPanelName.UI_PANEL_AD_SIGIN_TIP];

    /// <summary>Every Chinese text the two panels draw, for the font's glyph set.</summary>
    public const string Glyphs = "每日任务登录消耗个小球转次转盘使用技能领取奖励待领取已领取元金币签到连续签到好礼不断第天看视频签到今日已签到" +
        "您已经领取了今日签到奖励领取奖励失败，请重试签到成功！元已直接打到微信一二三四五六七";

    /// <summary>Registers both panels; a name already registered keeps its first builder.</summary>
    public static void Register()
    {
        PanelRegistry.Register(UIPanelName.UI_PANEL_AD_MISSION, BuildMission);
        PanelRegistry.Register(UIPanelName.UI_PANEL_AD_SIGIN_TIP, SigninPanel.Build);
    }

    /// <summary>Stacks the rows from the top of the list and sizes the list to hold them.</summary>
    public static void LayOutRows(GameObject content, IReadOnlyList<GameObject> rows)
    {
        for (var i = 0; i < rows.Count; i++)
        {
            rows[i].LocalPosition = new Vector3(0, -((RowHeight / 2f) + (i * (RowHeight + RowGap))), 0);
        }

        RectTransform.Of(content).Size = new Vector2(RowWidth, Math.Max(0, (rows.Count * (RowHeight + RowGap)) - RowGap));
    }

    public static UIPanelBase BuildMission(GameObject parent)
    {
        var root = Root(UIPanelName.UI_PANEL_AD_MISSION, parent);
        var card = Card(root, new Vector2(0, -20), new Vector2(960, 1240), "每日任务");
        Close(card, "btn_back", new Vector2(432, 568));

        var (coinText, coinPos) = Balance(card, "coin", "com_img_coin", new Vector2(-200, 460));
        var (chipText, chipPos) = Balance(card, "token", "com_img_token", new Vector2(200, 460));

        var scroll = ShellContent.Node("ScrollView", card, new Vector2(0, -100), ListSize);
        var viewport = ShellContent.Node("Viewport", scroll, Vector2.Zero, ListSize);
        // Clear, but it takes the drags that start between rows.
        viewport.AddComponent(new Image { Color = Color.Clear });
        viewport.AddComponent<RectMask>();
        var content = ShellContent.Node("Content", viewport, new Vector2(0, ListSize.Y / 2f), new Vector2(RowWidth, 0));
        RectTransform.Of(content).Pivot = new Vector2(0.5f, 1f);
        var view = scroll.AddComponent(new ScrollView
        {
            Viewport = RectTransform.Of(viewport), Content = RectTransform.Of(content), Horizontal = false, Vertical = true,
        });

        var pools = new GameObject("pool", root);
        pools.AddComponent(new PoolRegister { poolDatas = [new PoolData(PoolId.Mission, BuildRow, RowsAtStart, true)] });

        return root.AddComponent(new ADMissionController
        {
            mScrollView = view, coin_pos = coinPos, chip_pos = chipPos, coin_text = coinText, chip_text = chipText,
        });
    }

    /// <summary>A balance pill with its icon, which is where claimed rewards of that kind land.</summary>
    private static (Text Text, GameObject Icon) Balance(GameObject card, string name, string sprite, Vector2 at)
    {
        var pill = Picture(card, name, "com_hud_pill", at, new Vector2(330, 80)).GameObject;
        var icon = Picture(pill, name + "_pos", sprite, new Vector2(-122, 0), new Vector2(64, 64)).GameObject;
        var text = Lettering(pill, "text", string.Empty, 38, PurpleInk, new Vector2(30, 0), new Vector2(230, 60));
        text.Alignment = TextAnchor.MiddleLeft;
        return (text, icon);
    }

    /// <summary>One mission row, the template of the row pool.</summary>
    public static GameObject BuildRow(GameObject parent)
    {
        var row = ShellContent.Node("mission_item", parent, Vector2.Zero, new Vector2(RowWidth, RowHeight));
        ShellContent.Picture(row, "mission_row_bg", Color.White).RaycastTarget = false;
        var icon = Picture(row, "icon", "mission_login", new Vector2(-335, 0), new Vector2(130, 130));

        var desc = ShellContent.Node("desc", row, new Vector2(-50, 0), new Vector2(400, RowHeight));
        var title = Label(desc, "text_title", string.Empty, 40, Ink, new Vector2(0, 52), new Vector2(400, 56), TextAnchor.MiddleLeft);
        var barBg = Picture(desc, "image_progress_bg", "com_progress_bg", new Vector2(0, -10), new Vector2(400, 44));
        var bar = Picture(barBg.GameObject, "image_progress", "com_progress_fill", Vector2.Zero, new Vector2(400, 44));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = 0;
        var barText = Lettering(barBg.GameObject, "text", string.Empty, 32, Ink, Vector2.Zero, new Vector2(400, 44));
        // It sits on the pale fill as often as on the dark track: a firmer edge keeps it readable on both.
        barText.OutlineWidth = 3.5f;
        var reward = Label(desc, "reward", string.Empty, 32, RewardInk, new Vector2(0, -66), new Vector2(400, 46), TextAnchor.MiddleLeft);

        var button = Button(row, "Button", "com_btn_purple", new Vector2(300, 0), new Vector2(236, 96));
        var video = Picture(button.GameObject, "Image", "com_icon_video", new Vector2(-78, 2), new Vector2(50, 42));
        var label = Lettering(button.GameObject, "Text", "领取奖励", 34, PurpleInk, new Vector2(MissionItemController.LabelBesideIcon, 0), new Vector2(160, 60));
        var clip = ShellContent.Node("MovieClip", button.GameObject, new Vector2(100, 34), new Vector2(56, 56));
        var sparkle = ShellContent.Picture(clip, "home_sparkle", Color.White);
        sparkle.RaycastTarget = false;
        var twinkle = new AnimationClip(MissionItemController.RewardClip, 1.2f, loop: true)
            .Curve(string.Empty, AnimatedProperty.Scale, KeyInterpolation.Linear, (0f, 0.3f), (0.4f, 1.1f), (0.8f, 0.3f), (1.2f, 0.3f))
            .Curve(string.Empty, AnimatedProperty.Rotation, KeyInterpolation.Linear, (0f, 0f), (1.2f, 180f))
            .Curve(string.Empty, AnimatedProperty.Alpha, KeyInterpolation.Linear, (0f, 0f), (0.4f, 1f), (0.8f, 0f), (1.2f, 0f));
        var ani = clip.AddComponent(new SkeletonAnimation { UnscaledTime = true });
        ani.Add(twinkle);
        clip.LocalScale = new Vector3(0.3f, 0.3f, 1f);
        // Unseen until the claim is open; the clip brings it in.
        sparkle.Color = new Color(1f, 1f, 1f, 0f);

        var claimed = Picture(row, "Image", "mission_claimed", new Vector2(300, 0), new Vector2(220, 96)).GameObject;
        Picture(claimed, "check", "com_icon_check", new Vector2(-62, 0), new Vector2(56, 56));
        Label(claimed, "Text", "已领取", 34, Color.FromBytes(0x14, 0x60, 0x2A), new Vector2(28, 0), new Vector2(130, 56));
        claimed.SetActive(false);

        row.AddComponent(new MissionItemController
        {
            cliemed = claimed, button = button, buttonImage = button.GameObject.GetComponent<Image>(), icon = icon,
            icon_video = video.GameObject, progress = bar, progress_bg = barBg, BtnTitle = label, title = title,
            progress_text = barText, reward = reward, dragon_ani = ani, color1 = Color.White, color2 = GreyInk,
        });
        return row;
    }
}
