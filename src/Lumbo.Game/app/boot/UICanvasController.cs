using Lumbo.Engine;
using Lumbo.Engine.UI;

namespace Lumbo.Game.App;

/// <summary>Scales the interface by width on screens narrower than 9:16, by height otherwise.</summary>
public sealed class UICanvasController : Component
{
    public const float PortraitAspect = 0.5625f;

    protected override void Start() => Apply(Screen.Width, Screen.Height);

    public void Apply(int width, int height)
    {
        var canvas = GetComponent<UICanvas>();
        if (canvas == null || height <= 0)
        {
            return;
        }

        var aspect = (float)width / height;
        canvas.MatchWidthOrHeight = aspect < PortraitAspect ? 0f : 1f;
    }
}
