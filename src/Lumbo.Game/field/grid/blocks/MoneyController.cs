/*
 * Handles hits on the plain money and chip blocks, where the tag alone picks the maximum hit
 * points and the sound. Contacts and kills share one path: the base class gates the hit and lowers
 * the hit points, the booked amount is shown as a tip, then the block either fades or leaves the
 * board.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Player;

namespace Lumbo.Game.Field;

/// <summary>A money block (tag 1, one hit) or a chip block (tag 2, five hits) that fades as it weakens.</summary>
public sealed class MoneyController : RewardControllerBase
{
    private Image? image;

    private Image? BlockImage => image ??= GetComponent<Image>();

    private float Max => reward_tag == RewardTag.COIN ? MAXHP.COIN : MAXHP.TOKEN;

    public override void Kill() => Hit((int)hp, true);

    public override void SetHp(float value)
    {
        hp = value;
        Fade();
    }

    public override float GetHp() => hp;

    public override void OnCollisionEnter2D(Collision2D collision) => Hit(1, false);

    /// <summary>
    /// A resting ball keeps hitting, but the base's invincibility spaces the accepted hits 0.2
    /// seconds apart.
    /// </summary>
    public override void OnCollisionStay2D(Collision2D collision) => Hit(1, false);

    private void Hit(float amount, bool kill)
    {
        var isCoin = reward_tag == RewardTag.COIN;
        if (BeginHit(amount, kill, Max, isCoin ? AudioName.AUDIO_COIN_EFFECT : AudioName.AUDIO_TOKEN_OBSTACLE_EFFECT) is not { } canvas)
        {
            return;
        }

        var anchor = Anchor(canvas);
        canvas.PlayRipple(Vector2.Zero, anchor);
        // Report books the hit as it is evaluated, so it must run once per hit and before the
        // balance message.
        ShowBooked(canvas, anchor, Report(kill), reward_tag, 0.3f);
        PostBalance();
        if (hp > 0f)
        {
            Fade();
            return;
        }

        Remove(canvas, special: false);
    }

    private void Fade()
    {
        if (BlockImage is { } img)
        {
            // With a maximum of 5, a block at 3 hit points is drawn at alpha 0.6.
            img.Color = new Color(1f, 1f, 1f, hp / Max);
        }
    }
}
