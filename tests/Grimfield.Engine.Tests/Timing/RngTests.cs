/*
 * Checks that Rng repeats its stream for a given seed and keeps its integer and float draws in
 * range. Seeds are fixed, so every run draws the same numbers and a failure can be repeated.
 */
using Grimfield.Engine;

namespace Grimfield.Engine.Tests.Timing;

public sealed class RngTests
{
    [Fact]
    public void The_same_start_value_gives_the_same_stream_and_another_a_different_one()
    {
        var a = new Rng(42);
        var b = new Rng(42);
        var c = new Rng(43);
        // ToArray matters: a lazy sequence would draw fresh numbers from a at the second
        // comparison.
        var first = Enumerable.Range(0, 8).Select(_ => a.NextULong()).ToArray();
        Assert.Equal(first, Enumerable.Range(0, 8).Select(_ => b.NextULong()));
        Assert.NotEqual(first, Enumerable.Range(0, 8).Select(_ => c.NextULong()));
        Assert.NotEqual(0UL, new Rng(0UL).NextULong());
    }

    /// <summary>
    /// The widest row spans more than an int can hold. An empty or reversed range returns min, as
    /// with (10, 2) giving 10.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 5)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(3, 3)]
    [InlineData(10, 2)]
    public void Integer_ranges_stay_inside_min_inclusive_max_exclusive(int min, int max)
    {
        var rng = new Rng(7);
        for (var i = 0; i < 2000; i++)
        {
            var v = rng.Range(min, max);
            if (max <= min) Assert.Equal(min, v);
            else Assert.InRange(v, min, max - 1);
        }
    }

    [Fact]
    public void Floats_are_in_zero_to_one_and_cover_it()
    {
        var rng = new Rng(9);
        var values = Enumerable.Range(0, 5000).Select(_ => rng.NextFloat()).ToArray();
        Assert.All(values, v => Assert.InRange(v, 0f, 0.99999994f));
        Assert.True(values.Min() < 0.01f && values.Max() > 0.99f);
        // The upper end is allowed here because 2 + 0.99999994 rounds to 3 in float.
        Assert.All(Enumerable.Range(0, 1000).Select(_ => rng.Range(2f, 3f)), v => Assert.InRange(v, 2f, 3f));
    }
}
