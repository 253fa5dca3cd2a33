using System.Diagnostics;
using System.Text.Json;

namespace TwinFronts.Cli;

/// <summary>
/// Whole drawn frames as the player sees them: the time from the start of one frame to the start
/// of the next (input, logic, UI, drawing, presenting and any wait for the frame-rate cap). The
/// times go into a histogram of fixed size, so a run of any length measures in the same memory;
/// a percentile is exact to about 3%. The worst frame of the first second after each scene load
/// is kept on its own, since that is where new textures, meshes and fonts first get drawn.
/// </summary>
public sealed class DrawnFrameStats
{
    /// <summary>Each doubling of the time is split into 2^SubBits buckets.</summary>
    private const int SubBits = 5;

    /// <summary>Longer frames (over half an hour) are counted as this long.</summary>
    private const long CapMicroseconds = int.MaxValue;

    private readonly LogHistogram _times = new(SubBits, CapMicroseconds);
    private readonly long _afterLoadTicks;
    private long _frameStart = -1;
    private long _firstStart;
    private long _lastLoad = long.MinValue;
    private bool _loadInFrame;

    /// <param name="afterLoadSeconds">How long after a scene load frames count as "after the load".</param>
    public DrawnFrameStats(double afterLoadSeconds = 1.0) =>
        _afterLoadTicks = (long)(afterLoadSeconds * Stopwatch.Frequency);

    /// <summary>Frames measured: every frame that has been followed by the start of another.</summary>
    public long Frames => _times.Count;

    /// <summary>Frames per second over the measured frames.</summary>
    public double FramesPerSecond => Frames == 0 || _frameStart <= _firstStart ? 0 : Frames * (double)Stopwatch.Frequency / (_frameStart - _firstStart);

    public double MedianMicroseconds => Percentile(0.5);

    public double P99Microseconds => Percentile(0.99);

    /// <summary>The longest frame.</summary>
    public double MaxMicroseconds { get; private set; }

    /// <summary>The longest frame that began within the first second after a scene load (the load's own frame not included); 0 when none did.</summary>
    public double MaxAfterLoadMicroseconds { get; private set; }

    /// <summary>The longest frame in which a scene was loaded (building the scene); 0 when none was.</summary>
    public double MaxLoadFrameMicroseconds { get; private set; }

    /// <summary>Call at the start of each frame; the time since the previous call is that frame's.</summary>
    public void FrameStarting() => FrameStarting(Stopwatch.GetTimestamp());

    internal void FrameStarting(long timestamp)
    {
        if (_frameStart < 0)
        {
            // A load before the first frame (the run's first scene) is not any frame's work.
            _frameStart = _firstStart = timestamp;
            _loadInFrame = false;
            return;
        }
        long ticks = Math.Max(0, timestamp - _frameStart);
        double us = ticks * 1_000_000.0 / Stopwatch.Frequency;
        _times.Add((long)us);
        MaxMicroseconds = Math.Max(MaxMicroseconds, us);
        if (_loadInFrame)
            MaxLoadFrameMicroseconds = Math.Max(MaxLoadFrameMicroseconds, us);
        // (Without any load the difference would overflow and count every frame as after one.)
        else if (_lastLoad != long.MinValue && _frameStart >= _lastLoad && _frameStart - _lastLoad < _afterLoadTicks)
            MaxAfterLoadMicroseconds = Math.Max(MaxAfterLoadMicroseconds, us);
        _loadInFrame = false;
        _frameStart = timestamp;
    }

    /// <summary>Call when a scene has been loaded during the current frame.</summary>
    public void SceneLoaded() => SceneLoaded(Stopwatch.GetTimestamp());

    internal void SceneLoaded(long timestamp)
    {
        _loadInFrame = true;
        _lastLoad = timestamp;
    }

    /// <summary>Adds the figures to the summary's "perf" object.</summary>
    public void WriteTo(Utf8JsonWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.WriteNumber("drawnFps", Math.Round(FramesPerSecond, 2));
        w.WriteNumber("drawnFrameUsMedian", Math.Round(MedianMicroseconds, 1));
        w.WriteNumber("drawnFrameUsP99", Math.Round(P99Microseconds, 1));
        w.WriteNumber("drawnFrameUsMax", Math.Round(MaxMicroseconds, 1));
        w.WriteNumber("drawnFrameUsMaxAfterLoad", Math.Round(MaxAfterLoadMicroseconds, 1));
        w.WriteNumber("drawnLoadFrameUsMax", Math.Round(MaxLoadFrameMicroseconds, 1));
    }

    private double Percentile(double p) => Math.Min(_times.Percentile(p), MaxMicroseconds);

    /// <summary>Times below 2^(SubBits+1) µs have a bucket each; above, each doubling has 2^SubBits buckets.</summary>
    internal static int BucketOf(long microseconds) => LogHistogram.BucketOf(microseconds, SubBits, CapMicroseconds);

    /// <summary>The middle of a bucket's range, in microseconds.</summary>
    internal static double Middle(int bucket) => LogHistogram.Middle(bucket, SubBits);
}
