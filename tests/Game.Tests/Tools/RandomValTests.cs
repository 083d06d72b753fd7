/*
 * Checks the random helpers through a world made current for the draws, since the helpers take no
 * generator as an argument. One group of tests covers picking a value other than the current one,
 * both where the range offers a choice and where it does not. The other covers the random sign and
 * its repeatability from a seed.
 */
using Keldra.Tools;
using TapRally.Engine;

namespace TapRally.Game.Tests.Tools;

public class RandomValTests
{
    /// <summary>
    /// The upper bound is exclusive: with current 2 and the range 0 to 3 only 0 and 1 remain. A
    /// current value outside the range, such as 7, rules nothing out, so three values remain.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 3)]
    [InlineData(0, 0, 2)]
    [InlineData(-1, -1, 1)]
    [InlineData(7, 0, 3)]
    public void NonMatchingRandomValue_never_returns_the_current_value_and_stays_in_range(int current, int min, int max)
    {
        var world = new World(new WorldOptions { Seed = 5 });
        using var ambient = world.MakeCurrent();
        var seen = new HashSet<int>();
        // With at most three candidates, 200 draws leave ample room for each to appear, and the
        // fixed seed makes the outcome the same on each run.
        for (var i = 0; i < 200; i++)
        {
            var value = RandomVal.NonMatchingRandomValue(current, min, max);
            Assert.NotEqual(current, value);
            Assert.InRange(value, min, max - 1);
            seen.Add(value);
        }

        // Every other value of the range comes up.
        var others = Enumerable.Range(min, max - min).Count(v => v != current);
        // Each value seen has already been checked to be in range and unlike the current one, so
        // equal counts mean that the whole set was drawn.
        Assert.Equal(others, seen.Count);
    }

    /// <summary>
    /// The three ranges are empty, hold nothing but the current value, and run backwards.
    /// </summary>
    [Theory]
    [InlineData(5, 4, 4)]
    [InlineData(0, 0, 1)]
    [InlineData(3, 5, 2)]
    public void NonMatchingRandomValue_returns_the_current_value_when_the_range_holds_no_other(int current, int min, int max)
    {
        var world = new World();
        using var ambient = world.MakeCurrent();
        Assert.Equal(current, RandomVal.NonMatchingRandomValue(current, min, max));
    }

    [Fact]
    public void Sign_gives_both_signs_and_repeats_for_the_same_seed()
    {
        // A fresh world for each call starts the sequence again from the seed, which is what makes
        // two draws comparable.
        static int[] Draw(int seed)
        {
            var world = new World(new WorldOptions { Seed = seed });
            using var ambient = world.MakeCurrent();
            var signs = new int[100];
            for (var i = 0; i < signs.Length; i++)
            {
                signs[i] = RandomVal.Sign;
            }

            return signs;
        }

        var first = Draw(3);
        Assert.All(first, s => Assert.True(s is 1 or -1));
        Assert.Contains(1, first);
        Assert.Contains(-1, first);
        Assert.Equal(first, Draw(3));
    }
}
