using Lumbo.Server.Storage;

namespace Lumbo.Server.Api;

/// <summary>
/// A request worked out off the writer against what one read showed: the writes it leaves for the writer,
/// and its answer once the answer version it carries is known.
/// </summary>
public sealed class StagedRequest
{
    /// <summary>What the writer does; null when the request changes nothing. Throws <see cref="StaleReadException"/>
    /// when what it finds is not what the read showed.</summary>
    public Action<PlayerStore>? Write { get; init; }

    /// <summary>The answer's data as UTF-8 JSON, from the answer version and the board change it includes.</summary>
    public required Func<long, long, Utf8Text> Answer { get; init; }

    /// <summary>The board change the player's balances include once the writes are done.</summary>
    public required long LastChange { get; init; }

    public long? RegisterTime { get; init; }

    /// <summary>Bytes the writes read, given back to the pool once the writer is done with them.</summary>
    public Utf8Text? Borrowed { get; init; }

    /// <summary>
    /// Sets the copies kept of the player to what the writes leave, once they are committed; null when the kept
    /// copies cannot say, and they are dropped.
    /// </summary>
    public Action<PlayerCache>? Kept { get; init; }

    /// <summary>
    /// The request's own numbering makes a late copy of it apply nothing, so its answer is kept only until the
    /// player's next such request, for the resend of a client still waiting for it. Never for a request that a
    /// copy would apply again (a claim): those keep every answer for the timestamp window.
    /// </summary>
    public bool LatestAnswerOnly { get; init; }
}

/// <summary>The player changed between the read a request was worked out on and its writes; it is worked out again.</summary>
public sealed class StaleReadException() : Exception("the player changed since the request was read");
