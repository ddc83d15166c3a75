/*
 * Checks that Rand, whose state is static, repeats from a seed and keeps to its ranges.
 */
namespace Ragwork.Engine.Tests.Core;

public class RandTests : CoreFixture
{
    private static float[] Draw(int seed)
    {
        Rand.Seed(seed);
        return Enumerable.Range(0, 20).Select(_ => Rand.Value).ToArray();
    }

    [Fact]
    public void A_seed_repeats_its_sequence_and_another_seed_differs()
    {
        Assert.Equal(Draw(7), Draw(7));
        Assert.NotEqual(Draw(7), Draw(8));
        // The upper bound is the largest float below 1, so this says that 1 itself is never drawn.
        Assert.All(Draw(1), v => Assert.InRange(v, 0f, 0.99999994f));
    }

    /// <summary>
    /// The two widest ranges span more than int.MaxValue, so a width computed as an int would
    /// overflow. The last range holds a single value.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(-5, -2)]
    [InlineData(-2_000_000_000, 2_000_000_000)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    public void Integer_ranges_stay_within_min_inclusive_max_exclusive(int min, int max)
    {
        Rand.Seed(3);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = Rand.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }

        // Small ranges must show every value, such as all 3 from -5 to -2, and wide ones at least
        // 10. The cast to long keeps the subtraction from overflowing.
        Assert.True(seen.Count >= Math.Min(max - (long)min, 10), $"only {seen.Count} values");
    }

    [Fact]
    public void An_empty_integer_range_gives_its_minimum()
    {
        Assert.Equal(4, Rand.Range(4, 4));
        Assert.Equal(4, Rand.Range(4, 1));
    }
}
