using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;

namespace Lumbo.Game.Features.CashOut;

/// <summary>One payout-amount button: the chosen one's text takes the first colour and its ground the second, the others the reverse.</summary>
public sealed class RedeemItemController : Component
{
    public Text? output;
    public Image? background;
    public Color color1;
    public Color color2;

    public void Show(string text, bool chosen)
    {
        if (output != null)
        {
            output.Content = text;
            output.Color = chosen ? color1 : color2;
        }

        if (background != null)
        {
            background.Color = chosen ? color2 : color1;
        }
    }
}
