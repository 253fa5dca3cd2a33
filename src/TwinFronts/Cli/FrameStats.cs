using System.Diagnostics;
using TwinFronts.Engine;

namespace TwinFronts.Cli;

/// <summary>
/// Time and allocation of the game's logic and UI per frame (drawing excluded), in fixed memory
/// however long the run: frame times go into a histogram of buckets whose width is at most 1/64
/// of their start, so the median and 99th percentile read back within about 1 %.
/// </summary>
public sealed class FrameStats : ILogicTimer
{
    // Values below 2^SubBucketBits ticks have a bucket each; above, every power of two is split
    // into 2^(SubBucketBits - 1) equal buckets.
    private const int SubBucketBits = 7;

    private readonly LogHistogram _ticks = new(SubBucketBits - 1, long.MaxValue);
    private long _allocated;
    private long _startTicks;
    private long _startBytes;
    private long _loopStartTicks;
    private long _loopTicks;
    private long _loopFrames;

    public long Frames => _ticks.Count;

    /// <summary>Marks the start of the run's frame loop, for <see cref="LoopFramesPerSecond"/>.</summary>
    public void LoopStarted() => _loopStartTicks = Stopwatch.GetTimestamp();

    /// <summary>Marks the end of the frame loop after <paramref name="frames"/> frames: whole frames, drawing and waiting included.</summary>
    public void LoopEnded(long frames)
    {
        _loopTicks = Stopwatch.GetTimestamp() - _loopStartTicks;
        _loopFrames = frames;
    }

    /// <summary>Frames the loop ran per second of wall-clock time, 0 before the loop has ended.</summary>
    public double LoopFramesPerSecond => _loopTicks <= 0 ? 0 : _loopFrames * (double)Stopwatch.Frequency / _loopTicks;

    public void Begin()
    {
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
        _startTicks = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        long ticks = Stopwatch.GetTimestamp() - _startTicks;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        Record(ticks, bytes);
    }

    /// <summary>Counts one frame that took <paramref name="ticks"/> stopwatch ticks and allocated <paramref name="bytes"/>.</summary>
    public void Record(long ticks, long bytes)
    {
        _ticks.Add(ticks);
        _allocated += bytes;
        if (bytes > 0)
            AllocatingFrames++;
    }

    public double MedianMicroseconds => Percentile(0.5);

    public double P99Microseconds => Percentile(0.99);

    /// <summary>Bytes allocated per frame, averaged over every measured frame.</summary>
    public double AllocatedBytesPerFrame => Frames == 0 ? 0 : (double)_allocated / Frames;

    /// <summary>
    /// Frames that allocated anything at all: 0 in a played mission, so any frame here is code
    /// that made garbage, whether once on its first use or every time.
    /// </summary>
    public long AllocatingFrames { get; private set; }

    internal static int BucketOf(long ticks) => LogHistogram.BucketOf(ticks, SubBucketBits - 1, long.MaxValue);

    /// <summary>The middle of a bucket, in ticks: its one value for the small ones.</summary>
    internal static double BucketMiddle(int bucket) => LogHistogram.Middle(bucket, SubBucketBits - 1);

    /// <summary>The value below which the share <paramref name="p"/> of the frames lies, as the sorted list's element at ceil(p n) would be.</summary>
    private double Percentile(double p) => _ticks.Percentile(p) * 1_000_000.0 / Stopwatch.Frequency;
}
