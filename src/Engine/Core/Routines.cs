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
    // Float accumulation of 1/60 steps must not make a wait take one frame longer (as WaitSeconds).
    private const double Tolerance = 1e-6;

    private readonly IEnumerator<object?>? _steps;
    private WaitInstruction? _wait;
    private long _startedFrame;

    // A delayed call kept by the runtime for reuse: no iterator, no wait object.
    private Action? _call;
    private float _callDelay;
    private double _callAt;
    private bool _callWaiting;

    internal Routine(Component owner, IEnumerator<object?> steps)
    {
        Owner = owner;
        _steps = steps;
    }

    private Routine()
    {
        Owner = null!;
    }

    public Component Owner { get; private set; }

    public bool IsFinished { get; private set; }

    /// <summary>A delayed call from the runtime's reusable ones; no caller holds it, so it can be reused once it has ended.</summary>
    internal bool IsReusableCall { get; private set; }

    /// <summary>Still counted in its owner's running routines (a reusable call, which its owner does not list).</summary>
    internal bool CountedByOwner { get; set; }

    /// <summary>A reusable delayed call: <paramref name="call"/> runs after <paramref name="seconds"/> of game time.</summary>
    internal static Routine NewCall() => new() { IsReusableCall = true };

    internal void SetCall(Component owner, Action call, float seconds)
    {
        Owner = owner;
        _call = call;
        _callDelay = seconds;
        _callWaiting = false;
        IsFinished = false;
    }

    /// <summary>Lets go of what a finished reusable call referred to, before it waits for its next use.</summary>
    internal void Release()
    {
        _call = null;
    }

    public void Stop()
    {
        IsFinished = true;
    }

    /// <summary>Runs the iterator to its next wait; false when it has ended.</summary>
    internal bool Advance(TimeState time)
    {
        if (IsFinished)
            return false;
        if (_steps == null)
            return AdvanceCall(time);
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

    // As a routine that yields one wait of game time and then calls: the first step begins the wait, the second calls.
    private bool AdvanceCall(TimeState time)
    {
        if (_callWaiting)
        {
            _callWaiting = false;
            _call?.Invoke();
            IsFinished = true;
            return false;
        }
        _callWaiting = true;
        _startedFrame = time.FrameCount;
        _callAt = time.GameTime + _callDelay;
        return true;
    }

    /// <summary>True when the routine's wait is over; a wait never ends in the frame it began.</summary>
    internal bool ReadyToResume(TimeState time)
    {
        if (time.FrameCount <= _startedFrame)
            return false;
        if (_steps == null)
            return time.GameTime + Tolerance >= _callAt;
        return _wait == null || _wait.IsOver(time);
    }
}
