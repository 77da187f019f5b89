/*
 * Exercises the reward, cash-out, message, blind box, seven-day, ranking and settings endpoints
 * over HTTP against a real server with a clock the tests can advance. A test logs in under its own
 * ticket, posts claims, and compares the answers with the stored player and the ledger, which
 * Books reads straight from storage. In the cases here, code 3001 answers a claim that is not due
 * or already used, 3002 a lack of chips or fruits, and 1004 a value or id that is not accepted.
 * Claims change counters and balances, so the order of calls within a test matters.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Lumbo.Server.Game;
using Lumbo.Server.Hosting;
using Lumbo.Server.Storage;
using Lumbo.Server.Tests.Support;

namespace Lumbo.Server.Tests;

public sealed class FeaturesTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so InitializeAsync gives each
    /// case its own server, and no player, pool or clock change leaks between them.
    /// </summary>
    private ServerFixture _server = null!;

    public async Task InitializeAsync() => _server = await ServerFixture.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private async Task<(TestClient Client, long Id, JsonObject Login)> LoginAsync(string ticket)
    {
        var client = _server.Client();
        var login = await client.LoginAsync(ticket);
        // The id arrives as a JSON int and is widened here, because the storage calls take a long.
        return (client, login["user_id"]!.GetValue<int>(), login);
    }

    /// <summary>Changes the stored player directly, the way an operator's tool would, in one transaction.</summary>
    private void Tweak(long player, Action<PlayerStore> act)
    {
        _server.Storage.InTransaction(act);
    }

    /// <summary>
    /// Loads, edits and saves inside one transaction, so no request can slip between the read and
    /// the write. The player must have logged in before, or there is no record to load. Tests also
    /// use it just to read a field, in which case the record is written back unchanged.
    /// </summary>
    private void EditRecord(long player, Action<GameRecord> edit) => Tweak(player, s =>
    {
        var rec = s.LoadRecord(player)!;
        edit(rec);
        s.SaveRecord(player, rec, _server.Clock.Seconds);
    });

    private (decimal Money, decimal Chips, List<(string Currency, decimal Amount, string Cause)> Ledger) Books(long player)
    {
        // Balance and ledger are read in the same transaction, so they describe the same moment
        // and can be compared exactly.
        return _server.Storage.InTransaction(s =>
        {
            var p = s.Load(player)!;
            return (p.Money, p.Chips, s.Ledger(player));
        });
    }

    /// <summary>Every balance is the sum of its ledger rows, to the cent.</summary>
    private void AssertLedgerMatches(long player)
    {
        var (money, chips, ledger) = Books(player);
        // An empty ledger sums to zero, so a player without rows must have a zero balance. Decimal
        // sums carry no binary rounding, which is why plain equality works.
        Assert.Equal(money, ledger.Where(r => r.Currency == "money").Sum(r => r.Amount));
        Assert.Equal(chips, ledger.Where(r => r.Currency == "chips").Sum(r => r.Amount));
    }

    /// <summary>
    /// Builds the form of a reward claim. The type picks the reward kind; the tests vary the task
    /// for missions (type 4), the fruit for trades (type 5), and the network to mark a free spin.
    /// Numbers are formatted with the invariant culture so the form does not depend on the machine.
    /// </summary>
    private static Dictionary<string, string> Claim(int type, int task = 1, int fruit = 1, string network = "ig_id") => new()
    {
        ["network_id"] = network, ["network_name"] = "ig_name", ["network_extra_id"] = "ig_extr", ["revenue"] = "0",
        ["type"] = type.ToString(CultureInfo.InvariantCulture), ["task_id"] = task.ToString(CultureInfo.InvariantCulture),
        ["fruit_id"] = fruit.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Balances travel as JSON strings, so they are parsed here, whereas reward_amount is a JSON
    /// number and is read directly.
    /// </summary>
    private static decimal Dec(JsonNode? n) => decimal.Parse(n!.GetValue<string>(), CultureInfo.InvariantCulture);

    private static int Info(Answer a, string counter) => a.Data["game_info"]![counter]!.GetValue<int>();

    // Kind, the counter it spends, and how many the day allows.
    public static TheoryData<int, string, int> LimitedKinds => new()
    {
        { 6, "opportunity_float_red_bag", 10 },
        { 7, "opportunity_popup_red_bag", 10 },
        { 8, "opportunity_special_red_bag", 5 },
        { 10, "opportunity_fix_red_bag", 3 },
        { 1, "opportunity_ecpm_span", 10 },
    };

    [Theory]
    [MemberData(nameof(LimitedKinds))]
    public async Task Each_reward_kind_pays_through_the_ledger_spends_its_counter_and_is_refused_when_none_is_left(
        int type, string counter, int perDay)
    {
        var (client, id, _) = await LoginAsync("kind-" + type);
        // Starting both totals at zero also asserts that a new player owns nothing: the first
        // balance must equal the first reward alone.
        decimal money = 0, chips = 0;
        for (var i = 0; i < perDay; i++)
        {
            var a = await client.PostAsync("ecpm/reward", Claim(type));
            a.AssertOk();
            // The counter in the answer is already reduced: with 10 a day the first claim shows 9
            // and the last shows 0.
            Assert.Equal(perDay - i - 1, Info(a, counter));
            Assert.Equal(i + 1, a.Data["daily_video_times"]!.GetValue<int>());
            var amount = a.Data["reward_amount"]!.GetValue<decimal>();
            Assert.True(amount > 0);
            // Type 1 adds to money and 2 to chips. Type 3 is balls, which have no ledger currency
            // here, so neither total moves; it may come up for the spin kind alone.
            switch (a.Data["reward_type"]!.GetValue<int>())
            {
                case 1: money += amount; break;
                case 2: chips += amount; break;
                case 3: Assert.Equal(1, type); break;
                default: Assert.Fail("unexpected reward type"); break;
            }
            Assert.Equal(money, Dec(a.Data["balance"]!["money"]));
            Assert.Equal(chips, Dec(a.Data["balance"]!["chips"]));
        }
        var refused = await client.PostAsync("ecpm/reward", Claim(type));
        Assert.Equal(3001, refused.Code);
        Assert.NotEmpty(refused.Error);
        // Read after the refusal, so a refused claim that still paid something would show up as a
        // difference from the totals.
        var books = Books(id);
        Assert.Equal((money, chips), (books.Money, books.Chips));
        AssertLedgerMatches(id);
    }

    [Fact]
    public async Task A_ball_prize_becomes_an_allowance_that_the_next_sync_may_spend()
    {
        var (client, id, _) = await LoginAsync("spin-balls");
        var before = 0;
        // The edit callback is used as a read here. The starting credit is taken from the record
        // because a new player need not start at zero.
        EditRecord(id, r => before = r.BallCredit);
        int balls = 0;
        // Ten spins use up the day's allowance. Prizes are not fixed in advance, so the loop sums
        // whatever balls come up; if none do, the credit must simply stay unchanged.
        for (var i = 0; i < 10; i++)
        {
            var a = await client.PostAsync("ecpm/reward", Claim(1));
            a.AssertOk();
            var order = a.Data["reward_order"]!.GetValue<int>();
            Assert.InRange(order, 1, 9);
            if (a.Data["reward_type"]!.GetValue<int>() == 3) balls += (int)a.Data["reward_amount"]!.GetValue<decimal>();
        }
        var after = 0;
        EditRecord(id, r => after = r.BallCredit);
        Assert.Equal(before + balls, after);
    }

    [Fact]
    public async Task A_free_spin_spends_the_free_counter_and_counts_no_video_and_the_bonus_needs_five_spins()
    {
        var (client, _, _) = await LoginAsync("spin-free");
        var free = await client.PostAsync("ecpm/reward", Claim(1, network: "free_spin"));
        free.AssertOk();
        Assert.Equal(0, Info(free, "opportunity_ecpm_span_free"));
        // A free spin watches no advertisement, so the video count stays at zero, unlike the paid
        // claims, which raise it by one each.
        Assert.Equal(0, free.Data["daily_video_times"]!.GetValue<int>());
        Assert.Equal(3001, (await client.PostAsync("ecpm/reward", Claim(1, network: "free_spin"))).Code);

        // One spin has been made so far, so the bonus is refused. Four paid spins follow, and 1
        // free + 4 paid = 5 opens it, which shows that the free spin counts towards the five.
        Assert.Equal(3001, (await client.PostAsync("ecpm/reward", Claim(2))).Code);
        for (var i = 0; i < 4; i++) (await client.PostAsync("ecpm/reward", Claim(1))).AssertOk();
        var bonus = await client.PostAsync("ecpm/reward", Claim(2));
        bonus.AssertOk();
        Assert.Equal(2, bonus.Data["reward_type"]!.GetValue<int>());
        // Claiming the bonus sets the progress back to zero, so the next one has to be earned
        // again.
        Assert.Equal(0, Info(bonus, "ecpm_span_rate"));
    }

    [Fact]
    public async Task Signing_in_pays_the_day_once_and_moves_to_the_next_day_of_the_cycle()
    {
        var (client, _, login) = await LoginAsync("sign");
        Assert.Equal(1, login["sign_info"]!["can_sign"]!.GetValue<int>());
        Assert.Equal(1, login["sign_info"]!["sign_days"]!.GetValue<int>());
        var a = await client.PostAsync("ecpm/reward", Claim(3));
        a.AssertOk();
        // Day one pays 200 chips (type 2); day two, below, pays 0.1 money (type 1).
        Assert.Equal((2, 200m), (a.Data["reward_type"]!.GetValue<int>(), a.Data["reward_amount"]!.GetValue<decimal>()));
        Assert.Equal(0, a.Data["sign_info"]!["can_sign"]!.GetValue<int>());
        // The claim clears can_sign but leaves the day number at 1. The number moves to 2 at the
        // next day's login refresh.
        Assert.Equal(1, a.Data["sign_info"]!["sign_days"]!.GetValue<int>());
        Assert.Equal(3001, (await client.PostAsync("ecpm/reward", Claim(3))).Code);

        _server.Clock.Advance(TimeSpan.FromDays(1));
        // Advancing the clock is followed by this call, as a client left open over midnight would
        // do, and the new sign-in state is read from its answer.
        var next = await client.PostAsync("user/auto_login_passday");
        next.AssertOk();
        Assert.Equal(1, next.Data["sign_info"]!["can_sign"]!.GetValue<int>());
        Assert.Equal(2, next.Data["sign_info"]!["sign_days"]!.GetValue<int>());
        var day2 = await client.PostAsync("ecpm/reward", Claim(3));
        Assert.Equal((1, 0.1m), (day2.Data["reward_type"]!.GetValue<int>(), day2.Data["reward_amount"]!.GetValue<decimal>()));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_seventh_day_pays_its_cash_to_a_bound_wechat_once_and_into_the_game_without_one(bool bound)
    {
        var (client, id, _) = await LoginAsync("week-" + bound);
        if (bound) (await client.PostAsync("dev/wechat/bind")).AssertOk();
        // Six rounds of claiming, advancing a day and refreshing leave the player on day seven
        // with that day's reward unclaimed.
        for (var day = 1; day <= 6; day++)
        {
            (await client.PostAsync("ecpm/reward", Claim(3))).AssertOk();
            _server.Clock.Advance(TimeSpan.FromDays(1));
            (await client.PostAsync("user/auto_login_passday")).AssertOk();
        }

        // Taken just before the seventh claim, so the earlier days' rewards drop out of the
        // comparison and Skip below isolates the new ledger rows.
        var before = Books(id);
        var a = await client.PostAsync("ecpm/reward", Claim(3));
        a.AssertOk();
        // Type 100 reports cash sent to the bound account, and type 1 money kept in the game; the
        // amount is 0.3 in both cases.
        Assert.Equal((bound ? 100 : 1, 0.3m), (a.Data["reward_type"]!.GetValue<int>(), a.Data["reward_amount"]!.GetValue<decimal>()));
        Assert.Equal(3001, (await client.PostAsync("ecpm/reward", Claim(3))).Code);

        var after = Books(id);
        // With a binding the game balance must not move, because the 0.3 is booked in and straight
        // out again.
        Assert.Equal(before.Money + (bound ? 0m : 0.3m), after.Money);
        var booked = after.Ledger.Skip(before.Ledger.Count).Select(r => (r.Amount, r.Cause)).ToList();
        // A bound payout leaves two rows that cancel, +0.3 and -0.3, so the ledger still records
        // the payment while its sum matches the unchanged balance. The order of the rows is
        // checked too.
        Assert.Equal(bound ? [(0.3m, "ad reward 3"), (-0.3m, "ad reward 3 paid to wechat")] : [(0.3m, "ad reward 3")], booked);
        AssertLedgerMatches(id);
    }

    [Fact]
    public async Task A_mission_is_claimed_once_when_done_and_refused_while_in_progress()
    {
        var (client, id, login) = await LoginAsync("missions");
        var tasks = login["game_info"]!["daily_task_info"]!.AsArray();
        // Status 0 means in progress, 1 ready to claim and 2 claimed. Logging in has already
        // completed the type 1 mission, while type 2 still lacks progress.
        Assert.Equal(1, tasks.First(t => t!["task_type"]!.GetValue<int>() == 1)!["task_status"]!.GetValue<int>());
        Assert.Equal(0, tasks.First(t => t!["task_type"]!.GetValue<int>() == 2)!["task_status"]!.GetValue<int>());

        var a = await client.PostAsync("ecpm/reward", Claim(4, task: 1));
        a.AssertOk();
        var login1 = a.Data["game_info"]!["daily_task_info"]!.AsArray().First(t => t!["task_id"]!.GetValue<int>() == 1)!;
        Assert.Equal(2, login1["task_status"]!.GetValue<int>());
        // Three refusals: a mission already claimed, one still in progress, and an id that does
        // not exist, which gets 1004 instead of 3001.
        Assert.Equal(3001, (await client.PostAsync("ecpm/reward", Claim(4, task: 1))).Code);
        Assert.Equal(3001, (await client.PostAsync("ecpm/reward", Claim(4, task: 2))).Code);
        Assert.Equal(1004, (await client.PostAsync("ecpm/reward", Claim(4, task: 99))).Code);

        // Three lucky spins complete the spin mission.
        for (var i = 0; i < 3; i++) (await client.PostAsync("ecpm/reward", Claim(1))).AssertOk();
        (await client.PostAsync("ecpm/reward", Claim(4, task: 3))).AssertOk();
        AssertLedgerMatches(id);
    }

    [Fact]
    public async Task A_fruit_trade_takes_the_fruits_pays_the_offer_and_a_sync_sent_before_it_still_passes()
    {
        var (client, id, login) = await LoginAsync("fruit");
        var config = (await client.GetAsync("configs")).Data;
        var offer = login["today_fruit_to_chips"]!;
        var order = offer["fruit_order"]!.GetValue<int>();
        var exchange = offer["exchange"]!.GetValue<int>();
        // The player has too few fruits for the offer, so this is answered with 3002 and leaves
        // the day's trade unused for the claim below.
        Assert.Equal(3002, (await client.PostAsync("ecpm/reward", Claim(5, fruit: order))).Code);
        // Fruit numbers start at 1 and the array at 0. Two more than the price are stored so that
        // the trade must leave exactly 2, not merely empty the slot.
        EditRecord(id, r => r.Fruits[order - 1] = exchange + 2);
        // A second login fetches the edited counts, so the board starts from the same fruits as
        // the server. It is built before the trade and therefore goes on holding the traded
        // fruits.
        var relogin = await client.LoginAsync("fruit");
        var board = new BodyBuilder(relogin["game_info"]!.AsObject(), config);

        var a = await client.PostAsync("ecpm/reward", Claim(5, fruit: order));
        a.AssertOk();
        Assert.Equal(offer["amount"]!.GetValue<int>(), a.Data["reward_amount"]!.GetValue<int>());
        var fruits = a.Data["game_info"]!["users_fruit"]!.GetValue<string>().Split(',');
        Assert.Equal("2", fruits[order - 1]);
        // The expression gives a different valid fruit in 1 to 25: 7 becomes 8, and 25 wraps to 1.
        // A fruit that is not on offer is answered with 1004, even though the day's trade is
        // already used.
        Assert.Equal(1004, (await client.PostAsync("ecpm/reward", Claim(5, fruit: order % 25 + 1))).Code);

        // The client closed a section before it merged the trade: its count still holds the fruits.
        board.Hit(board.FindCell(c => c == 5));
        var sync = await client.PostAsync("sync/sync", board.Build());
        sync.AssertOk();
        // The sync reports the old, higher count, yet the answer must still say 2: accepting the
        // client's figure would hand the traded fruits back.
        Assert.Equal("2", sync.Data["game_info"]!["users_fruit"]!.GetValue<string>().Split(',')[order - 1]);
        AssertLedgerMatches(id);
    }

    [Fact]
    public async Task The_top_up_bonus_is_paid_once_per_top_up_of_the_days_fruit_short_of_the_exchange()
    {
        var (client, id, login) = await LoginAsync("topup");
        // Without a synced top-up there is nothing to pay a bonus for.
        Assert.Equal(3001, (await client.PostAsync("ecpm/reward", Claim(9))).Code);
        var config = (await client.GetAsync("configs")).Data;
        var board = new BodyBuilder(login["game_info"]!.AsObject(), config);
        var order = login["today_fruit_to_chips"]!["fruit_order"]!.GetValue<int>();
        var exchange = login["today_fruit_to_chips"]!["exchange"]!.GetValue<int>();
        var fruits = new int[25];

        // Plays one top-up on the client's side and syncs it. The fruits array is the test's own
        // copy of the counts and has to follow the server's rule, since the full list is sent with
        // the change entry.
        async Task TopUp(int fruit)
        {
            board.Push('j', fruit.ToString(CultureInfo.InvariantCulture));
            // A top-up lifts the count to the exchange, or adds one if it is already there. With
            // an exchange of 10, a count of 0 becomes 10, and a count of 10 becomes 11.
            fruits[fruit - 1] = Math.Max(fruits[fruit - 1] + 1, exchange);
            board.Fruits = string.Join(",", fruits);
            var sync = await client.PostAsync("sync/sync", board.Build());
            sync.AssertOk();
            // Marks the entries as received, so the next body built from this board does not carry
            // them again.
            board.Acknowledge(board.ChangeIndex);
        }

        // The count goes from zero to the exchange, which earns one bonus: the first claim is paid
        // and the second refused.
        await TopUp(order);
        (await client.PostAsync("ecpm/reward", Claim(9))).AssertOk();
        Assert.Equal(3001, (await client.PostAsync("ecpm/reward", Claim(9))).Code);

        // Already at the exchange, or another fruit: the entry syncs but earns no bonus.
        await TopUp(order);
        await TopUp(order % 25 + 1);
        Assert.Equal(3001, (await client.PostAsync("ecpm/reward", Claim(9))).Code);

        // After the day's one trade there is no offer left to top up for.
        (await client.PostAsync("ecpm/reward", Claim(5, fruit: order))).AssertOk();
        Assert.Equal(3001, (await client.PostAsync("ecpm/reward", Claim(5, fruit: order))).Code);
        // Several claims were sent but one was earned, so the ledger must hold a single bonus row.
        Assert.Single(Books(id).Ledger, r => r.Cause == "ad reward 9");
        AssertLedgerMatches(id);
    }

    /// <summary>
    /// Option 11 is the chip payout that the tests use: it takes 30,000 chips and pays out 0.3. The
    /// remaining fields are fixed filler for the form.
    /// </summary>
    private static Dictionary<string, string> Apply(string cashId = "11") => new()
    {
        ["cash_id"] = cashId, ["tk"] = "t", ["tuid"] = "u", ["tp_way"] = "20000",
    };

    [Fact]
    public async Task Cash_out_needs_a_binding_and_the_chips_stays_under_review_pays_once_a_day_and_a_failed_payout_comes_back_by_message()
    {
        var (client, id, _) = await LoginAsync("cash");
        Assert.Equal(3001, (await client.PostAsync("cash/apply/ig", Apply())).Code);
        var bind = await client.PostAsync("dev/wechat/bind", new() { ["nickname"] = "小明" });
        bind.AssertOk();
        var status = await client.PostAsync("cash/status");
        Assert.Equal(1, status.Data["ig_data"]!["is_bind_wx"]!.GetValue<int>());
        Assert.Equal("小明", status.Data["ig_data"]!["wx_nickname"]!.GetValue<string>());
        Assert.Equal(0, status.Data["status"]!.GetValue<int>());

        // The account is now bound, so the refusal changes from 3001 to 3002: the balance does not
        // cover the price.
        Assert.Equal(3002, (await client.PostAsync("cash/apply/ig", Apply())).Code);
        Tweak(id, s => s.Credit(id, "chips", 35000m, "test grant", null, _server.Clock.Seconds));
        var paid = await client.PostAsync("cash/apply/ig", Apply());
        paid.AssertOk();
        // 35,000 granted less the price of 30,000 leaves 5,000; the chips are taken when the
        // request is made, not when the review ends.
        Assert.Equal(5000m, Dec(paid.Data["balance"]!["chips"]));
        AssertLedgerMatches(id);

        // Under review: status 3 and the row "cashing"; no second payout meanwhile.
        Assert.Equal(3, (await client.PostAsync("cash/status")).Data["status"]!.GetValue<int>());
        var row = Assert.Single((await client.GetAsync("cash/history")).Envelope["data"]!.AsArray())!;
        // ToJsonString also checks the form of the amount: a JSON string would come out with
        // quotes and fail the comparison.
        Assert.Equal((1, "0.3"), (row["status"]!.GetValue<int>(), row["out_amount"]!.ToJsonString()));
        // Raises the balance to 55,000, enough for another payout, so the refusal that follows can
        // come from the running review and not from missing chips.
        Tweak(id, s => s.Credit(id, "chips", 50000m, "test grant", null, _server.Clock.Seconds));
        Assert.Equal(3001, (await client.PostAsync("cash/apply/ig", Apply())).Code);

        // The review ends: paid, and the day's one payout is used.
        _server.Clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(2, (await client.PostAsync("cash/status")).Data["status"]!.GetValue<int>());
        row = Assert.Single((await client.GetAsync("cash/history")).Envelope["data"]!.AsArray())!;
        Assert.Equal(3, row["status"]!.GetValue<int>());
        Assert.Equal(3001, (await client.PostAsync("cash/apply/ig", Apply())).Code);
        Assert.Equal(1004, (await client.PostAsync("cash/apply/ig", Apply("1"))).Code);

        (await client.PostAsync("dev/cash/fail")).AssertOk();
        var list = (await client.GetAsync("message/list")).Envelope["data"]!.AsArray();
        var msg = Assert.Single(list)!;
        Assert.Equal("wechat_cash_fail", msg["type"]!.GetValue<string>());
        var mark = new Dictionary<string, string> { ["message_id"] = msg["id"]!.GetValue<string>() };
        var marked = await client.PostAsync("message/mark", mark);
        marked.AssertOk();
        // 55,000 plus the returned 30,000 makes 85,000. Marking the same message again is refused,
        // so the refund cannot be collected twice.
        Assert.Equal(85000m, Dec(marked.Data["balance"]!["chips"]));
        Assert.Equal(3001, (await client.PostAsync("message/mark", mark)).Code);
        Assert.Empty((await client.GetAsync("message/list")).Envelope["data"]!.AsArray());
        Assert.Equal(4, (await client.GetAsync("cash/history")).Envelope["data"]!.AsArray().Single()!["status"]!.GetValue<int>());
        // The failed payout no longer counts for today.
        Assert.Equal(0, (await client.PostAsync("cash/status")).Data["status"]!.GetValue<int>());
        AssertLedgerMatches(id);

        var other = _server.Client();
        await other.LoginAsync("cash-other");
        // Another player's message is answered with 1004, so knowing an id is not enough to
        // collect its refund.
        Assert.Equal(1004, (await other.PostAsync("message/mark", mark)).Code);
    }

    [Fact]
    public async Task A_resent_payout_whose_answer_was_dropped_is_answered_again_and_debits_once()
    {
        var (client, id, _) = await LoginAsync("cash-drop");
        (await client.PostAsync("dev/wechat/bind")).AssertOk();
        Tweak(id, s => s.Credit(id, "chips", 100000m, "test grant", null, _server.Clock.Seconds));
        // The request is signed once and kept, because the resend must carry the very same fields
        // and signature; a newly signed one counts as a new payout, as the end of the test shows.
        var apply = client.Signed(Apply());

        // Every answer is lost after the payout commits, as a dropped connection would lose it.
        var token = client.Token;
        await _server.RestartAsync(o => o.Faults = "drop=1");
        client = _server.Client();
        // The token is carried over by hand to each new client, so the session from before the
        // restart goes on and no new login gets in between.
        client.Token = token;
        await Assert.ThrowsAsync<HttpRequestException>(() => client.ResendAsync("cash/apply/ig", apply));
        await _server.RestartAsync();
        client = _server.Client();
        client.Token = token;

        var again = await client.ResendAsync("cash/apply/ig", apply);
        again.AssertOk();
        // 100,000 less one price of 30,000 is 70,000; a second debit would leave 40,000.
        Assert.Equal(70000m, Dec(again.Data["balance"]!["chips"]));
        var (_, chips, ledger) = Books(id);
        Assert.Equal(70000m, chips);
        Assert.Single(ledger, r => r.Cause.StartsWith("cash out", StringComparison.Ordinal));
        Assert.Single((await client.GetAsync("cash/history")).Envelope["data"]!.AsArray());
        AssertLedgerMatches(id);

        // A new request the same day is a second payout, refused while the first is under review.
        Assert.Equal(3001, (await client.PostAsync("cash/apply/ig", Apply())).Code);
        var check = (await client.PostAsync("dev/check")).Data;
        // The server's own check must agree: one payout found, and none without its counterpart.
        Assert.Equal((1, 0), (check["cash_outs"]!.GetValue<int>(), check["cash_outs_unmatched"]!.GetValue<int>()));
    }

    [Fact]
    public async Task The_blind_box_pays_the_shown_grade_by_its_rule_with_the_worth_held_to_the_honest_span()
    {
        var (client, id, _) = await LoginAsync("box");
        var info = (await client.PostAsync("custom_mystery/info")).Data["custom_mystery"]!;
        Assert.Equal(5, info["life"]!.GetValue<int>());
        var chips = 0m;
        // The cases are a normal worth, one too high (held to 0.126), one too low (held to 0.114),
        // text that is no number (also 0.114), and another normal one. Together they use up the
        // five lives.
        foreach (var worth in new[] { "0.12099999934434891", "5", "0", "abc", "0.125" })
        {
            // The grade is read before the claim, from what the player was last shown, because
            // that is the grade this opening must pay.
            var grade = info["next"]!.GetValue<int>();
            var rule = info["ad2chips"]![grade.ToString(CultureInfo.InvariantCulture)]!;
            var w = double.TryParse(worth, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? Math.Clamp(v, 0.114, 0.126) : 0.114;
            // Options are pairs of lowest worth and factor. The first whose threshold does not
            // exceed the worth applies, so the lookup relies on the list running from high to low.
            var factor = rule["options"]!.AsArray().First(o => w >= o![0]!.GetValue<double>())![1]!.GetValue<double>();
            var a = await client.PostAsync("custom_mystery/claim", new()
            {
                ["ad_source"] = "s", ["network_id"] = "n", ["network_worth"] = worth, ["network_extra_id"] = "e",
            });
            a.AssertOk();
            // The test recomputes the payout itself: a worth of 5 is held to 0.126, giving 12,600
            // chips times the factor, rounded to a whole chip with halves going up.
            var paid = Math.Round((decimal)(w * 100000 * factor), 0, MidpointRounding.AwayFromZero);
            chips += paid;
            Assert.Equal(chips, Dec(a.Data["balance"]!["chips"]));
            // The answer carries the next grade, so info has to be replaced before the next round.
            info = a.Data["custom_mystery"]!;
            // The newest winner is this opening: what a client that keeps its own books reads as paid.
            Assert.Equal(paid, info["recent"]!["chips"]!.GetValue<decimal>());
        }
        Assert.Equal(0, info["life"]!.GetValue<int>());
        var payouts = (await client.PostAsync("dev/check")).Data["payouts"]!["blind box"]!;
        Assert.Equal((5, "0", chips.ToString(CultureInfo.InvariantCulture)),
            (payouts["count"]!.GetValue<int>(), payouts["money"]!.GetValue<string>(), payouts["chips"]!.GetValue<string>()));
        Assert.Equal(3001, (await client.PostAsync("custom_mystery/claim", new() { ["network_worth"] = "0.12" })).Code);
        var history = (await client.PostAsync("custom_mystery/history")).Data["custom_mystery_history"]!.AsArray();
        Assert.Equal(5, history.Count);
        AssertLedgerMatches(id);
    }

    [Fact]
    public async Task Blind_box_openings_fill_the_shared_pool_with_their_worth_and_take_the_payout_out_of_it()
    {
        var (first, firstId, _) = await LoginAsync("pool-a");
        var (second, _, _) = await LoginAsync("pool-b");
        var before = (await first.PostAsync("custom_mystery/info")).Data["custom_mystery"]!;
        var pool = before["pool"]!.GetValue<int>();
        Assert.Equal(8_888_888, pool);
        Assert.Equal("", before["recent"]!["name"]!.GetValue<string>());

        var a = await first.PostAsync("custom_mystery/claim", new() { ["network_worth"] = "0.12" });
        a.AssertOk();
        // The balance can stand for the payout because this new player had no chips before the
        // opening.
        var paid = Dec(a.Data["balance"]!["chips"]);
        // 0.12 of worth is 12,000 chips into the pool; the payout comes out of it.
        Assert.Equal(pool + 12_000 - (int)paid, a.Data["custom_mystery"]!["pool"]!.GetValue<int>());

        // Another player sees the same pool and the winner, with an avatar this server serves.
        var seen = (await second.PostAsync("custom_mystery/info")).Data["custom_mystery"]!;
        Assert.Equal(pool + 12_000 - (int)paid, seen["pool"]!.GetValue<int>());
        var recent = seen["recent"]!;
        Assert.Equal((int)paid, recent["chips"]!.GetValue<int>());
        // The percentage is the payout's share of the pool as it stood before the opening, to four
        // places: 12,000 chips out of 8,888,888 would show as 0.135.
        Assert.Equal(Math.Round(paid * 100m / pool, 4), (decimal)recent["percent"]!.GetValue<double>());
        var avatar = recent["headimage"]!.GetValue<string>();
        Assert.EndsWith("/avatars/" + firstId + ".png", avatar, StringComparison.Ordinal);
        Assert.Equal(avatar, (await second.PostAsync("custom_mystery/history")).Data["custom_mystery_history"]![0]!["headimage"]!.GetValue<string>());

        using var http = new HttpClient();
        var picture = await http.GetAsync(avatar);
        Assert.Equal("image/png", picture.Content.Headers.ContentType!.MediaType);
        var png = await picture.Content.ReadAsByteArrayAsync();
        // In a PNG, the 8-byte signature and the 8-byte header of the first chunk come before the
        // width at byte 16 and the height at byte 20, both big-endian.
        Assert.Equal((128, 128), (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)),
            System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        var origin = new Uri(avatar).GetLeftPart(UriPartial.Authority);
        // Zero, a non-number, another extension and a negative id must each give 404.
        foreach (var bad in new[] { "/avatars/0.png", "/avatars/x.png", "/avatars/1.gif", "/avatars/-1.png" })
            Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync(origin + bad)).StatusCode);
    }

    [Fact]
    public async Task Seven_day_tasks_are_claimed_for_points_only_when_done_and_due()
    {
        var (client, _, login) = await LoginAsync("seven");
        var seven = login["game_info"]!["seven_days_task_info"]!;
        Assert.Equal(1, seven["now_days"]!.GetValue<int>());
        Assert.Equal(3001, (await client.PostAsync("seven_days/finish", new() { ["days"] = "1", ["task_id"] = "4" })).Code);
        // Five claims of kind 6 are what completes task 4 of day one, which was refused just
        // before for lack of progress.
        for (var i = 0; i < 5; i++) (await client.PostAsync("ecpm/reward", Claim(6))).AssertOk();
        var done = await client.PostAsync("seven_days/finish", new() { ["days"] = "1", ["task_id"] = "4" });
        done.AssertOk();
        Assert.Equal(5, done.Data["seven_days_task_info"]!["score"]!.GetValue<int>());
        Assert.Equal(3001, (await client.PostAsync("seven_days/finish", new() { ["days"] = "1", ["task_id"] = "4" })).Code);
        // Day two exists but has not come yet, so it gets 3001; day eight lies outside the seven
        // days and gets 1004.
        Assert.Equal(3001, (await client.PostAsync("seven_days/finish", new() { ["days"] = "2", ["task_id"] = "3" })).Code);
        Assert.Equal(1004, (await client.PostAsync("seven_days/finish", new() { ["days"] = "8", ["task_id"] = "1" })).Code);
        Assert.Equal(3001, (await client.PostAsync("seven_days/claim")).Code);
    }

    [Fact]
    public async Task The_ranking_configuration_and_the_reports_answer_in_their_records()
    {
        var (client, id, _) = await LoginAsync("rank");
        var config = (await client.PostAsync("custom_rank/configs")).Data;
        Assert.NotEmpty(config["invite"]!.AsArray());
        Assert.Equal(2, config["point"]![0]!["rank"]!.AsArray().Count);
        var list = await client.PostAsync("custom_rank/list", new() { ["page"] = "2", ["type"] = "point", ["is_today"] = "1" });
        Assert.Equal(2, list.Data["page"]!.GetValue<int>());
        (await client.PostAsync("custom_rank/info")).AssertOk();

        (await client.PostAsync("support/set_user_organic", new() { ["is_organic"] = "1", ["organic_media_source"] = "ocean" })).AssertOk();
        (await client.PostAsync("support/idfa_appsflyer_id", new() { ["idfa"] = "00000000-0000-0000-0000-000000000000" })).AssertOk();
        Assert.Equal(1004, (await client.PostAsync("support/set_user_organic", new() { ["is_organic"] = "x" })).Code);
        var relogin = await client.LoginAsync("rank");
        // The value was set in an earlier session's report, so seeing it after a new login shows
        // that it was stored with the player.
        Assert.Equal(1, relogin["is_organic"]!.GetValue<int>());
        Assert.Equal(3001, (await client.PostAsync("money_box/claim")).Code);
        // This client never logged in, so the request is turned away with 1100 before any reward
        // rule applies.
        Assert.Equal(1100, (await _server.Client().PostAsync("ecpm/reward", Claim(6))).Code);
    }
}

/// <summary>
/// These tests start their own servers because each needs options that must be set before the
/// start, which the shared setup of the other class does not offer.
/// </summary>
public sealed class FeaturesStandaloneTests
{
    [Fact]
    public async Task The_binding_endpoint_exists_only_in_the_embedded_server_unless_switched_on()
    {
        // With neither switch the route answers 1000; either switch alone is enough to open it.
        // The server is disposed at the end of each round, before the next one starts.
        foreach (var (embedded, dev, expected) in new[] { (false, false, 1000), (false, true, 0), (true, false, 0) })
        {
            await using var server = await ServerFixture.StartAsync(o => { o.Embedded = embedded; o.DevEndpoints = dev; });
            var client = server.Client();
            await client.LoginAsync("dev");
            Assert.Equal(expected, (await client.PostAsync("dev/wechat/bind")).Code);
        }
    }

    [Fact]
    public async Task A_settings_file_prices_the_smallest_chip_payout_for_the_list_and_the_payout_alike()
    {
        // A random name keeps parallel runs from sharing the file, and the finally block removes
        // it even when an assertion fails.
        string file = Path.Combine(Path.GetTempPath(), "lumbo-cash-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, """{ "Features": { "FirstChipCashOutChips": 5000 }, "Urls": "http://example.invalid" }""");
        try
        {
            await using var server = await ServerFixture.StartAsync(o => ServerSettings.ApplyFile(o, file));
            var client = server.Client();
            long id = (await client.LoginAsync("cheap"))["user_id"]!.GetValue<int>();
            var cash = (await client.GetAsync("configs")).Data["cash"]!.AsArray();
            // The fourth option shows the 5,000 from the file, while its neighbours keep their own
            // prices.
            Assert.Equal(["0.3", "5", "20", "5000", "100000", "1000000"], cash.Select(c => c!["in_amount"]!.GetValue<string>()));
            (await client.PostAsync("dev/wechat/bind")).AssertOk();
            server.Storage.InTransaction(store =>
                store.Credit(id, "chips", 6000m - store.Load(id)!.Chips, "test grant", null, server.Clock.Seconds));

            var paid = await client.PostAsync("cash/apply/ig", new() { ["cash_id"] = "11", ["tk"] = "t", ["tuid"] = "u", ["tp_way"] = "20000" });
            paid.AssertOk();
            // 6,000 less 5,000 leaves 1,000, so the payout charged the same price that the list
            // showed.
            Assert.Equal(1000m, decimal.Parse(paid.Data["balance"]!["chips"]!.GetValue<string>(), CultureInfo.InvariantCulture));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public async Task A_payout_price_of_nothing_or_above_the_next_option_stops_the_start()
    {
        // Zero would make the payout free, and 100,001 is one above the next option's 100,000,
        // which would put the list out of order. The error has to name the setting so an operator
        // can find it.
        foreach (var chips in new[] { 0m, 100001m })
        {
            var ex = await Assert.ThrowsAsync<InvalidOperationException>(() => ServerFixture.StartAsync(o => o.Features.FirstChipCashOutChips = chips));
            Assert.Contains("FirstChipCashOutChips", ex.Message, StringComparison.Ordinal);
        }
    }
}
