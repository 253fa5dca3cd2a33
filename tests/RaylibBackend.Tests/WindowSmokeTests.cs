/*
 * Drives the engine through a real window and judges the result by pixels of saved screenshots, by
 * log lines and by counters. A typical test builds a runtime with its scene loaded, hands it to a
 * WindowHost, runs a few frames, closes the window and then decodes the PNG and samples it. A
 * screenshot can be named in the options, requested before a frame or saved after a frame that was
 * kept, and several tests depend on that order. Raylib images live in native memory, so the code
 * that loads one must unload it. Every test skips itself when there is no display.
 */
using System.Numerics;
using Raylib_cs;
using TwinFronts.Engine;
using Image = TwinFronts.Engine.Image;
using MouseButton = TwinFronts.Engine.MouseButton;
using RlImage = Raylib_cs.Image;

namespace TwinFronts.RaylibBackend.Tests;

/// <summary>Opens a real window (under Xvfb on a server) and checks what the screenshots show.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSmokeTests : IDisposable
{
    private const string NoDisplay = "No display: DISPLAY and WAYLAND_DISPLAY are unset (run the tests under xvfb-run)";
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case, theory rows
    /// included, gets a folder of its own. The GUID also keeps test runs going on at the same time
    /// apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "twinfronts-window-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A file still held open, or a folder already gone, raises an IOException, and swallowing
        // it keeps cleanup from failing a test that passed. Other exceptions, such as one for
        // denied access, still surface.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The bytes are 208, 32, 32. Red is far above the sky's 48 and blue far below its 208, so Near
    /// cannot take one for the other.
    /// </summary>
    private static readonly Rgba BoxColor = Rgba.Hex(0xD02020);
    private static readonly Rgba Sky = Rgba.Hex(0x3070D0);

    /// <summary>A windowed runtime with an empty scene loaded.</summary>
    private static EngineRuntime EmptyRuntime()
    {
        // Headless must be false here because these runtimes are handed to a WindowHost.
        var runtime = new EngineRuntime(new EngineOptions { Headless = false });
        runtime.RegisterScene("Empty", _ => { });
        runtime.LoadSceneNow("Empty");
        return runtime;
    }

    /// <summary>
    /// Builds the scene that most picture tests share. The fixed seed and the unmoving objects let
    /// separate runs be compared byte for byte, so anything animated or random added here would
    /// upset those tests.
    /// </summary>
    private static EngineRuntime WorldRuntime()
    {
        var runtime = new EngineRuntime(new EngineOptions { Seed = 7, Headless = false });
        runtime.RegisterScene("Smoke", scene =>
        {
            // Sky and horizon have the same colour, so there is no gradient and a test may sample
            // the sky at one point without knowing its height in the view.
            scene.CreateObject("Look").Attach(new SceneLook { Sky = Sky, Horizon = Sky, Fog = Rgba.Hex(0x808080) });
            var camera = scene.CreateObject("Camera");
            camera.Position = new Vector3(0, 1, 5);
            camera.AddComponent<Camera>();
            var ground = scene.CreateObject("Ground");
            ground.Position = new Vector3(0, -0.5f, 0);
            ground.Attach(new Visual { Shape = Shape.Box, Size = new Vector3(40, 1, 40), Color = Rgba.Hex(0x40A040) });
            var box = scene.CreateObject("Crate");
            box.Position = new Vector3(0, 1, 0);
            // The box is centred at the camera's own height, five units in front of it, so it
            // covers the middle pixel, (640, 360) in a 1280x720 frame. It is emissive so that its
            // colour can be compared with BoxColor directly, whatever the lighting does.
            box.Attach(new Visual { Shape = Shape.Box, Size = new Vector3(2, 2, 2), Color = BoxColor, Emissive = true });
            var enemy = scene.CreateObject("Enemy");
            enemy.Position = new Vector3(2.5f, 0.9f, 0);
            enemy.Attach(new Visual { Shape = Shape.Capsule, Size = new Vector3(0.6f, 1.8f, 0.6f), Color = Rgba.Hex(0x556B2F) });
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var text = scene.CreateObject("Title", canvas);
            // Canvas positions count from the top left with y pointing up, so -20 means 20 units
            // down. The text box then spans x 20 to 920 and y 20 to 100, which is where the
            // title's white pixels are searched.
            text.LocalPosition = new Vector3(20, -20, 0);
            text.Attach(new Text { Value = "SMOKE TEST", FontSize = 64, Size = new Vector2(900, 80), Color = Rgba.White, Shadow = false });
        });
        runtime.LoadSceneNow("Smoke");
        return runtime;
    }

    private static RlImage Load(string path)
    {
        // Checking for the file first separates a screenshot that was never written from one that
        // cannot be decoded, which raylib reports as an image of size zero. The caller owns the
        // returned image and must unload it.
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0 && image.Height > 0, "the screenshot could not be decoded");
        return image;
    }

    /// <summary>
    /// Compares channel by channel in byte steps, after scaling the expected 0 to 1 values by 255.
    /// With the default tolerance a red of 208 accepts 168 to 248, which leaves room for shading
    /// and rounding. Alpha is ignored.
    /// </summary>
    private static bool Near(Color c, Rgba expected, int tolerance = 40) =>
        Math.Abs(c.R - expected.R * 255) <= tolerance &&
        Math.Abs(c.G - expected.G * 255) <= tolerance &&
        Math.Abs(c.B - expected.B * 255) <= tolerance;

    /// <summary>
    /// Forces the fallback by supplying a fragment shader whose text cannot compile, then checks
    /// both that the log tells of it and that the world is still visible. The log text is matched
    /// whole, so rewording the message breaks this test.
    /// </summary>
    [Fact]
    public void A_driver_that_refuses_the_lighting_shader_gets_the_world_drawn_unlit()
    {
        Assert.SkipUnless(WindowHost.DisplayAvailable(), NoDisplay);
        var runtime = WorldRuntime();
        var path = Path.Combine(_folder, "unlit.png");
        // The host is disposed at the end of this statement, so the window is closed before the
        // log and the file are examined.
        using (var host = new WindowHost(runtime, new WindowOptions { ScreenshotPath = path, WorldFragmentShader = "#version 330\nnot a shader" }))
            host.Run(5);

        Assert.Contains(runtime.Log.Lines, l => l.Text == "World shading: the lighting shader did not compile, drawing unlit");
        var image = Load(path);
        try
        {
            // Unlit, the box keeps its own colour and the sky is drawn as before.
            Assert.True(Near(Raylib.GetImageColor(image, 640, 360), BoxColor), "the box is not drawn");
            Assert.True(Near(Raylib.GetImageColor(image, 1200, 120), Sky), "the sky is not drawn");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void The_window_draws_the_world_and_the_text_and_saves_the_whole_frame()
    {
        Assert.SkipUnless(WindowHost.DisplayAvailable(), NoDisplay);
        var runtime = WorldRuntime();
        // Only the outer folder exists at this point. The screenshot can succeed only if the host
        // creates the missing "shots" folder itself.
        var path = Path.Combine(_folder, "shots", "world.png");
        using (var host = new WindowHost(runtime, new WindowOptions { ScreenshotPath = path }))
            host.Run(5);

        var image = Load(path);
        try
        {
            // The options name no size, so this also pins the default window size that the fixed
            // sample points below rely on.
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            var distinct = new HashSet<(byte, byte, byte)>();
            // Samples every 40th pixel, starting 10 in from the edge: 32 columns by 18 rows, 576
            // points. That is enough to tell a drawn scene from a blank one without reading the
            // whole image.
            for (int y = 10; y < image.Height; y += 40)
            {
                for (int x = 10; x < image.Width; x += 40)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    distinct.Add((c.R, c.G, c.B));
                }
            }
            Assert.True(distinct.Count >= 4, $"only {distinct.Count} colours: the frame looks blank");
            // The glowing box sits in the middle of the view, the sky fills the top right corner.
            Assert.True(Near(Raylib.GetImageColor(image, 640, 360), BoxColor), "the box is not in the middle of the frame");
            Assert.True(Near(Raylib.GetImageColor(image, 1200, 120), Sky), "the sky is not at the top");
            // The UI is drawn into the same frame: some pixels of the title are white.
            bool white = false;
            // The searched area lies inside the title's text box, and no other colour set in the
            // scene has all three channels above 240. Both loop conditions test the flag, so the
            // search ends at the first white pixel.
            for (int x = 20; x < 500 && !white; x++)
            {
                for (int y = 30; y < 90 && !white; y++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    white = c.R > 240 && c.G > 240 && c.B > 240;
                }
            }
            Assert.True(white, "the title text is missing from the screenshot");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        Assert.Contains(runtime.Log.Lines, l => l.Text.StartsWith("Screenshot saved:", StringComparison.Ordinal));
        // Without a sound device the window says so once; with one (a sound server running) it says nothing.
        Assert.InRange(runtime.Log.Count(LogLevel.Info, RaylibAudioBackend.NoDeviceMessage), 0, 1);
        Assert.DoesNotContain(runtime.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Checks a canvas with the default scaling in an 800x600 window, whose shape differs from the
    /// 1280x720 canvas. The scale is the smaller of 800/1280 = 0.625 and 600/720 = 0.833, so the
    /// width fits exactly and height is left over.
    /// </summary>
    [Fact]
    public void The_ui_is_scaled_and_centred_in_a_window_of_another_shape()
    {
        Assert.SkipUnless(WindowHost.DisplayAvailable(), NoDisplay);
        var runtime = new EngineRuntime(new EngineOptions { Seed = 1, Headless = false });
        var fill = Rgba.Hex(0x20C040);
        var corner = Rgba.Hex(0xF0D020);
        runtime.RegisterScene("Menu", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            scene.CreateObject("Background", canvas).Attach(new Image { Color = fill, Size = new Vector2(1280, 720) });
            var mark = scene.CreateObject("Corner", canvas);
            // The mark ends exactly on the canvas border, at 1180 + 100 = 1280 across and 620 +
            // 100 = 720 down. Touching the border is what makes it reach into the lower bar.
            mark.LocalPosition = new Vector3(1180, -620, 0);
            mark.Attach(new Image { Color = corner, Size = new Vector2(100, 100) });
        });
        runtime.LoadSceneNow("Menu");
        var requested = Path.Combine(_folder, "menu.png");
        using (var host = new WindowHost(runtime, new WindowOptions { Width = 800, Height = 600 }))
        {
            host.Run(2);
            host.RequestScreenshot(requested);
            // A request only notes the path. The file appears once the next frame has been drawn,
            // so the call has to come before RunFrame.
            Assert.False(File.Exists(requested));
            host.RunFrame();
        }

        var image = Load(requested);
        try
        {
            Assert.Equal((800, 600), (image.Width, image.Height));
            // 1280x720 at a scale of 0.625 is 800x450, with bars of 75 pixels above and below;
            // images along the canvas border reach on into the bars, the rest keeps to the canvas.
            Assert.True(Near(Raylib.GetImageColor(image, 400, 30), fill), "the background leaves the bar above bare");
            Assert.True(Near(Raylib.GetImageColor(image, 400, 570), fill), "the background leaves the bar below bare");
            // Scaled, the mark starts at 1180 × 0.625 = 737.5 across and 75 + 620 × 0.625 = 462.5
            // down, and without stretching it would end at 525. This point is therefore inside the
            // mark proper, while the next one, at 595, is in the bar below.
            Assert.True(Near(Raylib.GetImageColor(image, 795, 520), corner), "the corner mark is not scaled into the lower right");
            Assert.True(Near(Raylib.GetImageColor(image, 795, 595), corner), "the corner mark on the lower border does not reach the window's foot");
            // These two points lie just outside the mark: 455 is above its top at 462.5, and 730
            // is left of its edge at 737.5. They show that it grows only towards the border it
            // touches.
            Assert.False(Near(Raylib.GetImageColor(image, 795, 455), corner), "the corner mark starts higher than scaled");
            Assert.False(Near(Raylib.GetImageColor(image, 730, 500), corner), "the corner mark is wider than scaled");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Checks the expanding canvas, which grows to the window's shape instead of leaving bars, and
    /// then that pointer coordinates are converted by the same rule as the drawing.
    /// </summary>
    [Fact]
    public void An_expanding_canvas_reaches_the_corners_of_a_window_of_another_shape_and_a_click_there_hits_what_is_drawn()
    {
        Assert.SkipUnless(WindowHost.DisplayAvailable(), NoDisplay);
        var runtime = new EngineRuntime(new EngineOptions { Seed = 1, Headless = false });
        var fill = Rgba.Hex(0x20C040);
        var corner = Rgba.Hex(0xF0D020);
        var middle = Rgba.Hex(0x2040F0);
        // The scene builder below assigns this when LoadSceneNow runs it, so it holds the live
        // button by the time it is used.
        Button button = null!;
        runtime.RegisterScene("Hud", scene => UiNode.Canvas(scene, "Hud", scaling: CanvasScaling.Expand, content: c =>
        {
            c.Fill("Backdrop", fill);
            c.Panel("TopLeft", at: (0, 0), size: (40, 40), look: new BoxLook(corner));
            c.Panel("Middle", at: (0, 0), size: (40, 40), look: new BoxLook(middle), align: UiAlign.Centre);
            button = c.Button("Corner", string.Empty, at: (0, 0), size: (40, 40), look: new ControlLook(20, corner, corner, corner), align: UiAlign.BottomRight);
        }));
        runtime.LoadSceneNow("Hud");
        var requested = Path.Combine(_folder, "hud.png");
        using (var host = new WindowHost(runtime, new WindowOptions { Width = 800, Height = 600 }))
        {
            host.Run(2);
            host.RequestScreenshot(requested);
            host.RunFrame();
        }

        var image = Load(requested);
        try
        {
            // The canvas is 1280x960 at a scale of 0.625: no bars, the marks in the window's own corners and middle.
            Assert.True(Near(Raylib.GetImageColor(image, 400, 30), fill), "the backdrop leaves the top of the window bare");
            // A 40 unit mark is 40 × 0.625 = 25 pixels wide. The top-left one covers 0 to 25, so
            // (3, 3) is inside and (30, 30) outside. The bottom-right one covers 775 to 800 by 575
            // to 600, so (796, 596) is inside and (770, 570) outside.
            Assert.True(Near(Raylib.GetImageColor(image, 3, 3), corner), "the top-left mark is not in the window's corner");
            Assert.True(Near(Raylib.GetImageColor(image, 796, 596), corner), "the bottom-right mark is not in the window's corner");
            Assert.True(Near(Raylib.GetImageColor(image, 400, 300), middle), "the middle mark is not in the window's middle");
            Assert.True(Near(Raylib.GetImageColor(image, 30, 30), fill), "the top-left mark was stretched like a fitted canvas's border image");
            Assert.True(Near(Raylib.GetImageColor(image, 770, 570), fill), "the bottom-right mark is larger than scaled");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        // The pointer the window reports at that corner hits the button drawn there.
        runtime.Input.PointerPosition = UiSystem.ToReference(new Vector2(790, 590), 800, 600, out _, out _);
        // In canvas units the window point (790, 590) is 790 / 0.625 = 1264 across and 590 / 0.625
        // = 944 down. The button spans 1240 to 1280 and 920 to 960, so the point is within it.
        runtime.Input.TapMouseButton(MouseButton.Left);
        // The window is closed by now, so a headless host carries on with the same runtime and
        // scene. Expecting exactly one click after two frames also shows that the tap is not
        // counted again in the second.
        var headless = new HeadlessHost(runtime);
        headless.RunFrame();
        headless.RunFrame();
        Assert.Equal(1, button.ClickCount);
    }

    // Kept frames go through the world's own image; frames not kept draw the world straight into
    // the window at this level. The two must not differ by a single byte.
    [Fact]
    public void Frames_composed_straight_in_the_window_give_the_same_picture_when_asked_for_ahead()
    {
        Assert.SkipUnless(WindowHost.DisplayAvailable(), NoDisplay);
        var kept = Path.Combine(_folder, "kept.png");
        var direct = Path.Combine(_folder, "direct.png");
        var late = Path.Combine(_folder, "late.png");
        using (var host = new WindowHost(WorldRuntime()))
        {
            // Both hosts run one frame of a freshly built world with the same seed, so the way of
            // composing the frame is the only intended difference.
            host.RunFrame();
            Assert.True(host.SaveScreenshot(kept));
        }
        var runtime = WorldRuntime();
        using (var host = new WindowHost(runtime, new WindowOptions { KeepLastFrame = false }))
        {
            host.RequestScreenshot(direct);
            host.RunFrame();
            // Nothing is kept after the frame is shown, so a screenshot afterwards is refused.
            Assert.False(host.SaveScreenshot(late));
        }

        // Comparing the files rather than sampled pixels catches a difference of a single step in
        // a single pixel.
        Assert.Equal(File.ReadAllBytes(kept), File.ReadAllBytes(direct));
        Assert.False(File.Exists(late));
        Assert.Single(runtime.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("frames are not kept", StringComparison.Ordinal));
    }

    // Low is drawn at a smaller size into an image of its own and scaled up; Medium and High at the
    // window's size, straight into the window. Each switch must show the world, and coming back to
    // a level must give the same picture as before, with no image left over from the other.
    [Fact]
    public void Switching_between_a_scaled_level_and_one_drawn_straight_into_the_window_keeps_the_world_on_screen()
    {
        Assert.SkipUnless(WindowHost.DisplayAvailable(), NoDisplay);
        var runtime = WorldRuntime();
        // Level 2 appears on both sides of level 1, so shots 0 and 2 should match. Level 3 then
        // follows a level that is also drawn straight into the window.
        int[] levels = [2, 1, 2, 3];
        var shots = levels.Select((_, i) => Path.Combine(_folder, $"level{i}.png")).ToArray();
        using (var host = new WindowHost(runtime, new WindowOptions { KeepLastFrame = false }))
        {
            for (int i = 0; i < levels.Length; i++)
            {
                // The level is set before the frame is run, so the requested shot already shows
                // the new level. A single frame has to be enough for the switch.
                runtime.Graphics.SetQualityLevel(levels[i]);
                host.RequestScreenshot(shots[i]);
                host.RunFrame();
            }
        }

        for (int i = 0; i < levels.Length; i++)
        {
            var image = Load(shots[i]);
            try
            {
                Assert.True(Near(Raylib.GetImageColor(image, 640, 360), BoxColor), $"level {levels[i]}: the box is not in the middle of the frame");
                Assert.True(Near(Raylib.GetImageColor(image, 1200, 120), Sky), $"level {levels[i]}: the sky is not at the top");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        // Equality holds although two frames lie between the shots, because nothing in the scene
        // moves. The inequality after it proves that level 1 really draws differently, without
        // which the first check would say little.
        Assert.Equal(File.ReadAllBytes(shots[0]), File.ReadAllBytes(shots[2]));
        Assert.NotEqual(File.ReadAllBytes(shots[0]), File.ReadAllBytes(shots[1]));
        Assert.DoesNotContain(runtime.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Covers two refusals: saving when the window is open but no frame has been run, which returns
    /// false and logs an error, and opening a second host for the runtime while the first is still
    /// open, which throws.
    /// </summary>
    [Fact]
    public void A_screenshot_before_any_frame_is_refused_with_an_error_line()
    {
        Assert.SkipUnless(WindowHost.DisplayAvailable(), NoDisplay);
        var runtime = EmptyRuntime();
        using var host = new WindowHost(runtime);
        host.Open();
        var path = Path.Combine(_folder, "none.png");
        Assert.False(host.SaveScreenshot(path));
        Assert.False(File.Exists(path));
        Assert.Contains(runtime.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Screenshot not saved", StringComparison.Ordinal));
        Assert.Throws<InvalidOperationException>(() => new WindowHost(runtime).Open());
    }

    [Fact]
    public void Registered_meshes_are_built_when_the_window_opens_and_when_a_scene_loads_not_when_first_drawn()
    {
        Assert.SkipUnless(WindowHost.DisplayAvailable(), NoDisplay);
        // MeshRegistry is static, so its entries outlive the test. Unique names keep them from
        // clashing with other registrations in the process.
        string early = "test.early." + Guid.NewGuid().ToString("N");
        string late = "test.late." + Guid.NewGuid().ToString("N");
        int earlyBuilds = 0, lateBuilds = 0;
        MeshRegistry.Register(early, () => { earlyBuilds++; return new MeshBuilder().Box(Vector3.One, Vector3.Zero).Build(); });
        var runtime = WorldRuntime();
        // No visual in either scene uses the test meshes. A build counted below therefore comes
        // from opening the window or loading a scene, not from drawing.
        runtime.RegisterScene("Later", scene => scene.CreateObject("Camera").AddComponent<Camera>());
        using var host = new WindowHost(runtime);
        host.Open();
        Assert.Equal(1, earlyBuilds);

        MeshRegistry.Register(late, () => { lateBuilds++; return new MeshBuilder().Box(Vector3.One, Vector3.Zero).Build(); });
        runtime.LoadSceneNow("Later");
        // Checked before any frame is run, so the load itself must have built the mesh that was
        // registered after the window opened.
        Assert.Equal(1, lateBuilds);
        // Drawing frames afterwards neither builds them again nor builds the early one twice.
        host.Run(3);
        Assert.Equal((1, 1), (earlyBuilds, lateBuilds));
    }

    // A scene has no camera while it loads (its rig places one when it starts), yet the driver
    // should see all of it before its first frame: every visual is drawn once, however far off,
    // into what that frame draws into, and the frame shows none of it.
    [Theory]
    [InlineData(0, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(5, true)]
    public void A_loaded_scene_is_drawn_once_unseen_before_its_first_frame(int level, bool keepLastFrame)
    {
        Assert.SkipUnless(WindowHost.DisplayAvailable(), NoDisplay);
        var runtime = EmptyRuntime();
        // Crates ahead of, behind, beside, far from (about 1273 units) and far below the origin. A
        // warm-up that skipped what lies out of view would leave some of them out of the count.
        Vector3[] places = [new(0, 0, -5), new(0, 0, 5), new(40, 3, 0), new(-900, 0, 900), new(0, -300, 0)];
        runtime.RegisterScene("Field", scene =>
        {
            scene.CreateObject("Look").Attach(new SceneLook { Sky = Sky, Horizon = Sky, Fog = Sky });
            foreach (var at in places)
            {
                var crate = scene.CreateObject("Crate");
                crate.Position = at;
                crate.Attach(new Visual { Shape = Shape.Box, Size = new Vector3(3), Color = BoxColor, Emissive = true });
            }
            scene.CreateObject("Fading").Attach(new Visual { Shape = Shape.Sphere, Color = BoxColor.WithAlpha(0.5f), Texture = EffectTextures.Puff });
        });
        runtime.Graphics.SetQualityLevel(level);
        var path = Path.Combine(_folder, "first.png");
        using (var host = new WindowHost(runtime, new WindowOptions { KeepLastFrame = keepLastFrame }))
        {
            // The window has to be open before the scene loads, because the warm-up happens during
            // the load. The count is read before the first frame: five crates and the fading
            // sphere make six, and the SceneLook is not a visual.
            host.Open();
            runtime.LoadSceneNow("Field");
            Assert.Equal(places.Length + 1, host.LastWarmUpVisuals);
            host.RequestScreenshot(path);
            host.RunFrame();
        }

        var image = Load(path);
        try
        {
            // With no camera the frame should show only this dark colour. Sky blue or crate red
            // anywhere would be a leak from the warm-up, and the tolerance of 1 allows for
            // rounding alone. Every eighth pixel is checked in both directions.
            var letterbox = Rgba.Hex(0x101418);
            for (int y = 0; y < image.Height; y += 8)
            {
                for (int x = 0; x < image.Width; x += 8)
                    Assert.True(Near(Raylib.GetImageColor(image, x, y), letterbox, tolerance: 1), $"the warm-up shows at {x},{y}");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        Assert.DoesNotContain(runtime.Log.Lines, l => l.Level is LogLevel.Error or LogLevel.Warning);
    }

    /// <summary>
    /// Draws the same set of lines twice, once with raylib's DrawLineEx and once with the UI
    /// renderer's DrawThickLine, and compares the raw pixels. It is unsafe because the image data
    /// is read through a native pointer.
    /// </summary>
    [Fact]
    public unsafe void A_ui_line_covers_exactly_the_pixels_of_raylibs_own_line()
    {
        Assert.SkipUnless(WindowHost.DisplayAvailable(), NoDisplay);
        var runtime = EmptyRuntime();
        using var host = new WindowHost(runtime);
        // Raylib needs an open window with its graphics context before render textures can be made
        // or drawn to.
        host.Open();
        // Every slope, sub-pixel ends, hairlines and thick bars, either direction, and a line of no length.
        var lines = new List<(Vector2 From, Vector2 To, float Thick)>();
        // Turns by 15 degrees a step through a full circle, with a small offset so that no line is
        // exactly level or upright. Thickness runs from 0.5 to 0.5 + 23 × 0.4 = 9.7, and the
        // starting points shift by fractions of a pixel.
        for (int i = 0; i < 24; i++)
        {
            float angle = i * MathF.PI / 12f + 0.05f;
            var from = new Vector2(48.3f + (i % 5) * 0.21f, 47.7f - (i % 3) * 0.37f);
            lines.Add((from, from + 40f * new Vector2(MathF.Cos(angle), MathF.Sin(angle)), 0.5f + i * 0.4f));
        }
        // The exactly level, exactly upright and zero-length lines, which the loop above does not
        // produce.
        lines.Add((new Vector2(5, 5), new Vector2(90, 5), 3f));
        lines.Add((new Vector2(90.5f, 10), new Vector2(90.5f, 90), 2.5f));
        lines.Add((new Vector2(20, 20), new Vector2(20, 20), 4f));
        // Half see-through, so a pixel drawn twice or missed shows; scaled as the UI is in a larger window.
        var colour = new Color(200, 60, 40, 128);
        // The furthest line ends are near 90 units, which lands at about 90 × 1.37 + 0.6 = 123.9
        // pixels, so all the lines fit the 140 pixel target and none is compared only in part.
        var camera = new Camera2D(new Vector2(0.3f, 0.6f), Vector2.Zero, 0f, 1.37f);

        // Runs the given line function over all the lines on a fresh, fully transparent target and
        // returns its pixels, four bytes each. Untouched pixels stay zero, which the count of
        // non-zero bytes relies on.
        byte[] Draw(Action<Vector2, Vector2, float> line)
        {
            var target = Raylib.LoadRenderTexture(140, 140);
            try
            {
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(new Color(0, 0, 0, 0));
                Raylib.BeginMode2D(camera);
                foreach (var (from, to, thick) in lines)
                    line(from, to, thick);
                Raylib.EndMode2D();
                // Leaving texture mode flushes raylib's batched drawing, so it must happen before
                // the texture is read back.
                Raylib.EndTextureMode();
                var image = Raylib.LoadImageFromTexture(target.Texture);
                try
                {
                    // ToArray copies the pixels into managed memory. The span itself points into
                    // the image, which is unloaded as soon as this returns.
                    return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
                }
                finally
                {
                    Raylib.UnloadImage(image);
                }
            }
            finally
            {
                Raylib.UnloadRenderTexture(target);
            }
        }

        var own = Draw((from, to, thick) => Raylib.DrawLineEx(from, to, thick, colour));
        var ui = Draw((from, to, thick) => RaylibUiRenderer.DrawThickLine(from, to, thick, colour));

        // Two empty pictures would also be equal, so this first makes sure that the reference
        // holds something: over 4000 of its 140 × 140 × 4 = 78400 bytes.
        Assert.True(own.Count(b => b != 0) > 4000, "the lines drew next to nothing");
        Assert.Equal(own, ui);
    }
}
