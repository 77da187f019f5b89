namespace Lumbo.Server.Api;

/// <summary>A refusal that becomes an envelope with a code and a message; nothing is committed.</summary>
public sealed class ApiException(int code, string message) : Exception(message)
{
    public int Code { get; } = code;
}
