namespace Lumbo.Server.Game;

/// <summary>One entry of a reward table; <see cref="Weight"/> stays on the server.</summary>
public sealed record RewardEntry(int Order, ItemKind Type, decimal Amount, int Weight);
