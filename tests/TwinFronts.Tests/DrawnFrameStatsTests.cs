/*
 * Checks DrawnFrameStats with made-up timestamps, so the results do not depend on the machine's
 * speed. A frame is the span between two FrameStarting calls, given in Stopwatch ticks, which
 * means n frames need n + 1 calls. The median and 99th percentile are read from buckets and
 * checked with a margin of about three percent, while the maxima are checked to the microsecond.
 * SceneLoaded marks the frame in progress as a load frame and opens a time window whose frames get
 * a maximum of their own.
 */
using System.Diagnostics;
using TwinFronts.Cli;

namespace TwinFronts.EndToEnd.Tests;

public sealed class DrawnFrameStatsTests
{
    /// <summary>
    /// Turns microseconds into Stopwatch ticks, whose rate depends on the platform: at
    /// 1,000,000,000 ticks a second, 16,700 µs become 16,700,000 ticks.
    /// </summary>
    private static long Us(double microseconds) => (long)Math.Round(microseconds * Stopwatch.Frequency / 1_000_000.0);

    /// <summary>Feeds frames of the given lengths, one after another, from time zero.</summary>
    private static DrawnFrameStats Run(IEnumerable<double> frameMicroseconds)
    {
        var stats = new DrawnFrameStats();
        // The running time is kept in microseconds and converted as a whole for each call, so
        // rounding errors do not add up over many frames.
        double t = 0;
        stats.FrameStarting(Us(t));
        foreach (var f in frameMicroseconds)
        {
            t += f;
            stats.FrameStarting(Us(t));
        }
        return stats;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(16_667)]
    [InlineData(20_001)]
    [InlineData(1_000_000)]
    [InlineData(int.MaxValue)]
    public void A_bucket_holds_its_time_to_within_three_percent(long microseconds)
    {
        double middle = DrawnFrameStats.Middle(DrawnFrameStats.BucketOf(microseconds));

        // The extra 0.5 matters only for tiny times, where a percentage allows almost nothing: 0
        // may give up to 0.5, and 1 up to 1.532.
        Assert.InRange(middle, microseconds * 0.968, microseconds * 1.032 + 0.5);
    }

    [Fact]
    public void Neighbouring_buckets_cover_the_times_in_order_without_gaps()
    {
        int last = DrawnFrameStats.BucketOf(0);
        // Steps by 1 below 200 µs and by about half a percent above that, which is finer than the
        // buckets. A jump of two buckets would therefore mean a gap, and a step down a wrong
        // order.
        for (long us = 1; us < 5_000_000; us += 1 + us / 200)
        {
            int bucket = DrawnFrameStats.BucketOf(us);
            Assert.InRange(bucket, last, last + 1);
            last = bucket;
        }
    }

    [Fact]
    public void Median_p99_max_and_rate_come_from_the_frame_lengths()
    {
        // 98 steady frames of 16.7 ms and two hitches: the p99 is the smaller hitch.
        var frames = Enumerable.Repeat(16_700.0, 98).Append(40_000).Append(90_000);

        var stats = Run(frames);

        Assert.Equal(100, stats.Frames);
        Assert.InRange(stats.MedianMicroseconds, 16_700 * 0.97, 16_700 * 1.03);
        Assert.InRange(stats.P99Microseconds, 40_000 * 0.97, 40_000 * 1.03);
        // Precision 0 compares after rounding to whole microseconds, so the maximum must be kept
        // as measured and not read from a bucket.
        Assert.Equal(90_000, stats.MaxMicroseconds, 0);
        // The frames add up to 1,766,600 µs, or 1.7666 s, so the expected rate is about 56.6
        // frames a second: frames over total time, not an average of single rates.
        double seconds = (98 * 16_700 + 40_000 + 90_000) / 1e6;
        Assert.Equal(100 / seconds, stats.FramesPerSecond, 1);
    }

    [Fact]
    public void No_frames_give_zeros()
    {
        var stats = new DrawnFrameStats();
        // One call opens a frame but does not finish it. The rate must then be 0 and not the
        // result of dividing by zero.
        stats.FrameStarting(Us(5));

        Assert.Equal((0L, 0.0, 0.0, 0.0, 0.0), (stats.Frames, stats.MedianMicroseconds, stats.P99Microseconds, stats.MaxMicroseconds, stats.FramesPerSecond));
    }

    [Fact]
    public void The_load_frame_and_the_second_after_it_are_kept_apart_from_later_frames()
    {
        var stats = new DrawnFrameStats(afterLoadSeconds: 1.0);
        long t = 0;
        stats.FrameStarting(t);
        // A frame that loads a scene and takes 50 ms.
        stats.SceneLoaded(t + Us(45_000));
        t += Us(50_000);
        stats.FrameStarting(t);
        // The first frames of the new scene: one slow one among quick ones.
        foreach (var f in new[] { 10_000.0, 30_000, 10_000 })
        {
            t += Us(f);
            stats.FrameStarting(t);
        }
        // A second of steady frames, then a hitch that begins after that second.
        for (int i = 0; i < 60; i++)
        {
            t += Us(16_700);
            stats.FrameStarting(t);
        }
        // The new scene has run for 50 ms and then 60 × 16.7 = 1,002 ms, so this frame begins past
        // the one-second window. It may raise the overall maximum but not the one after a load.
        t += Us(70_000);
        stats.FrameStarting(t);

        Assert.Equal(50_000, stats.MaxLoadFrameMicroseconds, 0);
        Assert.Equal(30_000, stats.MaxAfterLoadMicroseconds, 0);
        Assert.Equal(70_000, stats.MaxMicroseconds, 0);
    }

    [Fact]
    public void A_load_before_the_first_frame_makes_the_first_frames_after_load_frames()
    {
        var stats = new DrawnFrameStats();
        // No frame is open yet, so there is no load frame to record and that maximum stays 0. The
        // window is open all the same, and the frame from 1 ms to 81 ms counts as 80,000 µs after
        // a load.
        stats.SceneLoaded(0);
        stats.FrameStarting(Us(1_000));
        stats.FrameStarting(Us(81_000));

        Assert.Equal(0, stats.MaxLoadFrameMicroseconds);
        Assert.Equal(80_000, stats.MaxAfterLoadMicroseconds, 0);
    }

    [Fact]
    public void Without_a_load_no_frame_is_after_one()
    {
        var stats = new DrawnFrameStats();
        stats.FrameStarting(Us(1_000));
        stats.FrameStarting(Us(61_000));
        stats.FrameStarting(Us(5_000_000));

        // The longer frame runs from 61,000 to 5,000,000 µs, which makes 4,939,000.
        Assert.Equal(4_939_000, stats.MaxMicroseconds, 0);
        Assert.Equal(0, stats.MaxAfterLoadMicroseconds);
    }

    [Fact]
    public void Measuring_many_frames_takes_no_more_memory()
    {
        var stats = new DrawnFrameStats();
        stats.FrameStarting(0);
        // One full frame before the measurement starts, so anything allocated on first use is not
        // counted.
        stats.FrameStarting(Us(16_000));
        // Counts the bytes of this thread alone, so tests running in parallel do not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t = Us(16_000);
        for (int i = 0; i < 200_000; i++)
        {
            // Lengths run from 1,000 to 40,999 µs, spreading the frames over many buckets. Reading
            // the percentile afterwards also falls inside the measured stretch and must allocate
            // nothing.
            t += Us(1_000 + i % 40_000);
            stats.FrameStarting(t);
        }
        _ = stats.P99Microseconds;

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(200_001, stats.Frames);
    }
}
