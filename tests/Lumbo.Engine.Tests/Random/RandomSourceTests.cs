/*
 * Checks the random source's contract: equal seeds give equal sequences, integer ranges leave out
 * their maximum, and float ranges may include both ends. The seeds are fixed, so the statistical
 * bounds give the same verdict on each run.
 */
using Lumbo.Engine;

namespace Lumbo.Engine.Tests;

public sealed class RandomSourceTests
{
    [Fact]
    public void Same_seed_same_sequence_and_reseed_restarts_it()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        // ToList stores the draws. Left lazy, the query would draw fresh numbers from `a` at each
        // comparison.
        var first = Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)).ToList();
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)));
        a.Reseed(42);
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)));
        Assert.NotEqual(first, Enumerable.Range(0, 50).Select(_ => new RandomSource(43).Range(0, 1000)));
    }

    [Fact]
    public void Integer_range_excludes_the_maximum_and_reaches_every_value()
    {
        var r = new RandomSource(7);
        var counts = new int[4];
        for (var i = 0; i < 4000; i++)
        {
            // Range(1, 5) may give 1 to 4, which map to slots 0 to 3; a 5 would index past the
            // array and throw.
            counts[r.Range(1, 5) - 1]++;
        }

        // 4000 draws over four values average 1000 each, with 150 allowed either way.
        Assert.All(counts, c => Assert.InRange(c, 850, 1150));
        Assert.Equal(int.MinValue + 1, new RandomSource(1).Range(int.MinValue + 1, int.MinValue + 2));
        // This span is 2^32 - 1, more than an int can hold, so a plain int subtraction of the
        // bounds would overflow.
        Assert.InRange(new RandomSource(1).Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    public void Empty_integer_range_gives_the_minimum(int min, int max) =>
        Assert.Equal(min, new RandomSource(1).Range(min, max));

    [Fact]
    public void Float_values_stay_within_their_closed_bounds()
    {
        var r = new RandomSource(3);
        for (var i = 0; i < 10_000; i++)
        {
            Assert.InRange(r.Value, 0f, 1f);
            Assert.InRange(r.Range(-2.5f, 2.5f), -2.5f, 2.5f);
            // Reversed bounds are accepted and cover the same interval as 1 to 3.
            Assert.InRange(r.Range(3f, 1f), 1f, 3f);
        }

        Assert.Equal(4f, r.Range(4f, 4f));
        var mean = Enumerable.Range(0, 10_000).Average(_ => r.Value);
        // Uniform values average 0.5; with 10,000 draws the standard error is about 0.003, so 0.02
        // leaves ample room.
        Assert.InRange(mean, 0.48, 0.52);
    }
}
