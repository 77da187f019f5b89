/*
 * Checks the payout rule and the choice of box looks as plain functions, with no scene or server.
 * Money goes by the first pair that the worth passes and multiplies the worth by 100,000 and that
 * pair's factor. Openings takes its random source as an argument, so fixed seeds make a run
 * repeatable.
 */
using Lumbo.Game.Features.BlindBoxes;
using Lumbo.Game.Net;

namespace Lumbo.Game.Tests.Features.BlindBox;

public sealed class BlindBoxRuleTests
{
    private static BlindBoxChips Rule(string op, params double[][] options) =>
        new() { operation = op, options = options.Select(static o => o.ToList()).ToList() };

    [Theory]
    // A worth drawn in single precision is compared widened: 0.121f is just under 0.121 but over 0.12.
    [InlineData(">=", 0.121f, 12100.0)]
    [InlineData(">", 0.125f, 12500.0)]
    [InlineData("<", 0.121f, 24200.0)]
    [InlineData("<=", 0.125f, 25000.0)]
    [InlineData("=", 0.121f, 0.0)]
    public void The_first_pair_whose_threshold_the_worth_passes_sets_the_factor(string op, float worth, double money)
    {
        // The order of the pairs decides. With "<", 0.121 already passes 0.125 and earns factor 2,
        // giving 24,200; with ">=" it misses 0.125 and falls to 0.12 with factor 1, giving 12,100.
        var rule = Rule(op, [0.125, 2], [0.12, 1]);
        Assert.Equal(money, BlindBoxRule.Money(rule, worth), 0);
    }

    [Fact]
    public void No_pair_reached_or_no_options_pays_nothing()
    {
        Assert.Equal(0, BlindBoxRule.Money(Rule(">=", [0.2, 3]), 0.12));
        Assert.Equal(0, BlindBoxRule.Money(new BlindBoxChips { operation = ">=" }, 0.12));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    public void Openings_hold_as_many_winning_looks_as_the_grade_and_at_least_three_entries(int grade, int wins)
    {
        for (var seed = 0; seed < 200; seed++)
        {
            var random = new Random(seed);
            var names = BlindBoxRule.Openings(grade, random.Next);
            // Grade 1 gives three entries with one win, while grade 5 gives five, all of them
            // wins.
            Assert.Equal(Math.Max(3, grade), names.Count);
            Assert.Equal(wins, names.Count(static n => n == BlindBoxRule.OpenWin));
        }
    }

    [Fact]
    public void The_shuffle_moves_every_entry_so_one_winning_look_never_lands_on_the_first_box()
    {
        var seen = new HashSet<int>();
        for (var seed = 0; seed < 500; seed++)
        {
            var random = new Random(seed);
            var names = BlindBoxRule.Openings(1, random.Next);
            Assert.Equal(BlindBoxRule.OpenPlain, names[0]);
            // IndexOf gives -1 if the winning look is missing, which the final comparison would
            // catch.
            seen.Add(names.IndexOf(BlindBoxRule.OpenWin));
        }

        // It still reaches both other boxes.
        Assert.Equal([1, 2], seen.Order());
    }
}
