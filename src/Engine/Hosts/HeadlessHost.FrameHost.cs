namespace TwinFronts.Engine;

/// <summary>The headless host as a run sees it: nothing drawn, nothing to release, never stopped from outside.</summary>
public sealed partial class HeadlessHost : IFrameHost
{
    bool IFrameHost.IsHeadless => true;

    Action<string>? IFrameHost.Screenshot => null;

    public bool TryRunFrame()
    {
        RunFrame();
        return true;
    }

    void IFrameHost.Finish(string? screenshotPath)
    {
    }

    void IDisposable.Dispose()
    {
    }
}
