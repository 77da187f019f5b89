using System.Collections.Frozen;

namespace Lumbo.Game.Player;

/// <summary>Fixed game tables.</summary>
public static class GameConfig
{
    /// <summary>The fruit ids a player may own: 101-112, 201-211, 301-304.</summary>
    public static readonly FrozenDictionary<int, bool> FRUITS_CONFIG = Enumerable.Range(101, 12)
        .Concat(Enumerable.Range(201, 11))
        .Concat(Enumerable.Range(301, 4))
        .ToFrozenDictionary(id => id, _ => true);
}
