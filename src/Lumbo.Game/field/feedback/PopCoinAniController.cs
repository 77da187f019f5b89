using System.Numerics;
using Lumbo.Engine;

namespace Lumbo.Game.Field;

/// <summary>A pop-coin trail: flies to a point with a cubic ease-in, reports, and destroys itself.</summary>
public sealed class PopCoinAniController : Component
{
    public Action? Complete;

    public void Play(Vector3 toPos, float time, Action? finish)
    {
        Complete = finish;
        GameObject.LocalMoveTo(toPos, time).SetEase(Ease.InCubic).OnComplete(() =>
        {
            var done = Complete;
            Complete = null;
            done?.Invoke();
            GameObject.Destroy();
        });
    }
}
