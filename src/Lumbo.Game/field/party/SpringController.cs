/*
 * Wears a spring down by one hp per counted hit and gives slow balls an extra push. A hit lowers
 * hp and plays the clip of the old colour; when the clip ends, AnimationDone calls RefreshLook,
 * which shows the new colour, sets the collider and saves hp. ResetSpring enters through the same
 * RefreshLook with a stored value.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Player;

namespace Lumbo.Game.Field;

/// <summary>
/// A rainbow spring between two pots: three hits wear it from yellow to green to purple and then it is gone;
/// a slow ball that touches it is thrown back harder.
/// </summary>
public sealed class SpringController : Component, ICollisionHandler2D
{
    internal const string StarClip = "star_float";

    // A ball rising slower than this (m/s) after the bounce gets the extra push.
    private const float SlowRise = 2f;
    private const float PushFactor = 2f;

    /// <summary>1 … 3, the spring's slot in the saved record.</summary>
    public int index = 1;

    public int hp;
    public Animator? ani;
    /// <summary>
    /// True while a hit's clip runs. Hits in that time cost no hp, though the ball can still be
    /// pushed.
    /// </summary>
    public bool isAnimation;

    private Image? image;
    private Collider2D? body;
    private Action? animationDone;

    public void ResetSpring(int value)
    {
        hp = value;
        RefreshLook();
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (!isAnimation)
        {
            var old = hp;
            hp -= 1;
            // Picked by the hp before the hit: at 2 the green clip plays while hp is already 1,
            // and purple appears when it ends.
            var clip = old >= 3 ? "spring_y" : old == 2 ? "spring_g" : "spring_p";
            // The last hit turns the collider off at once, while the picture stays until the clip
            // is over.
            if (old <= 1 && body != null)
            {
                body.Enabled = false;
            }

            PlayAnimation(clip);
        }

        var ball = collision.GameObject.GetComponent<BallController>();
        var rb = collision.Rigidbody;
        // Falling counts as slow too, since its Y is negative: 1.5 or −3 gets the push, 3 does
        // not.
        if (ball != null && rb != null && rb.Velocity.Y < SlowRise)
        {
            var v = rb.Velocity;
            ball.AddImpulseForceWithV3(new Vector3(v.X, v.Y, 0), PushFactor);
        }
    }

    protected override void Awake()
    {
        image = GetComponent<Image>();
        body = GetComponent<Collider2D>();
        ani ??= GetComponent<Animator>();
    }

    private void PlayAnimation(string clip)
    {
        isAnimation = true;
        var length = 0f;
        if (ani != null)
        {
            ani.Enabled = true;
            ani.Play(clip);
            length = ani.GetClipLength(clip);
        }

        // Without an animator the length stays 0, but the call is still needed to clear
        // isAnimation and refresh the look.
        Invoke(animationDone ??= AnimationDone, length);
    }

    private void AnimationDone()
    {
        isAnimation = false;
        RefreshLook();
        var star = PoolExtension.GetPool(PoolId.StarFloat, true);
        if (star == null)
        {
            return;
        }

        star.SetParent(GameObject);
        star.LocalScale = Vector3.One;
        star.LocalPosition = Vector3.Zero;
        var starAnimator = star.GetComponent<Animator>();
        starAnimator?.Play(StarClip);
        var length = starAnimator?.GetClipLength(StarClip) ?? 0f;
        // The star goes back to the pool only after its clip has played out.
        Invoke(() => PoolExtension.SetPool(PoolId.StarFloat, star), length);
    }

    private void RefreshLook()
    {
        // Turned on first and off again below when hp has no sprite, so a spring reset from 0 to 3
        // can be hit again.
        if (body != null)
        {
            body.Enabled = true;
        }

        if (image != null)
        {
            image.Enabled = hp > 0;
        }

        var sprite = hp switch
        {
            3 => "rainbow_yellow_0",
            2 => "rainbow_green_0",
            1 => "rainbow_purple_0",
            _ => null,
        };
        if (sprite != null)
        {
            SpriteManager.Shared().LoadImagePath(image, sprite, AtlasName.Rainbow, false);
        }
        else if (body != null)
        {
            body.Enabled = false;
        }

        PlayerManager.Shared().SaveSpringHp(index, hp);
    }
}
