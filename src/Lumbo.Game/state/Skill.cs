namespace Lumbo.Game.State;

/// <summary>One reward drawn from a reserve queue.</summary>
public sealed class Skill
{
    /// <summary>The configuration order it was drawn as (queue letter index + 1).</summary>
    public int order;

    /// <summary>Money, chips or balls; 1 for a slots fruit and for an ad skill. Decimal because it can be money.</summary>
    public decimal rewardAmount;

    public ITEM_ID rewardType;

    /// <summary>For a fruit: its id (101-112, 201-211, 301, 302); 0 when the fruit is unknown.</summary>
    public int fruitID;

    /// <summary>For an ad skill: its duration in whole seconds.</summary>
    public int buffTime;

    /// <summary>For a fruit: 1, 2 or 3; 0 when the fruit is unknown.</summary>
    public int fruitLevel;

    /// <summary>For a fruit: the fruit index 1-25; 0 when no fruit is known.</summary>
    public int fruitIndex;
}
