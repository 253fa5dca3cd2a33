using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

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

    /// <summary>Opens the window, the font, the renderers and (when there is a device) sound.</summary>
    public void Open()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (IsOpen)
            return;
        if (_open != null)
            throw new InvalidOperationException("Another window host is already open; Raylib has one window per process");
        RaylibLogBridge.Attach(Runtime.Log);
        var flags = ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        RaylibLogBridge.OpenFailed = Options.OpenFailed ?? (reason => Console.Error.WriteLine($"The window could not be opened: {reason}"));
        try
        {
            Raylib.InitWindow(Math.Max(MinWindowWidth, Options.Width), Math.Max(MinWindowHeight, Options.Height), Options.Title ?? "Twin Fronts");
        }
        finally
        {
            RaylibLogBridge.OpenFailed = null;
        }
        if (!Raylib.IsWindowReady())
        {
            RaylibLogBridge.Detach();
            throw new InvalidOperationException("The window could not be opened (is a display available?)");
        }
        _open = this;
        IsOpen = true;
        var log = Runtime.Log;
        var lost = Options.DisplayLost;
        DisplayLossWatch.Install(() =>
        {
            log.Warning("The display went away; the run ends as a quit does");
            lost?.Invoke();
        });
        Raylib.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
        // Escape is the game's pause and back key, never a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (Options.Fullscreen)
            Raylib.ToggleBorderlessWindowed();
        _textures = new RaylibTextures(Runtime.Log);
        _ui = new RaylibUiRenderer(_textures, Runtime.Log, Options.CarriedFont);
        _world = new RaylibWorldRenderer(Runtime, _textures, Options.WorldFragmentShader);
        // Building the generated textures and preparing the world's drawing now keeps the first
        // frame of a mission from waiting for them.
        var plan = WorldRenderPlan.For(Runtime.Graphics.Quality, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 0f, 0.45f);
        _textures.BuildAll(plan.Textures);
        _world.BuildMeshes();
        Runtime.SceneLoaded += PrepareForScene;
        var warmTexture = TextureRegistry.Names.Count > 0 ? TextureRegistry.Names[0] : null;
        _world.WarmUp(plan, warmTexture);
        // A first, empty frame: the window shows its background colour at once rather than
        // whatever was on screen, and setting up the presentation is paid now, not by the game's first frame.
        Raylib.BeginDrawing();
        // Frames not kept draw the world straight into the window at most levels, in states of their own.
        if (!Options.KeepLastFrame)
            _world.WarmUpInWindow(plan, warmTexture);
        Raylib.ClearBackground(Letterbox);
        Raylib.EndDrawing();
        // Set once the window is shown: some window systems (Wine's) drop an icon given before that.
        SetIcon();
        ApplyFrameRate();
        if (Options.Uncapped)
            Runtime.Log.Info(SwapControl.TryTurnOffVsync() ? "Uncapped: no frame-rate cap, vsync off" : "Uncapped: no frame-rate cap; vsync is as the driver has it");
        OpenAudio();
        // The font's atlas, the shaders' compiling and the generated textures are done with their scratch memory.
        NativeHeap.GiveBackFreePages();
        _clock.Start();
        _lastTick = _clock.Elapsed.TotalSeconds;
        Runtime.Log.Info($"Window opened: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
    }

    private const int MaxIconSize = 64;

    private void SetIcon()
    {
        if (Options.IconPath is not { } path || !File.Exists(path))
            return;
        var icon = Raylib.LoadImage(path);
        if (icon.Width > 0)
        {
            Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
            // Title bars and task bars show 16 to 64 pixels; a 256-pixel icon is more than some window systems take.
            if (icon.Width > MaxIconSize)
                Raylib.ImageResize(ref icon, MaxIconSize, MaxIconSize * icon.Height / icon.Width);
            Raylib.SetWindowIcon(icon);
        }
        Raylib.UnloadImage(icon);
    }

    // A scene may bring meshes registered after the window opened; they are built while it loads.
    // Its first frames draw what the driver has not seen yet; the memory that took goes back after them.
    private void PrepareForScene(Scene scene)
    {
        _world?.BuildMeshes();
        // Loading leaves megabytes of garbage in the youngest generation, and play allocates
        // nothing, so no collection would ever come to give those pages back: the window would
        // carry them for good. Collected here, with the free memory handed back, they never
        // count against the frames (a few milliseconds, on the frame that loads).
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _giveBackAfterFrame = FramesDrawn + FramesBeforeGivingBack;
    }

    private void OpenAudio()
    {
        var backend = RaylibAudioBackend.TryOpen(Runtime.Log);
        if (backend == null)
            return;
        Runtime.Audio.UseBackend(backend);
        // Sources that began before the device was ready carry on from where the runtime has them.
        foreach (var source in Runtime.Audio.Sources)
        {
            if (!source.IsPlaying || source.Clip == null)
                continue;
            backend.Play(source, source.Clip, source.Loop, source.Volume, source.Position);
            if (source.IsPausedSelf || Runtime.Audio.Paused)
                backend.SetPaused(source, true);
        }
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

    void IFrameStages.ReadInput()
    {
        ApplyPointer();
        Runtime.Ui.SetWindowSize(_frameWidth, _frameHeight);
        _input.Read(Runtime.Input, _frameWidth, _frameHeight);
        ApplyFrameRate();
    }

    IUiRenderer IFrameStages.BeginDrawing()
    {
        DrawWorldAndWidgets(_frameWidth, _frameHeight);
        return _ui!;
    }

    void IFrameStages.FinishDrawing()
    {
        var path = _requestedScreenshot;
        _requestedScreenshot = null;
        if (!Options.KeepLastFrame)
        {
            PresentDirect(path);
            return;
        }
        Present(_frameWidth, _frameHeight);
        if (path != null)
            SaveScreenshot(path);
    }

    /// <summary>Saves a PNG of the last drawn frame at the end of the next drawn frame.</summary>
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _requestedScreenshot = path;
    }

    /// <summary>Writes a PNG of the last drawn frame; false (with an error line) when there is none or it cannot be written.</summary>
    public unsafe bool SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!IsOpen || !_hasFrame)
        {
            Runtime.Log.Error(Options.KeepLastFrame || !IsOpen
                ? $"Screenshot not saved: no frame has been drawn ({path})"
                : $"Screenshot not saved: frames are not kept, so a screenshot must be asked for before the frame ({path})");
            return false;
        }
        var image = Raylib.LoadImageFromTexture(_frame.Texture);
        Raylib.ImageFlipVertical(ref image);
        return SaveImage(image, path);
    }

    /// <summary>Writes the image (top row first) as a PNG and unloads it.</summary>
    private unsafe bool SaveImage(Raylib_cs.Image image, string path)
    {
        try
        {
            // The composed frame is opaque; dropping alpha keeps translucent UI from showing holes in viewers.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8)
                png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png == null || size <= 0)
            {
                Runtime.Log.Error($"Screenshot not saved: the image could not be encoded ({path})");
                return false;
            }
            try
            {
                var full = Path.GetFullPath(path);
                var folder = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(folder))
                    Directory.CreateDirectory(folder);
                using (var file = new FileStream(full, FileMode.Create, FileAccess.Write))
                    file.Write(new ReadOnlySpan<byte>(png, size));
                Runtime.Log.Info($"Screenshot saved: {full}");
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                Runtime.Log.Error($"Screenshot not saved: {e.Message}");
                return false;
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void ApplyFrameRate()
    {
        int fps = Options.Uncapped ? 0 : Runtime.Graphics.TargetFrameRate;
        if (fps == _appliedFrameRate)
            return;
        _appliedFrameRate = fps;
        Raylib.SetTargetFPS(fps > 0 ? fps : 0);
    }

    private void ApplyPointer()
    {
        var pointer = Runtime.Pointer;
        // Another window taking the focus (Alt+Tab) frees the pointer; coming back captures it again.
        bool locked = pointer.Lock == PointerLock.Locked && Raylib.IsWindowFocused();
        if (locked != _cursorLocked)
        {
            _cursorLocked = locked;
            var middle = new Vector2(Raylib.GetScreenWidth() / 2, Raylib.GetScreenHeight() / 2);
            var jump = middle - Raylib.GetMousePosition();
            if (locked)
                Raylib.DisableCursor();
            else
                Raylib.EnableCursor();
            _input.PointerLockChanged(locked, jump);
        }
        _input.RawMotion = pointer.RawMotion;
        bool hidden = locked || !pointer.Visible;
        if (hidden != _cursorHidden)
        {
            _cursorHidden = hidden;
            if (hidden)
                Raylib.HideCursor();
            else
                Raylib.ShowCursor();
        }
    }

    /// <summary>
    /// Composes the world and the scene's widgets (offscreen, or in the window when frames are not
    /// kept) and leaves the UI's 2D mode open, so
    /// the immediate-mode panels paint on top of them in the same frame.
    /// </summary>
    private void DrawWorldAndWidgets(int width, int height)
    {
        var world = _world!;
        bool hasWorld = world.Prepare(width, height);
        // A world planned at the window's own size is drawn straight into the window: no image of
        // its own (two window-sized buffers) and no copy of it. A kept frame is an image without
        // depth, so the world goes through its own image there.
        bool inWindow = hasWorld && !Options.KeepLastFrame && world.FillsWindow(width, height);
        if (hasWorld && !inWindow)
            world.Draw(inWindow: false);
        if (Options.KeepLastFrame)
        {
            EnsureFrame(width, height);
            Raylib.BeginTextureMode(_frame);
        }
        else
        {
            Raylib.BeginDrawing();
        }
        if (inWindow)
        {
            world.Draw(inWindow: true);
        }
        else
        {
            Raylib.ClearBackground(Letterbox);
            if (hasWorld)
                world.DrawToScreen(width, height);
        }
        UiSystem.ToReference(Vector2.Zero, width, height, out float scale, out var offset);
        var camera = new Camera2D(offset, Vector2.Zero, 0f, scale);
        Raylib.BeginMode2D(camera);
        DrawWidgets(_ui!, VisibleReferenceArea(width, height, scale, offset));
    }

    /// <summary>Closes the offscreen frame after the panels and shows it in the window.</summary>
    private void Present(int width, int height)
    {
        Raylib.EndMode2D();
        Raylib.EndTextureMode();
        _hasFrame = true;

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Letterbox);
        var source = new Rectangle(0, 0, _frame.Texture.Width, -_frame.Texture.Height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_frame.Texture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndDrawing();
    }

    /// <summary>Shows a frame composed in the window, saving it first when a screenshot was asked for.</summary>
    private void PresentDirect(string? screenshotPath)
    {
        Raylib.EndMode2D();
        Raylib_cs.Image shot = default;
        if (screenshotPath != null)
        {
            Rlgl.DrawRenderBatchActive();
            shot = Raylib.LoadImageFromScreen();
        }
        Raylib.EndDrawing();
        if (screenshotPath != null)
            SaveImage(shot, screenshotPath);
    }

    /// <summary>The part of the reference canvas's plane that the window shows, in reference pixels.</summary>
    internal static RectF VisibleReferenceArea(int width, int height, float scale, Vector2 offset)
    {
        float s = scale > 0f ? scale : 1f;
        return new RectF(-offset.X / s, -offset.Y / s, width / s, height / s);
    }

    /// <summary>
    /// Moves each side of an image that lies on the border of the reference canvas out to the
    /// border of the visible area; sides inside the canvas stay where they are.
    /// </summary>
    internal static RectF BleedToWindow(RectF rect, RectF visible)
    {
        const float onBorder = 0.5f;
        float left = rect.X;
        float top = rect.Y;
        float right = rect.X + rect.Width;
        float bottom = rect.Y + rect.Height;
        if (left <= onBorder)
            left = Math.Min(left, visible.X);
        if (top <= onBorder)
            top = Math.Min(top, visible.Y);
        if (right >= UiSystem.ReferenceWidth - onBorder)
            right = Math.Max(right, visible.X + visible.Width);
        if (bottom >= UiSystem.ReferenceHeight - onBorder)
            bottom = Math.Max(bottom, visible.Y + visible.Height);
        return new RectF(left, top, right - left, bottom - top);
    }

    private void DrawWidgets(RaylibUiRenderer ui, RectF visible)
    {
        _widgets.Clear();
        Runtime.Ui.CollectWidgets(_widgets);
        foreach (var widget in _widgets)
        {
            // Fades, shades and bands laid along a fitted canvas's border reach the window's border,
            // so a window of another shape shows no undimmed strips beside the canvas. An expanding
            // canvas already covers the window.
            var rect = widget is Engine.Image && Canvas.Of(widget.Object)?.Scaling != CanvasScaling.Expand
                ? BleedToWindow(widget.ScreenRect, visible)
                : widget.ScreenRect;
            widget.Draw(ui, rect);
        }
        var open = Runtime.Ui.OpenDropdown;
        open?.DrawExpanded(ui, open.ScreenRect);
    }

    private void EnsureFrame(int width, int height)
    {
        if (_frame.Id != 0 && _frame.Texture.Width == width && _frame.Texture.Height == height)
            return;
        if (_frame.Id != 0)
            Raylib.UnloadRenderTexture(_frame);
        _frame = LoadColorTarget(width, height);
        _hasFrame = false;
    }

    /// <summary>
    /// An offscreen image with no depth buffer: only flat 2D is drawn into the frame (the world
    /// comes already drawn), so a depth buffer the size of the window would be memory for nothing.
    /// </summary>
    private static unsafe RenderTexture2D LoadColorTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0)
            return Raylib.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete)
            return target;
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(width, height);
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
