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

/// <summary>Real-time frames in a window; the script's held keys are pressed again after the real input is read.</summary>
internal sealed class WindowFrameHost : IFrameHost
{
    private readonly WindowHost _host;
    private FrameStats? _stats;

    public WindowFrameHost(EngineRuntime runtime, int width, int height, bool fullscreen)
    {
        _host = new WindowHost(runtime, new WindowOptions { Width = width, Height = height, Fullscreen = fullscreen });
        _host.BeforeFrame += () => BeforeEachFrame?.Invoke();
        _host.LogicStarting += () => _stats?.Begin();
        _host.LogicFinished += () => _stats?.End();
        _host.Open();
    }

    /// <summary>Runs after the window has read the real input and before the runtime's frame.</summary>
    public event Action? BeforeEachFrame;

    public bool IsHeadless => false;

    public ImmediateGui Gui => _host.Gui;

    public Action<string>? Screenshot => _host.RequestScreenshot;

    public bool RunFrame(FrameStats? stats)
    {
        if (_host.CloseRequested)
            return false;
        // Timed around the logic only, as in the headless host; drawing is left out.
        _stats = stats;
        _host.RunFrame();
        return true;
    }

    public void Finish(string? screenshotPath)
    {
        if (screenshotPath != null)
            _host.SaveScreenshot(Path.GetFullPath(screenshotPath));
    }

    public void Dispose() => _host.Dispose();
}
