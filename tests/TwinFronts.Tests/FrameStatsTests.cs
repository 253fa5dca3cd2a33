/*
 * Checks FrameStats, a frame-time recorder that sorts tick counts into buckets, against figures
 * worked out from a full sorted list. Sample builds the tick lists, Exact picks the true
 * percentile from them, and the theory feeds the same ticks to Record and compares. A second test
 * calls the static bucket functions directly, since the error of a percentile rests on how far a
 * bucket's middle lies from its values. The others cover the Begin/End path, the allocation counts
 * and the empty case.
 */
using System.Diagnostics;
using TwinFronts.Cli;

namespace TwinFronts.EndToEnd.Tests;

public class FrameStatsTests
{
    /// <summary>
    /// Multiplying by a double keeps fractions: at a frequency of 1,000,000,000, 14,200 ticks give
    /// 14.2 microseconds.
    /// </summary>
    private static double Microseconds(long ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;

    /// <summary>The element at ceil(p n) of the sorted frame times, as an exact list of every frame gives it.</summary>
    private static double Exact(long[] ticks, double p)
    {
        // For "tiny", p 0.5 of 500 values gives ceil(250) - 1 = index 249. The values 0 to 49
        // occur six times each, so that element is 41. The clamp keeps p = 0 from giving index -1.
        var sorted = ticks.Order().ToArray();
        return Microseconds(sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)]);
    }

    public static TheoryData<string> Distributions() => new() { "constant", "uniform", "mostly fast with rare stalls", "long tail", "tiny" };

    private static long[] Sample(string distribution)
    {
        var random = new Random(99);
        // A name without an arm of its own lands in the last one, as "tiny" does, so a misspelt
        // name would test that sample instead of failing. In the stalls sample 2% of the frames
        // are slow, which puts p99 among the stalls and the median among the fast frames.
        return distribution switch
        {
            "constant" => Enumerable.Repeat(14_200L, 1000).ToArray(),
            "uniform" => Enumerable.Range(0, 20_000).Select(_ => random.NextInt64(1_000, 2_000_000)).ToArray(),
            "mostly fast with rare stalls" => Enumerable.Range(0, 20_000).Select(i => i % 50 == 0 ? random.NextInt64(30_000_000, 90_000_000) : random.NextInt64(8_000, 20_000)).ToArray(),
            "long tail" => Enumerable.Range(0, 20_000).Select(_ => (long)(10_000 * Math.Exp(random.NextDouble() * 12))).ToArray(),
            _ => Enumerable.Range(0, 500).Select(i => (long)(i % 90)).ToArray(),
        };
    }

    [Theory]
    [MemberData(nameof(Distributions))]
    public void Median_and_p99_come_within_one_percent_of_the_exact_figures(string distribution)
    {
        var ticks = Sample(distribution);
        var stats = new FrameStats();
        foreach (var t in ticks)
            stats.Record(t, 16);

        foreach (var (p, measured) in new[] { (0.5, stats.MedianMicroseconds), (0.99, stats.P99Microseconds) })
        {
            double exact = Exact(ticks, p);
            // The one extra tick leaves room at very small values, where one percent is less than
            // a tick: at 41 ticks it is only 0.41.
            Assert.True(Math.Abs(measured - exact) <= exact * 0.01 + Microseconds(1), $"{distribution} p{p * 100}: {measured} against {exact}");
        }
        Assert.Equal(ticks.Length, stats.Frames);
        Assert.Equal(16.0, stats.AllocatedBytesPerFrame);
        Assert.Equal(ticks.Length, stats.AllocatingFrames);
    }

    [Fact]
    public void Every_tick_count_falls_in_a_bucket_whose_middle_is_within_one_percent_of_it()
    {
        var random = new Random(5);
        int previous = -1;
        for (long t = 0; t < 5000; t++)
        {
            int bucket = FrameStats.BucketOf(t);
            Assert.True(bucket >= previous, "buckets follow the order of the values");
            previous = bucket;
        }
        // The random shift of 0 to 61 bits spreads the values over all magnitudes; without it
        // nearly all would be huge. long.MaxValue is appended because the upper bound of NextInt64
        // is exclusive.
        foreach (var t in Enumerable.Range(0, 10_000).Select(_ => random.NextInt64(1, long.MaxValue >> random.Next(0, 62))).Append(long.MaxValue))
        {
            double middle = FrameStats.BucketMiddle(FrameStats.BucketOf(t));
            Assert.True(Math.Abs(middle - t) <= t / 128.0 + 0.5, $"{t} reads back as {middle}");
        }
    }

    [Fact]
    public void A_long_run_is_counted_without_allocating()
    {
        var stats = new FrameStats();
        // Recorded before the baseline is read, so what a first Record may allocate stays out of
        // the comparison. It also explains the odd frame in 2,000,001.
        stats.Record(1, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();

        for (int i = 0; i < 2_000_000; i++)
        {
            stats.Begin();
            stats.End();
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(2_000_001, stats.Frames);
        Assert.Equal(0, stats.AllocatingFrames);
    }

    [Fact]
    public void Frames_that_allocate_are_counted_apart_from_the_average()
    {
        var stats = new FrameStats();
        foreach (long bytes in new long[] { 0, 88, 0, 0, 24_624, 0, 0, 0 })
            stats.Record(10, bytes);

        Assert.Equal(2, stats.AllocatingFrames);
        // The average runs over all eight frames, quiet ones included: 24,712 / 8 = 3,089 bytes.
        Assert.Equal((88 + 24_624) / 8.0, stats.AllocatedBytesPerFrame);
    }

    [Fact]
    public void No_frames_give_zero_figures()
    {
        var stats = new FrameStats();

        Assert.Equal(0, stats.MedianMicroseconds);
        Assert.Equal(0, stats.P99Microseconds);
        Assert.Equal(0, stats.AllocatedBytesPerFrame);
    }
}
