/*
 * Steps a ProgressBar through a known number of frames and checks its percentage, its label and
 * the fill of its image. A Fixture builds a one-canvas scene around the bar under test and loads
 * it without running a frame, so frame counts start at the bar's first step. The table of cases
 * uses exact quarter-second steps, while the timing test uses the host's default step and allows
 * for rounding.
 */
using TwinFronts.Engine;

namespace TwinFronts.Game.Tests;

public class ProgressBarTests
{
    /// <summary>A bar with its fill image and percentage label, stepped on a clock of the given step.</summary>
    private sealed class Fixture
    {
        public Fixture(ProgressBar bar, float step)
        {
            Runtime = new EngineRuntime(new EngineOptions { Seed = 1 });
            Host = new HeadlessHost(Runtime, step);
            Bar = bar;
            Runtime.RegisterScene("Bar", scene => UiNode.Canvas(scene, "Canvas", canvas =>
            {
                Fill = canvas.Panel("loadingBar", at: (0, 0), size: (400, 20), look: new BoxLook(Rgba.White));
                Label = canvas.Text("textPercent", "?", at: (0, 30), size: (400, 20), look: new TextLook(16, Rgba.White));
                // Both objects are handed over before the bar is attached, so it never runs
                // without its image and label.
                bar.loadingBar = Fill.Object;
                bar.textPercent = Label.Object;
                canvas.Object.Attach(bar);
            }));
            Runtime.LoadSceneNow("Bar");
        }

        public EngineRuntime Runtime { get; }

        public HeadlessHost Host { get; }

        public ProgressBar Bar { get; }

        /// <summary>
        /// Null only until the scene builder runs, which LoadSceneNow does within the constructor.
        /// </summary>
        public Image Fill { get; private set; } = null!;

        public Text Label { get; private set; } = null!;
    }

    public sealed record Case(string Name, ProgressBar Bar, float Step, int Frames, float Percent, string Label, float FillAmount)
    {
        /// <summary>
        /// The test runner shows this text for a case, so a failure is reported by its sentence.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The defaults give a bar that is switched on but stands still, so each case names only what
    /// matters to it.
    /// </summary>
    private static ProgressBar Bar(float p, bool on = true, bool restart = false, int speed = 0, bool target = false, bool loop = false, float specified = 0f) =>
        new() { currentPercent = p, isOn = on, restart = restart, speed = speed, enableSpecified = target, enableLoop = loop, specifiedValue = specified };

    // Steps of a quarter second keep every sum exact, so a case lands on 100 only where it is meant to.
    public static TheoryData<Case> Cases => new()
    {
        new Case("free-running stops at the first value past 100 and shows it", Bar(0, speed: 30), 0.25f, 20, 105f, "105%", 1f),
        new Case("free-running with restart starts again once past 100", Bar(0, speed: 30, restart: true), 0.25f, 15, 7.5f, "7%", 0.075f),
        new Case("exactly 100 starts again without restart", Bar(0, speed: 25), 0.25f, 17, 6.25f, "6%", 0.0625f),
        new Case("placed at 100 shows 0% on its first frame though off", Bar(100, on: false), 0.25f, 1, 0f, "0%", 0f),
        new Case("off, the value stays and is shown", Bar(42.7f, on: false, speed: 50), 0.25f, 8, 42.7f, "42%", 0.427f),
        new Case("off and past 100 with restart, it still starts again", Bar(150, on: false, restart: true), 0.25f, 1, 0f, "0%", 0f),
        new Case("past 100 without restart it stays, shown above 100", Bar(150, speed: 40), 0.25f, 5, 150f, "150%", 1f),
        new Case("a negative value is truncated toward zero", Bar(-5.5f, on: false), 0.25f, 1, -5.5f, "-5%", 0f),
        new Case("target mode stops at the first value above the target", Bar(0, speed: 40, target: true, specified: 60), 0.25f, 12, 70f, "70%", 0.7f),
        new Case("target mode with loop starts again on reaching the target", Bar(0, speed: 40, target: true, loop: true, specified: 60), 0.25f, 6, 0f, "0%", 0f),
        new Case("target mode with loop cycles below the target", Bar(0, speed: 40, target: true, loop: true, specified: 60), 0.25f, 8, 20f, "20%", 0.2f),
        new Case("target mode past 100 does not advance", Bar(120, speed: 40, target: true, specified: 200), 0.25f, 3, 120f, "120%", 1f),
    };

    /// <summary>
    /// Each frame adds speed times step. At speed 30 that is 7.5, so frame 14 reaches 105, and with
    /// restart frame 15 goes to 0 and on to 7.5. With a looping target of 60 at speed 40, frame 6
    /// reaches 60 and is set to 0 in that same frame, so frame 8 shows 20. The label drops the
    /// fraction, and the fill is held between 0 and 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_bar_advances_wraps_and_shows_its_value(Case c)
    {
        var f = new Fixture(c.Bar, c.Step);

        f.Host.RunFrames(c.Frames);

        Assert.Equal(c.Percent, f.Bar.currentPercent, 4);
        Assert.Equal(c.Label, f.Label.Value);
        Assert.Equal(c.FillAmount, f.Fill.FillAmount, 4);
    }

    /// <summary>
    /// The default step of a sixtieth of a second puts the bar near 75 after 180 frames and just
    /// past 100 within 242. It stays full because the rounded sum steps over 100, where landing on
    /// it exactly would start it again.
    /// </summary>
    [Fact]
    public void At_speed_25_the_bar_fills_in_four_seconds_and_stays_full_and_with_restart_refills_every_four()
    {
        var once = new Fixture(Bar(0, speed: 25), HeadlessHost.DefaultStep);
        once.Host.RunFrames(3 * 60);
        Assert.True(once.Fill.FillAmount < 1f);
        once.Host.RunFrames(62);
        Assert.Equal(1f, once.Fill.FillAmount);
        once.Host.RunFrames(10 * 60);
        Assert.Equal(1f, once.Fill.FillAmount);
        Assert.Equal("100%", once.Label.Value);

        var cycling = new Fixture(Bar(0, speed: 25, restart: true), HeadlessHost.DefaultStep);
        var emptied = new List<int>();
        for (int frame = 1; frame <= 13 * 60; frame++)
        {
            float before = cycling.Bar.currentPercent;
            cycling.Host.RunFrame();
            // The value only falls when the bar starts again, so each fall marks one refill.
            if (cycling.Bar.currentPercent < before)
                emptied.Add(frame);
        }
        // Thirteen seconds hold restarts near 4, 8 and 12 seconds. The gaps are about 240 frames,
        // with a little room for rounding.
        Assert.Equal(3, emptied.Count);
        Assert.All(emptied.Zip(emptied.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 239, 242));
    }

    /// <summary>
    /// With a time scale of 0 each step adds nothing, yet the bar still writes its label every
    /// frame, which is what replaces the foreign text.
    /// </summary>
    [Fact]
    public void A_stopped_clock_freezes_the_bar_and_a_label_changed_elsewhere_is_put_right()
    {
        var f = new Fixture(Bar(10, speed: 50), 0.25f);
        f.Runtime.Time.Scale = 0f;
        f.Host.RunFrames(20);
        Assert.Equal(10f, f.Bar.currentPercent);
        Assert.Equal("10%", f.Label.Value);

        f.Label.Value = "loading";
        f.Host.RunFrame();
        Assert.Equal("10%", f.Label.Value);
    }
}
