using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Lumbo.Server.Game;
using Lumbo.Server.Hosting;
using Lumbo.Server.Storage;
using Microsoft.Extensions.Logging;

namespace Lumbo.Server.Api;

/// <summary>The login side of the game API and the sync.</summary>
public sealed class GameEndpoints
{
    private readonly GameApi api;
    private readonly ServerOptions options;
    private readonly GameCatalog catalog;
    private readonly GameRules rules;
    private readonly SyncService sync;
    private readonly ILogger log;

    public GameEndpoints(GameApi api, ServerOptions options, GameCatalog catalog, GameRules rules, SyncService sync, ILogger log)
    {
        this.api = api;
        this.options = options;
        this.catalog = catalog;
        this.rules = rules;
        this.sync = sync;
        this.log = log;
    }

    /// <summary>
    /// Reads the player's feature state for a login (true) or sync (false) answer and returns what fills
    /// the answer's feature parts from it.
    /// </summary>
    public Func<ApiCall, long, GameRecord, bool, Action<System.Text.Json.Nodes.JsonObject>>? Decorate { get; set; }

    /// <summary>Reads the player's feature state for a sync answer written straight out; the tree above when not set.</summary>
    public Func<ApiCall, long, GameRecord, IGameInfoParts>? SyncParts { get; set; }

    public void MapAll()
    {
        api.Map("upgrade/check", false, _ => new ApiResult(new System.Text.Json.Nodes.JsonObject
        {
            ["upgrade"] = 0, ["url"] = "", ["version"] = 11,
        }));
        api.Map("user/ig", false, PartnerLogin);
        api.Map("user/auto_login_passday", true, PassDayLogin);
        api.Map("configs", true, c => new ApiResult(catalog.ToConfigJson(api.NextRefresh(c.Now), CashOption.For(options.Features))));
        // The body is read and its log decoded before the request waits for the writer.
        api.Map("sync/sync", true, Sync, p => SyncParameters.Parse(p).Decode(), StageSync);
    }

    private ApiResult PartnerLogin(ApiCall c)
    {
        var appId = c.Need("appId");
        var ticket = c.Need("ticket");
        var platform = c.Need("platform");
        if (ticket.Length == 0) throw new ApiException(ApiCodes.BadParameter, "登录凭证为空");
        // The partner ticket is the credential: only its digest is kept.
        var partnerKey = Digest(platform + "\n" + appId + "\n" + ticket);
        var player = c.Store.FindByPartnerKey(partnerKey);
        GameRecord rec;
        var created = false;
        // A login beside this one (a retry, another writer or process) may make the account first: then this is its login.
        if (player is null && c.Store.TryCreate(partnerKey, Digest("open\n" + partnerKey)[..24], c.Now, c.Day) is { } made)
        {
            player = made;
            created = true;
            rec = rules.NewRecord(ServerRandom.SeedFor(options.Seed!.Value, player.Id), c.Now, c.Day);
            c.Store.SaveRecord(player.Id, rec, c.Now);
        }
        else
        {
            player ??= c.Store.FindByPartnerKey(partnerKey)!;
            rec = c.Store.LoadRecord(player.Id)!;
        }
        var token = c.Store.IssueToken(player.Id, c.Now, options.TokenLifetimeSeconds);
        var result = LoginAnswer(c, player.Id, rec, token);
        // The login that made the account answers 0 login days: that is how the client knows a new user.
        if (created) result.Data["login_days"] = 0;
        return result;
    }

    private ApiResult PassDayLogin(ApiCall c)
    {
        var rec = c.Store.LoadRecord(c.Player)!;
        return LoginAnswer(c, c.Player, rec, c.Token!);
    }

    private ApiResult LoginAnswer(ApiCall c, long playerId, GameRecord rec, string token)
    {
        var player = c.Store.Load(playerId)!;
        if (player.LastLoginDay != c.Day) c.Store.SetLoginDay(playerId, player.LoginDays + 1, c.Day);
        if (c.Params.TryGetValue("sync_data", out var cached) && cached.Length > 0)
            rec = ApplyCachedSync(c, playerId, rec, cached);
        if (rec.Day != c.Day)
        {
            rules.ResetDay(rec, c.Day);
            rules.Refill(rec);
            c.Store.SaveRecord(playerId, rec, c.Now);
        }
        player = c.Store.Load(playerId)!;
        var answer = Answers.Login(player, rec, token, c.Now, 0, true);
        Decorate?.Invoke(c, playerId, rec, true)(answer);
        // A login sent without a token never reaches the request layer's stamp.
        BalanceStamp.Apply(answer, AnswerVersions.Next(c.Store, playerId), rec.LastChange);
        return new ApiResult(answer, player.CreatedAt);
    }

    /// <summary>
    /// Changes stored by a client that was closed before its sync went out. A refusal costs the
    /// player those changes but never the login.
    /// </summary>
    private GameRecord ApplyCachedSync(ApiCall c, long playerId, GameRecord rec, string cached)
    {
        c.Store.Exec("SAVEPOINT cached_sync");
        try
        {
            var body = SyncParameters.Parse(ReadObject(cached));
            var applied = sync.Apply(c.Store, playerId, rec, body, c.Now);
            Exec(c, "RELEASE cached_sync");
            return applied;
        }
        catch (ApiException ex)
        {
            c.Store.RollbackTo("cached_sync");
            log.LogInformation("cached sync of player {Player} refused: {Code} {Message}", playerId, ex.Code, LogText.Escape(ex.Message));
            return rec;
        }
    }

    private static void Exec(ApiCall c, string sql) => c.Store.Exec(sql);

    private ApiResult Sync(ApiCall c)
    {
        var rec = c.Store.LoadRecord(c.Player)!;
        var body = (SyncParameters)c.Prepared!;
        rec = sync.Apply(c.Store, c.Player, rec, body, c.Now);
        var player = c.Store.Load(c.Player)!;
        var decorate = Decorate?.Invoke(c, c.Player, rec, false);
        var now = c.Now;
        // The answer is built off the writer; the record and the row are this request's own copies.
        return ApiResult.Later(() =>
        {
            var answer = Answers.SyncData(player, rec, now);
            decorate?.Invoke(answer);
            return answer;
        }, player.CreatedAt);
    }

    /// <summary>
    /// The sync worked out on a read of the player: the replay, its checks, the feature reads and the answer; the
    /// writer is left the board credit and the record with its marks, already serialised. Only the latest sync's answer
    /// is kept: its change numbers make an older copy apply nothing.
    /// </summary>
    private StagedRequest StageSync(ApiCall c)
    {
        var id = c.Player;
        var rec = c.Store.LoadRecord(id)!;
        var player = c.Store.Load(id)!;
        var body = (SyncParameters)c.Prepared!;
        var now = c.Now;
        var plan = sync.Plan(c.Store, id, rec, body, now);
        var after = plan is null ? player : player with { Money = player.Money + plan.Money, Chips = player.Chips + plan.Chips };
        var record = plan?.Record ?? rec;
        var parts = SyncParts?.Invoke(c, id, record);
        var decorate = parts is null ? Decorate?.Invoke(c, id, record, false) : null;
        Utf8Text Answer(long version, long lastChange)
        {
            if (parts is not null) return SyncAnswer.Write(after, record, parts, version, lastChange);
            var answer = Answers.SyncData(after, record, now);
            decorate?.Invoke(answer);
            BalanceStamp.Apply(answer, version, lastChange);
            return Utf8Text.Own(Encoding.UTF8.GetBytes(answer.ToJsonString(Json.Options)));
        }
        if (plan is null) return new StagedRequest { Answer = Answer, LastChange = rec.LastChange, RegisterTime = player.CreatedAt };
        var json = RecordText.Write(plan.Record);
        return new StagedRequest
        {
            Answer = Answer,
            LastChange = plan.Record.LastChange,
            RegisterTime = player.CreatedAt,
            Borrowed = json,
            LatestAnswerOnly = true,
            Write = store =>
            {
                // The balances answered are the ones read plus this sync's earnings.
                if (store.Load(id) != player) throw new StaleReadException();
                SyncService.Write(store, id, plan, json.Memory, now);
            },
            // A sync writes only the board credit and the record with its marks: the player's feature rows stand as read.
            Kept = cache =>
            {
                cache.PutRow(after);
                cache.PutRecord(id, plan.Record);
            },
        };
    }

    private static Dictionary<string, string> ReadObject(string json)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(json);
            foreach (var m in doc.RootElement.EnumerateObject())
                result[m.Name] = m.Value.ValueKind == JsonValueKind.String ? m.Value.GetString()! : m.Value.GetRawText();
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            throw new ApiException(ApiCodes.SyncMalformed, "缓存的同步数据无法解析");
        }
        return result;
    }

    private static string Digest(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
