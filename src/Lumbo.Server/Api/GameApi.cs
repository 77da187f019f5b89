using System.Buffers;
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumbo.Server.Game;
using Lumbo.Server.Hosting;
using Lumbo.Server.Storage;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Lumbo.Server.Api;

/// <summary>
/// The request pipeline of the game API: read the parameters, check the signature and the token,
/// run the endpoint in one transaction serialised per player, and answer in the envelope.
/// </summary>
/// <remarks>
/// Every request that carries a token is applied at most once: when its handler changed anything in
/// the database, its answer is kept under its signature in the same transaction, and a resend of the
/// same signed body gets that answer again without running the handler. A new endpoint is covered by
/// being mapped here; it needs nothing of its own. The timestamp window bounds how long a signed body
/// can be resent, and so how long the kept answers are needed. A sync keeps only the player's latest
/// answer: its change numbers make an older copy apply nothing, and it is answered with the record as it is.
/// </remarks>
public sealed class GameApi : IDisposable
{
    private static readonly string[] CommonParams = ["udid", "bundle_id", "version", "timestamp", "signature"];
    private readonly IStorage db;
    private readonly ServerOptions options;
    private readonly ILogger log;
    private readonly Dictionary<string, ApiEndpoint> routes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<long, SemaphoreSlim> playerLocks = new();
    // Tokens seen valid: a token row never changes once written, and the writer checks the token again in the
    // request's own transaction, so this only spares the lookup that picks the lock. Kept by the token itself, as
    // the request carries it, so a request that finds it here hashes nothing.
    private readonly ConcurrentDictionary<string, (long PlayerId, long ExpiresAt)> tokens = new(StringComparer.Ordinal);
    private const int TokensKept = 100_000;

    /// <summary>How far a token-carrying request's timestamp may lie from the server clock, seconds.</summary>
    public const long TimestampWindowSeconds = 600;
    // A resend is accepted only inside the window, so an answer is needed for twice its width at most.
    private const long AnswersKeptSeconds = 2 * TimestampWindowSeconds + 60;
    private long nextPrune;

    // What honest play needs, with room: the fastest play measured records about 50 changes a second, so ten
    // minutes of it unsynced is a log of some 60 KB. Anything larger is refused before it is decoded.
    public const int MaxBodyBytes = 1 << 20;

    // A large body costs many times its size while it is read, checked, decoded and applied: only so many are
    // handled at once, so a flood of large requests waits its turn instead of taking the memory. Honest syncs
    // are a few kilobytes and never wait.
    public const int LargeBodyBytes = 64 * 1024;
    private readonly SemaphoreSlim largeBodies = new(4);
    public const int MaxParameters = 64;
    public const int MaxFieldChars = 4096;
    private static readonly Dictionary<string, int> LargeFields = new(StringComparer.Ordinal)
    {
        [SyncWire.Command] = SyncParameters.MaxCommandChars,
        ["sync_data"] = 768 * 1024,
        [SyncWire.MoneyChange] = 64 * 1024,
        [SyncWire.ChipsChange] = 64 * 1024,
        [SyncWire.AdInfo] = 64 * 1024,
    };

    private readonly GroupCommit commits;
    // Connections that read for staged requests, kept open with their prepared statements. No more read at once
    // than the cores can use, and never so many that the writers and the token lookups wait for a pooled connection.
    private readonly ConcurrentBag<SqlSession> readers = new();
    private const int ReadersAtOnce = 16;
    private readonly SemaphoreSlim reading = new(ReadersAtOnce);
    private readonly ConcurrentDictionary<long, KeptLooks> looks = new();
    private const int LooksKept = 8192;
    // A player changed under a staged request this often in a row is left to the writer alone.
    private const int StagedAttempts = 3;
    private volatile bool disposed;

    public GameApi(IStorage db, GroupCommit commits, ServerOptions options, ILogger log)
    {
        this.db = db;
        this.commits = commits;
        this.options = options;
        this.log = log;
    }

    public void Map(string path, bool needsToken, Func<ApiCall, ApiResult> handle,
        Func<IReadOnlyDictionary<string, string>, object>? prepare = null, Func<ApiCall, StagedRequest>? stage = null) =>
        routes[path] = new(needsToken, handle, prepare, stage);

    /// <summary>Every mapped path with whether it needs a token, for tools that must reach each one.</summary>
    public IReadOnlyList<(string Path, bool NeedsToken)> Routes =>
        [.. routes.OrderBy(r => r.Key, StringComparer.Ordinal).Select(r => (r.Key, r.Value.NeedsToken))];

    public long Now => options.Time.GetUtcNow().ToUnixTimeSeconds();

    public long DayOf(long time) => Math.DivRem(time + options.DayOffsetHours * 3600L, 86400L).Quotient;

    public long NextRefresh(long time) => (DayOf(time) + 1) * 86400L - options.DayOffsetHours * 3600L;

    public async Task HandleAsync(HttpContext ctx, string path)
    {
        var now = Now;
        int code;
        string message;
        var large = false;
        object? prepared = null;
        Dictionary<string, string>? parameters = null;
        try
        {
            // A development endpoint changes the player: a link or a prefetch must not run it.
            if (path.StartsWith("dev/", StringComparison.Ordinal) && !HttpMethods.IsPost(ctx.Request.Method))
            {
                ctx.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
                await WriteAsync(ctx, ApiCodes.NotAllowed, null, "只接受POST", now, null);
                return;
            }

            if (!routes.TryGetValue(path, out var endpoint))
            {
                ctx.Response.StatusCode = StatusCodes.Status404NotFound;
                await WriteAsync(ctx, ApiCodes.Failed, null, "未知接口: " + path, now, null);
                return;
            }
            // Taken before the player's turn, never after it, so a request that holds the turn never waits here.
            if (!HttpMethods.IsGet(ctx.Request.Method) && ctx.Request.ContentLength is not <= LargeBodyBytes)
            {
                await largeBodies.WaitAsync(ctx.RequestAborted);
                large = true;
            }
            parameters = await ReadParamsAsync(ctx);
            foreach (var name in CommonParams)
                if (!parameters.ContainsKey(name)) throw new ApiException(ApiCodes.MissingParameter, "缺少参数: " + name);
            var header = ctx.Request.Headers.Authorization.ToString();
            string? token = header.Length == 0 ? null : header;
            if (!Signature.Verify(parameters, token, options.SigningKey!))
                throw new ApiException(ApiCodes.BadSignature, "签名错误");

            long? playerId = null;
            if (token is not null)
            {
                CheckTimestamp(parameters["timestamp"], now);
                playerId = FindPlayer(token, now);
            }
            if (endpoint.NeedsToken && playerId is null)
                throw new ApiException(ApiCodes.TokenInvalid, "登录已失效，请重新登录");

            prepared = endpoint.Prepare?.Invoke(parameters);
            var origin = Origin(ctx.Request);
            var result = await RunAsync(endpoint, parameters, prepared, playerId, token, now, origin);
            await WriteAsync(ctx, ApiCodes.Ok, result, null, now, result.RegisterTime);
            return;
        }
        catch (ApiException ex)
        {
            code = ex.Code;
            message = ex.Message;
            log.LogInformation("refused {Path}: {Code} {Message}", LogText.Escape(path), code, LogText.Escape(message));
        }
        catch (Exception ex) when (ex is BadHttpRequestException ||
                                   (ctx.RequestAborted.IsCancellationRequested && ex is IOException or OperationCanceledException))
        {
            // The client went away mid-upload (a request cancelled at once): nothing ran, nobody to answer.
            log.LogInformation("aborted {Path} by the client", LogText.Escape(path));
            return;
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            code = ApiCodes.ServerError;
            message = "服务器内部错误";
            log.LogError(ex, "failed {Path}", LogText.Escape(path));
        }
        finally
        {
            if (large) largeBodies.Release();
            // Whatever the request made of its parameters is not read once it is answered or refused.
            (prepared as IDisposable)?.Dispose();
            if (parameters is not null) GiveBack(parameters);
        }
        await WriteAsync(ctx, code, null, message, now, null);
    }

    // A server is reached by a handful of names: each one's link text is made once.
    private readonly ConcurrentDictionary<(string Scheme, string Host), string> origins = new();

    private string Origin(HttpRequest req)
    {
        var key = (req.Scheme, req.Host.Value ?? "");
        if (origins.TryGetValue(key, out var known)) return known;
        if (origins.Count >= 256) origins.Clear();
        return origins[key] = req.Scheme + "://" + req.Host.ToUriComponent();
    }

    private static void CheckTimestamp(string text, long now)
    {
        if (!long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out var stamp))
            throw new ApiException(ApiCodes.BadParameter, "参数格式错误: timestamp");
        if (stamp < now - TimestampWindowSeconds || stamp > now + TimestampWindowSeconds)
            throw new ApiException(ApiCodes.StaleRequest, "请求时间无效");
    }

    private long? FindPlayer(string token, long now)
    {
        if (tokens.TryGetValue(token, out var known) && known.ExpiresAt > now) return known.PlayerId;
        var hash = PlayerStore.HashToken(token);
        (long PlayerId, long ExpiresAt)? found;
        using (var s = db.Open())
        {
            s.BeginRead();
            found = new PlayerStore(s).FindToken(hash, now);
            s.Rollback();
        }
        if (found is not { } f) return null;
        if (tokens.Count >= TokensKept) tokens.Clear();
        tokens[token] = f;
        return f.PlayerId;
    }

    private async Task<ApiResult> RunAsync(ApiEndpoint endpoint, Dictionary<string, string> parameters, object? prepared,
        long? playerId, string? token, long now, string origin)
    {
        SemaphoreSlim? gate = null;
        if (playerId is { } id)
        {
            gate = playerLocks.GetOrAdd(id, _ => new SemaphoreSlim(1, 1));
            await gate.WaitAsync();
        }
        try
        {
            if (playerId is { } staged && endpoint.Stage is not null && token is not null &&
                await RunStagedAsync(endpoint, parameters, prepared, staged, token, now, origin) is { } done)
                return done;
            return await commits.RunAsync(playerId, store =>
            {
                // The token may have been replaced while this request waited for the player's turn.
                if (playerId is not null && token is not null && store.ResolveToken(token, now) != playerId)
                    throw new ApiException(ApiCodes.TokenInvalid, "登录已失效，请重新登录");
                var call = new ApiCall
                {
                    Params = parameters, Store = store, Now = now, Day = DayOf(now), PlayerId = playerId, Token = token,
                    Prepared = prepared, Origin = origin,
                };
                return playerId is { } player ? RunOnce(endpoint, call, player, parameters["signature"]) : endpoint.Handle(call);
            });
        }
        finally
        {
            gate?.Release();
        }
    }

    /// <summary>
    /// Works the request out on a read of the player, under the player's lock but off the writer, and leaves the
    /// writer its writes, which it makes only if the player's answer version is still the one read: every request
    /// that changes a player moves it on, in this process or another. Null when the request must run on the writer.
    /// </summary>
    private async Task<ApiResult?> RunStagedAsync(ApiEndpoint endpoint, Dictionary<string, string> parameters, object? prepared,
        long player, string token, long now, string origin)
    {
        var signature = parameters["signature"].ToLowerInvariant();
        for (var attempt = 0; attempt < StagedAttempts; attempt++)
        {
            long version;
            long? row = null;
            StagedRequest staged;
            KeptLooks? kept = null;
            // Counted before the read: a commit from outside that lands after it makes the writer refuse this read.
            var outside = commits.OutsideCommits;
            await reading.WaitAsync();
            SqlSession session;
            try
            {
                session = readers.TryTake(out var open) ? open : db.Open();
            }
            catch
            {
                reading.Release();
                throw;
            }
            var healthy = true;
            try
            {
                session.BeginRead();
                // Read first: where each statement sees the latest commit, what follows is no older than it.
                // Where other processes write too, their commits and any from outside show in the row's version.
                (version, row) = AnswerVersions.CurrentWithRow(new PlayerStore(session) { ReadOnly = true }, player);
                kept = Looks(player, version, outside, row);
                var store = new PlayerStore(session, kept.Cache) { ReadOnly = true };
                // A token is replaced only by a login, which moves the version on: the one found valid at this
                // version stays so until it expires.
                if (!string.Equals(kept.Token, token, StringComparison.Ordinal) || kept.TokenExpiresAt <= now)
                {
                    if (store.FindToken(PlayerStore.HashToken(token), now) is not { } found || found.PlayerId != player)
                        throw new ApiException(ApiCodes.TokenInvalid, "登录已失效，请重新登录");
                    kept.Token = token;
                    kept.TokenExpiresAt = found.ExpiresAt;
                }
                if (AppliedRequests.Find(store, player, signature) is { } first)
                    return ApiResult.FromJson(first.Answer, first.RegisterTime);
                var call = new ApiCall
                {
                    Params = parameters, Store = store, Now = now, Day = DayOf(now), PlayerId = player, Token = token,
                    Prepared = prepared, Origin = origin,
                };
                staged = endpoint.Stage!(call);
                // An answer that writes nothing has no writer to confirm it: the version read again does.
                if (staged.Write is null && AnswerVersions.Current(store, player) != version)
                {
                    looks.TryRemove(player, out _);
                    continue;
                }
            }
            catch (NeedsWriterException)
            {
                looks.TryRemove(player, out _);
                return null;
            }
            catch (Exception ex) when (ex is not ApiException)
            {
                looks.TryRemove(player, out _);
                healthy = false;
                throw;
            }
            finally
            {
                try
                {
                    session.Rollback();
                }
                catch (Exception)
                {
                    // Only read: nothing to undo, but the connection is not kept.
                    healthy = false;
                }
                if (healthy && !disposed) readers.Add(session);
                else session.Dispose();
                // Stopped while this one read: its connection is not left open.
                if (disposed) DisposeReaders();
                reading.Release();
            }
            if (staged.Write is null) return ApiResult.FromUtf8(staged.Answer(version, staged.LastChange), staged.RegisterTime);
            var answer = staged.Answer(version + 1, staged.LastChange);
            var packed = AppliedRequests.Pack(answer.Span);
            try
            {
                await commits.RunAsync(player, store =>
                {
                    // A commit from outside the writers may have changed the player without moving its version.
                    if (commits.OutsideCommits != outside || store.Session.LockedVersion(player) != row) throw new StaleReadException();
                    if (staged.LatestAnswerOnly)
                        AnswerVersions.MoveOnOrFail(store, player, version, signature, packed, staged.RegisterTime, Stale);
                    else
                        AnswerVersions.MoveOnOrFail(store, player, version, Stale);
                    // Once a minute whatever the traffic: a database upgraded from keeping every sync's answer sheds them.
                    PruneAnswers(store, now);
                    staged.Write(store);
                    if (!staged.LatestAnswerOnly) AppliedRequests.PutPacked(store, player, signature, packed, staged.RegisterTime, now);
                    return true;
                });
            }
            catch (StaleReadException)
            {
                looks.TryRemove(player, out _);
                answer.Return();
                continue;
            }
            catch
            {
                looks.TryRemove(player, out _);
                throw;
            }
            finally
            {
                // The writer has run the writes, or never will: what they read goes back.
                staged.Borrowed?.Return();
            }
            // The copies become what the write left, at the version it moved to.
            if (staged.Kept is { } keep)
            {
                keep(kept.Cache);
                kept.Version = version + 1;
                // The write moved the row's version on once with the answer's.
                kept.Row = row + 1;
            }
            else
            {
                looks.TryRemove(player, out _);
            }
            return ApiResult.FromUtf8(answer, staged.RegisterTime);
        }
        return null;
    }

    /// <summary>
    /// The copies kept of the player's rows for staged reads, good while its answer version and the count of outside
    /// commits stand where they were read (every request that changes a player moves its version on); fresh ones otherwise.
    /// Only the request holding the player's turn uses them.
    /// </summary>
    private KeptLooks Looks(long player, long version, long outside, long? row)
    {
        if (looks.TryGetValue(player, out var known) && known.Version == version && known.Outside == outside && known.Row == row) return known;
        if (looks.Count >= LooksKept) looks.Clear();
        var fresh = new KeptLooks { Version = version, Outside = outside, Row = row };
        looks[player] = fresh;
        return fresh;
    }

    private sealed class KeptLooks
    {
        public long Version;
        public long Outside;
        public long? Row;
        public string? Token;
        public long TokenExpiresAt;

        // Staged reads never change a record they read (the replay works on its own copy), so it is kept and
        // handed out as it is.
        public PlayerCache Cache { get; } = new() { SharesRecords = true };
    }

    private static readonly Func<Exception> Stale = () => new StaleReadException();

    private void PruneAnswers(PlayerStore store, long now)
    {
        if (now < nextPrune) return;
        AppliedRequests.Prune(store, now - AnswersKeptSeconds);
        nextPrune = now + 60;
    }

    public void Dispose()
    {
        disposed = true;
        DisposeReaders();
    }

    private void DisposeReaders()
    {
        while (readers.TryTake(out var s)) s.Dispose();
    }

    /// <summary>Runs the handler unless the same signed request was applied before; runs on the writer.</summary>
    private ApiResult RunOnce(ApiEndpoint endpoint, ApiCall call, long player, string signature)
    {
        var store = call.Store;
        signature = signature.ToLowerInvariant();
        if (AppliedRequests.Find(store, player, signature) is { } first)
            return new ApiResult(JsonNode.Parse(first.Answer)!, first.RegisterTime);
        PruneAnswers(store, call.Now);
        var before = AppliedRequests.TotalChanges(store);
        var result = endpoint.Handle(call);
        var changed = AppliedRequests.TotalChanges(store) != before;
        var version = changed ? AnswerVersions.Next(store, player) : AnswerVersions.Current(store, player);
        var lastChange = AnswerVersions.LastChange(store, player);
        result = result.Then(data => BalanceStamp.Apply(data, version, lastChange));
        // A request that changed nothing can simply run again; one that did keeps its answer with the change.
        if (changed)
            AppliedRequests.Put(store, player, signature, result.Data.ToJsonString(Json.Options), result.RegisterTime, call.Now);
        return result;
    }

    private static async Task<Dictionary<string, string>> ReadParamsAsync(HttpContext ctx)
    {
        var result = await ReadRawParamsAsync(ctx);
        if (result.Count > MaxParameters) throw new ApiException(ApiCodes.TooLarge, "参数过多");
        foreach (var (name, value) in result)
        {
            var cap = LargeFields.TryGetValue(name, out var large) ? large : MaxFieldChars;
            if (value.Length > cap) throw new ApiException(ApiCodes.TooLarge, "参数过长: " + (name.Length > 64 ? name[..64] : name));
            // No honest text holds a NUL, and not every store can keep one.
            if (name.Contains('\0') || value.Contains('\0')) throw new ApiException(ApiCodes.BadParameter, "参数含有无效字符");
        }
        return result;
    }

    // Every request reads its parameters into a map: the maps are used again once a request is done with.
    private static readonly Recycled<Dictionary<string, string>> ParameterMaps = new(1024);

    private static void GiveBack(Dictionary<string, string> parameters)
    {
        if (parameters.Count > MaxParameters) return;
        parameters.Clear();
        ParameterMaps.Give(parameters);
    }

    private static async Task<Dictionary<string, string>> ReadRawParamsAsync(HttpContext ctx)
    {
        // Room for a sync's parameters, the largest honest set, without growing.
        var result = ParameterMaps.Take() ?? new Dictionary<string, string>(32, StringComparer.Ordinal);
        var req = ctx.Request;
        if (HttpMethods.IsGet(req.Method))
        {
            foreach (var (k, v) in req.Query) result[k] = v.ToString();
            return result;
        }
        if (req.ContentLength > MaxBodyBytes) throw new ApiException(ApiCodes.TooLarge, "请求内容过大");
        if (ctx.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = MaxBodyBytes;
        try
        {
            if (req.HasFormContentType)
            {
                var form = await req.ReadFormAsync();
                foreach (var (k, v) in form) result[k] = v.ToString();
                return result;
            }
            var (body, length) = await ReadBodyAsync(req);
            try
            {
                ReadObject(body.AsSpan(0, length), result);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(body);
            }
        }
        catch (DecoderFallbackException)
        {
            throw new ApiException(ApiCodes.BadParameter, "请求内容不是有效的文本");
        }
        catch (JsonException)
        {
            throw new ApiException(ApiCodes.BadParameter, "请求内容不是JSON");
        }
        catch (InvalidOperationException)
        {
            // A text that is not valid Unicode (a lone surrogate escaped in the JSON).
            throw new ApiException(ApiCodes.BadParameter, "请求内容不是有效的文本");
        }
        catch (InvalidDataException)
        {
            // A form the reader refuses: a NUL in a value, more values than it takes.
            throw new ApiException(ApiCodes.BadParameter, "请求内容不是有效的表单");
        }
        catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            throw new ApiException(ApiCodes.TooLarge, "请求内容过大");
        }
        return result;
    }

    /// <summary>The whole body in a pooled buffer the caller returns.</summary>
    private static async Task<(byte[] Buffer, int Length)> ReadBodyAsync(HttpRequest req)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(req.ContentLength is > 0 and <= MaxBodyBytes ? (int)req.ContentLength + 1 : 16 * 1024);
        var length = 0;
        try
        {
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (length > MaxBodyBytes) throw new ApiException(ApiCodes.TooLarge, "请求内容过大");
                    var larger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
                    buffer.AsSpan(0, length).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
                var read = await req.Body.ReadAsync(buffer.AsMemory(length));
                if (read == 0) return (buffer, length);
                length += read;
            }
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }
    }

    /// <summary>
    /// The members of a JSON object as texts: strings as they read, null as empty, anything else as its JSON.
    /// The whole text is checked first, so a body that is not JSON is refused as such wherever it breaks.
    /// </summary>
    private static void ReadObject(ReadOnlySpan<byte> json, Dictionary<string, string> result)
    {
        var check = new Utf8JsonReader(json);
        if (!check.Read()) throw new JsonException("empty");
        while (check.Read())
        {
        }
        var reader = new Utf8JsonReader(json);
        reader.Read();
        if (reader.TokenType != JsonTokenType.StartObject) throw new ApiException(ApiCodes.BadParameter, "请求内容不是对象");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = KnownName(ref reader) ?? reader.GetString()!;
            reader.Read();
            switch (reader.TokenType)
            {
                case JsonTokenType.String:
                    result[name] = reader.GetString()!;
                    break;
                case JsonTokenType.Null:
                    result[name] = "";
                    break;
                case JsonTokenType.StartObject or JsonTokenType.StartArray:
                    var start = (int)reader.TokenStartIndex;
                    reader.Skip();
                    result[name] = StrictUtf8.GetString(json[start..(int)reader.BytesConsumed]);
                    break;
                default:
                    result[name] = StrictUtf8.GetString(reader.ValueSpan);
                    break;
            }
        }
    }

    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    // The names honest clients send, shared instead of made again for every request.
    private static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> KnownNames =
        new[]
        {
            "udid", "bundle_id", "version", "timestamp", "signature", "request_id", "sync_data",
            SyncWire.StageBegin, SyncWire.StageEnd, SyncWire.ChangeBeginTime, SyncWire.ChangeBegin, SyncWire.ChangeEnd,
            SyncWire.FixSlotsBegin, SyncWire.FixSlotsEnd, SyncWire.Command, SyncWire.MoneyChange, SyncWire.ChipsChange,
            SyncWire.JarStage, SyncWire.JarFruitStage, SyncWire.BallLifestamp, SyncWire.BallExtra, SyncWire.AdInfo,
            SyncWire.UsersFruit,
        }.Concat(SyncWire.Queues).Distinct().ToDictionary(n => n, StringComparer.Ordinal).GetAlternateLookup<ReadOnlySpan<char>>();

    private static string? KnownName(ref Utf8JsonReader reader)
    {
        if (reader.ValueIsEscaped || reader.HasValueSequence || reader.ValueSpan.Length > 32) return null;
        Span<char> chars = stackalloc char[32];
        var bytes = reader.ValueSpan;
        for (var i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] >= 0x80) return null;
            chars[i] = (char)bytes[i];
        }
        return KnownNames.TryGetValue(chars[..bytes.Length], out var known) ? known : null;
    }

    // The envelope is written whole into a buffer of the thread's own, then into the connection's pipe with its
    // length: no stream writer's buffers per answer, and no chunked framing.
    [ThreadStatic] private static ArrayBufferWriter<byte>? envelopeBuffer;
    [ThreadStatic] private static Utf8JsonWriter? envelopeWriter;
    private const int EnvelopeKept = 256 * 1024;

    private static Task WriteAsync(HttpContext ctx, int code, ApiResult? result, string? error, long now, long? registerTime)
    {
        var buffer = envelopeBuffer ??= new ArrayBufferWriter<byte>(16 * 1024);
        buffer.ResetWrittenCount();
        var writer = envelopeWriter ??= new Utf8JsonWriter(buffer, Json.WriterOptions);
        writer.Reset(buffer);
        writer.WriteStartObject();
        writer.WriteNumber("code"u8, code);
        writer.WritePropertyName("data"u8);
        if (result is null) writer.WriteNullValue();
        // Texts written by this server, as it wrote them.
        else if (result.Utf8 is { } utf8) writer.WriteRawValue(utf8.Span, skipInputValidation: true);
        else if (result.Json is { } json) writer.WriteRawValue(json, skipInputValidation: true);
        else result.Data.WriteTo(writer);
        writer.WriteStartArray("errors"u8);
        if (error is not null) writer.WriteStringValue(error);
        writer.WriteEndArray();
        writer.WriteNumber("time"u8, now);
        writer.WriteStartArray("event"u8);
        writer.WriteEndArray();
        writer.WriteStartObject("tag"u8);
        if (registerTime is { } t) writer.WriteNumber("register_time"u8, t);
        writer.WriteEndObject();
        writer.WriteStartArray("notification"u8);
        writer.WriteEndArray();
        writer.WriteEndObject();
        writer.Flush();
        result?.Sent();
        var res = ctx.Response;
        res.ContentType = "application/json; charset=utf-8";
        res.ContentLength = buffer.WrittenCount;
        res.BodyWriter.Write(buffer.WrittenSpan);
        // One large answer does not keep its buffer on the thread for good.
        if (buffer.Capacity > EnvelopeKept)
        {
            envelopeBuffer = null;
            envelopeWriter = null;
        }
        var flush = res.BodyWriter.FlushAsync();
        return flush.IsCompletedSuccessfully ? Task.CompletedTask : flush.AsTask();
    }
}
