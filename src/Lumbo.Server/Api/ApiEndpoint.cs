namespace Lumbo.Server.Api;

/// <summary>A route of the game API: whether it needs a token, and its handler.</summary>
public sealed record ApiEndpoint(bool NeedsToken, Func<ApiCall, ApiResult> Handle);
