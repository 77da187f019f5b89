using System.Numerics;
using Lumbo.Engine;

namespace Lumbo.Game.Slots;

/// <summary>The icon of a slot win: flies to a counter while shrinking to half, then is destroyed.</summary>
public sealed class SlotsRewardAniController : Component
{
    public void Play(Vector3 toPos, float time)
    {
        var o = GameObject;
        Tweens.Sequence()
            .Append(o.LocalMoveTo(toPos, time).SetEase(Ease.InCubic))
            .Join(o.ScaleTo(50f, time).SetEase(Ease.InCubic))
            .OnComplete(OnPlayCompleteHandler)
            .SetLink(o);
    }

    public void OnPlayCompleteHandler() => GameObject.Destroy();
}
