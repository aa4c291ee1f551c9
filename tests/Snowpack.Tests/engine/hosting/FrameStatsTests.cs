/*
 * Checks the percentiles FrameStats works out from the frame times added to it, including how rare
 * slow frames show up.
 */
using Snowpack.Platform;

namespace Snowpack.Tests.Desktop;

public sealed class FrameStatsTests
{
    /// <summary>
    /// Nearest rank picks a real sample and does not interpolate: 50% of 5 is 2.5, rounded up to
    /// the third smallest, 3. Percent 0 gives the smallest sample, and no samples give 0.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5, 1, 3, 2, 4 }, 50, 3)]
    [InlineData(new double[] { 5, 1, 3, 2, 4 }, 99, 5)]
    [InlineData(new double[] { 5, 1, 3, 2, 4 }, 0, 1)]
    [InlineData(new double[] { 7 }, 50, 7)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 90, 9)]
    [InlineData(new double[] { }, 50, 0)]
    public void Percentiles_are_nearest_rank(double[] samples, double percent, double expected)
    {
        var stats = new FrameStats();
        foreach (var s in samples)
        {
            stats.Add(s);
        }

        Assert.Equal(expected, stats.Percentile(percent));
    }

    [Fact]
    public void Two_hitches_in_a_hundred_frames_show_in_p99_but_not_p50()
    {
        var stats = new FrameStats();
        for (var i = 0; i < 98; i++)
        {
            stats.Add(2.0);
        }
        // Added largest first, so the answer depends on sorting: rank 99 of 100 is 35 and rank 100
        // is 40.
        stats.Add(40.0);
        stats.Add(35.0);

        Assert.Equal(2.0, stats.Percentile(50));
        Assert.Equal(35.0, stats.Percentile(99));
        Assert.Equal(40.0, stats.Percentile(100));
    }
}
