using Raylib_cs;

namespace TwinFronts.RaylibBackend;

public sealed partial class WindowHost
{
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
        // Drawn once now, unseen, so the scene's first frame finds the driver ready for all of it.
        LastWarmUpVisuals = _world?.WarmUpScene(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()), mayDrawInWindow: !Options.KeepLastFrame) ?? 0;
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
}
