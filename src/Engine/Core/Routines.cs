namespace TwinFronts.Engine;

/// <summary>What a timed routine yields: a wait on game time, or null for "next frame".</summary>
public abstract class WaitInstruction
{
    internal abstract void Begin(TimeState time);

    internal abstract bool IsOver(TimeState time);
}

public static class Wait
{
    /// <summary>Waits the given seconds of game time; the wait does not advance at time scale 0.</summary>
    public static WaitInstruction Seconds(float seconds) => new WaitSeconds(seconds);

    /// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
    public static WaitInstruction RealSeconds(float seconds) => new WaitRealSeconds(seconds);

    /// <summary>Waits until the condition holds, checked once per frame.</summary>
    public static WaitInstruction Until(Func<bool> condition) => new WaitUntil(condition);
}

internal sealed class WaitSeconds(float seconds) : WaitInstruction
{
    // Float accumulation of 1/60 steps must not make a 0.1 s wait take one frame longer.
    private const double Tolerance = 1e-6;
    private double _endsAt;

    internal override void Begin(TimeState time) => _endsAt = time.GameTime + seconds;

    internal override bool IsOver(TimeState time) => time.GameTime + Tolerance >= _endsAt;
}

internal sealed class WaitRealSeconds(float seconds) : WaitInstruction
{
    private double _endsAt;

    internal override void Begin(TimeState time) => _endsAt = time.RealTime + seconds;

    internal override bool IsOver(TimeState time) => time.RealTime + 1e-6 >= _endsAt;
}

internal sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    internal override void Begin(TimeState time) { }

    internal override bool IsOver(TimeState time) => condition();
}

/// <summary>A running timed routine: an iterator bound to the component that started it.</summary>
public sealed class Routine
{
    private readonly IEnumerator<object?> _steps;
    private WaitInstruction? _wait;
    private long _startedFrame;

    internal Routine(Component owner, IEnumerator<object?> steps)
    {
        Owner = owner;
        _steps = steps;
    }

    public Component Owner { get; }

    public bool IsFinished { get; private set; }

    public void Stop()
    {
        IsFinished = true;
    }

    /// <summary>Runs the iterator to its next wait; false when it has ended.</summary>
    internal bool Advance(TimeState time)
    {
        if (IsFinished)
            return false;
        if (!_steps.MoveNext())
        {
            IsFinished = true;
            return false;
        }
        _startedFrame = time.FrameCount;
        _wait = _steps.Current as WaitInstruction;
        _wait?.Begin(time);
        return true;
    }

    /// <summary>True when the routine's wait is over; a wait never ends in the frame it began.</summary>
    internal bool ReadyToResume(TimeState time)
    {
        if (time.FrameCount <= _startedFrame)
            return false;
        return _wait == null || _wait.IsOver(time);
    }
}
