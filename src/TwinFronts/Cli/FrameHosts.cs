using TwinFronts.Engine;
using TwinFronts.RaylibBackend;

namespace TwinFronts.Cli;

/// <summary>What the command line needs of a host: one frame at a time, and screenshots where there is a window.</summary>
internal interface IFrameHost : IDisposable
{
    bool IsHeadless { get; }

    /// <summary>The engine's frame routine the host runs: its panels, its hook before the logic, its logic timer.</summary>
    FrameLoop Loop { get; }

    /// <summary>Runs one frame; false when the host has stopped (the window was closed).</summary>
    bool RunFrame();

    /// <summary>Asks for a screenshot of the next drawn frame; null when there is nothing drawn.</summary>
    Action<string>? Screenshot { get; }

    /// <summary>Ends the run; a window saves its last frame to the path when one is given.</summary>
    void Finish(string? screenshotPath);
}

/// <summary>The engine's headless host: fixed 1/60 s frames without a window, as fast as the CPU goes.</summary>
internal sealed class HeadlessFrameHost(EngineRuntime runtime) : IFrameHost
{
    private readonly HeadlessHost _host = new(runtime, HeadlessHost.DefaultStep);

    public bool IsHeadless => true;

    public FrameLoop Loop => _host.Loop;

    public Action<string>? Screenshot => null;

    public bool RunFrame()
    {
        _host.RunFrame();
        return true;
    }

    public void Finish(string? screenshotPath)
    {
    }

    public void Dispose()
    {
    }
}

/// <summary>The engine's window host: real-time frames, drawn, until the window is closed.</summary>
internal sealed class WindowFrameHost : IFrameHost
{
    private readonly WindowHost _host;

    /// <param name="keepLastFrame">Whether the last frame must be kept for a screenshot at the end; without, frames are composed straight in the window.</param>
    public WindowFrameHost(EngineRuntime runtime, int width, int height, bool fullscreen, bool uncapped, bool keepLastFrame)
    {
        _host = new WindowHost(runtime, new WindowOptions { Width = width, Height = height, Fullscreen = fullscreen, Uncapped = uncapped, KeepLastFrame = keepLastFrame });
        _host.Open();
    }

    public bool IsHeadless => false;

    public FrameLoop Loop => _host.Loop;

    public Action<string>? Screenshot => _host.RequestScreenshot;

    public bool RunFrame()
    {
        if (_host.CloseRequested)
            return false;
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
