using System.Globalization;
using Lumbo.Game.App;

namespace Lumbo.Game.Net;

/// <summary>The answer of an ad reward claim.</summary>
public class ECPMRewardResponce : BaseResponce
{
    /// <summary>What was paid: 1 money, 2 chips, 3 balls.</summary>
    public int reward_type;

    /// <summary>Index of the prize won on the lucky spin.</summary>
    public int reward_order;

    public int daily_video_times;

    public double reward_amount;

    public SiginInfo? sign_info;

    public BalanceData? balance;

    public GameInfoData? game_info;

    public ChargeInfo? money_box_info;

    private const int RewardMoney = 1;
    private const int RewardChips = 2;

    /// <summary>The amount paid, as the reward dialog shows it.</summary>
    public string GetAmount()
    {
        return reward_type switch
        {
            RewardMoney => GameTool.FormatMoney(RewardAsDecimal()),
            RewardChips => GameTool.FormatChips(RewardAsDecimal()),
            _ => reward_amount.ToString(CultureInfo.InvariantCulture),
        };
    }

    /// <summary>The player's chips (<paramref name="playerToken"/>) after this reward, before the server's balance arrives.</summary>
    public decimal GetToken(decimal playerToken)
    {
        return playerToken + (reward_type == RewardChips ? RewardAsDecimal() : 0m);
    }

    public string GetTokenString(decimal playerToken) => GameTool.FormatChipsOneDecimal(GetToken(playerToken));

    /// <summary>The player's money after this reward, two decimals.</summary>
    public string GetCoinString(decimal playerCoin)
    {
        return GameTool.FormatMoney(playerCoin + (reward_type == RewardMoney ? RewardAsDecimal() : 0m));
    }

    // The amount travels as a JSON number; its shortest text is the exact value the server meant.
    private decimal RewardAsDecimal() => DecimalText.FromDouble(reward_amount);
}
