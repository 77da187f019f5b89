using Lumbo.Engine;
using Lumbo.Game.App;

namespace Lumbo.Game.Field;

/// <summary>A thorn ball: the ball that breaks it becomes a thorn ball, which breaks stones.</summary>
public sealed class BallThornController : RewardControllerBase
{
    private const float Max = 1f;

    public override void Kill()
    {
        Debuger.Log($">>>>>KILL: {GameObject.Name}");
        Hit((int)hp, true, null);
    }

    public override void SetHp(float value) => hp = value;

    public override float GetHp() => hp;

    public override void OnCollisionEnter2D(Collision2D collision) => Hit(1, false, collision.GameObject);

    public override void OnCollisionStay2D(Collision2D collision) => Hit(1, false, collision.GameObject);

    private void Hit(float amount, bool kill, GameObject? other)
    {
        if (BeginHit(amount, kill, Max, AudioName.AUDIO_TOKEN_OBSTACLE_EFFECT) is not { } canvas)
        {
            return;
        }

        SetHp(hp);
        Report(kill);
        // Only a touching ball can take the thorns; a kill has nobody to hand them to.
        if (hp > 0f || other == null)
        {
            return;
        }

        canvas.BoomThornBall(other);
        Remove(canvas, special: true);
    }
}
