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

    // Seconds from the third hit to the blast on the neighbours, and to the bomb leaving the board.
    private const float BlowDelay = 0.5f;
    private const float ClearDelay = 1.4f;

    private SpriteRenderer? look;
    private GameObject? blast;
    private BlockAudioSource? blastAudio;

    private SpriteRenderer? Look => look ??= GetComponent<SpriteRenderer>();

    public override void Kill() => Debuger.Log($">>>>>KILL: {GameObject.Name}");

    public override void SetHp(float value)
    {
        hp = value;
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

        // A bomb taken off the board mid-blast dropped its delayed steps; its blast still waits for its pool.
        if (blast != null)
        {
            PoolExtension.SetPool(PoolId.MiniBomb, blast);
            blast = null;
            blastAudio = null;
        }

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

        canvas.SetRecoverBrickEnable(false, ClearDelay);
        // Both steps are the bomb's own calls, so they stop with it as a routine would; static bodies, no closures.
        this.blast = blast;
        blastAudio = audio;
        Invoke(static o => ((SmallBombController)o).Blow(), this, BlowDelay);
        Invoke(static o => ((SmallBombController)o).Clear(), this, ClearDelay);
        if (Look is { } r)
        {
            r.Color = Color.Clear;
        }
    }

    private void Blow()
    {
        blastAudio?.Play();
        GameTool.GetGameCanvasController()?.BoomSmallBomb(GameObject);
    }

    private void Clear()
    {
        PoolExtension.SetPool(PoolId.MiniBomb, blast);
        blast = null;
        blastAudio = null;
        Remove(GameTool.GetGameCanvasController(), special: true);
    }
}
