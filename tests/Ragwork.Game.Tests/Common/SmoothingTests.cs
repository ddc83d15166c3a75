/*
 * Checks the sample-history helpers of Smoothing, which work on a list the caller owns and change
 * it in place. The Fill forms reset a list to one value, and the SmoothValue forms then add a
 * sample and return the weighted mean, so a test's calls build on each other through the list. Two
 * orders are in use: the SmoothValue forms keep the newest sample at index 0, while PushValue,
 * Average and Unpush treat the end of the list as newest. A list filled by one group therefore
 * reads backwards to the other.
 */
using System.Numerics;
using Ragwork.Common;

namespace Ragwork.Game.Tests.Common;

public class SmoothingTests
{
    [Fact]
    public void Kernel_tables_hold_their_weights()
    {
        Assert.Equal(new[] { 0.4f, 0.3f, 0.2f, 0.1f }, Smoothing.smoothingKernel);
        Assert.Equal(new float[] { 10, 9, 8, 7, 6, 5, 4, 3, 2, 1 }, Smoothing.smoothingKernelMid);

        float[] big = Smoothing.smoothingKernelBig;
        Assert.Equal(30, big.Length);
        // The values checked here fit (30 - i)² · (i + 1): 30² · 1 = 900, 29² · 2 = 1682, and the
        // peak at index 9 is 21² · 10 = 4410. Unlike the two shorter kernels, this one does not
        // give the newest sample the greatest weight.
        Assert.Equal(new float[] { 900, 1682, 2352 }, big[..3]);
        Assert.Equal(new float[] { 116, 30 }, big[28..]);
        Assert.Equal(4410f, big.Max());
        Assert.Equal(9, Array.IndexOf(big, 4410f));

        float[] decay = Smoothing.decayKernel;
        Assert.Equal(1000, decay.Length);
        Assert.Equal(1f, decay[0]);
        // The checked entries grow by 0.1 per index from 1, so index 999 holds 1 + 99.9.
        Assert.Equal(1.1f, decay[1], 5);
        Assert.Equal(100.9f, decay[999], 3);
    }

    public static TheoryData<string, int> FillForms => new()
    {
        { "default", 4 },
        { "mid", 10 },
        { "big", 30 },
        { "count", 7 },
    };

    [Theory]
    [MemberData(nameof(FillForms))]
    public void FillValue_replaces_the_history_with_one_copy_per_weight(string form, int expectedLength)
    {
        // Starts with 31 entries, one more than the longest kernel, so every form has to shrink
        // the list as well as overwrite it.
        var list = new List<float> { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31 };

        float returned = form switch
        {
            "default" => Smoothing.FillValue(list, 2.5f),
            "mid" => Smoothing.FillValueMid(list, 2.5f),
            "big" => Smoothing.FillValueBig(list, 2.5f),
            _ => Smoothing.FillValue(list, 2.5f, 7),
        };

        Assert.Equal(2.5f, returned);
        Assert.Equal(expectedLength, list.Count);
        Assert.All(list, x => Assert.Equal(2.5f, x));
    }

    [Fact]
    public void SmoothValue_of_a_steady_history_returns_the_steady_value()
    {
        var list = new List<float>();
        Smoothing.FillValue(list, 5);

        Assert.Equal(5f, Smoothing.SmoothValue(list, 5), 5);
    }

    [Fact]
    public void SmoothValue_weights_the_newest_sample_most_and_keeps_the_length()
    {
        var list = new List<float>();
        Smoothing.FillValue(list, 5);

        // 0.4 · 9 + 0.6 · 5 = 6.6. The oldest 5 drops out as the 9 goes in, and the next call
        // depends on that new history.
        Assert.Equal(6.6f, Smoothing.SmoothValue(list, 9), 5);
        Assert.Equal(new float[] { 9, 5, 5, 5 }, list);

        // 0.4·1 + 0.3·9 + 0.3·5
        Assert.Equal(4.6f, Smoothing.SmoothValue(list, 1), 5);
        Assert.Equal(new float[] { 1, 9, 5, 5 }, list);
    }

    [Fact]
    public void SmoothValue_on_a_short_history_averages_over_the_weights_it_covers()
    {
        var list = new List<float>();

        // With one sample only the first weight counts: 10 · 3 / 10 = 3. Dividing by the full
        // kernel sum of 55 would pull early results toward zero.
        Assert.Equal(3f, Smoothing.SmoothValueMid(list, 3), 5);
        Assert.Single(list);

        Assert.Equal((10f * 12 + 9f * 3) / 19f, Smoothing.SmoothValueMid(list, 12), 4);
        Assert.Equal(new float[] { 12, 3 }, list);
    }

    [Fact]
    public void SmoothValueBig_holds_thirty_samples_and_forgets_older_ones()
    {
        var list = new List<float>();
        Smoothing.FillValueBig(list, 100);

        float result = 0;
        // Thirty calls are needed to push out the whole fill: after 29, one 100 would still sit in
        // the last slot with weight 30 and keep the result off -4.
        for (int i = 0; i < 30; i++)
        {
            result = Smoothing.SmoothValueBig(list, -4);
        }

        Assert.Equal(30, list.Count);
        Assert.Equal(-4f, result, 3);
    }

    [Fact]
    public void Vector_smoothing_weights_every_component_alike()
    {
        var list = new List<Vector3>();
        Assert.Equal(new Vector3(1, 2, 3), Smoothing.FillValue(list, new Vector3(1, 2, 3)));
        Assert.Equal(4, list.Count);

        Vector3 result = Smoothing.SmoothValue(list, new Vector3(11, -8, 3));

        // x is 0.4 · 11 + 0.6 · 1 = 5, y is 0.4 · -8 + 0.6 · 2 = -2, and z is steady at 3.
        Assert.True(Vector3.Distance(new Vector3(5, -2, 3), result) < 1e-5f, result.ToString());
        Assert.Equal(4, list.Count);
        Assert.Equal(new Vector3(11, -8, 3), list[0]);
    }

    [Fact]
    public void Vector_mid_and_big_forms_use_their_kernels()
    {
        var mid = new List<Vector3>();
        // A history of zeros leaves just the new sample's term, so the result shows the first
        // weight over the kernel sum.
        Smoothing.FillValueMid(mid, Vector3.Zero);
        Vector3 midResult = Smoothing.SmoothValueMid(mid, new Vector3(55, 0, 0));

        var big = new List<Vector3>();
        Smoothing.FillValueBig(big, Vector3.Zero);
        Vector3 bigResult = Smoothing.SmoothValueBig(big, new Vector3(0, 0, 1));

        Assert.Equal(10, mid.Count);
        Assert.Equal(10f, midResult.X, 4); // 55 · 10 / 55
        Assert.Equal(30, big.Count);
        Assert.Equal(900f / Smoothing.smoothingKernelBig.Sum(), bigResult.Z, 6);
    }

    /// <summary>
    /// Entries leave from the front until there is room for one more: with a limit of 3, five
    /// entries lose three and [4, 5] then takes the new 4.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 1, 2, 3 }, 3, new float[] { 2, 3, 4 })]
    [InlineData(new float[] { 1, 2 }, 3, new float[] { 1, 2, 4 })]
    [InlineData(new float[] { 1, 2, 3, 4, 5 }, 3, new float[] { 4, 5, 4 })]
    [InlineData(new float[] { 1, 2 }, 1, new float[] { 4 })]
    [InlineData(new float[0], 2, new float[] { 4 })]
    public void PushValue_drops_the_oldest_entries_then_appends(float[] start, int maxCount, float[] expected)
    {
        var list = new List<float>(start);

        Smoothing.PushValue(list, 4f, maxCount);

        Assert.Equal(expected, list);
    }

    /// <summary>
    /// The window ends delay entries before the newest and reaches back over take entries: delay 1
    /// and take 2 average 4 and 3. A delay past the start still leaves the oldest entry, and a
    /// window that runs out of history averages what is there, so delay 3 and take 4 give (2 + 1) /
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3.5f)]
    [InlineData(5, 2, 1f)]
    [InlineData(9, 1, 1f)]
    [InlineData(0, 2, 4.5f)]
    [InlineData(0, 10, 3f)]
    [InlineData(2, 1, 3f)]
    [InlineData(3, 4, 1.5f)]
    public void Average_takes_the_mean_of_a_delayed_window(int delay, int take, float expected)
    {
        var list = new List<float> { 1, 2, 3, 4, 5 };

        Assert.Equal(expected, Smoothing.Average(list, delay, take), 5);
    }

    [Fact]
    public void Average_of_an_empty_history_is_zero()
    {
        Assert.Equal(0f, Smoothing.Average(new List<float>(), 0, 3));
    }

    [Theory]
    [InlineData(0, new float[] { 1, 2, 3 })]
    [InlineData(2, new float[] { 1 })]
    [InlineData(5, new float[0])]
    public void Unpush_removes_the_newest_entries_and_stops_when_empty(int samples, float[] expected)
    {
        var list = new List<float> { 1, 2, 3 };

        Smoothing.Unpush(list, samples);

        Assert.Equal(expected, list);
    }
}
