using System.Diagnostics;
using TwinFronts.Engine;

namespace TwinFronts.Cli;

/// <summary>Time and allocation of the game's logic and UI per frame (drawing excluded).</summary>
public sealed class FrameStats : ILogicTimer
{
    private readonly List<long> _ticks;
    private long _allocated;
    private long _startTicks;
    private long _startBytes;

    public FrameStats(int expectedFrames = 1024) => _ticks = new List<long>(Math.Clamp(expectedFrames, 16, 1 << 20));

    public int Frames => _ticks.Count;

    public void Begin()
    {
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
        _startTicks = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        long ticks = Stopwatch.GetTimestamp() - _startTicks;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        _ticks.Add(ticks);
        _allocated += bytes;
    }

    public double MedianMicroseconds => Percentile(0.5);

    public double P99Microseconds => Percentile(0.99);

    /// <summary>Bytes allocated per frame, averaged over every measured frame.</summary>
    public double AllocatedBytesPerFrame => _ticks.Count == 0 ? 0 : (double)_allocated / _ticks.Count;

    private double Percentile(double p)
    {
        if (_ticks.Count == 0)
            return 0;
        var sorted = _ticks.ToArray();
        Array.Sort(sorted);
        int index = (int)Math.Ceiling(p * sorted.Length) - 1;
        index = Math.Clamp(index, 0, sorted.Length - 1);
        return sorted[index] * 1_000_000.0 / Stopwatch.Frequency;
    }
}
