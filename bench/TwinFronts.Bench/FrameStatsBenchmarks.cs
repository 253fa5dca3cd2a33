using BenchmarkDotNet.Attributes;
using TwinFronts.Cli;

namespace TwinFronts.Bench;

/// <summary>
/// The --stats figures of a run of a million frames: counting one frame must cost a few
/// nanoseconds and nothing allocated, and reading the percentiles at exit must not grow with the run.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FrameStatsBenchmarks
{
    private const int Frames = 1_000_000;
    private readonly long[] _ticks = new long[Frames];
    private FrameStats _filled = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1);
        for (int i = 0; i < Frames; i++)
            _ticks[i] = random.NextInt64(5_000, 80_000);
        _filled = new FrameStats();
        foreach (var t in _ticks)
            _filled.Record(t, 0);
    }

    [Benchmark(Description = "count a million frames", OperationsPerInvoke = Frames)]
    public FrameStats CountFrames()
    {
        var stats = new FrameStats();
        var ticks = _ticks;
        for (int i = 0; i < ticks.Length; i++)
            stats.Record(ticks[i], 0);
        return stats;
    }

    [Benchmark(Description = "median and p99 of a million frames")]
    public double Percentiles() => _filled.MedianMicroseconds + _filled.P99Microseconds;
}
