/*
 * Shows a ball's hit points as a number with a matching picture, and bursts it when they run out.
 * Contact and Kill both lead to Hit, which goes on only if BeginHit returns a canvas, then redraws
 * through SetHp and reports. The last blow hides the ball and plays the burst, with removal
 * following later; OnLent shows it again.
 */
using System.Globalization;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Field;

/// <summary>A split ball: five hits, then it bursts into three free balls.</summary>
public sealed class BallSplitController : RewardControllerBase
{
    private const float Max = 5f;
    private static readonly string[] Labels = ["0", "1", "2", "3", "4", "5"];
    private static readonly string[] Looks = ["", "home_ball_split_1", "home_ball_split_2", "home_ball_split_3", "home_ball_split_4", "home_ball_split_5"];

    /// <summary>The hit-point label.</summary>
    public Text? text;

    /// <summary>The burst.</summary>
    public ParticleSystem? particle;

    private Image? image;

    public override void Kill()
    {
        Debuger.Log($">>>>>KILL: {GameObject.Name}");
        Hit((int)hp, true);
    }

    public override void SetHp(float value)
    {
        hp = value;
        // Outside this range nothing is redrawn: at 0 the last look stays and Hit hides it. With
        // hp 3 the label is "3" and the picture home_ball_split_3.
        if (hp > 0f && hp <= Max)
        {
            var whole = (int)hp;
            if (text != null)
            {
                text.Content = whole == hp ? Labels[whole] : hp.ToString("0", CultureInfo.InvariantCulture);
            }

            // The picture carries the same number, so both always agree.
            SpriteManager.Shared().LoadImagePath(image ??= GetComponent<Image>(), Looks[Math.Clamp(whole, 1, 5)], AtlasName.Home, false);
        }
    }

    public override float GetHp() => hp;

    public override void OnCollisionEnter2D(Collision2D collision) => Hit(1, false);

    public override void OnCollisionStay2D(Collision2D collision) => Hit(1, false);

    protected override void OnLent() => Show(true);

    private void Show(bool on)
    {
        if (text != null)
        {
            text.Enabled = on;
        }

        if ((image ??= GetComponent<Image>()) is { } img)
        {
            img.Enabled = on;
        }

        SetHittable(on);
    }

    private void Hit(float amount, bool kill)
    {
        if (BeginHit(amount, kill, Max, AudioName.AUDIO_TOKEN_OBSTACLE_EFFECT) is not { } canvas)
        {
            return;
        }

        SetHp(hp);
        Report(kill);
        if (hp > 0f)
        {
            return;
        }

        // Hidden instead of removed at once, so that the object lives on while the particles play;
        // RemoveLater takes it away after the delay. Without an anchor BoomSplitBall is not
        // called, but the removal still follows.
        Show(false);
        particle?.Play();
        var anchor = Anchor(canvas);
        if (anchor != null)
        {
            canvas.BoomSplitBall(anchor);
        }

        RemoveLater(1.2f);
    }
}
