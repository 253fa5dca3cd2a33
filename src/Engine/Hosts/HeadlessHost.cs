namespace TwinFronts.Engine;

/// <summary>
/// Runs scenes without a window on a fixed step (1/60 s unless told otherwise), as fast as the
/// CPU allows. Input is injected through <see cref="EngineRuntime.Input"/>; nothing is drawn,
/// but immediate-mode panels still run so scripts can press their buttons.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(EngineRuntime runtime, float step = 1f / 60f)
    {
        Runtime = runtime;
        Step = step;
    }

    public EngineRuntime Runtime { get; }

    public float Step { get; }

    public ImmediateGui Gui { get; } = new();

    public void RunFrame()
    {
        Runtime.BeginFrame(Step);
        ImmediateGui.RunPanels(Runtime, Gui, NullUiRenderer.Instance);
        Runtime.EndFrame();
    }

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
