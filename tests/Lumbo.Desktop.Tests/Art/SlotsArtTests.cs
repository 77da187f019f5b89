/*
 * Compares three things that must agree: the reward table the server's catalog holds, the symbol
 * the client picks for each order, and the picture painted for that symbol. Each served order
 * becomes a theory case, whose reward is turned into a deserved picture and compared with the one
 * shown. Two further tests check the amounts behind the two cash pictures and the symbols of the
 * reward list's rows.
 */
using Lumbo.Desktop.Art;
using Lumbo.Game.Features.Rewards;
using Lumbo.Game.Slots;
using Lumbo.Rules;
using Lumbo.Server.Game;

namespace Lumbo.Desktop.Tests.Art;

/// <summary>A winning line must picture what the served reward table pays for the order that chose it.</summary>
public class SlotsArtTests
{
    private static readonly IReadOnlyList<RewardEntry> Served = new GameCatalog().SlotsReward;

    /// <summary>The picture a reward deserves by what the machine does with it; null when it pays nothing visible.</summary>
    private static SymbolPrize? Deserved(RewardEntry e) => e.Type switch
    {
        ItemKind.Fruit => SymbolPrize.Fruit,
        ItemKind.Coin => SymbolPrize.Cash,
        ItemKind.Ball => SymbolPrize.FiveBalls,
        ItemKind.CoinBlock when decimal.Round(e.Amount, 2) == 0.49m => SymbolPrize.BoardOfMoney,
        ItemKind.CoinBlock when e.Amount < 0.49m => SymbolPrize.MoneyBlocks,
        ItemKind.BallFallInstant => SymbolPrize.BallsAtOnce,
        ItemKind.BallFallFollow => SymbolPrize.BallsInTurn,
        ItemKind.PopCoin => SymbolPrize.PopCoin,
        _ => null,
    };

    public static TheoryData<int> ServedOrders()
    {
        // Only the order travels as test data; the test looks its entry up again, which needs each
        // order to occur once, since Single throws on a duplicate.
        var data = new TheoryData<int>();
        foreach (var e in Served)
        {
            data.Add(e.Order);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ServedOrders))]
    public void WinningLinePicturesThePrizeItsOrderPays(int order)
    {
        var entry = Served.Single(e => e.Order == order);
        var symbol = SlotsRewards.SymbolOfOrder(order);
        // The arms are tried in order, so a CoinBlock of 0.486 rounds to 0.49 and gets
        // BoardOfMoney though it is below 0.49. One of 0.3 gets MoneyBlocks, and one of 0.6
        // matches no arm and gives null.
        var deserved = Deserved(entry);
        if (deserved == null)
        {
            // Three equal symbols that pay nothing would promise a prize.
            Assert.Equal(0, symbol);
            return;
        }

        Assert.NotEqual(0, symbol);
        // Symbols count from 1 because 0 means no winning line, so symbol 1 reads Prizes[0].
        var shown = SlotsArt.Prizes[symbol - 1];
        // Either cash picture is right for a coin here; the next test checks that the bigger one
        // goes with bigger amounts.
        if (deserved == SymbolPrize.Cash)
        {
            Assert.Contains(shown, new[] { SymbolPrize.Cash, SymbolPrize.BigCash });
        }
        else
        {
            Assert.Equal(deserved, shown);
        }
    }

    [Fact]
    public void BiggerCashPicturePaysMoreThanEveryPlainCoin()
    {
        // Orders with symbol 0 are dropped first, as they would index Prizes at -1.
        var cash = Served.Where(e => e.Type == ItemKind.Coin && SlotsRewards.SymbolOfOrder(e.Order) != 0)
            .Select(e => (e.Amount, Prize: SlotsArt.Prizes[SlotsRewards.SymbolOfOrder(e.Order) - 1])).ToList();
        var big = cash.Where(x => x.Prize == SymbolPrize.BigCash).Select(x => x.Amount).ToList();
        var plain = cash.Where(x => x.Prize == SymbolPrize.Cash).Select(x => x.Amount).ToList();
        Assert.NotEmpty(plain);
        // Every pair is compared and equality fails, so the smallest big-cash amount must exceed
        // the largest plain one.
        Assert.All(big, b => Assert.All(plain, p => Assert.True(b > p, $"big-cash picture pays {b}, a plain coin {p}")));
    }

    [Fact]
    public void RewardListRowsShowTheSymbolTheReelsStopOn()
    {
        Assert.All(RewardListTipController.Lines, line => Assert.Equal(SlotsRewards.SymbolOfOrder(line.Order), line.Symbol));
        Assert.Equal(13, SlotsArt.Prizes.Count);
    }
}
