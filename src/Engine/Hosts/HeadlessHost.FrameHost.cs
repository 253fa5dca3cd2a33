namespace TwinFronts.Engine;

// The headless host as a run sees it: nothing drawn, nothing to release, never stopped from outside.
public sealed partial class HeadlessHost : IFrameHost
{
    bool IFrameHost.IsHeadless => true;

    Action<string>? IFrameHost.Screenshot => null;

    public bool TryRunFrame()
    {
        RunFrame();
        return true;
    }

    bool IFrameHost.Finish(string? screenshotPath) => true;

    void IDisposable.Dispose()
    {
    }
}
