using System.Globalization;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Rules;

namespace Lumbo.Game.Features.Rewards;

/// <summary>
/// One of the six steps of the add-balls dialog: every five videos of the day raise the balls per video by five.
/// The current step shows the videos watched toward its end; earlier steps are full, later ones empty.
/// </summary>
public sealed class AdTipItemController : Component
{
    public const int VideosPerStep = BallRules.VideosPerStep;

    /// <summary>0 … 5, set by the content.</summary>
    public int index;

    public Text? text1;
    public Text? text2;
    public Image? progress;

    /// <summary>The texts' colours as built: the first marks the current step, the second the others.</summary>
    public Color color1;
    public Color color2;

    private bool captured;

    /// <summary>Shows this step for <paramref name="used"/> videos watched today.</summary>
    public void Refresh(int used)
    {
        Capture();
        used = Math.Max(0, used);
        var current = used / VideosPerStep;
        var end = (VideosPerStep * index) + VideosPerStep;
        if (index == current)
        {
            Paint(color1);
            SetDesc(used.ToString(CultureInfo.InvariantCulture) + "/" + end.ToString(CultureInfo.InvariantCulture));
            SetProgress((used % VideosPerStep) / (float)VideosPerStep);
        }
        else
        {
            Paint(color2);
            SetDesc(end.ToString(CultureInfo.InvariantCulture));
            SetProgress(index < current ? 1f : 0f);
        }
    }

    protected override void Awake()
    {
        text1 ??= Find("number")?.GetComponent<Text>();
        text2 ??= Find("desc")?.GetComponent<Text>();
        progress ??= Find("image_progress")?.GetComponent<Image>();
        Capture();
    }

    private void Capture()
    {
        if (captured)
        {
            return;
        }

        captured = true;
        color1 = text1?.Color ?? Color.White;
        color2 = text2?.Color ?? Color.White;
    }

    private void Paint(Color color)
    {
        if (text1 != null)
        {
            text1.Color = color;
        }

        if (text2 != null)
        {
            text2.Color = color;
        }
    }

    private void SetDesc(string value)
    {
        if (text2 != null)
        {
            text2.Content = value;
        }
    }

    private void SetProgress(float value)
    {
        if (progress != null)
        {
            progress.FillAmount = value;
        }
    }
}
