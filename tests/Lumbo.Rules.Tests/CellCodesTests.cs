/*
 * Pins the integer codes that stand for board cells and the letters that stand for indexes. One
 * test checks a table of codes row by row, a second walks each block kind from its full code down
 * to empty, and a third scans a range of codes for party drops. The last turns indexes into
 * letters and back.
 */
namespace Lumbo.Rules.Tests;

public sealed class CellCodesTests
{
    /// <summary>
    /// Within a run the code falls together with the hit points: 51 has 3 and a hit leaves 50.
    /// Unknown codes have no hit points and come back from AfterHit unchanged.
    /// </summary>
    [Theory]
    // code, kind, hit points left, code after one hit, units a kill pays
    [InlineData(0, CellKind.None, 0, 0, 0)]
    [InlineData(1, CellKind.Token, 1, 0, 1)]
    [InlineData(5, CellKind.Token, 5, 4, 5)]
    [InlineData(6, CellKind.Coin, 1, 0, 1)]
    [InlineData(7, CellKind.Obstacle, 1, 0, 0)]
    [InlineData(8, CellKind.Unknown, 0, 8, 0)]
    [InlineData(48, CellKind.Unknown, 0, 48, 0)]
    [InlineData(49, CellKind.SmallBomb, 1, 0, 0)]
    [InlineData(51, CellKind.SmallBomb, 3, 50, 0)]
    [InlineData(52, CellKind.BagToken, 1, 0, 1)]
    [InlineData(56, CellKind.BagToken, 5, 55, 5)]
    [InlineData(57, CellKind.PopCoin, 1, 0, 0)]
    [InlineData(59, CellKind.PopCoin, 3, 58, 0)]
    [InlineData(60, CellKind.ThornBall, 1, 0, 0)]
    [InlineData(61, CellKind.SplitBall, 1, 0, 0)]
    [InlineData(65, CellKind.SplitBall, 5, 64, 0)]
    [InlineData(66, CellKind.BagCoin, 1, 0, 1)]
    [InlineData(68, CellKind.BagCoin, 3, 67, 3)]
    [InlineData(71, CellKind.BagSuper, 1, 0, 0)]
    [InlineData(72, CellKind.Unknown, 0, 72, 0)]
    [InlineData(-1, CellKind.Unknown, 0, -1, 0)]
    public void Each_code_has_its_kind_hit_points_and_what_a_hit_leaves(int code, CellKind kind, int hp, int after, int killUnits)
    {
        Assert.Equal(kind, CellCodes.KindOf(code));
        Assert.Equal(hp, CellCodes.HitPoints(code));
        Assert.Equal(after, CellCodes.AfterHit(code));
        Assert.Equal(killUnits, CellCodes.KillUnits(code));
        Assert.Equal(hp > 0, CellCodes.IsHittable(code));
    }

    [Fact]
    public void A_fresh_block_is_the_full_end_of_its_run_and_hits_walk_it_down_to_empty()
    {
        foreach (var kind in Enum.GetValues<CellKind>().Where(k => k is not (CellKind.None or CellKind.Unknown)))
        {
            var code = CellCodes.FullCode(kind);
            Assert.True(CellCodes.IsFreshCode(code), kind.ToString());
            Assert.Equal(FullHitPoints.Of(kind), CellCodes.HitPoints(code));
            var hits = 0;
            // If AfterHit returned a full code unchanged, it would still be fresh on the second
            // pass, so the freshness check fails the test instead of letting the loop spin.
            for (; code != CellCodes.Empty; hits++)
            {
                Assert.Equal(kind, CellCodes.KindOf(code));
                Assert.Equal(hits > 0, !CellCodes.IsFreshCode(code));
                code = CellCodes.AfterHit(code);
            }

            Assert.Equal(FullHitPoints.Of(kind), hits);
        }
    }

    [Fact]
    public void Party_drops_are_fresh_special_blocks_only()
    {
        int[] party = [CellCodes.BagTokenFull, CellCodes.BagCoinFull, CellCodes.PopCoinFull, CellCodes.SmallBombFull,
            CellCodes.SplitBallFull, CellCodes.ThornBall];
        // The scan runs from -1 to 78 in rising order, so the expected codes are sorted to match;
        // a missing or an extra party code fails the comparison.
        Assert.Equal(party.Order(), Enumerable.Range(-1, 80).Where(CellCodes.IsPartyCode));
        Assert.All(party, code => Assert.True(CellCodes.IsFreshCode(code)));
    }

    [Fact]
    public void Order_letters_cover_fifty_two_indexes_and_refuse_the_rest()
    {
        var letters = Enumerable.Range(0, OrderLetters.Count).Select(OrderLetters.FromIndex).ToArray();
        Assert.Equal("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ", new string(letters));
        Assert.Equal(Enumerable.Range(0, OrderLetters.Count), letters.Select(OrderLetters.ToIndex));
        // Includes the direct neighbours of both letter ranges: @ and [ around A to Z, ` and {
        // around a to z.
        Assert.All("0@[`{ ", c => Assert.Equal(-1, OrderLetters.ToIndex(c)));
    }
}
