using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Net;
using Lumbo.Game.Player;

namespace Lumbo.Game.Features.CashOut;

/// <summary>"panel_redeem_tips": today's payout is used; counts down in real time to the next day.</summary>
public sealed class RedeemTipsController : UIPanelBase
{
    public Text? time;
    public Button? close;
    public Button? ok;
    public RealTimer? realTimer;

    protected override void Awake()
    {
        close?.OnClick.AddListener(HideSelf);
        ok?.OnClick.AddListener(HideSelf);
    }

    protected override void Start()
    {
        base.Start();
        realTimer?.InvokeRepeat(1f, Tick);
    }

    public override void OnOpenUI(object[] objs) => Tick();

    public void Tick()
    {
        if (time == null)
        {
            return;
        }

        var left = ConfigManager.Shared().GetTimesPassDay();
        if (left <= 0)
        {
            time.Content = "00:00:00";
            return;
        }

        // Ticks every second while shown: written into characters, not a new string.
        Span<char> text = stackalloc char[24];
        GameTool.TryFormatTimeCount((int)Math.Min(left, int.MaxValue), text, out var n);
        time.SetContent(text[..n]);
    }
}
