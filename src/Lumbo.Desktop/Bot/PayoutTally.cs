using Lumbo.Game.App;
using Lumbo.Game.Features.CashOut;
using Lumbo.Game.Net;

namespace Lumbo.Desktop.Bot;

/// <summary>
/// What the player saw of its payouts, for the end-of-run check: the payout requests that went out (each counted
/// once, however often the request layer resent it) and the successes the wallet showed.
/// </summary>
public sealed class PayoutTally
{
    public const string ApplyPath = "cash/apply/ig";

    private readonly HashSet<APIRequest> sent = new(ReferenceEqualityComparer.Instance);
    private bool successShown;

    public int Sent => sent.Count;

    public int Shown { get; private set; }

    /// <summary>Looks once a frame at the requests in flight and at the wallet's success overlay.</summary>
    public void Watch()
    {
        foreach (var request in APIManager.Shared().listAPIRequest)
        {
            if (request.Path == ApplyPath)
            {
                sent.Add(request);
            }
        }

        var overlay = UIPanelManager.Instance?.uiPanels.GetValueOrDefault(UIPanelName.UI_PANEL_REDEEM) is RedeemPanelController panel
            ? panel.mSuccTip : null;
        var showing = overlay is { ActiveInHierarchy: true };
        if (showing && !successShown)
        {
            Shown++;
        }

        successShown = showing;
    }
}
