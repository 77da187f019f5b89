namespace Lumbo.Server.Hosting;

/// <summary>One route: its path (a pattern with {names} where it has parameters), its methods, and for the game API whether it needs a token.</summary>
public sealed record ServedRoute(string Path, IReadOnlyList<string> Methods, bool GameApi, bool NeedsToken);
