using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Field;

/// <summary>
/// The block templates of the board's pools. Every block collides as a circle of <see cref="ColliderRadius"/>:
/// neighbours in a row stand 132 apart, so the gap between two blocks (64) lets a ball of up to 60 through and
/// nowhere can a ball rest wedged between two stones. Pictures may be larger than the circle.
/// </summary>
public static class BlockTemplates
{
    public const float ColliderRadius = 34f;

    /// <summary>Drawn size of the base blocks.</summary>
    public const float BlockSize = 92f;

    public const float PouchSize = 136f;

    /// <summary>
    /// Every block pool and the small bomb's blast; all may grow. The reserves cover the specials flying in,
    /// standing and bursting at once in party time, which brings four every few seconds while older ones burst.
    /// </summary>
    public static PoolData[] PoolDatas() =>
    [
        new(PoolId.Coin, MakeCoin, 30, true),
        new(PoolId.Token, MakeToken, 40, true, 4),
        new(PoolId.Obstacle, MakeObstacle, 12, true),
        new(PoolId.BigCoin, p => Flying(MakeBagCoin(p)), 4, true, 4),
        new(PoolId.BigToken, p => Flying(MakeBagToken(p)), 6, true, 4),
        new(PoolId.PopCoin, p => Flying(MakePopCoin(p)), 4, true, 2),
        new(PoolId.SmallBomb, p => Flying(MakeSmallBomb(p)), 3, true, 3),
        new(PoolId.BallSplit, p => Flying(MakeSplitBall(p)), 3, true, 5),
        new(PoolId.BallThorn, p => Flying(MakeThornBall(p)), 3, true, 1),
        new(PoolId.BagSuper, p => Flying(MakeBagSuper(p)), 2, true),
        new(PoolId.MiniBomb, MakeMiniBomb, 3, true, 1),
    ];

    // Special blocks fly to their cells: each gets its mover when made, not on its first flight during play.
    private static GameObject Flying(GameObject o)
    {
        o.AddComponent<RewardMoveAniController>();
        return o;
    }

    /// <summary>The holder of the block pools: a register filled when it is created.</summary>
    public static GameObject BuildRegister(GameObject parent)
    {
        var holder = new GameObject("block_pools", parent);
        holder.AddComponent(new PoolRegister { poolDatas = PoolDatas() });
        return holder;
    }

    public static GameObject MakeCoin(GameObject parent) => Base<MoneyController>(parent, "coin", "home_block_coin");

    public static GameObject MakeToken(GameObject parent) => Base<MoneyController>(parent, "token", "home_block_token_5");

    public static GameObject MakeObstacle(GameObject parent) => Base<ObstacleController>(parent, "obstacle", "home_block_obstacle");

    public static GameObject MakeBagCoin(GameObject parent) => Pouch<BagCoinController>(parent, "bag_coin", "home_bag_coin", new Color(0.55f, 1f, 0.55f));

    public static GameObject MakeBagToken(GameObject parent) => Pouch<BagTokenController>(parent, "bag_token", "home_bag_token", new Color(1f, 0.7f, 0.3f));

    public static GameObject MakePopCoin(GameObject parent)
    {
        var o = Block<PopCoinController>(parent, "pop_coin", "home_dollarpop_1", 104f, out var block);
        block.ani_sprite = Sprite("home_shining_coins", AtlasName.Home);
        o.AddComponent<Animator>();
        var burst = new GameObject("burst", o);
        var particles = Particles(burst, "home_coin_particle", 1f);
        particles.AddBurst(0f, 10);
        return o;
    }

    public static GameObject MakeSmallBomb(GameObject parent)
    {
        // Drawn by a sprite renderer at scale 100, so its sizes here are hundredths.
        var o = new GameObject("small_bomb", parent);
        o.AddComponent(new SpriteRenderer { Sprite = Sprite("home_minibomb_1", AtlasName.Home), Size = new Vector2(1.04f, 1.04f), SortingOrder = 1 });
        o.AddComponent(new CircleCollider2D()).Radius = ColliderRadius / 100f;
        o.AddComponent<SmallBombController>();
        return o;
    }

    public static GameObject MakeSplitBall(GameObject parent)
    {
        var o = Block<BallSplitController>(parent, "ball_split", "home_ball_split_5", BlockSize, out var block);
        var label = new GameObject("text", o);
        RectTransform.Of(label).SetSize(BlockSize, BlockSize);
        block.text = label.AddComponent(new Text
        {
            Content = "5",
            FontSize = 40,
            Alignment = TextAnchor.MiddleCenter,
            Color = Color.White,
            OutlineColor = new Color(0.02f, 0.29f, 0.27f),
            OutlineWidth = 3f,
        });
        var burst = new GameObject("particle", o);
        block.particle = Particles(burst, "home_sparkle", 1f);
        block.particle.AddBurst(0f, 14);
        return o;
    }

    public static GameObject MakeThornBall(GameObject parent) => Base<BallThornController>(parent, "ball_thorn", "home_ball_thorn");

    public static GameObject MakeBagSuper(GameObject parent)
    {
        Block<BagSuperController>(parent, "bag_super", "home_bag_super", 130f, out var block);
        return block.GameObject;
    }

    /// <summary>The small bomb's blast: a burst of sparks and the sound it carries; used at scale 100.</summary>
    public static GameObject MakeMiniBomb(GameObject parent)
    {
        var o = new GameObject("mini_bomb", parent);
        var sparks = o.AddComponent(new ParticleSystem
        {
            Sprite = Sprite("home_sparkle", AtlasName.Home),
            PlayOnAwake = false,
            Duration = 0.8f,
            StartLifetime = new FloatRange(0.35f, 0.7f),
            StartSpeed = new FloatRange(2f, 5f),
            StartSize = new FloatRange(0.25f, 0.5f),
            StartColor = new ColorRange(new Color(1f, 0.85f, 0.3f), new Color(1f, 0.4f, 0.2f)),
            SortingOrder = 20,
        });
        sparks.AddBurst(0f, 28);
        var sound = new GameObject("boomExplosion (1)", o);
        sound.AddComponent<BlockAudioSource>();
        return o;
    }

    private static GameObject Base<T>(GameObject parent, string name, string sprite)
        where T : RewardControllerBase, new()
    {
        Block<T>(parent, name, sprite, BlockSize, out var block);
        return block.GameObject;
    }

    private static GameObject Pouch<T>(GameObject parent, string name, string sprite, Color glowColour)
        where T : PouchController, new()
    {
        var o = Block<T>(parent, name, sprite, PouchSize, out _);
        var glow = new GameObject("PowerupGlow2", o);
        var glowParticles = Particles(glow, "home_sparkle", 1f);
        glowParticles.Looping = true;
        glowParticles.PlayOnAwake = true;
        glowParticles.RateOverTime = 3f;
        glowParticles.Radius = 40f;
        glowParticles.StartSpeed = new FloatRange(5f, 15f);
        glowParticles.StartColor = glowColour;
        var dust = new GameObject("MagicDust", glow);
        var dustParticles = Particles(dust, "home_sparkle", 0.6f);
        dustParticles.Looping = true;
        dustParticles.PlayOnAwake = true;
        dustParticles.RateOverTime = 2f;
        dustParticles.Radius = 55f;
        dustParticles.StartSpeed = new FloatRange(10f, 25f);
        dustParticles.StartColor = Color.White;
        return o;
    }

    private static GameObject Block<T>(GameObject parent, string name, string sprite, float size, out T block)
        where T : RewardControllerBase, new()
    {
        var o = new GameObject(name, parent);
        RectTransform.Of(o).SetSize(size, size);
        // Blocks must never swallow the taps that drop balls.
        o.AddComponent(new Image { Sprite = Sprite(sprite, AtlasName.Home), RaycastTarget = false });
        o.AddComponent(new CircleCollider2D()).Radius = ColliderRadius;
        block = o.AddComponent<T>();
        return o;
    }

    private static ParticleSystem Particles(GameObject o, string sprite, float scale) =>
        o.AddComponent(new ParticleSystem
        {
            Sprite = Sprite(sprite, AtlasName.Home),
            PlayOnAwake = false,
            Duration = 0.6f,
            StartLifetime = new FloatRange(0.4f, 0.8f),
            StartSpeed = new FloatRange(120f, 260f),
            StartSize = new FloatRange(14f * scale, 26f * scale),
            SortingOrder = 5,
        });

    private static Sprite? Sprite(string name, AtlasName atlas) => SpriteManager.Shared().SpriteImagePath(name, atlas);
}
