namespace TwinFronts.Engine;

/// <summary>Brackets the logic of each step, so a timing leaves input, panels and drawing out.</summary>
public interface ILogicTimer
{
    void Begin();

    void End();
}

/// <summary>The parts of a frame that belong to a host with a window: reading the devices and drawing.</summary>
internal interface IFrameStages
{
    /// <summary>Copies the real devices into the runtime's input.</summary>
    void ReadInput();

    /// <summary>Draws the world and the scene's UI, and returns the renderer the panels paint on.</summary>
    IUiRenderer BeginDrawing();

    /// <summary>Ends the frame's drawing once the panels have painted.</summary>
    void FinishDrawing();
}

/// <summary>
/// The one order of a frame, the same for every host: input, the hook before the logic, the
/// logic steps (timed on their own), the immediate-mode panels, drawing where there is a window,
/// and the end of each step, where a requested scene load happens. Without a window nothing is
/// read or drawn, but the panels still run against the null renderer so scripts can press their
/// buttons.
/// <para>
/// The logic always steps by <see cref="FixedStep"/>. Headless, each frame is one step. A window
/// hands in real time instead (<see cref="RunRealTime"/>): it is accumulated and as many steps run
/// as are due, at most <see cref="MaxStepsPerFrame"/>, so one seed and one input sequence play the
/// same game at any frame rate. Input read for a drawn frame is seen by the first step that runs
/// after it (presses are kept until a step takes them), and a frame that runs no step still draws,
/// with movement smoothed between the last two steps.
/// </para>
/// </summary>
public sealed class FrameLoop
{
    /// <summary>The logic's one step, in seconds of real time.</summary>
    public const float FixedStep = 1f / 60f;

    // Real time is counted in doubles, so the sum of many frames loses no step to rounding.
    private const double StepSeconds = 1.0 / 60.0;

    /// <summary>At most this many steps catch up in one drawn frame (a tenth of a second); time beyond is dropped, so a stall cannot spiral.</summary>
    public const int MaxStepsPerFrame = 6;

    // A display's frame a little off the step still counts as one step, so a 60 Hz display does
    // not alternate frames of none and two steps from its timing's jitter.
    private const double SnapToStep = 0.0005;

    private readonly IFrameStages? _stages;
    private double _accumulated;
    private bool _loadedLastFrame;

    internal FrameLoop(EngineRuntime runtime, IFrameStages? stages)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Runtime = runtime;
        _stages = stages;
        Poses = new DrawPoses(runtime);
    }

    public EngineRuntime Runtime { get; }

    /// <summary>The immediate-mode panels' state, so scripts can press their buttons.</summary>
    public ImmediateGui Gui { get; } = new();

    /// <summary>Runs each frame after the real input is read and before the logic: scripts inject their input here.</summary>
    public event Action? BeforeLogic;

    /// <summary>Runs before each logic step, after the frame's input: a recording takes the step's input here, a replay gives it.</summary>
    public event Action? BeforeStep;

    /// <summary>Timed around the runtime's logic of each step only, whichever host runs it.</summary>
    public ILogicTimer? LogicTimer { get; set; }

    /// <summary>When set, no step runs past this many (frames still draw): a replay ends on its last recorded step.</summary>
    public long? StepLimit { get; set; }

    /// <summary>Steps run so far.</summary>
    public long Steps { get; private set; }

    /// <summary>Steps the last frame ran (0 when it only drew).</summary>
    public int StepsLastFrame { get; private set; }

    /// <summary>How far real time is between the last step and the next, 0 to 1: drawing smooths movement by it.</summary>
    public float Blend { get; private set; }

    /// <summary>The poses of moving objects at the last two steps, which a window draws between.</summary>
    internal DrawPoses Poses { get; }

    /// <summary>One frame of exactly one step of <paramref name="delta"/> (the headless host's).</summary>
    internal void RunFrame(float delta)
    {
        _stages?.ReadInput();
        BeforeLogic?.Invoke();
        StepsLastFrame = 1;
        Blend = 0f;
        RunStep(delta, last: true);
    }

    /// <summary>
    /// One drawn frame for <paramref name="realSeconds"/> of real time: the steps that are due, then
    /// the drawing (when the last step drew nothing yet, or no step ran).
    /// </summary>
    internal void RunRealTime(double realSeconds)
    {
        _stages?.ReadInput();
        BeforeLogic?.Invoke();
        if (!(realSeconds > 0))
            realSeconds = 0;
        // The time a scene load took is no time the game lived through: the frame after it runs
        // one step rather than a burst of catching up on top of the new scene's first drawing.
        if (_loadedLastFrame)
        {
            _loadedLastFrame = false;
            _accumulated = 0;
            realSeconds = StepSeconds;
        }
        if (Math.Abs(realSeconds - StepSeconds) < SnapToStep)
            realSeconds = StepSeconds;
        _accumulated += realSeconds;
        int due = StepsDue(ref _accumulated);
        if (StepLimit is { } limit)
            due = (int)Math.Clamp(limit - Steps, 0, due);
        StepsLastFrame = due;
        for (int i = 0; i < due; i++)
        {
            // A game that quits steps no further, as headless.
            if (i > 0 && Runtime.QuitRequested)
                break;
            Poses.Capture();
            bool last = i == due - 1;
            if (last)
                Blend = (float)Math.Clamp(_accumulated / StepSeconds, 0, 1);
            RunStep(FixedStep, last);
        }
        if (due == 0)
        {
            Blend = (float)Math.Clamp(_accumulated / StepSeconds, 0, 1);
            Draw(panelsTakeInput: false);
        }
    }

    /// <summary>Whole steps due in the time accumulated (taking them off it), at most <see cref="MaxStepsPerFrame"/>; time beyond that is dropped.</summary>
    internal static int StepsDue(ref double accumulated)
    {
        // A hair of tolerance: a sum of float frame times must not leave a step behind on its rounding.
        int due = (int)Math.Floor((accumulated + 1e-9) / StepSeconds);
        if (due > MaxStepsPerFrame)
        {
            accumulated = 0;
            return MaxStepsPerFrame;
        }
        accumulated = Math.Max(0, accumulated - due * StepSeconds);
        return due;
    }

    private void RunStep(float delta, bool last)
    {
        BeforeStep?.Invoke();
        _stepDelta = delta;
        // A window's logic runs on a thread of its own, out of the drawing's way (see LogicThread).
        if (_stages != null)
            LogicThread.Shared.Run(_stepLogic ??= StepLogic);
        else
            StepLogic();
        Steps++;

        // Each step's panels see that step's input once; only the last one of a frame is drawn.
        if (last)
            Draw(panelsTakeInput: true);
        else
            ImmediateGui.RunPanels(Runtime, Gui, NullUiRenderer.Instance);

        var before = Runtime.ActiveScene;
        Runtime.EndFrame();
        if (Runtime.ActiveScene != before)
            _loadedLastFrame = true;
    }

    private float _stepDelta;
    private Action? _stepLogic;

    private void StepLogic()
    {
        var timer = LogicTimer;
        timer?.Begin();
        Runtime.BeginFrame(_stepDelta);
        timer?.End();
    }

    private void Draw(bool panelsTakeInput)
    {
        if (_stages == null)
        {
            ImmediateGui.RunPanels(Runtime, Gui, NullUiRenderer.Instance, panelsTakeInput);
            return;
        }
        // The world and the widgets are drawn from the smoothed poses; the panels, which may change
        // the game, run on the poses the logic left.
        Poses.Apply(Blend, Runtime.Input.PendingMouseDelta);
        IUiRenderer renderer;
        try
        {
            renderer = _stages.BeginDrawing();
        }
        finally
        {
            Poses.Restore();
        }
        ImmediateGui.RunPanels(Runtime, Gui, renderer, panelsTakeInput);
        _stages.FinishDrawing();
    }
}
