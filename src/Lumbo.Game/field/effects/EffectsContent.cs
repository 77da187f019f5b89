using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Game.App;

namespace Lumbo.Game.Field;

/// <summary>
/// The scene content of the board-wide effects: the pools of the whole-board explosion and of the pop coin's
/// star trails.
/// </summary>
public static class EffectsContent
{
    public const string PoolsName = "pools_effects";

    /// <summary>The child of the whole-board explosion that carries its sound.</summary>
    public const string BigBoomAudioName = "boomExplosion";

    /// <summary>Adds the effect pools under the play field's root.</summary>
    public static void Build(GameObject gameCanvas)
    {
        var pools = new GameObject(PoolsName, gameCanvas);
        pools.AddComponent(new PoolRegister { poolDatas = PoolDatas() });
    }

    public static PoolData[] PoolDatas() =>
    [
        new(PoolId.BigBoom, BigBoom, 1, true),
        // Up to 20 trails fly at once when pop coins burst close together.
        new(PoolId.PopTrail, PopTrail, 24, true),
    ];

    /// <summary>A burst of sparks over the whole board, placed at scale 1 in the field's own units.</summary>
    public static GameObject BigBoom(GameObject parent)
    {
        var o = new GameObject("big_boom", parent);
        var flash = o.AddComponent(new ParticleSystem
        {
            Sprite = Sprite("home_sparkle"),
            PlayOnAwake = false,
            Duration = 1f,
            Radius = 120f,
            StartLifetime = new FloatRange(0.5f, 1.1f),
            StartSpeed = new FloatRange(500f, 1100f),
            StartSize = new FloatRange(40f, 90f),
            StartColor = new ColorRange(new Color(1f, 0.9f, 0.35f), new Color(1f, 0.35f, 0.15f)),
            SortingOrder = 30,
            MaxParticles = 120,
        });
        flash.AddBurst(0f, 60);
        flash.AddBurst(0.5f, 60);
        var sound = new GameObject(BigBoomAudioName, o);
        sound.AddComponent<BlockAudioSource>();
        return o;
    }

    /// <summary>A star with a short tail of sparkles; placed at scale 100, so its sizes are hundredths.</summary>
    public static GameObject PopTrail(GameObject parent)
    {
        var o = new GameObject("StarTrail", parent);
        o.AddComponent(new SpriteRenderer
        {
            Sprite = Sprite("home_star_yellow"),
            Size = new Vector2(0.6f, 0.6f),
            SortingOrder = 25,
        });
        o.AddComponent(new ParticleSystem
        {
            Sprite = Sprite("home_sparkle"),
            PlayOnAwake = true,
            Looping = true,
            Duration = 1f,
            RateOverTime = 40f,
            StartLifetime = new FloatRange(0.15f, 0.3f),
            StartSpeed = new FloatRange(0f, 0.3f),
            StartSize = new FloatRange(0.15f, 0.3f),
            StartColor = new ColorRange(new Color(1f, 0.95f, 0.5f), new Color(1f, 0.8f, 0.2f)),
            SortingOrder = 24,
            MaxParticles = 24,
        });
        return o;
    }

    private static Sprite? Sprite(string name) => SpriteManager.Shared().SpriteImagePath(name, SpriteManager.GetAtlasName(name));
}
