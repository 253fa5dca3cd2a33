using System.Diagnostics;
using Raylib_cs;

namespace TwinFronts.RaylibBackend;

/// <summary>
/// Runs the same runtime as the headless host in a real, resizable Raylib window: real time is
/// handed to the frame routine, which runs the logic's fixed steps that are due and draws at the
/// target frame rate with movement smoothed between steps; keyboard, mouse and gamepad input,
/// the 3D world of the main camera at the quality level's resolution, the UI laid out at
/// 1280x720 and scaled to fit, and sound when the machine has a device. Each frame is composed
/// offscreen first, so a screenshot always holds the whole of the last frame (unless
/// <see cref="WindowOptions.KeepLastFrame"/> is off).
/// Frames run through the same <see cref="FrameLoop"/> as the headless host; this host adds the
/// real devices and the drawing. Raylib is process-wide: one window host may be open at a time.
/// </summary>
public sealed partial class WindowHost : IDisposable, IFrameStages
{
    private const int MinWindowWidth = 320;
    private const int MinWindowHeight = 180;
    private static readonly Color Letterbox = new(16, 20, 24, 255);
    private static WindowHost? _open;

    private readonly List<Widget> _widgets = new();
    private readonly RaylibInput _input = new();
    private readonly Stopwatch _clock = new();
    private RaylibTextures? _textures;
    private RaylibUiRenderer? _ui;
    private RaylibWorldRenderer? _world;
    private RenderTexture2D _frame;
    private bool _hasFrame;
    private string? _requestedScreenshot;
    private int _appliedFrameRate = int.MinValue;
    private bool _cursorLocked;
    private bool _cursorHidden;
    private bool _everFocused;
    private int _focusAsks;
    private long _nextFocusAsk;
    private double _lastTick;
    // Frames of a new scene drawn before the memory its first drawing used goes back to the system.
    private const int FramesBeforeGivingBack = 2;
    private long _giveBackAfterFrame = -1;
    private int _frameWidth = 1;
    private int _frameHeight = 1;
    private bool _disposed;

    public WindowHost(EngineRuntime runtime, WindowOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Runtime = runtime;
        Options = options ?? new WindowOptions();
        Loop = new FrameLoop(runtime, this);
    }

    public EngineRuntime Runtime { get; }

    public WindowOptions Options { get; }

    /// <summary>The shared frame routine, for its hook before the logic and its logic timer.</summary>
    public FrameLoop Loop { get; }

    public ImmediateGui Gui => Loop.Gui;

    public bool IsOpen { get; private set; }

    /// <summary>True once the player has asked to close the window (its close button).</summary>
    public bool CloseRequested => IsOpen && Raylib.WindowShouldClose();

    /// <summary>Visuals drawn by the warm-up when the last scene loaded.</summary>
    internal int LastWarmUpVisuals { get; private set; }

    /// <summary>Frames drawn since the window opened.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>True when this process can open a window: a named X11 or Wayland display answers (see <see cref="DisplayProbe"/>).</summary>
    public static bool DisplayAvailable() => DisplayProbe.Problem() == null;

    /// <summary>
    /// Opens the window (if it is not open yet) and runs frames until the window is closed, the
    /// game quits, or <paramref name="maxFrames"/> frames have run. Saves the screenshot option last.
    /// </summary>
    public void Run(int? maxFrames = null)
    {
        Open();
        long frames = 0;
        while (!CloseRequested && !Runtime.QuitRequested && (maxFrames == null || frames < maxFrames))
        {
            RunFrame();
            frames++;
        }
        if (Options.ScreenshotPath != null)
            SaveScreenshot(Options.ScreenshotPath);
    }

    /// <summary>Runs one frame of real time through the shared frame routine.</summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!IsOpen)
            Open();
        double now = _clock.Elapsed.TotalSeconds;
        double elapsed = now - _lastTick;
        _lastTick = now;
        // The first frame runs one step: the time before it went on opening the window.
        if (FramesDrawn == 0)
            elapsed = FrameLoop.FixedStep;

        // The whole frame reads input and draws at the size the window had when it began.
        _frameWidth = Math.Max(1, Raylib.GetScreenWidth());
        _frameHeight = Math.Max(1, Raylib.GetScreenHeight());
        Loop.RunRealTime(elapsed);
        FramesDrawn++;
        if (FramesDrawn == _giveBackAfterFrame)
            NativeHeap.GiveBackFreePages();
    }

    private void ApplyFrameRate()
    {
        int fps = Options.Uncapped ? 0 : Runtime.Graphics.TargetFrameRate;
        if (fps == _appliedFrameRate)
            return;
        _appliedFrameRate = fps;
        Raylib.SetTargetFPS(fps > 0 ? fps : 0);
    }

    /// <summary>Closes sound and the window; the runtime goes back to the silent backend.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (!IsOpen)
            return;
        // Handing the runtime a silent backend disposes the real one, which closes the device.
        if (Runtime.Audio.Backend is RaylibAudioBackend)
            Runtime.Audio.UseBackend(new SilentAudioBackend());
        Runtime.SceneLoaded -= PrepareForScene;
        _world?.Dispose();
        _ui?.Dispose();
        _textures?.Dispose();
        if (_frame.Id != 0)
            Raylib.UnloadRenderTexture(_frame);
        _frame = default;
        Raylib.CloseWindow();
        DisplayLossWatch.Remove();
        RaylibLogBridge.Detach();
        IsOpen = false;
        _open = null;
    }
}
