/*
 * Checks the timing of the two-line splash frame by frame on a headless host that steps 1/60 s.
 * SplashFixture registers a small Splash scene and a MainMenu for it to lead to, loads the splash
 * and exposes both texts; a test then runs a number of frames and compares the alphas or the
 * active scene with what that time should give. The last test instead loads the scene that
 * SplashScreen registers and checks its texts and fading time.
 */
using TwinFronts.Engine;
using TwinFronts.Game;

namespace TwinFronts.EndToEnd.Tests;

public sealed class SplashTests
{
    private sealed class SplashFixture
    {
        public SplashFixture(float fadingTime)
        {
            Runtime = new EngineRuntime(new EngineOptions { Seed = 1 });
            Host = new HeadlessHost(Runtime);
            Runtime.RegisterScene("MainMenu", s => s.CreateObject("Menu"));
            Runtime.RegisterScene("Splash", scene =>
            {
                var canvas = scene.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                // The alphas start unequal and above zero, so equal, near-zero values after one
                // frame show that the fade set both.
                First = scene.CreateObject("splashText", canvas).Attach(new Text { Value = "A", Alpha = 0.7f });
                Second = scene.CreateObject("splashText1", canvas).Attach(new Text { Value = "B", Alpha = 0.4f });
                scene.CreateObject(SplashFade.ObjectName).Attach(new SplashFade { SplashText = First, SplashText1 = Second, FadingTime = fadingTime });
            });
            Runtime.LoadSceneNow("Splash");
        }

        public EngineRuntime Runtime { get; }

        public HeadlessHost Host { get; }

        public Text First { get; private set; } = null!;

        public Text Second { get; private set; } = null!;

        /// <summary>Frames of 1/60 s until the main menu is the active scene.</summary>
        public int FramesToMainMenu()
        {
            int frames = 0;
            // The cap turns a splash that never ends into a wrong count of 10,000 instead of a
            // hang.
            while (Runtime.ActiveSceneName != "MainMenu" && frames < 10_000)
            {
                Host.RunFrame();
                frames++;
            }
            return frames;
        }
    }

    /// <summary>
    /// A fading time of 2.5 gives 1 + 3.5 * 60 = 211 frames, and 0.4 gives 85.
    /// </summary>
    [Theory]
    [InlineData(2.5f)]
    [InlineData(1f)]
    [InlineData(0.4f)]
    public void The_main_menu_follows_fading_time_plus_one_second_through_the_level_kit(float fadingTime)
    {
        var f = new SplashFixture(fadingTime);

        int frames = f.FramesToMainMenu();

        // The sequence starts in the first frame, whose step already counts; the load ends the frame of the request.
        Assert.Equal(1 + (int)Math.Round((fadingTime + 1f) * 60f), frames);
        Assert.Equal("MainMenu", LevelProgress.CurrentLevel(f.Runtime));
    }

    /// <summary>
    /// Frame 60 ends the one-second fade-in, frame 150 is at 2.5 s and still at full alpha, and
    /// frame 180 is halfway through the fade-out, hence 0.5.
    /// </summary>
    [Fact]
    public void Texts_start_hidden_fade_in_together_hold_and_fade_out()
    {
        var f = new SplashFixture(2.5f);

        f.Host.RunFrame();
        Assert.InRange(f.First.Alpha, 0.001f, 0.05f);
        Assert.Equal(f.First.Alpha, f.Second.Alpha);

        f.Host.RunFrames(59);
        Assert.Equal(1f, f.First.Alpha, 3);
        f.Host.RunFrames(90);
        Assert.Equal(1f, f.Second.Alpha, 3);

        f.Host.RunFrames(30);
        Assert.Equal(0.5f, f.First.Alpha, 2);
        Assert.Equal(f.First.Alpha, f.Second.Alpha);
    }

    /// <summary>
    /// The fade-out is due at 0.5 s, frame 30, with alpha near 0.5. A jump to 1 would fail the
    /// first comparison, a drop to 0 the second.
    /// </summary>
    [Fact]
    public void A_fade_out_before_the_fade_in_ends_takes_over_from_the_alpha_reached()
    {
        var f = new SplashFixture(0.5f);

        f.Host.RunFrames(30);
        float reached = f.First.Alpha;
        f.Host.RunFrame();

        Assert.InRange(reached, 0.45f, 0.55f);
        Assert.True(f.First.Alpha < reached, "the fade-out starts from where the fade-in was");
        Assert.True(f.First.Alpha > reached - 0.05f, "without a jump");
    }

    /// <summary>
    /// 600 frames are ten seconds, well past the 3.5 s the sequence takes, so a splash that ignored
    /// the time scale would have reached the menu.
    /// </summary>
    [Fact]
    public void Frozen_time_holds_the_splash()
    {
        var f = new SplashFixture(2.5f);
        f.Host.RunFrames(30);
        f.Runtime.Time.Scale = 0f;

        f.Host.RunFrames(600);

        Assert.Equal("Splash", f.Runtime.ActiveSceneName);
        Assert.Equal(0.5f, f.First.Alpha, 2);
    }

    [Fact]
    public void The_built_splash_scene_reads_its_two_lines()
    {
        var runtime = new EngineRuntime(new EngineOptions());
        SplashScreen.Register(runtime);
        runtime.LoadSceneNow(SceneNames.Splash);

        var splash = runtime.ActiveScene!.FindComponent<SplashFade>()!;

        Assert.Equal(SplashScreen.Title, splash.SplashText.Value);
        Assert.Equal(SplashScreen.TagLine, splash.SplashText1.Value);
        Assert.Equal(2.5f, splash.FadingTime);
    }
}
