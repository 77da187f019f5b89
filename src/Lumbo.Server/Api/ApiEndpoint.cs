namespace Lumbo.Server.Api;

/// <summary>
/// A route of the game API: whether it needs a token, its handler, and optionally the work on the
/// request's own parameters that needs no database, done before the request queues for the writer, and
/// optionally a staging of the whole request on a read of the player, which leaves the writer only its writes.
/// </summary>
public sealed record ApiEndpoint(bool NeedsToken, Func<ApiCall, ApiResult> Handle,
    Func<IReadOnlyDictionary<string, string>, object>? Prepare = null, Func<ApiCall, StagedRequest>? Stage = null);
