/*
 * Takes contact and Kill for the super bag through Hit, which stops if BeginHit returns no canvas,
 * otherwise reports the blow and, once hp is 0 or less, removes the bag and then calls
 * BoomBagSuper.
 */
using Lumbo.Engine;
using Lumbo.Game.App;

namespace Lumbo.Game.Field;

/// <summary>The blocking red bag: breaking it opens the super-bag offer.</summary>
public sealed class BagSuperController : RewardControllerBase
{
    private const float Max = 5f;

    public override void Kill()
    {
        Debuger.Log($">>>>>KILL: {GameObject.Name}");
        Hit((int)hp, true);
    }

    public override void SetHp(float value) => hp = value;

    public override float GetHp() => hp;

    public override void OnCollisionEnter2D(Collision2D collision) => Hit(1, false);

    public override void OnCollisionStay2D(Collision2D collision) => Hit(1, false);

    protected override void OnLent() => SetHittable(true);

    private void Hit(float amount, bool kill)
    {
        if (BeginHit(amount, kill, Max, AudioName.AUDIO_COIN_EFFECT) is not { } canvas)
        {
            return;
        }

        SetHp(hp);
        Report(kill);
        if (hp > 0f)
        {
            return;
        }

        // Stays off until OnLent switches it on for the next loan of this object.
        SetHittable(false);

        Remove(canvas, special: true);
        canvas.BoomBagSuper();
    }
}
