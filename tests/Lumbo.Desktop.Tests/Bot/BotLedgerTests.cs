using Lumbo.Desktop.Bot;

namespace Lumbo.Desktop.Tests.Bot;

public sealed class BotLedgerTests : IDisposable
{
    private readonly string file = Path.Combine(Path.GetTempPath(), "lumbo-ledger-" + Guid.NewGuid().ToString("N") + ".jsonl");

    private static readonly ServerTotals Start = new(LastChange: 100, BoardMoney: 1m, BoardChips: 10m, BallsSpent: 5, AdRewards: 0, AdMoney: 0m, AdChips: 0m);

    public void Dispose() => File.Delete(file);

    /// <summary>A first run: the baseline, one board from 100, sections 100-110 and 110-120, ticks every 100 ms.</summary>
    private BotLedger FirstRun()
    {
        var ledger = BotLedger.Open(file);
        ledger.SetBaseline(Start);
        ledger.StartBoard(100);
        for (int i = 0; i <= 20; i++)
        {
            ledger.Tick(100 + i, i * 100);
            if (i == 10 || i == 20)
            {
                ledger.Section(100 + i - 10, 100 + i, balls: 3, money: 0.25m, chips: 5m);
            }
        }

        return ledger;
    }

    private static ServerTotals Applied(int last, int balls, decimal money, decimal chips, int ads = 0, decimal adMoney = 0m) =>
        new(last, 1m + money, 10m + chips, 5 + balls, ads, adMoney, 0m);

    public static TheoryData<int, int, decimal, string?> EndStates => new()
    {
        // server last change, balls, board money; the fault expected (null: none)
        { 120, 6, 0.5m, null },
        { 110, 3, 0.25m, "10 recorded changes after 110 were never applied" },
        { 125, 6, 0.5m, "the server applied 5 changes after 120 that were never recorded" },
        { 120, 7, 0.5m, "balls spent: game 6, server 7" },
        { 120, 6, 0.75m, "board earnings: game 0.50/10, server 0.75/10" },
    };

    [Theory]
    [MemberData(nameof(EndStates))]
    public void The_books_see_a_change_lost_or_applied_twice(int last, int balls, decimal money, string? fault)
    {
        var ledger = FirstRun();
        var (faults, _) = ledger.Check(Applied(last, balls, money, 10m));
        if (fault == null)
        {
            Assert.Empty(faults);
        }
        else
        {
            Assert.Contains(faults, f => f.Contains(fault, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Play_that_reached_the_server_before_the_baseline_is_not_counted_twice()
    {
        var ledger = BotLedger.Open(file);
        ledger.StartBoard(98);
        ledger.Section(98, 100, balls: 1, money: 0.1m, chips: 2m);
        ledger.SetBaseline(Start);
        ledger.Section(100, 110, balls: 3, money: 0.25m, chips: 5m);
        Assert.Empty(ledger.Check(Applied(110, 3, 0.25m, 5m)).Faults);
    }

    private const string KeptPlay = """
        {"change_begin":"111","change_end":"126","command":"9abc,1abcdefg,9de,1abcd","money_change":"{\"120\":\"0.25\",\"126\":\"0.37\"}","chips_change":"{\"120\":\"5\",\"126\":\"7\"}"}
        """;

    [Theory]
    [InlineData(126, 126, 0, null, 0)]
    // Changes 127 and 128 were recorded a moment before the kill, after the last copy was kept: allowed.
    [InlineData(126, 128, 0, null, 2)]
    // The run was killed a moment after changes 121 to 126 were recorded, before they were kept: allowed.
    [InlineData(120, 126, 0, null, 6)]
    // The run was killed 1.5 s after change 121 was recorded, and the login delivered only up to 120.
    [InlineData(120, 126, 15, "6 recorded changes after 120 were never applied", 0)]
    public void A_killed_run_is_judged_by_what_it_left_on_disk_and_the_last_half_second(int reached, int ticked, int idleTicks,
        string? fault, int lost)
    {
        var first = FirstRun();
        first.Tick(ticked, 2100);
        for (int i = 1; i <= idleTicks; i++)
        {
            first.Tick(ticked, 2100 + (i * 100));
        }

        // The next run reads the books back and adds the open section the kill left in the kept play.
        var next = BotLedger.Open(file);
        next.AddKeptPlay(KeptPlay.Trim());
        next.StartBoard(reached);
        var (faults, figures) = next.Check(Applied(reached, reached == 126 ? 8 : 6, reached == 126 ? 0.62m : 0.5m, reached == 126 ? 12m : 10m));
        if (fault == null)
        {
            Assert.Empty(faults);
            Assert.Contains($"changes recorded {ticked - 100}, applied {reached - 100}, lost within 500 ms of a kill {lost}", figures,
                StringComparison.Ordinal);
        }
        else
        {
            Assert.Contains(faults, f => f.Contains(fault, StringComparison.Ordinal));
        }
    }

    public static TheoryData<string, int, decimal, decimal, int, string?> Payouts => new()
    {
        // the kind the server's figures differ in, its payouts of that kind since the baseline (count, money, chips),
        // claims of it whose every answer was lost; the fault expected (null: none)
        { "ad reward", 1, 0.3m, 0m, 0, null },
        { "ad reward", 2, 0.6m, 0m, 0, "ad reward: 1 claims told 0.3/0, server paid 2 for 0.6/0" },
        // A claim whose answers were all lost may have been paid once, never twice.
        { "ad reward", 2, 0.6m, 0m, 1, null },
        { "ad reward", 3, 0.9m, 0m, 1, "ad reward: 1 claims told 0.3/0, server paid 3 for 0.9/0" },
        { "ad reward", 0, 0m, 0m, 0, "ad reward: 1 claims told 0.3/0, server paid 0 for 0/0" },
        { "blind box", 2, 0m, 2400m, 0, "blind box: 1 claims told 0/1200, server paid 2 for 0/2400" },
        { "blind box", 1, 0m, 1100m, 0, "blind box: 1 claims told 0/1200, server paid 1 for 0/1100" },
        // The seven-day reward's answer states no amount: its count is checked.
        { "seven days", 1, 5m, 0m, 0, null },
        { "seven days", 2, 2m, 0m, 0, "seven days: 1 claims told 0/0, server paid 2 for 2/0" },
        { "message", 1, 0.3m, 0m, 0, "message: 0 claims told 0/0, server paid 1 for 0.3/0" },
    };

    [Theory]
    [MemberData(nameof(Payouts))]
    public void Every_payout_claimed_is_paid_once(string kind, int count, decimal money, decimal chips, int unanswered, string? fault)
    {
        var before = new Dictionary<string, Payout> { ["ad reward"] = new(3, 0.9m, 0m), ["blind box"] = new(1, 0m, 500m) };
        var ledger = BotLedger.Open(file);
        ledger.SetBaseline(Start with { Payouts = before });
        ledger.StartBoard(100);
        ledger.Claim("ad reward", 0.3m, 0m);
        ledger.Claim("blind box", 0m, 1200m);
        ledger.Claim("seven days", null, null);
        for (int i = 0; i < unanswered; i++)
        {
            ledger.NoteUnanswered(kind);
        }

        var paid = new Dictionary<string, Payout>
        {
            ["ad reward"] = new(4, 1.2m, 0m), ["blind box"] = new(2, 0m, 1700m), ["seven days"] = new(1, 1m, 0m),
        };
        var (was, _, _) = before.GetValueOrDefault(kind);
        paid[kind] = new Payout(was + count, before.GetValueOrDefault(kind).Money + money, before.GetValueOrDefault(kind).Chips + chips);

        // The books read back by the next run judge the same.
        foreach (var books in new[] { ledger, BotLedger.Open(file) })
        {
            var (faults, _) = books.Check(Start with { Payouts = paid });
            Assert.Equal(fault, faults.SingleOrDefault());
        }
    }

    [Fact]
    public void Cash_outs_are_counted_across_runs_from_the_first_runs_baseline()
    {
        var first = BotLedger.Open(file);
        first.SetBaseline(Start with { CashOuts = 2 });
        first.CashOutAsked();
        first.CashOutAsked();
        first.CashOutShown();

        // A killed run's books, read back by the next run, keep what it asked for and saw.
        var next = BotLedger.Open(file);
        Assert.Equal((2, 1, 2), (next.CashOutsAsked, next.CashOutsShown, next.Baseline!.CashOuts));
    }
}
