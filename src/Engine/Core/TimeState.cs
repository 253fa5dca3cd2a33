namespace TwinFronts.Engine;

/// <summary>The clock of the runtime. The time scale is global and survives scene loads.</summary>
public sealed class TimeState
{
    private float _scale = 1f;

    /// <summary>Global time scale; game time advances by real time times this.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Game-time delta of the current frame, in seconds (0 at time scale 0).</summary>
    public float Delta { get; private set; }

    /// <summary>Real delta of the current frame, in seconds.</summary>
    public float RealDelta { get; private set; }

    /// <summary>Game time elapsed since the runtime began.</summary>
    public double GameTime { get; private set; }

    public double RealTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    internal void BeginFrame(float realDelta)
    {
        FrameCount++;
        RealDelta = realDelta;
        Delta = realDelta * _scale;
        GameTime += Delta;
        RealTime += realDelta;
    }
}
