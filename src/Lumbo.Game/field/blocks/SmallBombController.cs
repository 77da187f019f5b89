/*
 * Runs a block that loses points to collisions, changes its picture as it weakens and explodes at
 * zero. Hit leaves the acceptance of a blow to BeginHit, then refreshes the picture, reports and
 * calls Explode. From there two delayed routines do the work: the blast at 0.5 seconds, the
 * clean-up at 1.4.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Game.App;

namespace Lumbo.Game.Field;

/// <summary>A small bomb: three hits light its fuse; then it blows up the blocks around it. Nothing kills it.</summary>
public sealed class SmallBombController : RewardControllerBase
{
    private const float Max = 3f;
    private static readonly string[] Looks = ["home_minibomb_1", "home_minibomb_2", "home_minibomb_3"];

    private SpriteRenderer? look;

    private SpriteRenderer? Look => look ??= GetComponent<SpriteRenderer>();

    public override void Kill() => Debuger.Log(">>>>>KILL: " + GameObject.Name);

    public override void SetHp(float value)
    {
        hp = value;
        // Points 3, 2 and 1 pick entries 0, 1 and 2. Zero would index entry 3, past the end, so
        // the last picture stays.
        if (hp > 0f && hp <= Max)
        {
            SpriteManager.Shared().LoadSpriteRendererPath(Look, Looks[3 - (int)hp], AtlasName.Home);
        }
    }

    public override float GetHp() => hp;

    public override void OnCollisionEnter2D(Collision2D collision) => Hit(1);

    public override void OnCollisionStay2D(Collision2D collision) => Hit(1);

    protected override void OnLent()
    {
        SetHittable(true);

        if (Look is { } r)
        {
            r.Color = Color.White;
        }
    }

    private void Hit(float amount)
    {
        if (BeginHit(amount, false, Max, AudioName.AUDIO_TOKEN_OBSTACLE_EFFECT) is not { } canvas)
        {
            return;
        }

        canvas.PlayRipple(Vector2.Zero, Anchor(canvas));
        // Assigns hp to itself; the call is made for the picture change.
        SetHp(hp);
        Report(false);
        if (hp <= 0f)
        {
            Explode(canvas);
        }
    }

    private void Explode(GameCanvasController canvas)
    {
        SetHittable(false);

        var anchor = Anchor(canvas);
        var blast = PoolExtension.GetPool(PoolId.MiniBomb, true);
        BlockAudioSource? audio = null;
        if (blast != null)
        {
            blast.SetParent(canvas.itemAnimationParent ?? canvas.GameObject);
            blast.LocalScale = new Vector3(100f, 100f, 100f);
            blast.LocalPosition = anchor?.LocalPosition ?? Vector3.Zero;
            audio = blast.Find("boomExplosion (1)")?.GetComponent<BlockAudioSource>();
            blast.GetComponentInChildren<ParticleSystem>()?.Play();
        }

        canvas.SetRecoverBrickEnable(false, 1.4f);
        StartRoutine(GameTool.DelayToInvoke(() =>
        {
            audio?.Play();
            // The bomb still holds its cell here, as Remove waits until 1.4 seconds, so its index
            // can still give BoomSmallBomb the centre.
            GameTool.GetGameCanvasController()?.BoomSmallBomb(GameObject);
        }, 0.5f));
        StartRoutine(GameTool.DelayToInvoke(() =>
        {
            PoolExtension.SetPool(PoolId.MiniBomb, blast);
            Remove(GameTool.GetGameCanvasController(), special: true);
        }, 1.4f));
        if (Look is { } r)
        {
            // Made invisible, not removed, because the routines above were started on this
            // component; OnLent restores white.
            r.Color = Color.Clear;
        }
    }
}
