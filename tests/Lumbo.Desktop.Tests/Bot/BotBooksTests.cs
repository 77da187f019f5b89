using System.Text.Json.Nodes;
using Lumbo.Desktop.Bot;

namespace Lumbo.Desktop.Tests.Bot;

public class BotTallyTests
{
    [Theory]
    [InlineData("", 0, 0)]
    [InlineData("9ab", 2, 0)]
    // Hits, kills and their doubled forms each count one per cell letter; "k" entries carry a step letter too.
    [InlineData("9a,1abc,2aFbG,5d,4ef,6g,kaAbB", 1, 9)]
    // Fills, pot casts and conversions are not hits even when their letters look like cells.
    [InlineData("2a6,3ab,ba,ca,fc,oa", 0, 0)]
    [InlineData("9,1", 0, 0)]
    public void CountsBallsAndHitsOfASection(string command, int balls, int hits) =>
        Assert.Equal((balls, hits), BotTally.Count(command));

    [Fact]
    public void ASectionSeenOpenThenClosedOrResentCountsOnce()
    {
        var tally = new BotTally();
        tally.See(10, "9a,1ab");
        tally.See(10, "9a,1abc");
        tally.See(10, "9a,1abc");
        // The same section resent after a new login.
        tally.See(10, "9a,1abc");
        tally.See(14, "9b,5c");
        Assert.Equal((2, 4), (tally.Balls, tally.Hits));
    }
}

public class BotCheckTests
{
    private static readonly ServerBooks Server = new(LastChange: 40, Money: 1.25m, Chips: 300m, LedgerMoney: 1.25m, LedgerChips: 300m, RepeatedChanges: 0);
    private static readonly ClientBooks Client = new(ChangeIndex: 40, PendingSections: 0, OpenChanges: false, Money: 1.25m, Chips: 300m);

    public static TheoryData<ClientBooks, ServerBooks, string> Mismatches => new()
    {
        { Client with { ChangeIndex = 41 }, Server, "client change 41, server applied 40" },
        { Client with { PendingSections = 1 }, Server, "1 sections still pending" },
        { Client with { OpenChanges = true }, Server, "changes not yet sent" },
        { Client, Server with { RepeatedChanges = 2 }, "2 changes booked more than once" },
        // A hundredth of a yuan is a fault: the comparison is exact.
        { Client with { Money = 1.26m }, Server, "player saw 1.26/300" },
        { Client with { Chips = 299m }, Server, "player saw 1.25/299" },
        { Client, Server with { Money = 1.5m }, "server balances 1.5/300 but ledger sums 1.25/300" },
        // The sync put the screen right, but what the player was shown before it was not what the server booked.
        { Client with { ShownBeforeSync = (1.24m, 300m) }, Server, "player saw 1.24/300 before the last sync" },
    };

    [Fact]
    public void AgreeingBooksPass()
    {
        // Trailing zeros are the same amount.
        Assert.Empty(BotCheck.Compare(Client with { Money = 1.250m, ShownBeforeSync = (1.25m, 300.0m) }, Server));
    }

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void EachDisagreementIsNamed(ClientBooks client, ServerBooks server, string expected)
    {
        var faults = BotCheck.Compare(client, server);
        Assert.Contains(faults, f => f.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void ServerAnswerIsReadAsExactDecimals()
    {
        var data = JsonNode.Parse("""
            {"last_change":661,"money":"2.45","chips":"6170","ledger_money":"2.45","ledger_chips":"6170","repeated_changes":0}
            """);
        Assert.Equal(new ServerBooks(661, 2.45m, 6170m, 2.45m, 6170m, 0), ServerBooks.From(data));
    }

    [Theory]
    [InlineData("""{"money":"2.45","chips":"1","ledger_money":"2.45","ledger_chips":"1","repeated_changes":0}""")]
    [InlineData("""{"last_change":1,"money":2.45,"chips":"1","ledger_money":"2.45","ledger_chips":"1","repeated_changes":0}""")]
    [InlineData("""{"last_change":1,"money":"x","chips":"1","ledger_money":"2.45","ledger_chips":"1","repeated_changes":0}""")]
    [InlineData("[]")]
    public void AnIncompleteAnswerIsNoAnswer(string json) => Assert.Null(ServerBooks.From(JsonNode.Parse(json)));
}
