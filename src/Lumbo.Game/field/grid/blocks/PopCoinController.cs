/*
 * Runs the bubble coin from its first hit to its delayed burst. Each accepted hit lowers the hit
 * points through the base class, swaps the picture and books the hit. The last one disables
 * contacts, starts the burst look and queues two delayed steps, which do nothing if the pool has
 * lent the block out again by then.
 */
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Field;

/// <summary>A coin in a bubble: three hits, then it bursts and turns cells of the board into money.</summary>
public sealed class PopCoinController : RewardControllerBase
{
    private const float Max = 3f;
    private static readonly string[] Looks = ["home_dollarpop_1", "home_dollarpop_2", "home_dollarpop_3"];

    /// <summary>The picture shown while it bursts.</summary>
    public Sprite? ani_sprite;

    private Image? image;

    public override void Kill()
    {
        Debuger.Log($">>>>>KILL: {GameObject.Name}");
        Hit((int)hp, true);
    }

    public override void SetHp(float value)
    {
        hp = value;
        if (hp > 0f && hp <= Max)
        {
            // Full hit points of 3 give index 0, and 1 gives index 2; at 0 the guard skips the
            // lookup, which would run past the array.
            SpriteManager.Shared().LoadImagePath(image ??= GetComponent<Image>(), Looks[3 - (int)hp], AtlasName.Home, false);
        }
    }

    public override float GetHp() => hp;

    public override void OnCollisionEnter2D(Collision2D collision) => Hit(1, false);

    public override void OnCollisionStay2D(Collision2D collision) => Hit(1, false);

    /// <summary>
    /// The burst switches the collider off, so a reused block would ignore balls without this.
    /// </summary>
    protected override void OnLent() => SetHittable(true);

    private void Hit(float amount, bool kill)
    {
        if (BeginHit(amount, kill, Max, AudioName.AUDIO_TOKEN_OBSTACLE_EFFECT) is not { } canvas)
        {
            return;
        }

        SetHp(hp);
        GameObject.GetComponentInChildren<ParticleSystem>()?.Play();
        Report(kill);
        if (hp > 0f)
        {
            return;
        }

        SetHittable(false);

        if (ani_sprite != null && (image ??= GetComponent<Image>()) is { } img)
        {
            img.Sprite = ani_sprite;
        }

        if (GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = true;
        }

        if (Anchor(canvas) is { } anchor)
        {
            // Fires at 0.25 seconds, ahead of the removal at 0.75, while the block still stands on
            // its cell.
            BoomPopCoinLater(anchor, 0.25f);
        }

        RemoveLater(0.75f);
    }
}
