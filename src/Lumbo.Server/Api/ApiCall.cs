using Lumbo.Server.Storage;

namespace Lumbo.Server.Api;

/// <summary>One verified request inside its transaction.</summary>
public sealed class ApiCall
{
    public required IReadOnlyDictionary<string, string> Params { get; init; }
    public required PlayerStore Store { get; init; }
    public required long Now { get; init; }
    public required long Day { get; init; }
    /// <summary>The player of the token, or null for requests sent without one.</summary>
    public long? PlayerId { get; init; }
    public string? Token { get; init; }
    /// <summary>What the endpoint's preparation made of the parameters, null when it has none.</summary>
    public object? Prepared { get; init; }

    /// <summary>"scheme://host:port" the request was sent to, for links back to this server (avatars); null outside a request.</summary>
    public string? Origin { get; init; }

    public string Need(string name) =>
        Params.TryGetValue(name, out var v) ? v : throw new ApiException(ApiCodes.MissingParameter, "缺少参数: " + name);

    public long Player => PlayerId ?? throw new ApiException(ApiCodes.TokenInvalid, "登录已失效，请重新登录");
}
