namespace TwinFronts.Engine;

/// <summary>
/// Runs scenes without a window on a fixed step (1/60 s unless told otherwise), as fast as the
/// CPU allows, through the same <see cref="FrameLoop"/> as the window. Input is injected through
/// <see cref="EngineRuntime.Input"/>; nothing is drawn, but immediate-mode panels still run so
/// scripts can press their buttons.
/// </summary>
public sealed partial class HeadlessHost
{
    public const float DefaultStep = 1f / 60f;

    public HeadlessHost(EngineRuntime runtime, float step = DefaultStep)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Runtime = runtime;
        Step = step;
        Loop = new FrameLoop(runtime, stages: null);
    }

    public EngineRuntime Runtime { get; }

    public float Step { get; }

    /// <summary>The shared frame routine, for its hook before the logic and its logic timer.</summary>
    public FrameLoop Loop { get; }

    public ImmediateGui Gui => Loop.Gui;

    public void RunFrame() => Loop.RunFrame(Step);

    public void RunFrames(int count)
    {
        for (int i = 0; i < count && !Runtime.QuitRequested; i++)
            RunFrame();
    }

    /// <summary>Runs frames until the condition holds or the limit is reached; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            RunFrame();
        }
        return condition();
    }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / Step - 1e-4f));
}
