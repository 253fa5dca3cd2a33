/*
 * Advances the routines in Routines once a frame, after the frame steps, and recycles delayed
 * calls through _freeCalls. RunRoutines first resumes what is ready, then sweeps out what has
 * finished. RentCall takes from the pool that the sweep refills.
 */
namespace TwinFronts.Engine;

// Timed routines and delayed calls: resumed after the frame steps, and finished calls kept for reuse.
public sealed partial class EngineRuntime
{
    /// <summary>
    /// The level a scene load tops the pool up to, not a cap: the sweep can push it higher.
    /// </summary>
    private const int ReadyCalls = 32;

    private readonly Stack<Routine> _freeCalls = new();

    internal List<Routine> Routines { get; } = new();

    /// <summary>A reusable delayed call for the component, from those finished earlier when there is one.</summary>
    internal Routine RentCall(Component owner, Action action, float seconds)
    {
        var routine = _freeCalls.Count > 0 ? _freeCalls.Pop() : Routine.NewCall();
        routine.SetCall(owner, action, seconds);
        return routine;
    }

    private void RunRoutines()
    {
        // Taken once, so a routine appended during this pass first runs next frame.
        int count = Routines.Count;
        bool anyFinished = false;
        for (int i = 0; i < count; i++)
        {
            var r = Routines[i];
            if (r.IsFinished)
            {
                anyFinished = true;
                continue;
            }
            // A hidden owner's routine is ended, not paused.
            if (r.Owner.Destroyed || !r.Owner.Object.ActiveInScene)
            {
                r.Stop();
                anyFinished = true;
                continue;
            }
            if (r.ReadyToResume(Time) && !r.Advance(Time))
                anyFinished = true;
        }
        if (anyFinished)
        {
            // Backwards, so RemoveAt shifts only entries already checked.
            for (int i = Routines.Count - 1; i >= 0; i--)
            {
                var r = Routines[i];
                if (r.IsFinished)
                {
                    Routines.RemoveAt(i);
                    // The owner lets go before the call is pooled, since RentCall may give it to
                    // another component.
                    r.Owner.ForgetRoutine(r);
                    if (r.IsReusableCall)
                    {
                        r.Release();
                        _freeCalls.Push(r);
                    }
                }
            }
        }
    }
}
