namespace Lumbo.Server.Api;

/// <summary>What an endpoint answered: the payload and the register time for the envelope's tag.</summary>
public sealed class ApiResult
{
    private Func<System.Text.Json.Nodes.JsonNode>? build;
    private System.Text.Json.Nodes.JsonNode? data;

    public ApiResult(System.Text.Json.Nodes.JsonNode data, long? registerTime = null)
    {
        this.data = data;
        RegisterTime = registerTime;
    }

    private ApiResult(Func<System.Text.Json.Nodes.JsonNode> build, long? registerTime)
    {
        this.build = build;
        RegisterTime = registerTime;
    }

    /// <summary>
    /// A payload built when it is first read, after the commit and off the database writer, from
    /// values the request no longer changes.
    /// </summary>
    public static ApiResult Later(Func<System.Text.Json.Nodes.JsonNode> build, long? registerTime = null) => new(build, registerTime);

    /// <summary>The same answer, finished by <paramref name="finish"/> when it is first read.</summary>
    public ApiResult Then(Action<System.Text.Json.Nodes.JsonNode> finish) => Later(() =>
    {
        var data = Data;
        finish(data);
        return data;
    }, RegisterTime);

    public System.Text.Json.Nodes.JsonNode Data
    {
        get
        {
            if (data is null)
            {
                data = build!();
                build = null;
            }
            return data;
        }
    }

    public long? RegisterTime { get; }
}
