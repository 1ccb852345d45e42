/*
 * Checks RandomSource with fixed seeds: the same seed repeats its sequence, Range draws from min
 * up to but not including max, and an empty interval gives min.
 */
using Nosh.Engine.Randomness;

namespace Nosh.Tests.Engine;

public sealed class RandomSourceTests
{
    [Theory]
    [InlineData(0UL)]
    [InlineData(1UL)]
    [InlineData(20240611UL)]
    [InlineData(ulong.MaxValue)]
    public void TheSameSeedGivesTheSameSequence(ulong seed)
    {
        var first = Draws(new RandomSource(seed));

        Assert.Equal(first, Draws(new RandomSource(seed)));
        // In C#'s default unchecked arithmetic ulong.MaxValue + 1 wraps to 0, so the last row
        // compares with seed 0.
        Assert.NotEqual(first, Draws(new RandomSource(seed + 1)));
        Assert.True(first.Distinct().Count() > 990, "the sequence repeats itself");
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(5, 6)]
    [InlineData(-3, 4)]
    [InlineData(0, 10)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 3)]
    public void RangeGivesEveryWholeNumberFromMinUpToButNotIncludingMax(int min, int max)
    {
        var random = new RandomSource(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var value = random.Range(min, max);
            // InRange includes both its bounds, hence max - 1.
            Assert.InRange(value, min, max - 1);
            seen.Add(value);
        }
        Assert.Equal(max - min, seen.Count);
    }

    /// <summary>
    /// These widths do not fit an int: from -1 to 2147483647 is 2147483648, which as an int would
    /// turn negative.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(-1, int.MaxValue)]
    [InlineData(int.MinValue, 0)]
    public void WideRangesStayInside(int min, int max)
    {
        var random = new RandomSource(3);
        for (var i = 0; i < 5000; i++) Assert.InRange(random.Range(min, max), min, max - 1);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 2)]
    [InlineData(0, -1)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void AnEmptyRangeGivesMin(int min, int max)
    {
        var random = new RandomSource(11);
        for (var i = 0; i < 10; i++) Assert.Equal(min, random.Range(min, max));
    }

    /// <summary>
    /// ToArray fixes the draws, since a lazy query would advance the source again at every
    /// enumeration.
    /// </summary>
    private static uint[] Draws(RandomSource random) => Enumerable.Range(0, 1000).Select(_ => random.NextUInt()).ToArray();
}
