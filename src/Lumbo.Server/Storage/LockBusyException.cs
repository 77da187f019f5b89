namespace Lumbo.Server.Storage;

/// <summary>Another process holds the player's row; the request waits for a later batch.</summary>
public sealed class LockBusyException(Exception inner) : Exception("the player is busy in another process", inner);
