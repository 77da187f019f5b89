using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;

namespace Lumbo.Game.Features.Missions;

/// <summary>One day of the sign-in cycle: done, today or still to come.</summary>
public sealed class SiginItemController : Component
{
    public const int StateDone = 1;
    public const int StateToday = 2;
    public const int StateFuture = 3;

    public GameObject? mask;
    public GameObject? today;
    public Text? title;

    /// <summary>What the day pays, filled from the configuration.</summary>
    public Image? icon;
    public Text? amount;

    public int state;

    public void SetState(int value)
    {
        state = value;
        if (title != null)
        {
            title.Color = value == StateToday ? Color.White : Color.Black;
            // White on today's violet cell needs a dark edge to read.
            title.OutlineColor = value == StateToday ? Color.FromBytes(0x3A, 0x13, 0x80) : Color.Clear;
            title.OutlineWidth = value == StateToday ? 3.5f : 0f;
        }

        today?.SetActive(value == StateToday);
        mask?.SetActive(value == StateDone);
    }
}
