/*
 * Drives the sync/sync endpoint of a running test server from the client's side and checks what is
 * applied, credited or refused. SessionAsync logs a player in and seeds a BodyBuilder from the
 * answer; the tests record play on that builder, which keeps its own board, balances and change
 * numbers, then post what Build returns and compare the answer with it. Ledger reads the booked
 * credits straight from storage, so a change paid twice shows up there. A body covers the changes
 * since the last Acknowledge, so leaving that call out makes the next post a resend.
 */
using Lumbo.Server.Api;
using System.Globalization;
using System.Text.Json.Nodes;
using Lumbo.Server.Storage;
using Lumbo.Server.Tests.Support;

namespace Lumbo.Server.Tests;

public sealed class SyncTests : IAsyncLifetime
{
    private ServerFixture _server = null!;

    public async Task InitializeAsync() => _server = await ServerFixture.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// The builder starts from the game_info of this very login, so its change numbers follow on
    /// from the record. The same ticket reaches the same player again, but a new login retires the
    /// token of an earlier client.
    /// </summary>
    private async Task<(TestClient Client, BodyBuilder Board, JsonObject Login)> SessionAsync(string ticket)
    {
        var client = _server.Client();
        var login = await client.LoginAsync(ticket);
        var config = (await client.GetAsync("configs")).Data;
        return (client, new BodyBuilder(login["game_info"]!.AsObject(), config), login);
    }

    private static int LastChange(Answer a) => int.Parse(a.Data["game_info"]!["last_change"]!.GetValue<string>());
    private static decimal Money(Answer a) => decimal.Parse(a.Data["balance"]!["money"]!.GetValue<string>(), CultureInfo.InvariantCulture);
    private static decimal Chips(Answer a) => decimal.Parse(a.Data["balance"]!["chips"]!.GetValue<string>(), CultureInfo.InvariantCulture);

    /// <summary>Some honest play: hits on chips, money and an obstacle, a refill and a pot cast.</summary>
    private static BodyBuilder Play(BodyBuilder b)
    {
        var chip = b.FindCell(c => c == 5);
        b.Hit(chip).Hit(chip).Hit(b.FindCell(c => c == 6)).Hit(b.FindCell(c => c == 7));
        b.Fill(b.FindCell(c => c == 0), 5);
        // Takes a pot of type 1 if there is one, otherwise one of type 2; zero or less means
        // neither was found, and the cast is left out.
        var pot = b.PotWithType(1) is > 0 and var p ? p : b.PotWithType(2);
        if (pot > 0) b.PotCast(pot);
        return b;
    }

    [Fact]
    public async Task An_honest_log_is_applied_credited_and_answered_with_refilled_queues()
    {
        var (client, board, _) = await SessionAsync("sync-honest");
        Play(board);
        var a = await client.PostAsync("sync/sync", board.Build());
        a.AssertOk();

        Assert.Equal(board.ChangeIndex, LastChange(a));
        Assert.Equal(board.Money, Money(a));
        Assert.Equal(board.Chips, Chips(a));
        var info = a.Data["game_info"]!.AsObject();
        Assert.Equal(board.Board, info["desktop_stage"]!.GetValue<string>());
        // Letters taken by a cast are made good in the same answer, so the queue is back to 60.
        Assert.Equal(60, info["jar_reserve"]!.GetValue<string>().Length);
        // What the client still holds is untouched; only letters are appended.
        Assert.StartsWith(board.Queue("jar_reserve"), info["jar_reserve"]!.GetValue<string>());
        Assert.True(a.Data.ContainsKey("money_box_info"));
        Assert.True(a.Data.ContainsKey("daily_video_times"));

        var ledger = Ledger(a.Data["game_info"]!["id"]!.GetValue<int>());
        Assert.Equal(board.Money, ledger.Where(l => l.Currency == "money").Sum(l => l.Amount));
        Assert.Equal(board.Chips, ledger.Where(l => l.Currency == "chips").Sum(l => l.Amount));
    }

    /// <summary>
    /// Each row holds a name, a function that turns a fresh player's builder into a dishonest body,
    /// and the code expected back: 2001 for a body that cannot be read, 2003 for a step the replay
    /// does not allow, 2004 and 2005 for money and chips that differ from the log, 2006 for a final
    /// board that differs from it.
    /// </summary>
    public static TheoryData<string, Func<BodyBuilder, Dictionary<string, string>>, int> ForgedLogs => new()
    {
        {
            "a hit on an empty cell",
            b => { var e = b.FindCell(c => c == 0); b.Push('1', BodyBuilder.Letter(e).ToString()); return b.Build(); },
            2003
        },
        {
            "a pot cast with the wrong new letter",
            b =>
            {
                // Differs from the head of the queue whatever that is: 'a' gives 'b', any other
                // letter gives 'a'.
                var wrong = b.Queue("jar_reserve")[0] == 'a' ? 'b' : 'a';
                b.Push('3', "1" + wrong);
                return b.Build();
            },
            2003
        },
        {
            "inflated money",
            b =>
            {
                b.Hit(b.FindCell(c => c == 6));
                var body = b.Build();
                // Changed after Build, so the log stays honest and only the claim is wrong. The
                // claim is a JSON object keyed by change number; after change 1 it reads
                // {"1":"5.00"}.
                body["money_change"] = $"{{\"{b.ChangeIndex}\":\"5.00\"}}";
                return body;
            },
            2004
        },
        {
            "inflated chips",
            b =>
            {
                b.Hit(b.FindCell(c => c == 5));
                var body = b.Build();
                body["chips_change"] = $"{{\"{b.ChangeIndex}\":\"1000\"}}";
                return body;
            },
            2005
        },
        {
            "a multiplied hit without a bought multiplier",
            b => { b.Push('k', "c" + BodyBuilder.Letter(b.FindCell(c => c == 5))); return b.Build(); },
            2003
        },
        {
            "balls given without a cause",
            b => { b.Push('e', "20"); b.BallExtra += 20; return b.Build(); },
            2003
        },
        {
            "balls spent but still claimed",
            b => { for (var i = 0; i < 5; i++) b.Push('9', "0"); return b.Build(); },
            2003
        },
        {
            "a board that does not match the log",
            b =>
            {
                b.Hit(b.FindCell(c => c == 5));
                var body = b.Build();
                // Only the reported end board is altered. The substitution needs a 4 somewhere on
                // the board, or the body would stay honest.
                body["stage_end"] = body["stage_end"].Replace('4', '5');
                return body;
            },
            2006
        },
        {
            "a garbled record",
            b => { var body = b.Build(); body["command"] = "1a,zz"; body["change_end"] = (b.ChangeIndex + 2).ToString(); return body; },
            2001
        },
        {
            // Refused as malformed, not left to overflow in the replay as a server error.
            "a pot number too long to be one",
            b => { b.Push('3', "12345678901a"); return b.Build(); },
            2001
        },
    };

    [Theory]
    [MemberData(nameof(ForgedLogs))]
    public async Task Forged_logs_are_refused_and_leave_the_record_untouched(string why,
        Func<BodyBuilder, Dictionary<string, string>> forge, int code)
    {
        var (client, board, login) = await SessionAsync("forged-" + why);
        // Kept as text so that the later comparison covers the whole of game_info, not just the
        // fields a sync moves.
        var before = login["game_info"]!.ToJsonString();
        var a = await client.PostAsync("sync/sync", forge(board));
        Assert.True(a.Code == code, $"{why}: {a.Code} {a.Error}");
        Assert.NotEmpty(a.Error);

        // Reads the record back with the token already held and without sync_data, so no other
        // play is applied in between.
        var after = await client.PostAsync("user/auto_login_passday", new() { ["appId"] = "", ["ticket"] = "", ["platform"] = "" });
        after.AssertOk();
        Assert.Equal(before, after.Data["game_info"]!.ToJsonString());
        Assert.Equal("0", after.Data["balance"]!["money"]!.GetValue<string>());
        Assert.Empty(Ledger(login["user_id"]!.GetValue<int>()));
    }

    [Fact]
    public async Task A_replayed_section_is_acknowledged_once_and_a_renumbered_copy_is_refused()
    {
        var (client, board, _) = await SessionAsync("replayed");
        Play(board);
        var body = board.Build();
        var first = await client.PostAsync("sync/sync", body);
        first.AssertOk();

        // These changes are applied already, so the body is answered as a success and credits
        // nothing; a client that lost the first answer can carry on.
        var again = await client.PostAsync("sync/sync", body);
        again.AssertOk();
        Assert.Equal(Money(first), Money(again));
        Assert.Equal(Chips(first), Chips(again));
        Assert.Equal(LastChange(first), LastChange(again));

        // The same entries sent again as new changes: the cells they hit no longer hold those blocks.
        var n = board.ChangeIndex;
        // Begins right after the last applied change and from the board it left, so the numbering
        // gives no ground for refusal. With n = 6, changes 1-6 become 7-12 and the credit key "6"
        // becomes "12"; the quotes in the pattern keep a longer number such as "16" from matching
        // in part.
        var renumbered = new Dictionary<string, string>(body)
        {
            ["change_begin"] = (n + 1).ToString(),
            ["change_end"] = (2 * n).ToString(),
            ["stage_begin"] = body["stage_end"],
            ["money_change"] = body["money_change"].Replace($"\"{n}\"", $"\"{2 * n}\""),
            ["chips_change"] = body["chips_change"].Replace($"\"{n}\"", $"\"{2 * n}\""),
        };
        var replay = await client.PostAsync("sync/sync", renumbered);
        // Which check trips first depends on the blocks left on the board, so four codes are
        // accepted; 2002 would mean the numbering was at fault.
        Assert.True(replay.Code is 2003 or 2004 or 2005 or 2006, $"{replay.Code} {replay.Error}");
    }

    [Fact]
    public async Task An_overlapping_resend_applies_only_what_is_new()
    {
        var (client, board, login) = await SessionAsync("overlap");
        var chip = board.FindCell(c => c == 5);
        board.Hit(chip).Hit(chip).CloseSection();
        var firstEnd = board.ChangeIndex;
        (await client.PostAsync("sync/sync", board.Build())).AssertOk();

        // The answer was lost: the client sends both sections joined.
        board.Hit(board.FindCell(c => c == 6)).Hit(chip).CloseSection();
        // Acknowledge was not called, so this body starts where the first one did and runs to the
        // end of the second section.
        var a = await client.PostAsync("sync/sync", board.Build());
        a.AssertOk();
        Assert.Equal(board.ChangeIndex, LastChange(a));
        Assert.Equal(board.Money, Money(a));
        Assert.Equal(board.Chips, Chips(a));
        Assert.True(firstEnd < board.ChangeIndex);

        var ledger = Ledger(login["user_id"]!.GetValue<int>());
        Assert.Equal(board.Chips, ledger.Where(l => l.Currency == "chips").Sum(l => l.Amount));
    }

    [Fact]
    public async Task A_body_from_the_last_merged_answer_applies_what_is_new_and_from_a_start_long_gone_applies_nothing()
    {
        var (client, board, login) = await SessionAsync("kept-start");
        var player = login["user_id"]!.GetValue<int>();
        // A second client's view of the same play that never hears of an answer after the first.
        var stale = new BodyBuilder(login["game_info"]!.AsObject(), (await client.GetAsync("configs")).Data);
        // Plays one hit on both builders, choosing the cell from board alone. They must stay in
        // step, or stale could be refused for its contents and not for its start.
        void Hit()
        {
            var cell = board.FindCell(c => c is >= 1 and <= 5);
            board.Hit(cell).CloseSection();
            stale.Hit(cell).CloseSection();
        }

        Hit();
        (await client.PostAsync("sync/sync", board.Build())).AssertOk();
        // The last answer stale hears of; from here on its body begins at merged + 1.
        var merged = board.ChangeIndex;
        board.Acknowledge(merged);
        stale.Acknowledge(merged);
        // Applied, but its answer was lost; more play follows, and the stored body goes with the next login.
        Hit();
        Hit();
        (await client.PostAsync("sync/sync", board.Build())).AssertOk();
        Hit();
        // The stored body begins at merged + 1 and holds three hits, two of them applied already,
        // so the login must skip those and apply the last.
        var relogin = await client.LoginAsync("kept-start", new() { ["sync_data"] = System.Text.Json.JsonSerializer.Serialize(board.Build()) });
        Assert.Equal(board.ChangeIndex.ToString(CultureInfo.InvariantCulture), relogin["game_info"]!["last_change"]!.GetValue<string>());
        Assert.Equal(board.Chips, Ledger(player).Where(l => l.Currency == "chips").Sum(l => l.Amount));

        // Long after, a body that begins from that answer can no longer be checked: refused, and nothing changes.
        board.Acknowledge(board.ChangeIndex);
        // Each round is one applied sync, so after SyncsKept of them the position at merged is no
        // longer one the server can check a body against.
        for (var i = 0; i < ChangeMarks.SyncsKept; i++)
        {
            Hit();
            (await client.PostAsync("sync/sync", board.Build())).AssertOk();
            board.Acknowledge(board.ChangeIndex);
        }
        // Gives both builders a change the server has not applied, so the stale body holds
        // something that would be credited if its start were let through.
        Hit();
        var rows = Ledger(player).Count;
        Assert.Equal(2002, (await client.PostAsync("sync/sync", stale.Build())).Code);
        Assert.Equal(rows, Ledger(player).Count);
        (await client.PostAsync("sync/sync", board.Build())).AssertOk();
    }

    [Fact]
    public async Task A_login_applies_the_stored_body_first_and_survives_a_forged_one()
    {
        var (client, board, _) = await SessionAsync("cached");
        Play(board);
        var stored = System.Text.Json.JsonSerializer.Serialize(board.Build());
        var login = await client.LoginAsync("cached", new() { ["sync_data"] = stored });
        Assert.Equal(board.ChangeIndex.ToString(), login["game_info"]!["last_change"]!.GetValue<string>());
        Assert.Equal(board.Money.ToString(CultureInfo.InvariantCulture), login["balance"]!["money"]!.GetValue<string>());

        // Moves the start from 1 to 9 by editing the text, so the range no longer fits the log.
        // The login must still succeed and leave the record where it was.
        var forged = await client.LoginAsync("cached", new() { ["sync_data"] = stored.Replace("\"change_begin\":\"1\"", "\"change_begin\":\"9\"") });
        Assert.Equal(board.ChangeIndex.ToString(), forged["game_info"]!["last_change"]!.GetValue<string>());
        // Text that does not parse must not fail the login either; the balances stay those of the
        // first login.
        var garbage = await client.LoginAsync("cached", new() { ["sync_data"] = "{not json" });
        Assert.Equal((login["balance"]!["money"]!.GetValue<string>(), login["balance"]!["chips"]!.GetValue<string>()),
            (garbage["balance"]!["money"]!.GetValue<string>(), garbage["balance"]!["chips"]!.GetValue<string>()));
    }

    [Fact]
    public async Task A_gap_is_refused()
    {
        var (client, board, _) = await SessionAsync("gap");
        board.Hit(board.FindCell(c => c == 5)).CloseSection();
        var firstEnd = board.ChangeIndex;
        // Drops the first section from the builder although it was never sent, so the body begins
        // at firstEnd + 1 while the server has applied nothing.
        board.Acknowledge(firstEnd);
        board.Hit(board.FindCell(c => c == 6));
        var a = await client.PostAsync("sync/sync", board.Build());
        Assert.Equal(2002, a.Code);
    }

    [Fact]
    public async Task Concurrent_syncs_of_one_player_are_serialised()
    {
        var (client, board, login) = await SessionAsync("concurrent");
        var chip = board.FindCell(c => c == 5);
        board.Hit(chip).CloseSection();
        // Built before the second section is played, so first and joined start at the same change
        // and differ in where they end.
        var first = board.Build();
        board.Hit(chip).Hit(board.FindCell(c => c == 6)).CloseSection();
        var joined = board.Build();

        // The query is lazy: the requests start when Task.WhenAll walks it, eight of each body,
        // without waiting for one another. In whatever order they are handled, each body is new,
        // partly new or already applied, so all must succeed.
        var sends = Enumerable.Range(0, 16).Select(i => client.PostAsync("sync/sync", i % 2 == 0 ? first : joined));
        var answers = await Task.WhenAll(sends);
        Assert.All(answers, a => a.AssertOk());

        // If two requests read the same last change before either wrote, the hits would be
        // credited twice and these sums would be too large.
        var ledger = Ledger(login["user_id"]!.GetValue<int>());
        Assert.Equal(board.Chips, ledger.Where(l => l.Currency == "chips").Sum(l => l.Amount));
        Assert.Equal(board.Money, ledger.Where(l => l.Currency == "money").Sum(l => l.Amount));
        // A further resend reads the final position, since an answer to the shorter body may have
        // been given before the longer one was applied.
        var last = await client.PostAsync("sync/sync", joined);
        Assert.Equal(board.ChangeIndex, LastChange(last));
    }

    [Fact]
    public async Task A_record_changed_from_outside_between_syncs_is_read_again_and_kept()
    {
        // The first sync leaves the server holding copies of the player; the change below moves no answer version.
        var (client, board, login) = await SessionAsync("outside-change");
        var id = login["user_id"]!.GetValue<int>();
        board.Hit(board.FindCell(c => c == 5)).CloseSection();
        (await client.PostAsync("sync/sync", board.Build())).AssertOk();
        _server.Storage.InTransaction(s =>
        {
            var rec = s.LoadRecord(id)!;
            rec.DailyVideoTimes = 7;
            s.SaveRecord(id, rec, _server.Clock.Seconds);
        });

        board.Hit(board.FindCell(c => c == 6)).CloseSection();
        var after = await client.PostAsync("sync/sync", board.Build());
        after.AssertOk();
        // The answer shows the outside value and the stored record still has it; serving or saving
        // the older copy would lose the 7.
        Assert.Equal(7, after.Data["daily_video_times"]!.GetValue<int>());
        Assert.Equal(7, _server.Storage.InTransaction(s => s.LoadRecord(id)!.DailyVideoTimes));
        Assert.Equal(board.ChangeIndex, LastChange(after));
    }

    [Fact]
    public async Task A_token_replaced_by_a_login_is_refused_though_the_server_held_the_player()
    {
        var (client, board, _) = await SessionAsync("replaced-token");
        board.Hit(board.FindCell(c => c == 5)).CloseSection();
        (await client.PostAsync("sync/sync", board.Build())).AssertOk();
        await _server.Client().LoginAsync("replaced-token");

        // An honest next section, so the token is the only ground for refusal.
        board.Hit(board.FindCell(c => c == 6)).CloseSection();
        var refused = await client.PostAsync("sync/sync", board.Build());
        Assert.Equal(ApiCodes.TokenInvalid, refused.Code);
    }

    [Fact]
    public async Task A_restarted_server_keeps_every_applied_change()
    {
        var (client, board, _) = await SessionAsync("restart");
        Play(board);
        var body = board.Build();
        var applied = await client.PostAsync("sync/sync", body);
        applied.AssertOk();

        await _server.RestartAsync();
        // The address is read again after the restart and the old token carried over, so the
        // session has to outlive the server that issued it.
        client = new TestClient(new HttpClient(), _server.Handle.BaseUrl, ServerFixture.Key, () => _server.Clock.Seconds) { Token = client.Token };
        var again = await client.PostAsync("sync/sync", body);
        again.AssertOk();
        Assert.Equal(LastChange(applied), LastChange(again));
        Assert.Equal(Money(applied), Money(again));
        Assert.Equal(Chips(applied), Chips(again));
        Assert.Equal(applied.Data["game_info"]!.ToJsonString(), again.Data["game_info"]!.ToJsonString());
    }

    [Fact]
    public async Task Regenerated_balls_are_bounded_by_the_server_clock()
    {
        var (client, board, _) = await SessionAsync("balls");
        // The stamp expresses the balls held, at one per 600 seconds: a stamp 20 * 600 seconds
        // before now means twenty.
        var now = _server.Clock.Seconds;
        // Thirty balls held: spend ten, then claim the stamp of twenty-five.
        board.BallLifestamp = now - 20 * 600;
        // The letter encodes the balls held before each spend, so the number runs from 30 down to
        // 21.
        for (var i = 0; i < 10; i++) board.Push('9', BodyBuilder.Letter(30 - i).ToString());
        board.BallLifestamp = now - 25 * 600;
        Assert.Equal(2003, (await client.PostAsync("sync/sync", board.Build())).Code);

        // Honest: twenty are left.
        (client, board, _) = await SessionAsync("balls");
        board.BallLifestamp = now - 20 * 600;
        for (var i = 0; i < 10; i++) board.Push('9', BodyBuilder.Letter(30 - i).ToString());
        (await client.PostAsync("sync/sync", board.Build())).AssertOk();
        board.Acknowledge(board.ChangeIndex);

        // An hour later six more have come back: one is spent and 25 remain, not 27.
        _server.Clock.Advance(TimeSpan.FromHours(1));
        var later = _server.Clock.Seconds;
        // The 20 left and 3600 / 600 = 6 regained make 26 before this spend.
        board.Push('9', BodyBuilder.Letter(26).ToString());
        board.BallLifestamp = later - 27 * 600;
        Assert.Equal(2003, (await client.PostAsync("sync/sync", board.Build())).Code);
        // Seen from later this is 3600 + 19 * 600 = 25 * 600 seconds ago, so 25 balls. The log is
        // the one just refused; only the stamp has changed.
        board.BallLifestamp = now - 20 * 600 + 600;
        (await client.PostAsync("sync/sync", board.Build())).AssertOk();
    }

    private List<(string Currency, decimal Amount, string Cause)> Ledger(long playerId)
    {
        return _server.Storage.InTransaction(s => s.Ledger(playerId));
    }
}
