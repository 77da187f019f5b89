using System.Globalization;
using System.Text.Json.Nodes;

namespace Lumbo.Desktop.Bot;

/// <summary>
/// What the client holds at the end of a run, to compare with the server's books; with the balances it showed
/// while its last changes were still on their way (null when it never showed any unsynced earnings at the end),
/// and the payouts the wallet showed as made beside the payout requests that went out (each at most one payout).
/// </summary>
public sealed record ClientBooks(int ChangeIndex, int PendingSections, bool OpenChanges, decimal Money, decimal Chips,
    (decimal Money, decimal Chips)? ShownBeforeSync = null, int PayoutsShown = 0, int PayoutsSent = 0);

/// <summary>
/// The server's books for the player: the change applied last, the balances and the ledger's sums, and the payouts
/// with how many do not match their one debit.
/// </summary>
public sealed record ServerBooks(int LastChange, decimal Money, decimal Chips, decimal LedgerMoney, decimal LedgerChips, int RepeatedChanges,
    int CashOuts = 0, int CashOutsUnmatched = 0)
{
    /// <summary>Reads the check endpoint's answer; null when a field is missing or unreadable.</summary>
    public static ServerBooks? From(JsonNode? data)
    {
        if (data is not JsonObject o)
        {
            return null;
        }

        static decimal? Amount(JsonObject o, string name) =>
            o[name]?.GetValueKind() == System.Text.Json.JsonValueKind.String
            && decimal.TryParse(o[name]!.GetValue<string>(), NumberStyles.Number, CultureInfo.InvariantCulture, out var d) ? d : null;

        static int? Whole(JsonObject o, string name) =>
            o[name]?.GetValueKind() == System.Text.Json.JsonValueKind.Number ? o[name]!.GetValue<int>() : null;

        if (Whole(o, "last_change") is not { } last || Amount(o, "money") is not { } money || Amount(o, "chips") is not { } chips
            || Amount(o, "ledger_money") is not { } lm || Amount(o, "ledger_chips") is not { } lc || Whole(o, "repeated_changes") is not { } repeated)
        {
            return null;
        }

        return new ServerBooks(last, money, chips, lm, lc, repeated, Whole(o, "cash_outs") ?? 0, Whole(o, "cash_outs_unmatched") ?? 0);
    }
}

/// <summary>The end-of-run check: every recorded change applied once, and the balances shown equal to the ledger.</summary>
public static class BotCheck
{
    /// <summary>Every way the two books disagree, in words; empty when they agree.</summary>
    public static List<string> Compare(ClientBooks client, ServerBooks server)
    {
        var faults = new List<string>();
        if (client.PendingSections > 0 || client.OpenChanges)
        {
            faults.Add($"{client.PendingSections} sections still pending{(client.OpenChanges ? " and changes not yet sent" : "")}");
        }

        if (client.ChangeIndex != server.LastChange)
        {
            faults.Add($"client change {client.ChangeIndex}, server applied {server.LastChange}");
        }

        if (server.RepeatedChanges > 0)
        {
            faults.Add($"{server.RepeatedChanges} changes booked more than once");
        }

        if (server.Money != server.LedgerMoney || server.Chips != server.LedgerChips)
        {
            faults.Add($"server balances {server.Money}/{server.Chips} but ledger sums {server.LedgerMoney}/{server.LedgerChips}");
        }

        if (client.Money != server.LedgerMoney || client.Chips != server.LedgerChips)
        {
            faults.Add($"player saw {client.Money}/{client.Chips}, ledger has {server.LedgerMoney}/{server.LedgerChips}");
        }

        // The last sync must not move the balance on the screen: what it showed with unsynced earnings is what the server books.
        if (client.ShownBeforeSync is { } shown && (shown.Money != server.LedgerMoney || shown.Chips != server.LedgerChips))
        {
            faults.Add($"player saw {shown.Money}/{shown.Chips} before the last sync, ledger has {server.LedgerMoney}/{server.LedgerChips}");
        }

        if (server.CashOutsUnmatched > 0)
        {
            faults.Add($"{server.CashOutsUnmatched} payouts without their one debit");
        }

        // Every payout shown is on the server, and no request made more than one.
        if (server.CashOuts < client.PayoutsShown || server.CashOuts > client.PayoutsSent)
        {
            faults.Add($"player saw {client.PayoutsShown} payouts of {client.PayoutsSent} asked for, server has {server.CashOuts}");
        }

        return faults;
    }
}
