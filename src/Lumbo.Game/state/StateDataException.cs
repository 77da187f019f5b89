namespace Lumbo.Game.State;

/// <summary>
/// A server game record that cannot be loaded (bad fruit list or number text). The login catches it and takes its
/// failure path; the message is the line to log.
/// </summary>
public sealed class StateDataException : Exception
{
    public StateDataException(string message)
        : base(message)
    {
    }
}
