using System.Text.Json.Nodes;

namespace Lumbo.Server.Api;

/// <summary>What an endpoint answered: the payload and the register time for the envelope's tag.</summary>
public sealed class ApiResult
{
    private Func<JsonNode>? build;
    private JsonNode? data;

    public ApiResult(JsonNode data, long? registerTime = null)
    {
        this.data = data;
        RegisterTime = registerTime;
    }

    private ApiResult(Func<JsonNode>? build, string? json, long? registerTime, byte[]? utf8 = null)
    {
        this.build = build;
        Json = json;
        Utf8 = utf8;
        RegisterTime = registerTime;
    }

    /// <summary>
    /// A payload built when it is first read, after the commit and off the database writer, from
    /// values the request no longer changes.
    /// </summary>
    public static ApiResult Later(Func<JsonNode> build, long? registerTime = null) => new(build, null, registerTime);

    /// <summary>A payload already written out, sent as it stands.</summary>
    public static ApiResult FromJson(string json, long? registerTime = null) => new(null, json, registerTime);

    /// <summary>As <see cref="FromJson"/>, already encoded.</summary>
    public static ApiResult FromUtf8(byte[] json, long? registerTime = null) => new(null, null, registerTime, json);

    /// <summary>The same answer, finished by <paramref name="finish"/> when it is first read.</summary>
    public ApiResult Then(Action<JsonNode> finish) => Later(() =>
    {
        var data = Data;
        finish(data);
        return data;
    }, RegisterTime);

    /// <summary>The payload as JSON text when it was given so; null when it is a tree.</summary>
    public string? Json { get; }

    /// <summary>The payload as UTF-8 JSON when it was given so.</summary>
    public byte[]? Utf8 { get; }

    public JsonNode Data
    {
        get
        {
            if (data is null)
            {
                data = Json is not null ? JsonNode.Parse(Json)! : Utf8 is not null ? JsonNode.Parse(Utf8)! : build!();
                build = null;
            }
            return data;
        }
    }

    public long? RegisterTime { get; }
}
