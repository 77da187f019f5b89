using Lumbo.Server.Game;


namespace Lumbo.Server.Features;

/// <summary>A daily mission: kind 1 login, 2 balls used, 3 lucky spins, 4 skills used.</summary>
public sealed record MissionDef(int TaskId, int Kind, int Need, ItemKind RewardType, decimal RewardAmount);
