namespace TwinFronts.Engine;

/// <summary>Where a component is in its life; it only ever moves forward through these.</summary>
public enum ComponentLife
{
    /// <summary>Attached, but its object has not yet been active in a loaded scene.</summary>
    New,

    /// <summary>Its creation has run.</summary>
    Created,

    /// <summary>Created and waiting for its start in step 2 of a frame.</summary>
    StartQueued,

    /// <summary>Its start has run; it takes frame steps while its object is active.</summary>
    Started,

    /// <summary>Destroyed with its object or on its own; nothing runs on it any more.</summary>
    Destroyed,
}

/// <summary>A component that takes a frame step; the runtime visits only components that implement it.</summary>
public interface IFrameStep
{
    /// <summary>Runs once per frame while the object is active in the scene, in scene order, also at time scale 0.</summary>
    void OnFrame();
}

/// <summary>A component that draws an immediate-mode panel after the widgets, once per frame.</summary>
public interface IGuiPanel
{
    void OnGui(ImmediateGui gui);
}

/// <summary>
/// Base of every behaviour attached to a <see cref="SceneObject"/>.
///
/// Life of a component, the one place this order is written down (<see cref="Life"/> holds where it is):
/// 1. <see cref="OnCreate"/> runs once, when its object is first active in a loaded scene
///    (at the end of a scene build, at instancing, or when the object is first shown);
///    all creations of a scene build run before any start.
/// 2. <see cref="OnStart"/> runs once, before the component's first frame step, in step 2 of
///    the first frame in which the object is active.
/// 3. A component that implements <see cref="IFrameStep"/> takes its frame step once per frame
///    while the object is active in the scene, in scene order, also at time scale 0 (with a
///    delta of 0). Only those are visited, so idle objects cost nothing per frame.
/// 4. <see cref="OnShown"/> runs right after creation and again every time the object becomes
///    active in the scene after having been hidden.
/// 5. <see cref="OnDestroy"/> runs when the object or the component is destroyed, including
///    when its scene is unloaded (only for a component that was created).
/// Before all of these, a component of an instance prepared ahead (<see cref="EngineRuntime.Prepare"/>)
/// gets <see cref="OnPrepared"/> once, while the instance is still out of the scene.
/// Timed routines and delayed calls of a component end when its object is hidden or destroyed.
/// </summary>
public abstract class Component
{
    private List<Routine>? _routines;

    // Reusable delayed calls running for this component; the runtime lists them, the component only counts them.
    private int _reusableCalls;

    public SceneObject Object { get; internal set; } = null!;

    // The component's place in the runtime's list of frame steps, or -1 when it has none.
    internal int StepSlot = -1;

    /// <summary>Where the component is in its life.</summary>
    public ComponentLife Life { get; internal set; }

    internal bool Created => Life >= ComponentLife.Created && Life != ComponentLife.Destroyed;

    internal bool Started => Life == ComponentLife.Started;

    internal bool Destroyed => Life == ComponentLife.Destroyed;

    /// <summary>The runtime this component lives in.</summary>
    public EngineRuntime Runtime => Object.Runtime;

    public TimeState Time => Object.Runtime.Time;

    public bool IsDestroyed => Destroyed;

    protected internal virtual void OnCreate() { }

    protected internal virtual void OnStart() { }

    protected internal virtual void OnShown() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Runs once when the component's instance is prepared ahead, before its creation, so it can
    /// build now (while the scene loads) what its creation would otherwise build in play.
    /// </summary>
    protected internal virtual void OnPrepared() { }
    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => Object.AddComponent<T>();

    /// <summary>
    /// Starts a timed routine bound to this component. It runs at once, inside the caller,
    /// up to its first wait. Returns null when the object is not active (nothing runs then).
    /// </summary>
    public Routine? StartRoutine(IEnumerator<object?> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        if (Destroyed || !Object.ActiveInScene || !Object.Runtime.IsLive(Object))
        {
            Object.Runtime.Log.Warning($"Routine not started: object \"{Object.Name}\" is not active");
            return null;
        }
        var routine = new Routine(this, steps);
        if (!routine.Advance(Object.Runtime.Time))
            return routine;
        (_routines ??= new List<Routine>()).Add(routine);
        Object.Runtime.Routines.Add(routine);
        return routine;
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public Routine? Invoke(Action action, float seconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        return StartRoutine(DelayedCall(action, seconds));
    }

    private static IEnumerator<object?> DelayedCall(Action action, float seconds)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, as
    /// <see cref="Invoke"/> does, but gives no handle to it: it ends with the component's other
    /// routines (a hide, a destroy, <see cref="StopAllRoutines"/>). The runtime reuses finished
    /// calls, so with a delegate made once this makes no garbage. False when the object is not
    /// active (nothing is called then).
    /// </summary>
    public bool CallAfter(Action action, float seconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (Destroyed || !Object.ActiveInScene || !Object.Runtime.IsLive(Object))
        {
            Object.Runtime.Log.Warning($"Routine not started: object \"{Object.Name}\" is not active");
            return false;
        }
        var routine = Object.Runtime.RentCall(this, action, seconds);
        routine.Advance(Object.Runtime.Time);
        routine.CountedByOwner = true;
        _reusableCalls++;
        Object.Runtime.Routines.Add(routine);
        return true;
    }

    public void StopAllRoutines()
    {
        if (_reusableCalls > 0)
        {
            var all = Object.Runtime.Routines;
            for (int i = 0; i < all.Count; i++)
            {
                var r = all[i];
                if (r.Owner == this && r.CountedByOwner)
                {
                    r.CountedByOwner = false;
                    r.Stop();
                }
            }
            _reusableCalls = 0;
        }
        if (_routines == null)
            return;
        foreach (var r in _routines)
            r.Stop();
        _routines.Clear();
    }

    internal void ForgetRoutine(Routine routine)
    {
        if (routine.IsReusableCall)
        {
            if (routine.CountedByOwner)
            {
                routine.CountedByOwner = false;
                _reusableCalls--;
            }
            return;
        }
        _routines?.RemoveSame(routine);
    }

    public int RunningRoutineCount => (_routines?.Count ?? 0) + _reusableCalls;
}
