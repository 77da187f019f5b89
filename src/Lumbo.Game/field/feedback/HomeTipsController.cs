using Lumbo.Engine;

namespace Lumbo.Game.Field;

/// <summary>Draws the eye to a button: a wobble (type 1) or a pulse, then a 2 s rest, while active.</summary>
public sealed class HomeTipsController : Component
{
    public int type = 1;

    private Sequence sequence;

    protected override void OnEnable()
    {
        var o = GameObject;
        var s = Tweens.Sequence();
        if (type == 1)
        {
            foreach (var angle in new[] { 12f, 0f, -12f, 0f, 12f, 0f })
            {
                s.Append(o.RotateTo(angle, 0.08f));
            }
        }
        else
        {
            s.Append(o.ScaleTo(1.2f, 0.25f)).Append(o.ScaleTo(1f, 0.15f)).Append(o.ScaleTo(1.2f, 0.25f)).Append(o.ScaleTo(1f, 0.15f));
        }

        sequence = s.AppendInterval(2f).SetLoops(-1).SetLink(o);
    }

    protected override void OnDisable() => sequence.Kill();
}
