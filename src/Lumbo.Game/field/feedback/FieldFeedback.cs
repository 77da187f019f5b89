using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Player;

namespace Lumbo.Game.Field;

/// <summary>
/// Reward feedback: money tips, floating words, ripples, the coin burst, flying rewards, the collect burst, the
/// big-reward banner, the slot-reward flight and where the heads-up icons are. Everything comes from the pools.
/// </summary>
public sealed class FieldFeedback : FieldArea
{
    public const string CoinEffectClip = "coin_effect";
    public const string CoinEffectFlag = "play";

    private static readonly float[] SlotsRewardStartY = { 753f, 804f, 704f };

    private GetCoinAniController? bigReward;

    public FieldFeedback(GameCanvasController canvas)
        : base(canvas)
    {
    }

    /// <summary>Parent of flying effects ("ani_parent").</summary>
    public GameObject? itemAnimationParent;

    /// <summary>The collect burst ("chip_fly").</summary>
    public GameObject? collect;

    internal override void Bind()
    {
        itemAnimationParent = Find("ani_parent");
        collect = Find("chip_fly");
    }

    /// <summary>
    /// A "+amount" tip; tag 1 (money) uses its own pool. A colour of (0, 0, 0, 0) keeps the tip's own. An unscaled tip
    /// rises on real time, so it still moves over a panel that pauses the game.
    /// </summary>
    // The height of one line of a tip at scale 1: its 150-point text at the 0.7 it starts at, and a little room.
    private const float TipLine = 120f;

    public void PlayMoneyTip(Vector2 position, decimal amount, GameObject? parent, int tag, float scale, int order, Color color, bool update,
        bool unscaled = false)
    {
        var at = parent ?? AnimationParent;
        var stacked = 0;
        if (!update && !unscaled && TipMerge.TryMerge(at, position, tag, amount, out stacked))
        {
            return;
        }

        var coin = tag == RewardTag.COIN;
        var obj = PoolExtension.GetPool(coin ? PoolId.CoinMoneyTip : PoolId.MoneyTip, true);
        var tip = obj?.GetComponent<MoneyTipController>();
        if (obj == null || tip == null)
        {
            return;
        }

        obj.Name = coin ? "coin_money_tip" : "moneyTip";
        obj.SetParent(at);
        // Tips of other kinds landing on the spot together fan out upwards, one line each.
        obj.LocalPosition = new Vector3(position.X, position.Y + (stacked * TipLine * scale), 0f);
        obj.LocalScale = new Vector3(scale, scale, 1f);
        if (obj.GetComponent<UICanvas>() is { } sorting)
        {
            sorting.OverrideSorting = true;
            sorting.SortingOrder = order;
        }

        tip.SetAmount(amount, null, color, update);
        tip.Init(tag, unscaled);
        if (!update && !unscaled)
        {
            TipMerge.Shown(tip, at, position, tag, amount);
        }
    }

    /// <summary>The same for callers holding a display value as a double (never a balance).</summary>
    public void PlayMoneyTip(Vector2 position, double amount, GameObject? parent, int tag, float scale, int order, Color color, bool update)
    {
        if (double.IsFinite(amount))
        {
            PlayMoneyTip(position, (decimal)amount, parent, tag, scale, order, color, update);
        }
    }

    public void PlayFloatWordEffect(string name, Vector2 position, GameObject? parent)
    {
        var obj = PoolExtension.GetPool(PoolId.WordEffect, true);
        if (obj == null)
        {
            return;
        }

        obj.Name = "wordEffect";
        obj.SetParent(parent ?? AnimationParent);
        obj.LocalScale = new Vector3(100f, 100f, 100f);
        obj.LocalPosition = new Vector3(position, 0f);
        if (obj.GetComponent<WordEffectController>() is { } word)
        {
            word.Show(name);
            if (!WordPlacement.Place(word, name, canvas))
            {
                PoolExtension.SetPool(PoolId.WordEffect, obj);
            }
        }
    }

    public void PlayRipple(Vector2 position, GameObject? parent)
    {
        var obj = PoolExtension.GetPool(PoolId.RippleVFX, true);
        var parentObj = parent ?? AnimationParent;
        if (obj?.GetComponent<RippleController>() is { } ripple && parentObj != null)
        {
            ripple.Init(position, parentObj);
        }
    }

    public void PlayCoinCreateAnimation(Vector2 position, GameObject? parent)
    {
        var obj = PoolExtension.GetPool(PoolId.CoinCreatVFX, true);
        if (obj == null)
        {
            return;
        }

        obj.SetParent(parent ?? AnimationParent);
        obj.LocalScale = new Vector3(100f, 100f, 100f);
        obj.LocalPosition = new Vector3(position, 0f);
        var animator = obj.GetComponent<Animator>();
        animator?.SetBool(CoinEffectFlag, true);
        var back = obj.GetComponent<PoolReturn>() ?? obj.AddComponent(new PoolReturn { pool = PoolId.CoinCreatVFX });
        Invoke(back.Back, GameTool.GetClipLength(animator, CoinEffectClip));
    }

    /// <summary>
    /// Flies an object of <paramref name="poolId"/> from <paramref name="position"/> to <paramref name="target"/>;
    /// on arrival it goes back to its pool and <paramref name="finish"/> runs. With the pool empty the reward lands at once.
    /// </summary>
    public void PlayRewardMoveAnimation(PoolId poolId, Vector3 position, GameObject? target, Action? finish, float speed, float score)
    {
        var obj = PoolExtension.GetPool(poolId, true);
        if (obj == null)
        {
            // Nothing to show the flight with; what it carries must still land.
            finish?.Invoke();
            return;
        }

        obj.Name = "move_animation";
        if (obj.GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = false;
        }

        if (obj.GetComponent<Collider2D>() is { } collider)
        {
            collider.Enabled = false;
        }

        obj.SetParent(AnimationParent);
        obj.LocalScale = new Vector3(score, score, score);
        obj.LocalPosition = position;
        var mover = obj.GetComponent<RewardMoveAniController>() ?? obj.AddComponent<RewardMoveAniController>();
        mover.StartMove(target, speed, poolId, finish);
    }

    /// <summary>A burst of chips (type 2) or coins (any other type) from the play field to <paramref name="to"/> (world).</summary>
    public void PlayFloatMoneyAnimation(int type, Vector3 to, bool show_key, Action? action)
    {
        var from = GameObject.Position;
        var burst = collect?.GetComponent<CollectAnimation>();
        if (burst == null)
        {
            action?.Invoke();
            return;
        }

        if (type == 2)
        {
            burst.BoombToCollectChips(from, to, action);
        }
        else
        {
            burst.BoombToCollectCoins(from, to, action);
        }
    }

    public void PlayGetCoinAnimation(decimal amount)
    {
        bigReward ??= Find("big_reward_ani")?.GetComponent<GetCoinAniController>();
        bigReward?.Play(amount);
    }

    public void PlayGetCoinAnimation(double amount)
    {
        if (double.IsFinite(amount))
        {
            PlayGetCoinAnimation((decimal)amount);
        }
    }

    /// <summary>A slot win's icon flies from the machine (index 0, 1, 2 pick the start height) to <paramref name="toPos"/>.</summary>
    public void PlaySlotsRewardAnimation(string name, Vector3 toPos, int index)
    {
        var obj = PoolExtension.GetPool(PoolId.SlotsReward, true);
        if (obj == null)
        {
            return;
        }

        obj.SetParent(AnimationParent);
        obj.LocalScale = new Vector3(100f, 100f, 100f);
        var y = SlotsRewardStartY[index is 0 or 1 ? index : 2];
        obj.LocalPosition = new Vector3(0f, y, 0f);
        var renderer = obj.GetComponent<SpriteRenderer>() ?? obj.GetComponentInChildren<SpriteRenderer>(true);
        SpriteManager.Shared().LoadSpriteRendererPath(renderer, name, SpriteManager.GetAtlasName(name));
        var flight = obj.GetComponent<Slots.SlotsRewardAniController>() ?? obj.AddComponent<Slots.SlotsRewardAniController>();
        flight.Play(toPos, 0.8f);
    }

    public Vector3 GetHudCoinWorldPos() => HudIcon("buttons/btn_coin")?.Position ?? Vector3.Zero;

    public Vector3 GetHudTokenWorldPos() => HudIcon("buttons/btn_token")?.Position ?? Vector3.Zero;

    public Vector3 GetHudCoinPos() => HudLocal("buttons/btn_coin");

    public Vector3 GetHudFruitPos() => HudLocal("buttons/btn_fruits");

    public Vector3 GetHudBallPos() => HudLocal("buttons/btn_ball");

    internal GameObject? AnimationParent => itemAnimationParent is { IsDestroyed: false } p ? p : GameObject;

    private GameObject? HudIcon(string button) => Find(button)?.Find("icon_img");

    private Vector3 HudLocal(string button) =>
        HudIcon(button) is { } icon ? GameObject.InverseTransformPoint(icon.Position) : Vector3.Zero;
}
