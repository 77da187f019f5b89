using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Field;

/// <summary>
/// The scene content of the reward feedback, built by code: the pools of tips, words, ripples, bursts, sparkles
/// and slot-reward flights, the big-reward banner ("big_reward_ani") and the collect burst ("chip_fly").
/// </summary>
public static class FeedbackContent
{
    /// <summary>
    /// Effects placed with a scale of 100 (the scene's world-unit convention) draw their sprites on a child of this
    /// scale, so that a sprite shows at its own size in canvas units.
    /// </summary>
    public const float UnitScale = 0.01f;

    public const string PoolsName = "pools_feedback";
    public const string WordClip = "word_effect";
    public const int BigRewardOrder = 21;

    // Words and reward icons lie over everything else of the field, the bomb's blast (30) included, and under the
    // boot screen (39), which must hide the field whole.
    public const int WordOrder = 31;

    public static readonly Color MoneyGold = Color.FromBytes(0xFF, 0xD8, 0x4A);
    public static readonly Color Outline = Color.FromBytes(0x3A, 0x1A, 0x08);

    /// <summary>Adds the feedback objects and pools under the play field's root.</summary>
    public static void Build(GameObject gameCanvas)
    {
        BuildBigReward(gameCanvas);
        BuildCollect(gameCanvas);
        var pools = new GameObject(PoolsName, gameCanvas);
        pools.AddComponent(new PoolRegister { poolDatas = PoolDatas() });
    }

    /// <summary>
    /// The templates of the feedback pools. Start counts sit a little above the most seen in use at once with
    /// 40 balls in party time; the reserves take them a quarter or more above the most seen with up to
    /// <see cref="FieldLoad.MostBalls"/>, so steady play never makes one. Ripples and tips level off as balls are
    /// added: a block takes a hit only every 0.2 s.
    /// </summary>
    public static PoolData[] PoolDatas() =>
    [
        new(PoolId.CoinMoneyTip, p => MoneyTip(p, MoneyGold), 28, true, 4),
        new(PoolId.MoneyTip, p => MoneyTip(p, Color.White), 88, true, 32),
        new(PoolId.RippleVFX, Ripple, 76, true, 84),
        new(PoolId.CoinCreatVFX, CoinBurst, 32, true, 8),
        // The pots' words and those waiting for a free place come on top of the board's.
        new(PoolId.WordEffect, Word, 16, true),
        new(PoolId.SlotsReward, SlotsReward, 2, true),
        new(PoolId.StarDustGreen, p => StarDust(p, PoolId.StarDustGreen, Color.FromBytes(0x9C, 0xFF, 0x8A)), 8, true, 2),
        new(PoolId.StarDustOrange, p => StarDust(p, PoolId.StarDustOrange, Color.FromBytes(0xFF, 0xB0, 0x40)), 8, true, 2),
    ];

    public static GameObject MoneyTip(GameObject parent, Color color)
    {
        var o = new GameObject("moneyTip", parent);
        o.AddComponent<UICanvas>();
        var amount = new GameObject("Amount", o);
        RectTransform.Of(amount).Size = new Vector2(700, 180);
        var text = amount.AddComponent<Text>();
        // A tip starts at 0.7 of its size and the blocks show it at 0.3: this keeps a fresh tip legible.
        text.FontSize = 150;
        text.Color = color;
        text.OutlineColor = Outline;
        // A tip shown at 14 px in the default window still has an edge of one and a half pixels: enough to carry
        // white on any block.
        text.OutlineWidth = 16;
        text.Wrap = false;
        text.Alignment = TextAnchor.MiddleCenter;
        // Written once here, so that a tip first lent in play (one from the reserve) finds its text's storage made.
        text.SetContent("+0.00");
        o.AddComponent<MoneyTipController>();
        return o;
    }

    public static GameObject Ripple(GameObject parent)
    {
        var o = new GameObject("ripple", parent);
        Sprite(o, "ring", "home_ripple", 20);
        o.AddComponent<RippleController>();
        return o;
    }

    public static GameObject CoinBurst(GameObject parent)
    {
        var o = new GameObject("coin_effect", parent);
        Sprite(o, "glow", "home_sparkle", 21);
        var clip = new AnimationClip(FieldFeedback.CoinEffectClip, 0.45f)
            .Curve("glow", AnimatedProperty.Scale, KeyInterpolation.Smooth, (0f, 0.5f * UnitScale), (0.2f, 3f * UnitScale), (0.45f, 3.6f * UnitScale))
            .Curve("glow", AnimatedProperty.Alpha, KeyInterpolation.Linear, (0f, 1f), (0.25f, 1f), (0.45f, 0f));
        var idle = new AnimationClip("idle", 0).Curve("glow", AnimatedProperty.Alpha, KeyInterpolation.Step, (0f, 0f));
        o.AddComponent<Animator>().Controller = AnimatorController.WhileFlag(FieldFeedback.CoinEffectFlag, clip, idle);
        o.AddComponent(new PoolReturn { pool = PoolId.CoinCreatVFX });
        return o;
    }

    public static GameObject Word(GameObject parent)
    {
        var o = new GameObject("wordEffect", parent);
        Sprite(o, WordEffectController.SpriteChild, null, WordOrder);
        const float u = UnitScale;
        var clip = new AnimationClip(WordClip, 1.3f)
            .Curve(WordEffectController.SpriteChild, AnimatedProperty.Scale, KeyInterpolation.Smooth, (0f, 0.6f * u), (0.18f, 1.15f * u), (0.32f, 1f * u), (1.3f, 1f * u))
            .Curve(WordEffectController.SpriteChild, AnimatedProperty.PositionY, KeyInterpolation.Linear, (0f, 0f), (1.3f, 0.9f))
            .Curve(WordEffectController.SpriteChild, AnimatedProperty.Alpha, KeyInterpolation.Linear, (0f, 1f), (0.9f, 1f), (1.3f, 0f));
        o.AddComponent<Animator>().Controller = new AnimatorController().State(clip, isDefault: true);
        o.AddComponent<WordEffectController>();
        return o;
    }

    public static GameObject SlotsReward(GameObject parent)
    {
        var o = new GameObject("slots_reward", parent);
        Sprite(o, "icon", null, WordOrder);
        return o;
    }

    public static GameObject StarDust(GameObject parent, PoolId pool, Color color)
    {
        var o = new GameObject("star_dust", parent);
        var fx = new GameObject("fx", o) { LocalScale = new Vector3(UnitScale, UnitScale, 1f) };
        var particles = fx.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.Looping = false;
        particles.Duration = 0.8f;
        particles.StartLifetime = new FloatRange(0.4f, 0.8f);
        particles.StartSpeed = new FloatRange(60f, 160f);
        particles.StartSize = new FloatRange(14f, 30f);
        particles.StartColor = color;
        particles.ColorOverLifetime = ColorGradient.FadeOut();
        particles.Radius = 30f;
        particles.SortingOrder = 22;
        particles.Sprite = SpriteManager.Shared().SpriteImagePath("home_sparkle", AtlasName.Home);
        particles.AddBurst(0f, 14);
        o.AddComponent(new VFXController { poolId = pool });
        return o;
    }

    private static void BuildBigReward(GameObject root)
    {
        var o = new GameObject("big_reward_ani", root) { LocalPosition = new Vector3(0, 160, 0) };
        RectTransform.Of(o).Size = new Vector2(700, 360);
        // In front of the balls and the small tips, which would otherwise cover the amount.
        o.AddComponent(new UICanvas { SortingOrder = BigRewardOrder });
        var bg = new GameObject("bg", o);
        RectTransform.Of(bg).Size = new Vector2(420, 300);
        var image = bg.AddComponent<Image>();
        image.RaycastTarget = false;
        SpriteManager.Shared().LoadImagePath(image, "home_shining_coins", AtlasName.Home, false);
        var label = new GameObject("Text", o) { LocalPosition = new Vector3(0, -150, 0) };
        RectTransform.Of(label).Size = new Vector2(700, 140);
        var text = label.AddComponent<Text>();
        text.FontSize = 110;
        text.Color = MoneyGold;
        text.OutlineColor = Outline;
        text.OutlineWidth = 8;
        text.Wrap = false;
        text.Alignment = TextAnchor.MiddleCenter;
        var show = new AnimationClip(GetCoinAniController.ClipName, 1.6f)
            .Curve(AnimatedProperty.Scale, (0f, 0f), (0.2f, 1.2f), (0.35f, 1f), (1.4f, 1f), (1.6f, 0f));
        var idle = new AnimationClip("idle", 0).Curve(AnimatedProperty.Scale, (0f, 0f));
        o.AddComponent<Animator>().Controller = AnimatorController.WhileFlag(GetCoinAniController.PlayFlag, show, idle);
        o.AddComponent<GetCoinAniController>();
    }

    private static void BuildCollect(GameObject root)
    {
        var o = new GameObject("chip_fly", root);
        var chip = Icon(o, "chip_icon", "com_img_token");
        var coin = Icon(o, "coin_icon", "com_img_coin");
        o.AddComponent(new CollectAnimation { chipIcon = chip, coinIcon = coin });
    }

    private static Image Icon(GameObject parent, string name, string sprite)
    {
        var o = new GameObject(name, parent);
        RectTransform.Of(o).Size = new Vector2(72, 72);
        var image = o.AddComponent<Image>();
        image.RaycastTarget = false;
        SpriteManager.Shared().LoadImagePath(image, sprite, AtlasName.Com, false);
        o.SetActive(false);
        return image;
    }

    private static SpriteRenderer Sprite(GameObject parent, string name, string? sprite, int order)
    {
        var child = new GameObject(name, parent) { LocalScale = new Vector3(UnitScale, UnitScale, 1f) };
        var renderer = child.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = order;
        if (sprite != null)
        {
            SpriteManager.Shared().LoadSpriteRendererPath(renderer, sprite, SpriteManager.GetAtlasName(sprite));
        }

        return renderer;
    }
}
