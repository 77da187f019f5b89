using Lumbo.Server.Game;


namespace Lumbo.Server.Features;

/// <summary>One prize a feature may pay, with its drawing weight.</summary>
public sealed record Prize(int Order, ItemKind Type, decimal Amount, int Weight);
