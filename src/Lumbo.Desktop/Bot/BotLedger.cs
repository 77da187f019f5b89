using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumbo.Rules;

namespace Lumbo.Desktop.Bot;

/// <summary>Payouts of one kind: how many, and their money and chips.</summary>
public readonly record struct Payout(int Count, decimal Money, decimal Chips);

/// <summary>
/// The server's own figures for the player, as the check endpoint reports them, with every feature payout by its
/// kind ("ad reward", "blind box", "seven days").
/// </summary>
public sealed record ServerTotals(int LastChange, decimal BoardMoney, decimal BoardChips, long BallsSpent, int AdRewards,
    decimal AdMoney, decimal AdChips, IReadOnlyDictionary<string, Payout>? Payouts = null, int CashOuts = 0)
{
    public IReadOnlyDictionary<string, Payout> PayoutsByKind => Payouts ?? new Dictionary<string, Payout>();

    public static ServerTotals? From(JsonNode? data)
    {
        if (data is not JsonObject o)
        {
            return null;
        }

        try
        {
            return new ServerTotals(o["last_change"]!.GetValue<int>(), Amount(o, "board_money"), Amount(o, "board_chips"),
                o["balls_spent"]!.GetValue<long>(), o["ad_rewards"]!.GetValue<int>(), Amount(o, "ad_reward_money"),
                Amount(o, "ad_reward_chips"), ReadPayouts(o["payouts"] as JsonObject), o["cash_outs"]?.GetValue<int>() ?? 0);
        }
        catch (Exception e) when (e is NullReferenceException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private static decimal Amount(JsonObject o, string name) =>
        decimal.Parse(o[name]!.GetValue<string>(), NumberStyles.Number, CultureInfo.InvariantCulture);

    internal static Dictionary<string, Payout> ReadPayouts(JsonObject? o)
    {
        var payouts = new Dictionary<string, Payout>(StringComparer.Ordinal);
        foreach (var (kind, node) in o ?? new JsonObject())
        {
            var p = node!.AsObject();
            payouts[kind] = new Payout(p["count"]!.GetValue<int>(), Amount(p, "money"), Amount(p, "chips"));
        }

        return payouts;
    }

    internal static JsonObject WritePayouts(IReadOnlyDictionary<string, Payout> payouts)
    {
        var o = new JsonObject();
        foreach (var (kind, p) in payouts)
        {
            o[kind] = new JsonObject { ["count"] = p.Count, ["money"] = Text(p.Money), ["chips"] = Text(p.Chips) };
        }

        return o;
    }

    private static string Text(decimal d) => d.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The bot's own books of everything the game recorded, kept in a file across re-logins and restarts: each
/// board the game played on (from the change number the server gave it), each closed section with its balls,
/// money and chips, the play a killed run left for the next login, and every claim the server said it paid.
/// Checked against what the server applied for the player since the first run, a change lost or applied twice
/// shows: only the play of the last half second before a kill may be missing.
/// </summary>
public sealed class BotLedger
{
    /// <summary>How much play before a kill may be lost.</summary>
    public const int KillLossMs = 500;

    // Ticks mark the time as play goes on; the loss before a kill is measured by them.
    private const int TickMs = 100;

    private readonly string? path;
    private readonly List<Session> sessions = new();
    private StreamWriter? writer;
    private int run;
    private long? lastTick;

    private BotLedger(string? path) => this.path = path;

    public ServerTotals? Baseline { get; private set; }

    private readonly SortedDictionary<string, Claims> claims = new(StringComparer.Ordinal);

    /// <summary>Cash-out requests that went out, and cash-outs the wallet showed as made, in every run.</summary>
    public int CashOutsAsked { get; private set; }

    public int CashOutsShown { get; private set; }

    /// <summary>Opens the books in <paramref name="file"/> (none: in memory) and starts a new run in them.</summary>
    public static BotLedger Open(string? file)
    {
        var ledger = new BotLedger(file);
        if (file != null && File.Exists(file))
        {
            foreach (var line in File.ReadAllLines(file))
            {
                ledger.Replay(line);
            }
        }

        ledger.run++;
        if (file != null)
        {
            ledger.writer = new StreamWriter(new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
        }

        ledger.Write(new JsonObject { ["k"] = "run" });
        return ledger;
    }

    public void SetBaseline(ServerTotals server)
    {
        Baseline = server;
        Write(new JsonObject
        {
            ["k"] = "base", ["last"] = server.LastChange, ["bm"] = Text(server.BoardMoney), ["bc"] = Text(server.BoardChips),
            ["balls"] = server.BallsSpent, ["ads"] = server.AdRewards, ["am"] = Text(server.AdMoney), ["ac"] = Text(server.AdChips),
            ["pay"] = ServerTotals.WritePayouts(server.PayoutsByKind), ["co"] = server.CashOuts,
        });
    }

    /// <summary>A new board, starting after change <paramref name="start"/>.</summary>
    public void StartBoard(int start)
    {
        sessions.Add(new Session(run, start));
        Write(new JsonObject { ["k"] = "board", ["s"] = start });
    }

    /// <summary>A closed section of the current board.</summary>
    public void Section(int begin, int end, int balls, decimal money, decimal chips, bool rounded = false)
    {
        if (sessions.Count == 0)
        {
            return;
        }

        sessions[^1].Sections.Add(new Piece(begin, end, balls, money, chips, rounded));
        Write(new JsonObject
        {
            ["k"] = "sec", ["b"] = begin, ["e"] = end, ["n"] = balls, ["m"] = Text(money), ["c"] = Text(chips), ["r"] = rounded,
        });
    }

    /// <summary>At most every tenth of a second: the time, and the change the current board has reached.</summary>
    public void Tick(int index, long nowMs)
    {
        if (sessions.Count == 0 || nowMs - lastTick < TickMs)
        {
            return;
        }

        lastTick = nowMs;
        sessions[^1].Ticks.Add((index, nowMs));
        Write(new JsonObject { ["k"] = "t", ["i"] = index, ["t"] = nowMs });
    }

    /// <summary>
    /// A claim of <paramref name="kind"/> the server said it paid, with the amounts its answer stated; null amounts
    /// when the answer states none (the count is still checked).
    /// </summary>
    public void Claim(string kind, decimal? money, decimal? chips)
    {
        Tally(kind).Add(money, chips);
        Write(new JsonObject { ["k"] = "claim", ["kind"] = kind, ["m"] = money is { } m ? Text(m) : null, ["c"] = chips is { } c ? Text(c) : null });
    }

    public void CashOutAsked()
    {
        CashOutsAsked++;
        Write(new JsonObject { ["k"] = "cash", ["asked"] = true });
    }

    public void CashOutShown()
    {
        CashOutsShown++;
        Write(new JsonObject { ["k"] = "cash", ["asked"] = false });
    }

    /// <summary>A claim of <paramref name="kind"/> that got no readable answer: the server may have paid it.</summary>
    public void NoteUnanswered(string kind)
    {
        Tally(kind).Unanswered++;
        Write(new JsonObject { ["k"] = "lost", ["kind"] = kind });
    }

    private Claims Tally(string kind)
    {
        if (!claims.TryGetValue(kind, out var tally))
        {
            claims[kind] = tally = new Claims();
        }

        return tally;
    }

    /// <summary>
    /// Adds what a killed run left for the next login beyond the sections it saw closed: the play kept on disk
    /// (a sync body), as far as it reaches. Its money and chips are the body's rounded texts.
    /// </summary>
    public void AddKeptPlay(string body)
    {
        if (sessions.Count == 0 || sessions[^1].Run == run || body.Length == 0)
        {
            return;
        }

        var board = sessions[^1];
        try
        {
            var o = JsonNode.Parse(body)!.AsObject();
            int begin = int.Parse(o[SyncWire.ChangeBegin]!.GetValue<string>(), CultureInfo.InvariantCulture) - 1;
            int end = int.Parse(o[SyncWire.ChangeEnd]!.GetValue<string>(), CultureInfo.InvariantCulture);
            int from = board.Sections.Count > 0 ? board.Sections[^1].End : board.Start;
            if (end <= from || begin > from)
            {
                return;
            }

            var money = JsonNode.Parse(o[SyncWire.MoneyChange]!.GetValue<string>())!.AsObject();
            var chips = JsonNode.Parse(o[SyncWire.ChipsChange]!.GetValue<string>())!.AsObject();
            decimal At(JsonObject amounts, int index) => index == begin ? 0m
                : decimal.Parse(amounts[index.ToString(CultureInfo.InvariantCulture)]!.GetValue<string>(), CultureInfo.InvariantCulture);
            int balls = CountBalls(o[SyncWire.Command]!.GetValue<string>(), from - begin);
            Section(from, end, balls, At(money, end) - At(money, from), At(chips, end) - At(chips, from), rounded: true);
        }
        catch (Exception e) when (e is JsonException or NullReferenceException or InvalidOperationException or FormatException)
        {
            Lumbo.Engine.Log.Warning("bot: the kept play could not be read: " + e.Message);
        }
    }

    /// <summary>Balls spent in a log after its first <paramref name="skip"/> entries; a log read up to its first bad record.</summary>
    public static int CountBalls(string command, int skip)
    {
        var entries = new List<ChangeEntry>();
        ChangeLogReader.TryRead(command, entries, out _);
        return entries.Skip(skip).Count(e => e.Type == RecordType.CostBall);
    }

    /// <summary>The comparison with the server's figures now: the faults in words, and the figures for the summary.</summary>
    public (List<string> Faults, string Figures) Check(ServerTotals server)
    {
        var faults = new List<string>();
        if (Baseline is not { } start)
        {
            faults.Add("no figures of the server from before the first run");
            return (faults, "");
        }

        int recorded = 0, applied = 0, lostToKills = 0, balls = 0, ballsRecorded = 0;
        decimal money = 0, chips = 0, moneySlack = 0, chipsSlack = 0;
        for (int k = 0; k < sessions.Count; k++)
        {
            var board = sessions[k];
            int reached = k + 1 < sessions.Count ? sessions[k + 1].Start : server.LastChange;
            int at = board.Start;
            foreach (var piece in board.Sections)
            {
                if (piece.Begin != at)
                {
                    faults.Add($"board {k + 1}: section {piece.Begin}-{piece.End} does not follow {at}");
                }

                at = piece.End;
                recorded += piece.End - piece.Begin;
                ballsRecorded += piece.Balls;
                if (piece.End <= start.LastChange)
                {
                    // The game may play (a timed ball, a re-login delivering kept play) before the baseline is
                    // in: what reached the server by then is already in the baseline's figures.
                    continue;
                }

                if (piece.End <= reached)
                {
                    applied += piece.End - piece.Begin;
                    balls += piece.Balls;
                    money += piece.Money;
                    chips += piece.Chips;
                    if (piece.Rounded)
                    {
                        moneySlack += 0.005m;
                        chipsSlack += 0.05m;
                    }
                }
                else if (piece.Begin < reached)
                {
                    faults.Add($"board {k + 1}: the server applied up to {reached}, inside section {piece.Begin}-{piece.End}");
                }
            }

            // A killed run's last changes may be known only from its ticks: recorded, never kept.
            int seen = at;
            foreach (var (index, _) in board.Ticks)
            {
                seen = Math.Max(seen, index);
            }

            recorded += seen - at;
            at = seen;
            if (reached > at)
            {
                faults.Add($"board {k + 1}: the server applied {reached - at} changes after {at} that were never recorded");
            }
            else if (reached < at)
            {
                bool killed = k + 1 < sessions.Count && sessions[k + 1].Run != board.Run;
                long lostFor = LostFor(board, reached);
                if (killed && lostFor <= KillLossMs)
                {
                    lostToKills += at - reached;
                }
                else
                {
                    faults.Add($"board {k + 1}: {at - reached} recorded changes after {reached} were never applied" +
                        (killed ? $" (recorded {lostFor} ms before the kill)" : ""));
                }
            }
        }

        if (server.LastChange - start.LastChange != applied)
        {
            faults.Add($"the server applied {server.LastChange - start.LastChange} changes, the game recorded {applied} that reached it");
        }

        if (server.BallsSpent - start.BallsSpent != balls)
        {
            faults.Add($"balls spent: game {balls}, server {server.BallsSpent - start.BallsSpent}");
        }

        decimal boardMoney = server.BoardMoney - start.BoardMoney, boardChips = server.BoardChips - start.BoardChips;
        if (Math.Abs(boardMoney - money) > moneySlack || Math.Abs(boardChips - chips) > chipsSlack)
        {
            faults.Add($"board earnings: game {Text(money)}/{Text(chips)}, server {Text(boardMoney)}/{Text(boardChips)}");
        }

        var payouts = CheckPayouts(server, start, faults);
        var figures = string.Create(CultureInfo.InvariantCulture,
            $"changes recorded {recorded}, applied {applied}, lost within {KillLossMs} ms of a kill {lostToKills}; balls recorded {ballsRecorded}, applied {server.BallsSpent - start.BallsSpent}; board money {Text(money)} vs {Text(boardMoney)}, chips {Text(chips)} vs {Text(boardChips)}; {payouts}; boards {sessions.Count}, runs {run}");
        return (faults, figures);
    }

    /// <summary>
    /// Every kind of payout the server made since the baseline against the claims the bot was told were paid: the
    /// same count and amounts, or more only by claims whose every answer was lost, each paid at most once.
    /// </summary>
    private string CheckPayouts(ServerTotals server, ServerTotals start, List<string> faults)
    {
        var kinds = new SortedSet<string>(claims.Keys, StringComparer.Ordinal);
        kinds.UnionWith(server.PayoutsByKind.Keys);
        var figures = new List<string>();
        (int Count, decimal Money, decimal Chips, int PaidCount, decimal PaidMoney, decimal PaidChips, int Unanswered) all = default;
        foreach (var kind in kinds)
        {
            var now = server.PayoutsByKind.GetValueOrDefault(kind);
            var before = start.PayoutsByKind.GetValueOrDefault(kind);
            var paid = new Payout(now.Count - before.Count, now.Money - before.Money, now.Chips - before.Chips);
            var told = claims.GetValueOrDefault(kind) ?? new Claims();
            bool amounts = !told.CountOnly;
            bool exact = paid.Count == told.Count && (!amounts || (paid.Money == told.Money && paid.Chips == told.Chips));
            bool lostPaid = paid.Count > told.Count && paid.Count <= told.Count + told.Unanswered
                && (!amounts || (paid.Money >= told.Money && paid.Chips >= told.Chips));
            if (!exact && !lostPaid)
            {
                faults.Add($"{kind}: {told.Count} claims told {Plain(told.Money)}/{Plain(told.Chips)}, server paid {paid.Count} for {Plain(paid.Money)}/{Plain(paid.Chips)}");
            }

            figures.Add($"{kind} {told.Count}/{paid.Count}");
            all = (all.Count + told.Count, all.Money + told.Money, all.Chips + told.Chips, all.PaidCount + paid.Count,
                all.PaidMoney + paid.Money, all.PaidChips + paid.Chips, all.Unanswered + told.Unanswered);
        }

        static string Plain(decimal d) => d.ToString("0.############", CultureInfo.InvariantCulture);

        return $"payouts claimed {all.Count} ({Plain(all.Money)}/{Plain(all.Chips)}), paid {all.PaidCount} ({Plain(all.PaidMoney)}/{Plain(all.PaidChips)}), unanswered {all.Unanswered} ({string.Join(", ", figures)})";
    }

    /// <summary>How long before its run's last tick the first change after <paramref name="reached"/> was recorded.</summary>
    private static long LostFor(Session board, int reached)
    {
        if (board.Ticks.Count == 0)
        {
            return long.MaxValue;
        }

        long last = board.Ticks[^1].Time;
        foreach (var (index, time) in board.Ticks)
        {
            if (index > reached)
            {
                // The change was recorded at most one tick before the tick that saw it.
                return last - time + TickMs;
            }
        }

        return TickMs;
    }

    private void Replay(string line)
    {
        JsonObject o;
        try
        {
            o = JsonNode.Parse(line)!.AsObject();
        }
        catch (Exception e) when (e is JsonException or NullReferenceException or InvalidOperationException)
        {
            return; // a line cut by a kill
        }

        switch (o["k"]?.GetValue<string>())
        {
            case "run":
                run++;
                break;
            case "base":
                Baseline = new ServerTotals(o["last"]!.GetValue<int>(), Dec(o["bm"]), Dec(o["bc"]), o["balls"]!.GetValue<long>(),
                    o["ads"]!.GetValue<int>(), Dec(o["am"]), Dec(o["ac"]), ServerTotals.ReadPayouts(o["pay"] as JsonObject),
                    o["co"]?.GetValue<int>() ?? 0);
                break;
            case "board":
                sessions.Add(new Session(run, o["s"]!.GetValue<int>()));
                break;
            case "sec" when sessions.Count > 0:
                sessions[^1].Sections.Add(new Piece(o["b"]!.GetValue<int>(), o["e"]!.GetValue<int>(), o["n"]!.GetValue<int>(),
                    Dec(o["m"]), Dec(o["c"]), o["r"]!.GetValue<bool>()));
                break;
            case "t" when sessions.Count > 0:
                sessions[^1].Ticks.Add((o["i"]!.GetValue<int>(), o["t"]!.GetValue<long>()));
                break;
            case "claim":
                Tally(Kind(o)).Add(o["m"] is { } m ? Dec(m) : null, o["c"] is { } c ? Dec(c) : null);
                break;
            case "lost":
                Tally(Kind(o)).Unanswered++;
                break;
            case "cash" when o["asked"]!.GetValue<bool>():
                CashOutsAsked++;
                break;
            case "cash":
                CashOutsShown++;
                break;
        }
    }

    private void Write(JsonObject o)
    {
        if (writer == null)
        {
            return;
        }

        // Flushed to the system at once: a killed process loses nothing it wrote.
        writer.WriteLine(o.ToJsonString());
        writer.Flush();
    }

    // Books written before claims had kinds held video claims only.
    private static string Kind(JsonObject o) => o["kind"]?.GetValue<string>() ?? "ad reward";

    private static decimal Dec(JsonNode? n) => decimal.Parse(n!.GetValue<string>(), NumberStyles.Number, CultureInfo.InvariantCulture);

    private static string Text(decimal d) => d.ToString(CultureInfo.InvariantCulture);

    // The claims of one kind the server said it paid; amounts only where every answer stated them.
    private sealed class Claims
    {
        public int Count;
        public decimal Money;
        public decimal Chips;
        public bool CountOnly;
        public int Unanswered;

        public void Add(decimal? money, decimal? chips)
        {
            Count++;
            Money += money ?? 0m;
            Chips += chips ?? 0m;
            CountOnly |= money == null && chips == null;
        }
    }

    private sealed record Piece(int Begin, int End, int Balls, decimal Money, decimal Chips, bool Rounded);

    private sealed class Session(int run, int start)
    {
        public int Run { get; } = run;

        public int Start { get; } = start;

        public List<Piece> Sections { get; } = new();

        public List<(int Index, long Time)> Ticks { get; } = new();
    }
}
