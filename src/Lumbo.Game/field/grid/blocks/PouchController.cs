/*
 * Shares the hit handling of the two big pouches, whose subclasses supply only the tip's tag, the
 * sound and the dust pool. A hit passes the base class's gate, throws dust at the cell, repaints
 * the pouch, then books and shows the amount. The hit that empties it also takes it off the board.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Player;

namespace Lumbo.Game.Field;

/// <summary>
/// The big pouches: five hits, each paying one hit's worth with a burst of star dust, the pouch and its glow
/// fading a fifth at a time.
/// </summary>
public abstract class PouchController : RewardControllerBase
{
    private const float Max = 5f;

    private Image? image;
    private ParticleSystem? glow;
    private ParticleSystem? dust;

    /// <summary>The tag of its money tip: chips or money.</summary>
    protected abstract int TipTag { get; }

    protected abstract string Sound { get; }

    protected abstract PoolId DustPool { get; }

    public override void Kill()
    {
        Debuger.Log($">>>>>KILL: {GameObject.Name}");
        Hit((int)hp, true);
    }

    /// <summary>
    /// Sets the hit points and repaints in one step, so a pouch set to 5 is opaque and one at 4 has
    /// alpha 0.8. Image and particle parts are looked up on first use and kept; a missing one is
    /// skipped.
    /// </summary>
    public override void SetHp(float value)
    {
        hp = value;
        var alpha = hp / Max;
        if ((image ??= GetComponent<Image>()) is { } img)
        {
            img.Color = new Color(1f, 1f, 1f, alpha);
        }

        glow ??= Find("PowerupGlow2")?.GetComponent<ParticleSystem>();
        dust ??= Find("PowerupGlow2/MagicDust")?.GetComponent<ParticleSystem>();
        if (glow != null)
        {
            glow.StartColor = WithAlpha(glow.StartColor, alpha);
        }

        if (dust != null)
        {
            dust.StartColor = WithAlpha(dust.StartColor, alpha);
        }
    }

    public override float GetHp() => hp;

    /// <summary>
    /// A start colour is a range, so both ends need the new alpha.
    /// </summary>
    private static ColorRange WithAlpha(ColorRange range, float alpha) => new(range.A.WithAlpha(alpha), range.B.WithAlpha(alpha));

    public override void OnCollisionEnter2D(Collision2D collision) => Hit(1, false);

    public override void OnCollisionStay2D(Collision2D collision) => Hit(1, false);

    /// <summary>
    /// Undoes the disabled collider left by the last hit of an earlier life.
    /// </summary>
    protected override void OnLent() => SetHittable(true);

    private void Hit(float amount, bool kill)
    {
        if (BeginHit(amount, kill, Max, Sound) is not { } canvas)
        {
            return;
        }

        var anchor = Anchor(canvas);
        // Without an anchor the dust plays at the origin of its parent.
        var at = anchor?.LocalPosition ?? Vector3.Zero;
        PoolExtension.GetPool(DustPool, true)?.GetComponent<VFXController>()?.Init(new Vector2(at.X, at.Y), 2f);
        // BeginHit has already lowered hp; passing it back in only refreshes the look.
        SetHp(hp);
        ShowBooked(canvas, anchor, Report(kill), TipTag, 0.4f);
        PostBalance();
        if (hp > 0f)
        {
            return;
        }

        // Disabled before removal so that no further contact can hit an emptied pouch.
        SetHittable(false);

        Remove(canvas, special: true);
    }
}

/// <summary>The big chip pouch (tag 4).</summary>
public sealed class BagTokenController : PouchController
{
    protected override int TipTag => RewardTag.TOKEN;

    protected override string Sound => AudioName.AUDIO_TOKEN_OBSTACLE_EFFECT;

    protected override PoolId DustPool => PoolId.StarDustOrange;
}

/// <summary>The big money pouch (tag 5).</summary>
public sealed class BagCoinController : PouchController
{
    protected override int TipTag => RewardTag.COIN;

    protected override string Sound => AudioName.AUDIO_COIN_EFFECT;

    protected override PoolId DustPool => PoolId.StarDustGreen;
}
