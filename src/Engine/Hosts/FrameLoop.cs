namespace TwinFronts.Engine;

/// <summary>Brackets the logic of each frame, so a timing leaves input, panels and drawing out.</summary>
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
/// logic (timed on its own), the immediate-mode panels, drawing where there is a window, and the
/// end of the frame, where a requested scene load happens. Without a window nothing is read or
/// drawn, but the panels still run against the null renderer so scripts can press their buttons.
/// </summary>
public sealed class FrameLoop
{
    private readonly IFrameStages? _stages;

    internal FrameLoop(EngineRuntime runtime, IFrameStages? stages)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Runtime = runtime;
        _stages = stages;
    }

    public EngineRuntime Runtime { get; }

    /// <summary>The immediate-mode panels' state, so scripts can press their buttons.</summary>
    public ImmediateGui Gui { get; } = new();

    /// <summary>Runs each frame after the real input is read and before the logic: scripts inject their input here.</summary>
    public event Action? BeforeLogic;

    /// <summary>Timed around the runtime's frame logic only, whichever host runs it.</summary>
    public ILogicTimer? LogicTimer { get; set; }

    internal void RunFrame(float delta)
    {
        _stages?.ReadInput();
        BeforeLogic?.Invoke();

        var timer = LogicTimer;
        timer?.Begin();
        Runtime.BeginFrame(delta);
        timer?.End();

        var renderer = _stages?.BeginDrawing() ?? NullUiRenderer.Instance;
        ImmediateGui.RunPanels(Runtime, Gui, renderer);
        _stages?.FinishDrawing();

        Runtime.EndFrame();
    }
}
