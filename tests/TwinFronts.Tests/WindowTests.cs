/*
 * Runs the game through its command line in a window and checks the outcome from outside: exit
 * code, error lines, JSON summary and the pixels of a saved screenshot. Each test first skips if
 * DisplayProbe reports a problem, then calls CliHarness.Run with its own data folder and asserts
 * the exit code before anything else, so a failed start shows its error text. Inspect and Pixel
 * judge the pictures by colour counts and brightness instead of comparing them with stored images.
 */
using TwinFronts.Engine;

namespace TwinFronts.EndToEnd.Tests;

/// <summary>The game in a real window (under Xvfb on a server): screenshots of what it draws.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private const string NoDisplay = "No display: DISPLAY and WAYLAND_DISPLAY are unset (run the tests under xvfb-run)";
    /// <summary>
    /// xUnit builds a new instance for every test case, so each run starts on a fresh folder and
    /// counts as a first installation.
    /// </summary>
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>Distinct colours on a coarse grid, and whether some pixel in the band is bright.</summary>
    private static (int Colours, bool BrightInBand) Inspect(string path, int bandTop, int bandBottom)
    {
        // The band and column positions hold for this window size alone, so another size fails
        // here first.
        var image = Screenshot.Load(path);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var colours = new HashSet<(byte, byte, byte)>();
        // Every 20th pixel both ways, 64 by 36 samples, is enough to tell a drawn frame from a
        // blank one.
        for (int y = 5; y < image.Height; y += 20)
        {
            for (int x = 5; x < image.Width; x += 20)
                colours.Add(image.Pixel(x, y));
        }
        bool bright = false;
        for (int y = bandTop; y < bandBottom && !bright; y += 2)
        {
            for (int x = 300; x < 980 && !bright; x += 2)
            {
                var c = image.Pixel(x, y);
                // Near-white counts, with blue allowed to be a little lower: (210, 205, 185)
                // passes, while a strong yellow such as (255, 220, 0) does not. The first hit ends
                // both loops.
                bright = c.R > 200 && c.G > 200 && c.B > 180;
            }
        }
        return (colours.Count, bright);
    }

    [Fact]
    public void The_window_shows_the_splash_title_and_saves_it_at_exit()
    {
        Assert.SkipUnless(DisplayProbe.Problem() == null, NoDisplay);
        var shot = _data.File("splash.png");

        var r = CliHarness.Run("--frames", "90", "--screenshot", shot, "--data-dir", _data.Path, "--summary");

        Assert.True(r.Exit == 0, r.Err);
        Assert.Equal("Splash", r.Summary().GetProperty("scene").GetString());
        var (colours, bright) = Inspect(shot, 250, 360);
        Assert.True(colours >= 3, $"only {colours} colours: the frame looks blank");
        Assert.True(bright, "the splash title is not on the screenshot");
    }

    [Theory]
    [InlineData("a folder")]
    [InlineData("a full disk")]
    [InlineData("a name the file system refuses")]
    public void A_screenshot_that_cannot_be_saved_ends_the_run_with_its_own_exit_code(string where)
    {
        Assert.SkipUnless(DisplayProbe.Problem() == null, NoDisplay);
        // Three different failures: a path that is already a directory, a Linux device whose
        // writes fail for lack of space, and a name of 304 characters where common file systems
        // allow 255 bytes.
        var shot = where switch
        {
            "a folder" => Directory.CreateDirectory(_data.File("shots")).FullName,
            "a full disk" => "/dev/full",
            _ => _data.File(new string('x', 300) + ".png"),
        };

        var r = CliHarness.Run("--frames", "5", "--screenshot", shot, "--data-dir", _data.Path);

        Assert.True(r.Exit == TwinFronts.Cli.GameCli.ExitScreenshotFailed, $"{where}: exit {r.Exit}: {r.Err}");
        Assert.Contains(r.ErrLines, l => l.Contains("Screenshot not saved", StringComparison.Ordinal));
    }

    [Fact]
    public void Stats_in_the_window_time_whole_drawn_frames_beside_the_logic_figures()
    {
        Assert.SkipUnless(DisplayProbe.Problem() == null, NoDisplay);

        var r = CliHarness.Run("--scene", "Mission1", "--frames", "40", "--uncapped", "--data-dir", _data.Path, "--summary", "--stats");

        Assert.True(r.Exit == 0, r.Err);
        var summary = r.Summary();
        // The cap is lifted for the run only: the setting the summary reports is untouched (a fresh
        // installation's first run stores 30 frames a second).
        Assert.Equal(30, summary.GetProperty("engine").GetProperty("targetFrameRate").GetInt32());
        var perf = summary.GetProperty("perf");
        // The logic-only median comes first, as the drawn-frame median is compared with it below.
        Assert.True(perf.GetProperty("frameUsMedian").GetDouble() > 0);
        double median = perf.GetProperty("drawnFrameUsMedian").GetDouble();
        double p99 = perf.GetProperty("drawnFrameUsP99").GetDouble();
        double max = perf.GetProperty("drawnFrameUsMax").GetDouble();
        Assert.True(median > 0 && median <= p99 && p99 <= max, $"median {median}, p99 {p99}, max {max}");
        // Drawing is part of a drawn frame, so it cannot be quicker than the logic alone.
        Assert.True(median >= perf.GetProperty("frameUsMedian").GetDouble());
        Assert.True(perf.GetProperty("drawnFps").GetDouble() > 0);
        // The mission was loaded before the first frame, so its first second counts as after a load.
        Assert.True(perf.GetProperty("drawnFrameUsMaxAfterLoad").GetDouble() > 0);
    }

    [Fact]
    public void A_script_plays_in_the_window_and_its_screenshot_shows_the_main_menu()
    {
        Assert.SkipUnless(DisplayProbe.Problem() == null, NoDisplay);
        var shot = _data.File("menu.png");
        // The screenshot comes before the clicks, so one run proves two things: the picture shows
        // the main menu, while the summary's scene shows that the clicks led on to LevelMenu.
        var script = _data.Write("menu.script", $"wait 230\nexpect-scene MainMenu\nkey ESCAPE\nwait 2\nscreenshot \"{shot}\"\nwait 2\nclick Play\nwait 2\nclick WeaponMainMenu.LevelMenu\nwait 6\nexpect-scene LevelMenu\n");

        var r = CliHarness.Run("--script", script, "--data-dir", _data.Path, "--summary");

        Assert.True(r.Exit == 0, r.Err);
        Assert.Equal("LevelMenu", r.Summary().GetProperty("scene").GetString());
        var (colours, bright) = Inspect(shot, 140, 220);
        Assert.True(colours >= 3, $"only {colours} colours: the frame looks blank");
        Assert.True(bright, "the main-menu title is not on the screenshot");
    }

    /// <summary>
    /// Reads one pixel after checking the picture's size, since the coordinates mean nothing at
    /// another size.
    /// </summary>
    private static (byte R, byte G, byte B) Pixel(string path, int x, int y, int width, int height)
    {
        var image = Screenshot.Load(path);
        Assert.Equal((width, height), (image.Width, image.Height));
        return image.Pixel(x, y);
    }

    /// <summary>
    /// Escape comes at frame 30, while the opening fade still runs. The panel's top is at (720 -
    /// 470) / 2 = 125, which puts the title at 145 to 195; the band from 150 to 190 lies inside it,
    /// and a dimmed title would have no near-white pixel there.
    /// </summary>
    [Fact]
    public void A_pause_while_the_mission_still_fades_in_shows_the_menu_at_full_strength()
    {
        Assert.SkipUnless(DisplayProbe.Problem() == null, NoDisplay);
        var shot = _data.File("pause.png");
        var script = _data.Write("pause.script", $"wait 30\nkey ESCAPE\nwait 3\nexpect-text PAUSED\nscreenshot \"{shot}\"\n");

        var r = CliHarness.Run("--scene", "Mission1", "--script", script, "--data-dir", _data.Path);

        Assert.True(r.Exit == 0, r.Err);
        // The title's band: the pause panel is 470 high and centred, its title 20 to 70 down.
        var (_, bright) = Inspect(shot, 150, 190);
        Assert.True(bright, "the pause title is dimmed by the opening fade");
    }

    /// <summary>
    /// The canvas is 800 * 9 / 16 = 450 high, so it covers rows 75 to 524. Rows 10 and 590 fall in
    /// the strips and row 300 in the canvas. After three frames the fade is still nearly black, so
    /// the three channels together must stay under 60.
    /// </summary>
    [Fact]
    public void In_a_squarer_window_the_opening_fade_covers_the_strips_beside_the_canvas()
    {
        Assert.SkipUnless(DisplayProbe.Problem() == null, NoDisplay);
        var shot = _data.File("square.png");

        // 800x600 shows the 16:9 canvas with 75 pixels of window above and below it.
        var r = CliHarness.Run("--scene", "Mission1", "--frames", "3", "--width", "800", "--height", "600", "--screenshot", shot, "--data-dir", _data.Path);

        Assert.True(r.Exit == 0, r.Err);
        foreach (var y in new[] { 10, 300, 590 })
        {
            var (red, green, blue) = Pixel(shot, 200, y, 800, 600);
            Assert.True(red + green + blue < 60, $"row {y} shows the world undimmed: {red},{green},{blue}");
        }
    }
}
