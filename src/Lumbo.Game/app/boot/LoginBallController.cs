using System.Numerics;
using Lumbo.Engine;

namespace Lumbo.Game.App;

/// <summary>The boot screen's ball: it drops, bounces and rolls off while the login runs.</summary>
public sealed class LoginBallController : Component
{
    /// <summary>Where the drop starts and where the ball lands, in the parent's units.</summary>
    public Vector3 top = new(0, 420, 0);
    public Vector3 floor = new(0, -60, 0);

    /// <summary>The length of one drop in seconds.</summary>
    public float fallDownClip = 1.4f;

    public bool IsPlaying { get; private set; }

    public void PlayBallAnimation()
    {
        var o = GameObject;
        o.SetActive(true);
        o.KillTweens();
        o.LocalPosition = top;
        o.LocalRotation = 0;
        IsPlaying = true;
        // Falls, bounces twice and starts over; on real time, so it moves while the game is paused.
        var drop = fallDownClip * 0.45f;
        var bounce = fallDownClip * 0.2f;
        Tweens.Sequence()
            .Append(Y(o, top.Y, floor.Y, drop, Ease.InQuad))
            .Append(Y(o, floor.Y, floor.Y + 140, bounce, Ease.OutQuad))
            .Append(Y(o, floor.Y + 140, floor.Y, bounce, Ease.InQuad))
            .Append(Y(o, floor.Y, floor.Y + 40, bounce * 0.4f, Ease.OutQuad))
            .Append(Y(o, floor.Y + 40, floor.Y, bounce * 0.4f, Ease.InQuad))
            .Insert(0, Tweens.FromTo(r => o.LocalRotation = r, 0f, -360f, fallDownClip).SetEase(Ease.Linear).SetTarget(o))
            .AppendCallback(OnFallDownComplete)
            .SetLoops(-1)
            .SetUnscaled()
            .SetTarget(o)
            .SetLink(o);
    }

    // From-to steps, so that every loop starts from the top again.
    private static Tween Y(GameObject o, float from, float to, float seconds, Ease ease) =>
        Tweens.FromTo(y => o.LocalPosition = o.LocalPosition with { Y = y }, from, to, seconds).SetEase(ease).SetTarget(o);

    public void StopBallAnimation()
    {
        IsPlaying = false;
        GameObject.KillTweens();
        GameObject.SetActive(false);
    }

    /// <summary>The end of one drop; nothing to do.</summary>
    public void OnFallDownComplete()
    {
    }
}
