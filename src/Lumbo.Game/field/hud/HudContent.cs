using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.Hud;

namespace Lumbo.Game.Field;

/// <summary>
/// The heads-up bar along the top edge: money, chips, fruits and balls, each a pill with its icon "icon_img" and
/// its counter "Amount", and the next-ball countdown under the balls. The ball counter keeps its own count.
/// </summary>
public static class HudContent
{
    // High enough that the slot machine's frame below clears the pills, and the next-ball countdown under the
    // balls clears the multiplier button beneath it.
    public const float BarY = 905f;
    private const float PillWidth = 250f;
    private const float PillHeight = 70f;

    public static GameObject Build(GameObject gameCanvas)
    {
        var buttons = FieldParts.Existing(gameCanvas, "buttons");
        var coin = Pill(buttons, "btn_coin", -405f, "com_img_coin", "¥0.00", new Color(1f, 0.86f, 0.35f));
        var token = Pill(buttons, "btn_token", -135f, "com_img_token", string.Empty, Color.White);
        var fruits = Pill(buttons, "btn_fruits", 135f, "com_icon_fruit", "0/25", Color.White);
        var ball = Pill(buttons, "btn_ball", 405f, "com_icon_ball", "0", Color.White);
        var btn = new GameObject("btn", ball.GameObject.Parent!);
        RectTransform.Of(btn).SetSize(PillWidth, PillHeight);
        // Hit area of the counter: it opens the balls' dialog.
        btn.AddComponent(new Image { Color = Color.Clear });
        var counter = btn.AddComponent<Button>();
        ball.GameObject.Parent!.AddComponent(new GameBtnBallController { amount = ball, btn = counter });

        // Just under the pill, large enough to read in the default window.
        var timer = new GameObject("ball_timer_down", ball.GameObject.Parent!) { LocalPosition = new Vector3(0f, -56f, 0f) };
        RectTransform.Of(timer).SetSize(PillWidth, 38f);
        timer.AddComponent(Label("下一个球:10:00", 30, Color.White));
        timer.SetActive(false);

        var hud = buttons.AddComponent<HudController>();
        hud.mCoin = coin;
        hud.mToken = token;
        hud.mFruits = fruits;
        return buttons;
    }

    private static Text Pill(GameObject buttons, string name, float x, string icon, string text, Color colour)
    {
        var pill = new GameObject(name, buttons) { LocalPosition = new Vector3(x, BarY, 0f) };
        RectTransform.Of(pill).SetSize(PillWidth, PillHeight);
        // The whole pill takes its tap, so a tap beside the counter's button does not drop a ball.
        pill.AddComponent(new Image { Sprite = Sprite("com_hud_pill") });
        var iconObj = new GameObject("icon_img", pill) { LocalPosition = new Vector3((-PillWidth / 2f) + 38f, 0f, 0f) };
        RectTransform.Of(iconObj).SetSize(60f, 60f);
        iconObj.AddComponent(new Image { Sprite = Sprite(icon), RaycastTarget = false });
        var amount = new GameObject("Amount", pill) { LocalPosition = new Vector3(28f, 0f, 0f) };
        RectTransform.Of(amount).SetSize(PillWidth - 80f, PillHeight);
        return amount.AddComponent(Label(text, 34, colour));
    }

    private static Text Label(string text, int size, Color colour) => new()
    {
        Content = text,
        FontSize = size,
        Alignment = TextAnchor.MiddleCenter,
        Wrap = false,
        Color = colour,
        OutlineColor = new Color(0.1f, 0.05f, 0.2f),
        OutlineWidth = 2f,
    };

    private static Sprite? Sprite(string name) => SpriteManager.Shared().SpriteImagePath(name, SpriteManager.GetAtlasName(name));
}
