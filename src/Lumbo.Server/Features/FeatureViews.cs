/*
 * Turns stored counters, claims and day bases, together with the game record, into the mission,
 * seven-day and sign-in parts of an answer. Overloads come in layers: those taking a FeatureCall
 * read the store and hand plain values to those taking a GameRecord, which touch no database.
 * Decorate and SyncParts rest on that split, reading everything inside the transaction and
 * returning something that fills or writes the answer later. Decorate's result builds JSON nodes
 * and SyncParts' writes with a Utf8JsonWriter, so a change to a field or a status rule has to be
 * made in both.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumbo.Server.Api;
using Lumbo.Server.Game;

namespace Lumbo.Server.Features;

/// <summary>Builds the feature parts of the answers (missions, seven-day tasks, sign-in) from the stored state.</summary>
public sealed class FeatureViews(GameApi api, GameCatalog catalog, FeatureSettings settings)
{
    public FeatureSettings Settings => settings;

    public GameCatalog Catalog => catalog;

    /// <summary>
    /// Asking for progress can write: the first look of a day stores the day's base, and on a
    /// read-only store that ends in NeedsWriterException.
    /// </summary>
    public long Progress(FeatureCall f, MissionDef m) => Progress(f, m, f.Store.Counter(f.PlayerId, Counters.Spins));

    private static long Progress(FeatureCall f, MissionDef m, long spins) => Progress(f.Record, m, spins, DayBase(f, spins));

    /// <summary>
    /// Passes the present lifetime tallies; the store uses them only when the day has no row yet.
    /// </summary>
    private static (long Balls, long Skills, long Spins) DayBase(FeatureCall f, long spins) =>
        f.Store.DayBase(f.PlayerId, f.Day, f.Record.BallsSpent, f.Record.SkillsUsed, spins);

    /// <summary>
    /// Tallies run for life, so the day's share is the difference: 130 balls spent with a base of
    /// 100 gives 30. Kind 1 is met by being here at all, and a kind outside 1 to 3 counts as
    /// skills.
    /// </summary>
    private static long Progress(GameRecord rec, MissionDef m, long spins, (long Balls, long Skills, long Spins) b) => m.Kind switch
    {
        1 => 1,
        2 => rec.BallsSpent - b.Balls,
        3 => spins - b.Spins,
        _ => rec.SkillsUsed - b.Skills,
    };

    public JsonArray DailyTasks(FeatureCall f) => DailyTasks(f, f.Store.Counter(f.PlayerId, Counters.Spins));

    private static JsonArray DailyTasks(FeatureCall f, long spins) =>
        DailyTasks(f.Record, f.Store.MissionsClaimed(f.PlayerId, f.Day), DayBase(f, spins), spins);

    /// <summary>
    /// Works from values already read, so it may run after the commit.
    /// </summary>
    private static JsonArray DailyTasks(GameRecord rec, IReadOnlySet<int> claimed, (long Balls, long Skills, long Spins) dayBase,
        long spins)
    {
        var a = new JsonArray();
        foreach (var m in FeatureCatalog.Missions)
        {
            var progress = Progress(rec, m, spins, dayBase);
            // Status is 2 once claimed, 1 when the need is reached and 0 before that. Progress is
            // not capped: 60 of 50 shows as 60 with status 1.
            a.Add(new JsonObject
            {
                ["reward_type"] = (int)m.RewardType,
                ["reward_amount"] = m.RewardAmount,
                ["need_num"] = m.Need,
                ["task_id"] = m.TaskId,
                ["task_status"] = claimed.Contains(m.TaskId) ? 2 : progress >= m.Need ? 1 : 0,
                ["real_num"] = progress,
                ["task_type"] = m.Kind,
            });
        }
        return a;
    }

    /// <summary>Day of the seven-day event, 1-based from the registration day; above 7 once it has ended.</summary>
    public int SevenDayToday(FeatureCall f) => (int)Math.Min(8, f.Day - api.DayOf(f.Player.CreatedAt) + 1);

    public double SevenDayProgress(FeatureCall f, int kind) => SevenDayProgress(f, kind, f.Store.AllCounters(f.PlayerId));

    /// <summary>
    /// No day base is taken off here, unlike the missions: the same running total is measured
    /// against each day's need.
    /// </summary>
    private static double SevenDayProgress(FeatureCall f, int kind, IReadOnlyDictionary<string, long> counters) =>
        SevenDayProgress(f.Record, kind, counters);

    /// <summary>
    /// A counter never written counts as 0, and a kind outside 1 to 3 is measured by the Videos
    /// counter.
    /// </summary>
    private static double SevenDayProgress(GameRecord rec, int kind, IReadOnlyDictionary<string, long> counters) => kind switch
    {
        1 => rec.SuperBagsBroken,
        2 => (double)(rec.BoardChips + counters.GetValueOrDefault(Counters.ClaimChips)),
        3 => counters.GetValueOrDefault(Counters.Spins),
        _ => counters.GetValueOrDefault(Counters.Videos),
    };

    /// <summary>
    /// Each claim is worth the same points, so the score is derived from the number of claims and
    /// not stored.
    /// </summary>
    public int SevenDayScore(FeatureCall f) => f.Store.SevenDayClaims(f.PlayerId).Count * FeatureCatalog.SevenDayTaskScore;

    public JsonObject SevenDays(FeatureCall f) => SevenDays(f, f.Store.AllCounters(f.PlayerId));

    private JsonObject SevenDays(FeatureCall f, IReadOnlyDictionary<string, long> counters) =>
        SevenDays(f.Record, SevenDayToday(f), f.Store.SevenDayClaims(f.PlayerId), counters, f.Now);

    private JsonObject SevenDays(GameRecord rec, int today, IReadOnlySet<int> claims, IReadOnlyDictionary<string, long> counters, long now)
    {
        // Slot 0 stays unused so that kinds 1 to 4 index directly. Progress does not depend on the
        // day and is worked out once per kind.
        var progress = new double[5];
        for (var k = 1; k <= 4; k++) progress[k] = SevenDayProgress(rec, k, counters);
        var o = new JsonObject();
        for (var d = 1; d <= 7; d++)
        {
            var items = new JsonArray();
            for (var k = 1; k <= 4; k++)
            {
                var need = FeatureCatalog.SevenDayNeed(d, k);
                // A claim outranks everything. Otherwise the day must have come, the event must
                // still run and the need be reached: with today at 3, a day 4 task stays 0 however
                // high the progress, and with today at 8 all unclaimed tasks show 0.
                var status = claims.Contains(d * 10 + k) ? 2 : d <= today && today <= 7 && progress[k] >= need ? 1 : 0;
                items.Add(new JsonObject
                {
                    ["task_id"] = k, ["score"] = FeatureCatalog.SevenDayTaskScore, ["need_num"] = need,
                    ["task_status"] = status, ["real_num"] = progress[k],
                });
            }
            o[$"day_{d}"] = items;
        }
        o["score"] = claims.Count * FeatureCatalog.SevenDayTaskScore;
        // Today is 8 once the event is over, but the answer never goes above 7.
        o["now_days"] = Math.Min(today, 7);
        // Moves ahead by the days left before asking for the next refresh: on day 3 that is 4 *
        // 86400 = 345600 seconds, and from day 7 on nothing is added.
        o["end_timestamp"] = (int)api.NextRefresh(now + (long)(7 - Math.Min(today, 7)) * 86400);
        return o;
    }

    public (int SignDays, bool CanSign) SignState(FeatureCall f)
    {
        var (signed, last) = f.Store.SignIn(f.PlayerId);
        // Only the same day blocks signing; a gap of several days does not reset the count here.
        var canSign = last != f.Day;
        // Gives the place in a 7-day round: the next one if the player can still sign, else the
        // one just taken. After 7 signings that is 7 % 7 + 1 = 1 on a new day, but (7 - 1) % 7 + 1
        // = 7 on the same day.
        return canSign ? (signed % 7 + 1, true) : ((signed - 1) % 7 + 1, false);
    }

    public JsonObject SignInfo(FeatureCall f)
    {
        var (days, can) = SignState(f);
        return new JsonObject { ["can_sign"] = can ? 1 : 0, ["sign_days"] = days };
    }

    public JsonObject GameInfo(FeatureCall f)
    {
        var info = Answers.GameInfo(f.PlayerId, f.Record, f.Now);
        info["seven_days_task_info"] = SevenDays(f);
        info["daily_task_info"] = DailyTasks(f);
        return info;
    }

    /// <summary>
    /// Option 1 can be taken once: any payout of it that FeatureStore.CashOutsOf counts brings the
    /// times left from 1 to 0.
    /// </summary>
    public JsonArray NewUserCash(FeatureCall f)
    {
        var used = f.Store.CashOutsOf(f.PlayerId, "1") > 0;
        return [new JsonObject { ["id"] = 1, ["is_cash"] = used, ["times"] = used ? 0 : 1 }];
    }

    /// <summary>
    /// Reads the stored feature state for a login or sync answer inside the request's transaction, and
    /// returns what puts it into the answer; that part needs no database and may run after the commit.
    /// </summary>
    public Action<JsonObject> Decorate(ApiCall call, long playerId, GameRecord rec, bool login)
    {
        // All reading of the store happens from here to the return, while the transaction is open;
        // the returned action works on the captured values alone.
        var f = new FeatureCall(call, playerId, rec);
        var counters = f.Store.AllCounters(playerId);
        var spins = counters.GetValueOrDefault(Counters.Spins);
        var today = SevenDayToday(f);
        var sevenClaims = f.Store.SevenDayClaims(playerId);
        var missions = f.Store.MissionsClaimed(playerId, f.Day);
        // May insert the day's row, so it cannot be moved into the returned action.
        var dayBase = DayBase(f, spins);
        var now = f.Now;
        if (!login)
            return answer => FillGameInfo(answer, rec, today, sevenClaims, counters, now, missions, dayBase, spins);
        // These three are read for a login only. The two nodes are built once and a JSON node can
        // have just one parent, so the action can fill a single answer.
        var signInfo = SignInfo(f);
        var newUserCash = NewUserCash(f);
        var organic = f.Store.Organic(playerId);
        return answer =>
        {
            FillGameInfo(answer, rec, today, sevenClaims, counters, now, missions, dayBase, spins);
            answer["sign_info"] = signInfo;
            answer["new_user_cash"] = newUserCash;
            // The field is left out when nothing is known, so the client never gets a made-up 0.
            if (organic is { } o) answer["is_organic"] = o;
        };
    }

    /// <summary>
    /// Reads the stored feature state for a sync answer, as <see cref="Decorate"/> does, for an answer written
    /// straight out.
    /// </summary>
    public IGameInfoParts SyncParts(ApiCall call, long playerId, GameRecord rec)
    {
        // Takes the same reads in the same order as Decorate. Seven-day progress and the end time
        // are worked out now, mission progress only when it is written.
        var f = new FeatureCall(call, playerId, rec);
        var counters = f.Store.AllCounters(playerId);
        var spins = counters.GetValueOrDefault(Counters.Spins);
        var today = SevenDayToday(f);
        var sevenClaims = f.Store.SevenDayClaims(playerId);
        var missions = f.Store.MissionsClaimed(playerId, f.Day);
        var dayBase = DayBase(f, spins);
        var progress = new double[5];
        for (var k = 1; k <= 4; k++) progress[k] = SevenDayProgress(rec, k, counters);
        var end = (int)api.NextRefresh(f.Now + (long)(7 - Math.Min(today, 7)) * 86400);
        return new Parts(rec, today, sevenClaims, missions, dayBase, spins, progress, end);
    }

    /// <summary>
    /// Holds values already read and no store, so writing needs no database.
    /// </summary>
    private sealed class Parts(GameRecord rec, int today, IReadOnlySet<int> claims, IReadOnlySet<int> missions,
        (long Balls, long Skills, long Spins) dayBase, long spins, double[] progress, int end) : IGameInfoParts
    {
        /// <summary>
        /// Encoded once and shared by all instances; index 0 holds day_1, hence the d - 1 at the
        /// use.
        /// </summary>
        private static readonly byte[][] DayNames = [.. Enumerable.Range(1, 7).Select(d => System.Text.Encoding.UTF8.GetBytes($"day_{d}"))];

        /// <summary>
        /// Must give the same fields and values as the SevenDays method that builds nodes, since
        /// clients get either form.
        /// </summary>
        public void WriteSevenDays(Utf8JsonWriter w)
        {
            w.WriteStartObject();
            for (var d = 1; d <= 7; d++)
            {
                w.WriteStartArray(DayNames[d - 1]);
                for (var k = 1; k <= 4; k++)
                {
                    var need = FeatureCatalog.SevenDayNeed(d, k);
                    var status = claims.Contains(d * 10 + k) ? 2 : d <= today && today <= 7 && progress[k] >= need ? 1 : 0;
                    w.WriteStartObject();
                    w.WriteNumber("task_id"u8, k);
                    w.WriteNumber("score"u8, FeatureCatalog.SevenDayTaskScore);
                    w.WriteNumber("need_num"u8, need);
                    w.WriteNumber("task_status"u8, status);
                    w.WriteNumber("real_num"u8, progress[k]);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteNumber("score"u8, claims.Count * FeatureCatalog.SevenDayTaskScore);
            w.WriteNumber("now_days"u8, Math.Min(today, 7));
            w.WriteNumber("end_timestamp"u8, end);
            w.WriteEndObject();
        }

        /// <summary>
        /// The streamed twin of DailyTasks, with the same status rule and the same uncapped
        /// progress.
        /// </summary>
        public void WriteDailyTasks(Utf8JsonWriter w)
        {
            w.WriteStartArray();
            foreach (var m in FeatureCatalog.Missions)
            {
                var p = Progress(rec, m, spins, dayBase);
                w.WriteStartObject();
                w.WriteNumber("reward_type"u8, (int)m.RewardType);
                w.WriteNumber("reward_amount"u8, m.RewardAmount);
                w.WriteNumber("need_num"u8, m.Need);
                w.WriteNumber("task_id"u8, m.TaskId);
                w.WriteNumber("task_status"u8, missions.Contains(m.TaskId) ? 2 : p >= m.Need ? 1 : 0);
                w.WriteNumber("real_num"u8, p);
                w.WriteNumber("task_type"u8, m.Kind);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
    }

    private void FillGameInfo(JsonObject answer, GameRecord rec, int today, IReadOnlySet<int> sevenClaims,
        IReadOnlyDictionary<string, long> counters, long now, IReadOnlySet<int> missions, (long, long, long) dayBase, long spins)
    {
        // An answer without a game_info object is left as it is.
        if (answer["game_info"] is not JsonObject info) return;
        info["seven_days_task_info"] = SevenDays(rec, today, sevenClaims, counters, now);
        info["daily_task_info"] = DailyTasks(rec, missions, dayBase, spins);
    }
}
