namespace TwinFronts.RaylibBackend;

// The window as a run sees it: frames until the window is closed, and its last frame saved at the end.
public sealed partial class WindowHost : IFrameHost
{
    bool IFrameHost.IsHeadless => false;

    Action<string>? IFrameHost.Screenshot => RequestScreenshot;

    public bool TryRunFrame()
    {
        if (CloseRequested)
            return false;
        RunFrame();
        return true;
    }

    bool IFrameHost.Finish(string? screenshotPath) =>
        screenshotPath == null || SaveScreenshot(Path.GetFullPath(screenshotPath));
}
