using Lumbo.Game.State;

namespace Lumbo.Game.Player;

/// <summary>One configured reward: its order in its table, its kind and its amount (seconds for ad skills).</summary>
public class RewardConfig
{
    public int order;
    public ITEM_ID type;
    public float amount;

    public RewardConfig(int order, ITEM_ID type, float amount)
    {
        this.order = order;
        this.type = type;
        this.amount = amount;
    }
}
