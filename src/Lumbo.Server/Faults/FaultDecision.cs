namespace Lumbo.Server.Faults;

/// <summary>What happens to one request: an optional delay, then at most one fault.</summary>
public readonly record struct FaultDecision(int DelayMs, FaultKind Kind);
