/*
 * Produces the sync answer twice from the same row, record and call, once as a decorated JSON tree
 * and once through SyncAnswer.Write, and compares the texts. Each case sets up its player,
 * counters and claims inside one storage transaction, and both answers are made before it ends.
 * Because whole texts are compared, member order, number format and escaping count too, so a
 * change to one path must be matched in the other.
 */
using Lumbo.Server.Api;
using Lumbo.Server.Features;
using Lumbo.Server.Game;
using Lumbo.Server.Storage;
using Lumbo.Server.Tests.Support;
using Microsoft.Extensions.Logging.Abstractions;

namespace Lumbo.Server.Tests;

/// <summary>
/// The sync answer written straight out is the same text, byte for byte, as the answer records give with the
/// feature parts filled in and the balance stamped.
/// </summary>
public sealed class SyncAnswerTests : IAsyncLifetime
{
    private ServerFixture _server = null!;

    public async Task InitializeAsync() => _server = await ServerFixture.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// The amounts are picked for their formatting: 12.30m keeps its trailing zero in a decimal,
    /// 2756.5m has one decimal place and 1234567.891m has three.
    /// </summary>
    public static TheoryData<string, int, decimal, decimal, long, int, bool> Cases => new()
    {
        // name, days since registration, board chips, balance money, spins, videos, claims
        { "fresh", 0, 0m, 0m, 0, 0, false },
        { "fractional chips as the progress", 2, 2756.5m, 12.30m, 3, 4, false },
        { "claimed tasks and missions", 3, 50000m, 0.05m, 40, 9, true },
        { "the seven days over", 9, 120m, 1234567.891m, 5, 2, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Answer_written_out_matches_the_tree(string name, int daysIn, decimal boardChips, decimal money, long spins, int videos,
        bool claims)
    {
        var options = _server.Options(null);
        var storage = _server.Storage;
        using var commits = new GroupCommit(storage);
        var api = new GameApi(storage, commits, options, NullLogger.Instance);
        var views = new FeatureViews(api, new GameCatalog(), options.Features);
        // Moves only this local time, not the clock. The player is created at the clock's time, so
        // 3 days in means 259200 seconds after registration.
        var now = _server.Clock.Seconds + daysIn * 86400L;
        storage.InTransaction(store =>
        {
            var player = store.Create("key-" + name, "open-" + name, _server.Clock.Seconds, api.DayOf(_server.Clock.Seconds));
            var id = player.Id;
            var features = new FeatureStore(store);
            // A zero adds no counter at all, so the first case covers a player who has no counter
            // rows from here.
            if (spins > 0) features.AddCounter(id, Counters.Spins, spins);
            if (videos > 0) features.AddCounter(id, Counters.Videos, videos);
            if (claims)
            {
                features.ClaimMission(id, api.DayOf(now), FeatureCatalog.Missions[1].TaskId, 50);
                features.ClaimSevenDay(id, 1, 2, 5000);
                features.ClaimSevenDay(id, 2, 3, 4);
            }
            var rec = new GameRecord
            {
                DesktopStage = new string('5', 49), LastChange = 321, FixSlots = 2, JarStage = "eebc", JarReserve = "abc",
                BoardChips = boardChips, BoardMoney = 1.25m, BallLifestamp = now - 5, BallExtra = 3, SuperBagsBroken = 2,
                BallsSpent = 70, SkillsUsed = 3, DailyVideoTimes = videos, DailyOutput = 300,
            };
            rec.Fruits[3] = 12;
            // The copy changes the balances in memory only; no credit is written to the store for
            // them.
            var row = player with { Money = money, Chips = boardChips };
            var call = new ApiCall
            {
                Params = new Dictionary<string, string>(), Store = store, Now = now, Day = api.DayOf(now), PlayerId = id,
            };
            // The order matters: the tree must exist before Decorate's action fills in the feature
            // parts, and the stamp goes on last. Write gets the same 17 and LastChange, or the
            // texts would differ in the stamp alone.
            var tree = Answers.SyncData(row, rec, now);
            views.Decorate(call, id, rec, false)(tree);
            BalanceStamp.Apply(tree, 17, rec.LastChange);

            var written = SyncAnswer.Write(row, rec, views.SyncParts(call, id, rec), 17, rec.LastChange);
            Assert.Equal(tree.ToJsonString(Json.Options), System.Text.Encoding.UTF8.GetString(written.Span));
        });
    }
}
