using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Game.App;
using Lumbo.Game.Player;

namespace Lumbo.Game.Field;

/// <summary>A grey stone: only a thorn ball breaks it (worth chips); bombs kill it.</summary>
public sealed class ObstacleController : RewardControllerBase
{
    public override void Kill() => Hit(null, true);

    public override void SetHp(float value) => hp = value;

    public override float GetHp() => hp;

    // A stone hears the start of a contact only; a ball resting on it is not hit again.
    public override void OnCollisionEnter2D(Collision2D collision) => Hit(collision.GameObject, false);

    private void Hit(GameObject? other, bool kill)
    {
        if (!AcceptHit(kill))
        {
            return;
        }

        PlaySound(AudioName.AUDIO_TOKEN_OBSTACLE_EFFECT);
        var canvas = GameTool.GetGameCanvasController();
        if (canvas == null)
        {
            GameObject.Destroy();
            return;
        }

        if (kill)
        {
            Report(true);
            Remove(canvas, special: false);
            return;
        }

        if (other?.GetComponent<BallController>() is { ballType: BallType.Thorn })
        {
            var anchor = Anchor(canvas);
            ShowBooked(canvas, anchor, Report(false), reward_tag, 0.3f);
            Remove(canvas, special: false);
        }

        PostBalance();
    }
}
