/*
 * Pins the texts shown for a reward and for the player's balances after it. The reward type
 * selects the format and which balance grows: type 1 adds to money, type 2 to chips, and type 3 to
 * neither.
 */
using Lumbo.Game.Net;

namespace Lumbo.Game.Tests.Net;

public class RewardDisplayTests
{
    private static ECPMRewardResponce Reward(int type, double amount) => new() { reward_type = type, reward_amount = amount };

    /// <summary>
    /// Type 1 shows two decimals, type 2 whole numbers with commas, and type 3 the plain number.
    /// Zero chips give empty text. As a double, 1.005 lies just below the half, so reaching 1.01
    /// needs rounding on its decimal form.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5, "0.50")]
    [InlineData(1, 1.005, "1.01")]
    [InlineData(1, 2.675, "2.68")]
    [InlineData(2, 12345, "12,345")]
    [InlineData(2, 1234567.5, "1,234,568")]
    [InlineData(2, 0, "")]
    [InlineData(3, 20, "20")]
    [InlineData(3, 2.5, "2.5")]
    public void AmountTextFollowsTheRewardKind(int type, double amount, string expected)
    {
        Assert.Equal(expected, Reward(type, amount).GetAmount());
    }

    /// <summary>
    /// One decimal is always shown but no leading zero, so an empty balance reads .0 and 0.05
    /// rounds up to .1.
    /// </summary>
    [Theory]
    [InlineData(2, 234, "1000", "1,234.0")]
    [InlineData(2, 0, "0", ".0")]
    [InlineData(1, 5, "1000", "1,000.0")]
    [InlineData(2, 0.05, "0", ".1")]
    public void ChipsAfterTheRewardAddOnlyChipRewards(int type, double amount, string playerChips, string expected)
    {
        var reward = Reward(type, amount);

        Assert.Equal(expected, reward.GetTokenString(decimal.Parse(playerChips)));
    }

    [Fact]
    public void ChipTotalIsExact()
    {
        Assert.Equal(1000.3m, Reward(2, 0.3).GetToken(1000m));
        Assert.Equal(1000m, Reward(1, 0.3).GetToken(1000m));
    }

    /// <summary>
    /// In the last row nothing is added, and 12.345 rounds up to 12.35.
    /// </summary>
    [Theory]
    [InlineData(1, 0.2, "0.1", "0.30")]
    [InlineData(2, 500, "5", "5.00")]
    [InlineData(3, 10, "12.345", "12.35")]
    public void MoneyAfterTheRewardAddsOnlyMoneyRewards(int type, double amount, string playerMoney, string expected)
    {
        Assert.Equal(expected, Reward(type, amount).GetCoinString(decimal.Parse(playerMoney)));
    }

    [Theory]
    [InlineData("Hyper Wallet", true)]
    [InlineData("hyper wallet", false)]
    [InlineData("Hyper Wallet ", false)]
    [InlineData(null, false)]
    public void HyperWalletMatchesTheNameExactly(string? name, bool expected)
    {
        Assert.Equal(expected, new CashItem { name = name }.IsHyperWallet());
    }
}
