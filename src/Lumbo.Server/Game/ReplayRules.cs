namespace Lumbo.Server.Game;

/// <summary>Tolerances of the replay; each one covers a known honest drift of the client.</summary>
public sealed class ReplayRules
{
    /// <summary>
    /// The client replaces its money-block allowance with the server's at every answer and so can
    /// place a few more money blocks than the server counts while a sync is in flight.
    /// </summary>
    public int MoneyFillSlack { get; set; } = 50;

    /// <summary>Party drops allowed per unit of gauge energy (the smallest gauge gives 100 drops for 60).</summary>
    public int PartyFillsPerEnergy { get; set; } = 2;

    /// <summary>Drops allowed before any energy is seen: a party interrupted by a restart resumes.</summary>
    public int PartyFillsSlack { get; set; } = 100;
}
