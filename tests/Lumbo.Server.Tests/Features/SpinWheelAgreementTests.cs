/*
 * Ranks the server's three spin prizes of each item kind by amount and checks that the client's
 * wheel, turned to the end angle for that prize's order, has the title of matching size and kind
 * at the top.
 */
using Lumbo.Game.Features.Spin;
using Lumbo.Rules;
using Lumbo.Server.Features;
using Lumbo.Server.Game;

namespace Lumbo.Server.Tests;

/// <summary>The prize the server pays for an order is the one the client's wheel stops on.</summary>
public sealed class SpinWheelAgreementTests
{
    [Fact]
    public void Every_prize_order_lands_on_a_sector_of_its_kind_and_size()
    {
        // Smallest first, matching the sort by amount: the lowest coin prize must stop on 少许红包.
        var sizes = new[] { "少许", "一些", "大量" };
        foreach (var kind in new[] { ItemKind.Coin, ItemKind.Token, ItemKind.Ball })
        {
            var word = kind switch { ItemKind.Coin => "红包", ItemKind.Token => "金币", _ => "小球" };
            var prizes = FeatureCatalog.Spin.Where(p => p.Type == kind).OrderBy(p => p.Amount).ToList();
            Assert.Equal(3, prizes.Count);
            for (var rank = 0; rank < 3; rank++)
            {
                var order = prizes[rank].Order;
                var sector = SpinWheel.SectorAtTop(SpinWheel.EndAngle(SpinWheel.SlotOf(order), 6));
                Assert.Equal(sizes[rank] + word, SpinWheel.Titles[sector]);
            }
        }
    }
}
