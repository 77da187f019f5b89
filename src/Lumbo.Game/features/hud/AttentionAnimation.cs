using Lumbo.Engine;

namespace Lumbo.Game.Features.Hud;

/// <summary>
/// A button's idle animation that asks for attention now and then: played once, then again after a random
/// 2 to 5 s of game time each time it completes, while the button is shown.
/// </summary>
public sealed class AttentionAnimation : Component
{
    public const float MinPause = 2f;
    public const float MaxPause = 5f;

    // Cosmetic: the pauses must not draw from the game's random source.
    private static readonly RandomSource Pauses = new();

    public SkeletonAnimation? ani;
    public string clip = "animation";

    private readonly Action playOnce;
    private bool hooked;
    private bool waiting;

    // The replay is scheduled every few seconds: one delegate for all of them.
    public AttentionAnimation() => playOnce = PlayOnce;

    /// <summary>Plays one pass now.</summary>
    public void PlayOnce()
    {
        waiting = false;
        if (ani != null && IsActiveAndEnabled)
        {
            ani.Play(clip, 1);
        }
    }

    protected override void OnEnable()
    {
        if (ani != null && !hooked)
        {
            hooked = true;
            ani.Completed += OnCompleted;
        }

        // Shown again after a while hidden: the loop starts over.
        if (!waiting)
        {
            PlayOnce();
        }
    }

    private void OnCompleted(SkeletonAnimation _, string name)
    {
        if (name != clip || !IsActiveAndEnabled)
        {
            return;
        }

        waiting = true;
        Invoke(playOnce, MinPause + (Pauses.Value * (MaxPause - MinPause)));
    }

    protected override void OnDisable()
    {
        // Hidden mid-pause: the pending replay goes, and showing again plays at once.
        CancelInvoke();
        waiting = false;
    }
}
