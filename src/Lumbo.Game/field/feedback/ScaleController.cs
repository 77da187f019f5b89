/*
 * Loops a one-second scale sequence that its own step callback ends, since nothing here reacts to
 * being disabled. Each pass closes at 1.0, so stopping there leaves normal size.
 */
using Lumbo.Engine;

namespace Lumbo.Game.Field;

/// <summary>A breathing pulse (1.1, 1.0, 0.9, 1.0) while enabled; on disable it ends after the current pass.</summary>
public sealed class ScaleController : Component
{
    public Sequence sequence;

    protected override void OnEnable()
    {
        // Enabled again before the pass ended: the running sequence simply carries on.
        if (sequence.IsActive)
        {
            return;
        }

        var o = GameObject;
        sequence = Tweens.Sequence()
            .Append(o.ScaleTo(1.1f, 0.25f))
            .Append(o.ScaleTo(1.0f, 0.25f))
            .Append(o.ScaleTo(0.9f, 0.25f))
            .Append(o.ScaleTo(1.0f, 0.25f))
            .SetLoops(-1)
            .SetUnscaled()
            .SetLink(o)
            .OnStepComplete(() =>
            {
                if (!IsActiveAndEnabled)
                {
                    sequence.Kill();
                }
            });
    }
}
