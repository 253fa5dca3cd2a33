namespace TwinFronts.Cli;

/// <summary>
/// The last steps of a run (the final save, the summary) done exactly once, by whichever comes
/// first: the frame loop's end, a display that went away, or a stop signal the frame thread cannot
/// act on because it is stuck in a display that no longer answers.
/// </summary>
internal sealed class RunEnding(Func<int, int> finish)
{
    private readonly object _gate = new();
    private int? _exit;
    private volatile bool _returned;

    /// <summary>Does the last steps with that exit code, or waits for them; returns the run's final exit code.</summary>
    public int Finish(int exit)
    {
        lock (_gate)
        {
            _exit ??= finish(exit);
            return _exit.Value;
        }
    }

    /// <summary>The run has returned to its caller: nothing is left to finish from outside.</summary>
    public void Returned() => _returned = true;

    /// <summary>
    /// From another thread: unless the run has ended within <paramref name="wait"/>, finishes it and
    /// ends the process, so a frozen frame thread cannot hold the process up.
    /// </summary>
    public void FinishWithout(int exit, TimeSpan wait, Action beforeFinishing)
    {
        var watch = new Thread(() =>
        {
            Thread.Sleep(wait);
            if (_returned)
                return;
            bool finishing;
            lock (_gate)
                finishing = _exit != null;
            if (!finishing)
                beforeFinishing();
            int code = Finish(exit);
            // The frame thread gets a moment to leave on its own, closing the window as it goes.
            Thread.Sleep(TimeSpan.FromMilliseconds(200));
            if (!_returned)
                Environment.Exit(code);
        })
        {
            IsBackground = true,
            Name = "Stop signal",
        };
        watch.Start();
    }
}
