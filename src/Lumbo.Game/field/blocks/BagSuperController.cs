/*
 * Counts a block's hit points down to zero, then takes it off the field and has the canvas open an
 * offer panel. Collisions and Kill both end in Hit, which changes nothing unless AcceptHit agrees.
 * The collider goes off at zero and comes back on in OnLent, so a reused block can be struck
 * again.
 */
using Lumbo.Engine;
using Lumbo.Game.App;

namespace Lumbo.Game.Field;

/// <summary>The blocking red bag: breaking it opens the super-bag offer.</summary>
public sealed class BagSuperController : RewardControllerBase
{
    private const float Max = 5f;

    private Collider2D? hitCollider;

    public override void Kill()
    {
        Debuger.Log(">>>>>KILL: " + GameObject.Name);
        // Passing all remaining points empties the block in one hit: at hp 3, 3 - 3 gives 0 and
        // the removal below runs.
        Hit((int)hp, true);
    }

    public override void SetHp(float value) => hp = value;

    public override float GetHp() => hp;

    public override void OnCollisionEnter2D(Collision2D collision) => Hit(1, false);

    public override void OnCollisionStay2D(Collision2D collision) => Hit(1, false);

    protected override void OnLent()
    {
        if ((hitCollider ??= GetComponent<Collider2D>()) is { } c)
        {
            c.Enabled = true;
        }
    }

    private void Hit(float amount, bool kill)
    {
        if (!AcceptHit(kill))
        {
            return;
        }

        PlaySound(AudioName.AUDIO_COIN_EFFECT);
        var canvas = GameTool.GetGameCanvasController();
        hp = Math.Clamp(hp - amount, 0f, Max);
        if (canvas == null)
        {
            Debuger.LogError(">>>>>没有获取到 GameCanvasController");
            GameObject.Destroy();
            return;
        }

        SetHp(hp);
        Report(kill);
        if (hp > 0f)
        {
            return;
        }

        if ((hitCollider ??= GetComponent<Collider2D>()) is { } c)
        {
            c.Enabled = false;
        }

        Remove(canvas, special: true);
        canvas.BoomBagSuper();
    }
}
