using System.Diagnostics;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace TwinFronts.Engine;

/// <summary>
/// Runs a window's logic steps on a thread of its own, one step at a time while the frame's thread
/// waits, so nothing runs beside it. Drawing, with a software rasteriser above all, sweeps the
/// caches of the cores it draws on: a step that followed it on the same core found its objects
/// gone from the cache and took twenty times as long as a headless step. Where the machine has
/// cores to spare, this thread keeps one core to itself and every other thread of the process is
/// kept off it, so the logic's working set stays in that core's cache from one frame to the next.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "There is one for the process, and it lives as long as the process does.")]
internal sealed partial class LogicThread
{
    private readonly Thread _thread;
    private readonly SemaphoreSlim _go = new(0, 1);
    private readonly SemaphoreSlim _done = new(0, 1);
    private Action? _work;
    private ExceptionDispatchInfo? _failure;
    private readonly Lock _gate = new();

    private static readonly Lazy<LogicThread> OneForTheProcess = new(() => new LogicThread());

    /// <summary>One thread for the process: every window host's logic takes turns on it, so one core is kept however many windows a process opens.</summary>
    public static LogicThread Shared => OneForTheProcess.Value;

    private LogicThread()
    {
        _thread = new Thread(Loop) { Name = "Game logic", IsBackground = true };
        _thread.Start();
    }

    /// <summary>The core the logic has to itself, or -1 when it shares the machine's cores.</summary>
    public int Core { get; private set; } = -1;

    /// <summary>Runs <paramref name="work"/> on the logic thread and waits for it; what it throws is thrown here.</summary>
    public void Run(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        ExceptionDispatchInfo? failure;
        // Loops of several runtimes (tests side by side) take turns.
        lock (_gate)
        {
            NoteCall(Stopwatch.GetTimestamp());
            _work = work;
            _go.Release();
            _done.Wait();
            failure = _failure;
            _failure = null;
        }
        failure?.Throw();
    }

    private void Loop()
    {
        ReserveCore();
        while (true)
        {
            WaitForWork();
            try
            {
                _work!();
            }
            catch (Exception e)
            {
                _failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                _work = null;
                _done.Release();
            }
        }
    }

    // ---- waking in time ----

    // A core left idle for a frame is slow to take up work again (and a virtual machine's may have
    // been given to something else): the first step of each frame took several times as long as
    // the next. So the thread sleeps until just before the next frame's steps are due and waits
    // the last stretch awake, for at most a couple of milliseconds a frame.
    private static readonly long AwakeAhead = Stopwatch.Frequency / 1000;
    private static readonly long AwakeAtMost = Stopwatch.Frequency / 500;
    private static readonly long NewFrameGap = Stopwatch.Frequency / 500;
    private long _lastCall;
    private long _frameStarted;
    private long _framePeriod;

    private void NoteCall(long now)
    {
        // A call long after the one before begins a frame; the time between frames' first calls is the frame's period.
        if (now - _lastCall > NewFrameGap)
        {
            long period = now - _frameStarted;
            _framePeriod = _frameStarted == 0 || period > Stopwatch.Frequency ? 0 : period;
            _frameStarted = now;
        }
        _lastCall = now;
    }

    private void WaitForWork()
    {
        long period = Volatile.Read(ref _framePeriod);
        long started = Volatile.Read(ref _frameStarted);
        long now = Stopwatch.GetTimestamp();
        if (period > 0)
        {
            long sleep = started + period - AwakeAhead - now;
            if (sleep > 0 && _go.Wait(TimeSpan.FromSeconds(sleep / (double)Stopwatch.Frequency)))
                return;
        }
        long until = Stopwatch.GetTimestamp() + AwakeAtMost;
        while (Stopwatch.GetTimestamp() < until)
        {
            if (_go.Wait(0))
                return;
            Thread.SpinWait(20);
        }
        _go.Wait();
    }

    // ---- keeping a core for the logic (Linux) ----

    private const int MinCoresToKeepOne = 4;

    private void ReserveCore()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            var allowed = new ulong[16];
            if (SchedGetAffinity(0, (nint)(allowed.Length * 8), allowed) != 0)
                return;
            int count = 0;
            int last = -1;
            for (int cpu = 0; cpu < allowed.Length * 64; cpu++)
            {
                if ((allowed[cpu / 64] & (1UL << (cpu % 64))) != 0)
                {
                    count++;
                    last = cpu;
                }
            }
            if (count < MinCoresToKeepOne)
                return;
            var mine = new ulong[allowed.Length];
            mine[last / 64] = 1UL << (last % 64);
            var others = (ulong[])allowed.Clone();
            others[last / 64] &= ~(1UL << (last % 64));
            int self = GetTid();
            // Every other thread of the process, the drawing's among them, leaves the core; threads made
            // later take their maker's cores, so they keep off it too.
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                if (int.TryParse(Path.GetFileName(task), out int tid) && tid != self)
                    SchedSetAffinity(tid, (nint)(others.Length * 8), others);
            }
            if (SchedSetAffinity(0, (nint)(mine.Length * 8), mine) == 0)
                Core = last;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the calls the logic shares the cores as any thread does.
        }
    }

    [LibraryImport("libc", EntryPoint = "sched_getaffinity")]
    private static partial int SchedGetAffinity(int pid, nint size, [Out] ulong[] mask);

    [LibraryImport("libc", EntryPoint = "sched_setaffinity")]
    private static partial int SchedSetAffinity(int pid, nint size, ulong[] mask);

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetTid();
}
