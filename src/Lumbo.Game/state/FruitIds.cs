namespace Lumbo.Game.State;

/// <summary>Fruit ids by level, in the order the fruit configuration lists each level's fruits.</summary>
public static class FruitIds
{
    public static readonly int[] fruit_level_1 = { 101, 102, 103, 104, 105, 106, 107, 108, 109, 110, 111, 112 };
    public static readonly int[] fruit_level_2 = { 201, 202, 203, 204, 205, 206, 207, 208, 209, 210, 211 };
    public static readonly int[] fruit_level_3 = { 301, 302 };

    /// <summary>The id of the fruit at a level and its order within the level (from 1); 0 when there is none.</summary>
    public static int FromLevelOrder(int level, int order)
    {
        var table = level switch
        {
            1 => fruit_level_1,
            2 => fruit_level_2,
            3 => fruit_level_3,
            _ => null,
        };
        return table != null && order >= 1 && order <= table.Length ? table[order - 1] : 0;
    }
}
