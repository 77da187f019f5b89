/*
 * Plays random sessions on the game's StateMachine against a test server and checks that both
 * sides hold the same balances. Each step, Player makes one move, then the test may claim a
 * reward, resend an old body, or close a section and post what is pending. An answer is merged at
 * once, lost, or held until a later section has closed. AssertAgreement compares a merged answer
 * with what the client has had acknowledged, while Shown follows the balance a player would see.
 * Claims are paid outside the board, so both checks add them from the running paid total.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumbo.Game.Net;
using Lumbo.Game.State;
using Lumbo.Server.Tests.Support;

namespace Lumbo.Server.Tests;

/// <summary>
/// Random sessions played on the game's own state machine, cut into sections at random, sent to the
/// server with lost answers, resends, answers that land after the next section was closed, and red-bag claims between them whose answers are
/// lost and the same signed body sent again: honest play is never refused, and after every merged
/// answer the server's balances equal what the client has had acknowledged plus the claims paid once.
/// </summary>
public sealed class ClientAgreementTests : IAsyncLifetime
{
    private ServerFixture _server = null!;

    /// <summary>
    /// xUnit builds a new instance for each seed and awaits this before the test body, so every
    /// seed gets its own server.
    /// </summary>
    public async Task InitializeAsync() => _server = await ServerFixture.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public async Task Random_sessions_agree_with_the_server_to_the_cent(int seed)
    {
        // The test's own draws and the player's all come from this one generator, so adding,
        // removing or reordering a draw changes every later step of a seed. Failure messages in
        // the loop name seed and step for replay.
        var rng = new Random(seed);
        var client = _server.Client();
        var login = await client.LoginAsync("agreement-" + seed);
        var config = (await client.GetAsync("configs")).Data;
        // The environment reads the server's clock through the lambda, so each Advance below moves
        // time for the board and the server together.
        var env = new SimEnvironment(config, () => _server.Clock.Seconds);
        var sm = new StateMachine(Read(login["game_info"]!), login["daily_video_times"]!.GetValue<int>(), env);
        var play = new Player(sm, env, rng);
        JsonObject? lastBody = null;
        var merged = 0;
        var claims = 0;
        var overlaps = 0;
        (Answer Answer, (decimal Money, decimal Chips) Paid)? held = null;
        // Totals of the claims the server accepted. Being a value tuple, it is copied when an
        // answer is held, and later claims leave that copy as it was.
        var paid = (Money: 0m, Chips: 0m);
        var shown = new Shown(login["balance"]!.AsObject());

        for (var step = 0; step < 1500; step++)
        {
            play.Step();
            if (rng.Next(100) < 30) _server.Clock.Advance(TimeSpan.FromSeconds(rng.Next(1, 90)));
            // A multiplier loses 5 per step and stops at 0, so the 120 added by one multiplier
            // move lasts 24 steps.
            if (env.MultipleTimeLeft > 0) env.MultipleTimeLeft = Math.Max(0, env.MultipleTimeLeft - 5);
            if (rng.Next(100) < 2)
            {
                // Signed once, outside the resend loop, so each resend carries the identical body
                // and signature and must count as the same claim.
                var signed = client.Signed(new()
                {
                    ["network_id"] = "ig_id", ["network_name"] = "ig_name", ["network_extra_id"] = "ig_extr", ["revenue"] = "0",
                    ["type"] = rng.Next(2) == 0 ? "6" : "7", ["task_id"] = "1", ["fruit_id"] = "1",
                });
                var first = await client.ResendAsync("ecpm/reward", signed);
                // The answer may be lost any number of times; each resend is answered as the first was.
                for (var lost = rng.Next(3); lost > 0; lost--)
                {
                    var again = await client.ResendAsync("ecpm/reward", signed);
                    // Only the text before the first "time" key is compared, so the time and
                    // whatever follows it may differ between resends.
                    Assert.Equal(first.Text.Split("\"time\"")[0], again.Text.Split("\"time\"")[0]);
                }
                // A refused claim pays nothing and is left out of the totals. For an accepted one
                // the amount is added once, however often the body was resent.
                if (first.Code == 0)
                {
                    claims++;
                    var amount = first.Data["reward_amount"]!.GetValue<decimal>();
                    if (first.Data["reward_type"]!.GetValue<int>() == 1) paid.Money += amount; else paid.Chips += amount;
                    shown.Take(first.Data, sm, paid, $"seed {seed} step {step} claim");
                }
            }
            // Goes on to sync in about 6 of 100 steps, or whenever the state machine asks for it.
            // The draw comes first, so it is used up whatever NeedSync says.
            if (rng.Next(100) >= 6 && !sm.NeedSync()) continue;

            if (lastBody is not null && rng.Next(100) < 15)
            {
                // An old body sent again: acknowledged, never applied twice.
                var again = await client.PostAsync("sync/sync", Params(lastBody));
                Assert.True(again.Code == 0, $"seed {seed} step {step}: resend refused {again.Code} {again.Error}");
            }
            // NextSection runs first because it does the closing. Even when it closes nothing,
            // changes left by a lost or held answer still have to be sent, so the step is skipped
            // only if none are pending.
            if (!sm.NextSection() && sm.mLastChanges.Count == 0) continue;
            if (held is { } late)
            {
                // The answer of the request in flight lands after the next section was closed.
                sm.SyncSuccess(Read(late.Answer.Data["game_info"]!), late.Answer.Data["daily_video_times"]!.GetValue<int>());
                // Checked against the claims paid when the server made this answer. If 0.30 had
                // been paid then and 0.50 by now, its balance holds only the 0.30.
                AssertAgreement(sm, late.Answer, late.Paid, $"seed {seed} step {step} late");
                // The shown balance is checked against the claims paid by now, since a claim
                // answer taken in between has already raised it.
                shown.Take(late.Answer.Data, sm, paid, $"seed {seed} step {step} late");
                held = null;
                overlaps++;
                if (sm.mLastChanges.Count == 0) continue; // it acknowledged everything pending
            }
            var body = SyncBody.Build(sm.JoinStageChangeShot(), sm.JoinMoneyChangeShot(), sm.JoinChipsChangeShot())!;
            lastBody = body;
            var a = await client.PostAsync("sync/sync", Params(body));
            Assert.True(a.Code == 0, $"seed {seed} step {step}: refused {a.Code} {a.Error}\n{body["command"]}");
            var fate = rng.Next(100);
            // Nothing is merged, so the changes stay pending on the client although the server has
            // applied them. The next body therefore overlaps what the server already holds.
            if (fate < 15) continue; // the answer was lost on the way back
            if (fate < 35)
            {
                // Fates 15 to 34 keep the answer in flight along with the claims paid so far. At
                // most one is held, because it is merged and cleared before the next new body is
                // built.
                held = (a, paid);
                continue;
            }
            sm.SyncSuccess(Read(a.Data["game_info"]!), a.Data["daily_video_times"]!.GetValue<int>());
            AssertAgreement(sm, a, paid, $"seed {seed} step {step}");
            shown.Take(a.Data, sm, paid, $"seed {seed} step {step}");
            merged++;
        }
        if (held is { } last)
        {
            // An answer still in flight when the loop ends also lands after a section was closed,
            // as it does inside the loop.
            sm.NextSection();
            sm.SyncSuccess(Read(last.Answer.Data["game_info"]!), last.Answer.Data["daily_video_times"]!.GetValue<int>());
        }

        // Drain: everything pending reaches the server.
        sm.NextSection();
        if (sm.mLastChanges.Count > 0)
        {
            var body = SyncBody.Build(sm.JoinStageChangeShot(), sm.JoinMoneyChangeShot(), sm.JoinChipsChangeShot())!;
            var a = await client.PostAsync("sync/sync", Params(body));
            Assert.True(a.Code == 0, $"seed {seed} drain: {a.Code} {a.Error}");
            sm.SyncSuccess(Read(a.Data["game_info"]!), a.Data["daily_video_times"]!.GetValue<int>());
            AssertAgreement(sm, a, paid, $"seed {seed} drain");
            // With everything acknowledged there is no unsynced part to subtract, so the full
            // earnings plus claims must equal the server's balance.
            Assert.Equal(sm.mMachine.mCoinChange + paid.Money, Decimal(a.Data["balance"]!["money"]!));
            Assert.Equal(sm.mMachine.mTokenChange + paid.Chips, Decimal(a.Data["balance"]!["chips"]!));
            Assert.Equal(sm.SnapShot().mDesktopStage, a.Data["game_info"]!["desktop_stage"]!.GetValue<string>());
        }
        // These floors keep a seed from passing without exercising the cases. Only answers merged
        // at once count here; late ones are counted in overlaps.
        Assert.True(merged >= 20, $"only {merged} answers merged");
        Assert.True(claims >= 5, $"only {claims} claims paid");
        Assert.True(overlaps >= 10, $"only {overlaps} overlapping answers");
        // This is the last body from the loop, which may be older than the one the drain sent. The
        // answer must still report the client's latest change index, so it reflects the server's
        // present state and not the body's range.
        var final = await client.PostAsync("sync/sync", Params(lastBody!));
        Assert.Equal(sm.SnapShot().mChangeIndex.ToString(CultureInfo.InvariantCulture),
            final.Data["game_info"]!["last_change"]!.GetValue<string>());
        Assert.True(sm.SnapShot().mChangeIndex > 800, $"only {sm.SnapShot().mChangeIndex} changes");
    }

    private static void AssertAgreement(StateMachine sm, Answer a, (decimal Money, decimal Chips) claimed, string where)
    {
        // Takes earnings the server has not confirmed off the board's total and adds the claims.
        // With 1.25 earned, 0.25 of it unsynced and 0.30 claimed, the server must report 1.30.
        var acknowledgedMoney = sm.mMachine.mCoinChange - sm.GetCoinNotSync() + claimed.Money;
        var acknowledgedChips = sm.mMachine.mTokenChange - sm.GetTokenNotSync() + claimed.Chips;
        Assert.True(acknowledgedMoney == Decimal(a.Data["balance"]!["money"]!), $"{where}: money {acknowledgedMoney} vs {a.Data["balance"]}");
        Assert.True(acknowledgedChips == Decimal(a.Data["balance"]!["chips"]!), $"{where}: chips {acknowledgedChips} vs {a.Data["balance"]}");
    }

    /// <summary>
    /// The balances a player sees, taken from answers as they arrive: an answer the server made before the one
    /// shown is left out, and play is added from the change the shown balance includes. After every answer taken,
    /// that is the board's earnings plus every claim paid, whatever order the answers came in.
    /// </summary>
    private sealed class Shown(JsonObject atLogin)
    {
        /// <summary>
        /// Version, change index and both amounts describe one server balance and are replaced
        /// together. Mixing two answers would count some play twice or not at all.
        /// </summary>
        private long _version = atLogin["version"]!.GetValue<long>();
        private int _change = atLogin["last_change"]!.GetValue<int>();
        private decimal _money = Decimal(atLogin["money"]!), _chips = Decimal(atLogin["chips"]!);

        public void Take(JsonObject answer, StateMachine sm, (decimal Money, decimal Chips) paid, string where)
        {
            var balance = answer["balance"]!.AsObject();
            var version = balance["version"]!.GetValue<long>();
            // An older version is skipped, for example a held sync answer that lands after a claim
            // answer made later. The check below still runs, against the balance kept.
            if (version >= _version)
            {
                (_version, _change) = (version, balance["last_change"]!.GetValue<int>());
                (_money, _chips) = (Decimal(balance["money"]!), Decimal(balance["chips"]!));
            }
            // Adds the play made after the last change the balance includes. If it covers changes
            // up to 40, only earnings from change 41 on are added.
            var money = _money + sm.GetCoinAfter(_change);
            var chips = _chips + sm.GetTokenAfter(_change);
            Assert.True(money == sm.mMachine.mCoinChange + paid.Money && chips == sm.mMachine.mTokenChange + paid.Chips,
                $"{where}: shown {money}/{chips}, played and paid {sm.mMachine.mCoinChange + paid.Money}/{sm.mMachine.mTokenChange + paid.Chips}");
        }
    }

    /// <summary>
    /// Amounts must arrive as JSON strings; GetValue throws on a bare number. Parsing is
    /// culture-independent, so the machine's decimal separator does not matter.
    /// </summary>
    private static decimal Decimal(JsonNode n) => decimal.Parse(n.GetValue<string>(), CultureInfo.InvariantCulture);

    private static GameInfoData Read(JsonNode n) => n.Deserialize<GameInfoData>(JsonReading.Options)!;

    private static Dictionary<string, string> Params(JsonObject body) =>
        SyncBody.ToParameters(body).ToDictionary(p => p.Key, p => p.Value);

    /// <summary>Plays the board the way the play field does: only through the state machine's operations.</summary>
    internal sealed class Player(StateMachine sm, SimEnvironment env, Random rng)
    {
        public int Actions { get; private set; }

        /// <summary>
        /// Finds the grid position of a server cell index by searching the map. The grid has 56
        /// slots for 49 cells, so the two numberings differ and a cell index cannot be turned into
        /// row and column by arithmetic.
        /// </summary>
        private (int Row, int Col) Pos(int cell)
        {
            for (var r = 0; r < 7; r++)
                for (var c = 0; c < 8; c++)
                    if (sm.PositionToServerIndex[r][c] == cell) return (r, c);
            throw new InvalidOperationException();
        }

        private int Code(int cell) => sm.mDesktopStage[cell];

        /// <summary>
        /// Lists the cells whose code matches, in index order. The list is complete before it is
        /// returned, so changing the board while walking it does not alter which cells are visited.
        /// </summary>
        private List<int> Cells(Func<int, bool> match) => Enumerable.Range(0, 49).Where(c => match(Code(c))).ToList();

        private void Each(IEnumerable<int> cells, Action<int, int> act)
        {
            foreach (var cell in cells.ToList())
            {
                var (r, c) = Pos(cell);
                act(r, c);
            }
        }

        /// <summary>
        /// Makes one weighted move: the case bounds are running totals, so a hit takes 35 of 100
        /// rolls and a kill the next 5. A move whose precondition fails is dropped without another
        /// roll, so some steps leave the board alone.
        /// </summary>
        public void Step()
        {
            Actions++;
            var roll = rng.Next(100);
            var cell = rng.Next(49);
            var (row, col) = Pos(cell);
            switch (roll)
            {
                case < 35:
                    // Hits and kills take a grid position, row times 8 plus column, not the
                    // server's cell index: row 2, column 3 is 19.
                    if (Code(cell) != 0) sm.HitAt(row * 8 + col);
                    break;
                case < 40:
                    if (Code(cell) is >= 1 and <= 7) sm.KillAt(row * 8 + col);
                    break;
                case < 55:
                {
                    var free = Cells(c => c == 0);
                    if (free.Count == 0) break;
                    var (r, c) = Pos(free[rng.Next(free.Count)]);
                    // Types with a daily allowance are picked only while some of it is left. Type
                    // 1 falls back to 2, and the rarer 4, 5, 7 and 8 fall back to 9.
                    var type = rng.Next(10) switch
                    {
                        < 6 => 2,
                        < 8 => sm.GetDailyCoin() > 0 ? 1 : 2,
                        8 => 3,
                        _ => rng.Next(4) switch
                        {
                            0 when sm.GetTodayBagCoinCount() > 0 => 5,
                            1 when sm.GetTodayBagTokenCount() > 0 => 4,
                            2 when sm.GetTodaySmallBoomCount() > 0 => 7,
                            3 when sm.GetSplitBallCount() > 0 => 8,
                            _ => 9,
                        },
                    };
                    sm.FillAt(r, c, type);
                    break;
                }
                case < 65:
                    if (sm.GetBallCount() > 0) sm.CostBall();
                    break;
                case < 73:
                {
                    var pot = rng.Next(1, 5);
                    var skills = sm.GetPotSkill();
                    if (skills is null || skills.Count < pot) break;
                    // Pots count from 1 and the list from 0. The skill is taken before the cast,
                    // so the effect played is the one on offer at that moment.
                    var skill = skills[pot - 1];
                    sm.PotSkillCast(pot);
                    BoardEffect(skill.rewardType, skill.rewardAmount, fromPot: true);
                    break;
                }
                case < 80:
                {
                    var withAd = rng.Next(3) == 0;
                    var skill = sm.GetSlotsReward(withAd);
                    if (skill is null) break;
                    if (withAd) sm.SlotsCastWithAd(); else sm.SlotsCast();
                    BoardEffect(skill.rewardType, skill.rewardAmount, fromPot: false);
                    break;
                }
                case < 83:
                {
                    var skills = sm.GetSlotsSuperReward();
                    if (skills is null) break;
                    if (rng.Next(2) == 0) sm.SlotsSuperCast(); else sm.SlotsSuperCastWithAd();
                    foreach (var s in skills) BoardEffect(s.rewardType, s.rewardAmount, fromPot: false);
                    break;
                }
                case < 88:
                {
                    // A running skill is ended before another can begin, and ending it takes the
                    // whole move.
                    if (sm.mCurrentSkill.Length > 0) { sm.SkillEnd(); break; }
                    if (rng.Next(3) == 0) { sm.SkillIgnored(); break; }
                    var skill = sm.GetAdSkill();
                    sm.SkillBegin();
                    if (skill is not null) SkillEffect(skill.rewardType);
                    break;
                }
                case < 91:
                {
                    var left = sm.GetAdBallCount();
                    // Integer division rounds the shortfall below 30 down to a multiple of 5. With
                    // 12 left the shortfall is 18, which gives 15 and a total of 45; with 30 or
                    // more left the total is 30.
                    if (left > 0) sm.RecoverBall(30 + Math.Max(0, 30 - left) / 5 * 5);
                    break;
                }
                case < 94:
                    if (sm.GetMultipleFreeCount() == 0) sm.MultipleFree(); else sm.MultipleAds();
                    env.MultipleTimeLeft += 120;
                    break;
                case < 97:
                {
                    var fruit = rng.Next(1, 26);
                    sm.AdAddFruit(fruit, 10, rng.Next(2) == 0);
                    break;
                }
                default:
                    sm.BallThroughSlots();
                    break;
            }
        }

        private void BoardEffect(ITEM_ID type, decimal amount, bool fromPot)
        {
            switch (type)
            {
                // A ball reward from a pot matches no case here and leaves the board alone.
                case ITEM_ID.BALL when !fromPot:
                    sm.AddBall(5);
                    break;
                case ITEM_ID.COIN_BLOCK:
                {
                    // Turns the amount into a number of cells, one per 0.01. Outside a pot, 0.1 is
                    // added before the fraction is cut, so 0.049 still gives 5 cells.
                    var n = fromPot
                        ? (int)Math.Round(amount * 100, MidpointRounding.ToEven)
                        : Math.Round(amount, 2) == 0.49m ? 49 : (int)(amount * 100 + 0.1m);
                    // A 0.49 reward outside a pot converts all cells with codes 0 to 5 or 7.
                    // Otherwise empty cells go first: with n at 10 and 6 empty, the first 4 cells
                    // of codes 1 to 5 follow.
                    var targets = Math.Round(amount, 2) == 0.49m && !fromPot
                        ? Cells(c => c is 0 or 7 or >= 1 and <= 5)
                        : Cells(c => c == 0).Concat(Cells(c => c is >= 1 and <= 5)).Take(n);
                    Each(targets, sm.AllToCoin);
                    break;
                }
                case ITEM_ID.TOKEN_BLOCK:
                    SkillEffect(ITEM_ID.NONE_STONE);
                    break;
                case ITEM_ID.POP_COIN:
                {
                    var at = rng.Next(49);
                    var (r, c) = Pos(at);
                    sm.FillAt(r, c, 6);
                    break;
                }
            }
        }

        private void SkillEffect(ITEM_ID type)
        {
            switch (type)
            {
                case ITEM_ID.STONE_VOID_FILL:
                {
                    // Drawn once for the whole effect, so all filled cells get the same type.
                    var chips = rng.Next(100) < 60;
                    Each(Cells(c => c is 0 or 7), (r, c) => sm.CustomTo(r, c, chips ? 2 : 1));
                    break;
                }
                case ITEM_ID.NONE_STONE:
                    // The order matters: the second line reads the board after the first has
                    // filled the 7s, so it works on their new codes.
                    Each(Cells(c => c == 7), (r, c) => sm.FillAt(r, c, 2));
                    Each(Cells(c => c is >= 1 and <= 5), sm.AllToToken);
                    break;
                case ITEM_ID.STONE_BOMB:
                    foreach (var cell in Cells(c => c is >= 1 and <= 7))
                    {
                        var (r, c) = Pos(cell);
                        sm.KillAt(r * 8 + c);
                    }
                    break;
            }
        }
    }
}
