using TwinFronts.Engine;

namespace TwinFronts.Cli;

/// <summary>What the command line needs of a host: one frame at a time, and screenshots where there is a window.</summary>
internal interface IFrameHost : IDisposable
{
    bool IsHeadless { get; }

    /// <summary>The immediate-mode panels' state, so scripts can press their buttons.</summary>
    ImmediateGui Gui { get; }

    /// <summary>Runs one frame; false when the host has stopped (the window was closed).</summary>
    bool RunFrame(FrameStats? stats);

    /// <summary>Asks for a screenshot of the next drawn frame; null when there is nothing drawn.</summary>
    Action<string>? Screenshot { get; }

    /// <summary>Ends the run; a window saves its last frame to the path when one is given.</summary>
    void Finish(string? screenshotPath);
}

/// <summary>Fixed 1/60 s frames without a window, as fast as the CPU goes.</summary>
internal sealed class HeadlessFrameHost(EngineRuntime runtime) : IFrameHost
{
    public const float Step = 1f / 60f;

    public bool IsHeadless => true;

    public ImmediateGui Gui { get; } = new();

    public Action<string>? Screenshot => null;

    public bool RunFrame(FrameStats? stats)
    {
        stats?.Begin();
        runtime.BeginFrame(Step);
        stats?.End();
        ImmediateGui.RunPanels(runtime, Gui, NullUiRenderer.Instance);
        runtime.EndFrame();
        return true;
    }

    public void Finish(string? screenshotPath)
    {
    }

    public void Dispose()
    {
    }
}
