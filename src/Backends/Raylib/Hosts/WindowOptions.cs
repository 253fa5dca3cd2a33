namespace TwinFronts.RaylibBackend;

/// <summary>How the window host opens its window.</summary>
public sealed class WindowOptions
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public bool Fullscreen { get; set; }

    public string Title { get; set; } = "Twin Fronts";

    /// <summary>
    /// For measuring only: frames run as fast as the machine allows, whatever the target frame
    /// rate says (the setting itself is left as it is), and without waiting for vsync.
    /// </summary>
    public bool Uncapped { get; set; }

    /// <summary>
    /// On (the default), each frame is composed offscreen and kept, so <see cref="WindowHost.SaveScreenshot"/>
    /// can save the last frame at any time. Off, frames are composed straight in the window, which
    /// saves a window-sized image and a copy of it every frame; a screenshot then has to be asked
    /// for ahead (<see cref="WindowHost.RequestScreenshot"/>) and is read from the window before
    /// the frame is shown.
    /// </summary>
    public bool KeepLastFrame { get; set; } = true;

    /// <summary>When set, a PNG of the last drawn frame is written here before the host stops.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>
    /// Called when Raylib reports, while the window opens, that it cannot be made (the display
    /// went away after <see cref="WindowProbe"/>, say). Raylib would crash next, so the process
    /// ends after the call with exit code 2; the call names the cause and undoes what it must.
    /// Null writes the cause to standard error.
    /// </summary>
    public Action<string>? OpenFailed { get; set; }

    /// <summary>
    /// Called on the frame thread when the display goes away under the open window. Xlib allows no
    /// return from there, so the process ends after the call (with exit code 6 unless the call
    /// ends it itself); the call must not touch the window.
    /// </summary>
    public Action? DisplayLost { get; set; }

    /// <summary>A TrueType font file the game carries, for systems without fontconfig (Windows).</summary>
    public string? CarriedFont { get; set; }

    /// <summary>A PNG the window shows as its icon (title bar, task bar, Alt+Tab); null keeps the system's.</summary>
    public string? IconPath { get; set; }

    /// <summary>A fragment stage in place of the world's lighting, to see how a driver that refuses it is met.</summary>
    internal string? WorldFragmentShader { get; set; }
}
