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

    private ApiResult(Func<JsonNode>? build, string? json, long? registerTime, Utf8Text? utf8 = null)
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

    /// <summary>As <see cref="FromJson"/>, already encoded; its array goes back to the pool once the answer is sent.</summary>
    public static ApiResult FromUtf8(Utf8Text json, long? registerTime = null) => new(null, null, registerTime, json);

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
    public Utf8Text? Utf8 { get; private set; }

    /// <summary>The answer is sent: its bytes go back to the pool and are not read again.</summary>
    public void Sent()
    {
        if (Utf8 is not { } utf8) return;
        Utf8 = null;
        utf8.Return();
    }

    public JsonNode Data
    {
        get
        {
            if (data is null)
            {
                data = Json is not null ? JsonNode.Parse(Json)! : Utf8 is { } utf8 ? JsonNode.Parse(utf8.Span)! : build!();
                build = null;
            }
            return data;
        }
    }

    public long? RegisterTime { get; }
}
