/*
 * Builds and drives the HUD button for the reward multiple. Build creates the button, badge, timer
 * and sparkles, then attaches the controller to the holder above them. Awake subscribes to four
 * messages, wires the click and paints once; after that each of those messages leads to Refresh.
 * Refresh keeps no copy of the state but reads the player's current values, so it can be called at
 * any time and in any order.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Player;

namespace Lumbo.Game.Features.Rewards;

/// <summary>
/// The HUD's double button: the current reward multiple, the multiple time left, and a free badge while the
/// day's free step is unused. It opens "panel_ad_multiple_tip". The controller stays on an always-active holder
/// so that it keeps hearing refreshes while the button itself is hidden.
/// </summary>
public sealed class GameBtnDoubleController : Component, IMessageReceiver
{
    public const string ObjectName = "btn_double";
    public static readonly Vector2 Position = new(440f, 790f);

    public Text? Timerdown;

    /// <summary>The free badge.</summary>
    public GameObject? image;

    public ParticleSystem? paryicle;
    public Button? btnDouble;

    /// <summary>The multiple picture on the button.</summary>
    public Image? picture;

    /// <summary>
    /// Set once the click listener is added, so a repeated Awake does not add a second one and open
    /// the dialog twice per click.
    /// </summary>
    private bool wired;

    /// <summary>The picture for an interface multiple.</summary>
    public static string PictureOf(decimal multiple) => multiple switch
    {
        2m => "home_reward_2.0x",
        3m => "home_reward_3.0x",
        4m => "home_reward_4.0x",
        >= 5m => "home_reward_5.0x",
        _ => "home_reward_2.0x",
    };

    /// <summary>Builds the button under the HUD's "buttons".</summary>
    public static GameBtnDoubleController Build(GameObject buttons)
    {
        var holder = new GameObject(ObjectName, buttons) { LocalPosition = new Vector3(Position, 0f) };
        var btn = new GameObject("btn", holder);
        RectTransform.Of(btn).SetSize(150f, 64f);
        // A starting picture only; Refresh replaces it with the one for the current multiple.
        var picture = btn.AddComponent(new Image { Sprite = SpriteManager.Shared().SpriteImagePath("home_reward_2.0x", AtlasName.Home) });
        var button = btn.AddComponent<Button>();

        // The same tag as the other buttons' "免费", large enough to read at the default window size.
        var badge = new GameObject("free", btn) { LocalPosition = new Vector3(56f, 34f, 0f) };
        RectTransform.Of(badge).SetSize(76f, 38f);
        // The badge and its text take no touches, so a tap on them is left to the button they
        // overlap.
        badge.AddComponent(new Image { Sprite = SpriteManager.Shared().SpriteImagePath("com_badge", SpriteManager.GetAtlasName("com_badge")), RaycastTarget = false });
        var freeText = new GameObject("Text", badge);
        RectTransform.Of(freeText).SetSize(76f, 38f);
        freeText.AddComponent(new Text
        {
            Content = "免费", FontSize = 28, Color = Color.White, Alignment = TextAnchor.MiddleCenter, Wrap = false, RaycastTarget = false,
            OutlineColor = Lumbo.Game.Features.Hud.HudButtonsContent.TagEdge, OutlineWidth = 3f,
        });

        // The timer hangs just under the button: the button's lower edge is at -32, and the 34
        // high timer centred at -48 reaches up to -31.
        var timer = new GameObject("Timerdown", btn) { LocalPosition = new Vector3(0f, -48f, 0f) };
        RectTransform.Of(timer).SetSize(150f, 34f);
        var timerText = timer.AddComponent(new Text
        {
            FontSize = 28,
            Color = Color.White,
            Alignment = TextAnchor.MiddleCenter,
            Wrap = false,
            OutlineColor = Color.FromBytes(0x2A, 0x12, 0x50),
            OutlineWidth = 3f,
            RaycastTarget = false,
        });

        // The sparkles do not start by themselves; Refresh plays them while multiple time is left
        // and stops them when it runs out.
        var sparks = new GameObject("paryicle", btn);
        var particles = sparks.AddComponent(new ParticleSystem
        {
            Looping = true,
            PlayOnAwake = false,
            RateOverTime = 6f,
            StartLifetime = 0.8f,
            StartSpeed = 60f,
            StartSize = 14f,
            Radius = 50f,
            StartColor = Color.FromBytes(0xFF, 0xE8, 0x80),
            Sprite = SpriteManager.Shared().SpriteImagePath("home_sparkle", AtlasName.Home),
        });

        // The controller comes last with its fields filled, because Awake needs btnDouble to wire
        // the click and Refresh paints through the other references.
        return holder.AddComponent(new GameBtnDoubleController
        {
            Timerdown = timerText, image = badge, paryicle = particles, btnDouble = button, picture = picture,
        });
    }

    /// <summary>Shows the multiple, the free badge and the time left.</summary>
    public void Refresh()
    {
        // When the feature is switched off just the button below the holder is hidden, and the
        // rest of the repaint is skipped. A later message can show it again, since the holder
        // stays active.
        var visible = ABTestTool.IsOpenMultiple();
        btnDouble?.GameObject.SetActive(visible);
        if (!visible)
        {
            return;
        }

        var machine = PlayerManager.Shared().mStateMachine;
        // A count of 0 means the free step is still unused, so the badge shows. A missing state
        // machine also counts as 0.
        image?.SetActive((machine?.GetMultipleFreeCount() ?? 0) <= 0);
        // Without a state machine the multiple is taken as 1, which PictureOf sends to its default
        // arm, so the button shows the 2x picture.
        SpriteManager.Shared().LoadImagePath(picture, PictureOf(machine?.GetSkillMultiple(true) ?? 1m), AtlasName.Home, false);
        var player = PlayerManager.Shared();
        if (player.GetMultipleTime() > 0)
        {
            if (Timerdown != null)
            {
                // Every second while the multiplier runs: written into characters, no string each time.
                Span<char> text = stackalloc char[24];
                GameTool.TryFormatTimeCount(player.GetMultipleTime(), text, out var n);
                // The formatter reports the length in n, and just that part of the 24 character
                // buffer is drawn.
                Timerdown.SetContent(text[..n]);
            }

            // Refresh runs repeatedly while time is left, so Play is called just when the sparkles
            // are not already running. The pattern is also false for a null reference.
            if (paryicle is { IsPlaying: false })
            {
                paryicle.Play();
            }
        }
        else
        {
            if (Timerdown != null)
            {
                // Clears the last time drawn, which would otherwise stay under the button after
                // the multiple has ended.
                Timerdown.Content = string.Empty;
            }

            paryicle?.Stop();
        }
    }

    public void OnDoubleClick()
    {
        GameTool.SendEvent(FunnelTool.Multiply_click_open);
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_AD_MULTIPLE_TIP, Array.Empty<object>());
    }

    /// <summary>
    /// Maps the same four messages that Awake observes; a message added to one list belongs in the
    /// other too.
    /// </summary>
    void IMessageReceiver.RegisterMessages(MessageTable messages)
    {
        messages.On(NotificationExtansion.MSGT_OnLoginCompleted, Refresh);
        messages.On(NotificationExtansion.MSGT_OnSyncCompleted, Refresh);
        messages.On(NotificationExtansion.MSGT_UpdateMultipleTimes, Refresh);
        messages.On(NotificationExtansion.MSGT_ChangeMultiple, Refresh);
    }

    protected override void Awake()
    {
        this.AddObserver(new[]
        {
            NotificationExtansion.MSGT_OnLoginCompleted,
            NotificationExtansion.MSGT_OnSyncCompleted,
            NotificationExtansion.MSGT_UpdateMultipleTimes,
            NotificationExtansion.MSGT_ChangeMultiple,
        });
        if (btnDouble != null && !wired)
        {
            wired = true;
            btnDouble.OnClick.AddListener(OnDoubleClick);
        }

        // Paints the first state at once, so the button does not keep its built look until a
        // message arrives.
        Refresh();
    }
}
