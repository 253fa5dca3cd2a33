namespace TwinFronts.Engine;

/// <summary>
/// What a run of the game needs of a host, served by the headless host and the window alike:
/// one frame at a time, and screenshots where there is a window.
/// </summary>
public interface IFrameHost : IDisposable
{
    bool IsHeadless { get; }

    /// <summary>The engine's frame routine the host runs: its panels, its hook before the logic, its logic timer.</summary>
    FrameLoop Loop { get; }

    /// <summary>Runs one frame unless the host has stopped (the window was closed); false when it has.</summary>
    bool TryRunFrame();

    /// <summary>Asks for a screenshot of the next drawn frame; null when there is nothing drawn.</summary>
    Action<string>? Screenshot { get; }

    /// <summary>Ends the run; a window saves its last frame to the path when one is given. False when that screenshot could not be saved.</summary>
    bool Finish(string? screenshotPath);
}
