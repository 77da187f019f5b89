namespace Lumbo.Game.Net;

/// <summary>The answer of a piggy-bank claim.</summary>
public class ChargeRewardResponce
{
    public double total_money;

    public BalanceData? balance;

    public ChargeInfo? money_box_info;
}

/// <summary>The answer of a piggy-bank key spin.</summary>
public class ChargeSpinResponce
{
    public double total_money;

    public List<ChargeSpinItem>? this_time_reward;

    public ChargeInfo? info;
}

public class ChargeSpinItem
{
    public int order;

    /// <summary>Reward kind.</summary>
    public int type;

    public double amount;
}
