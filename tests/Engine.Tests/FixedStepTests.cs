using System.Numerics;

namespace TwinFronts.Engine.Tests;

/// <summary>A window's frames run the fixed steps that are due: input, panels and drawing across frames of none or several steps.</summary>
public class FixedStepTests
{
    /// <summary>Counts, per step, whether space was pressed, held or let go, and moves one unit along X each step.</summary>
    private sealed class Walker : Component, IFrameStep, IGuiPanel
    {
        public List<string> Seen { get; } = new();

        public int PanelClicks { get; private set; }

        public void OnFrame()
        {
            var input = Runtime.Input;
            Seen.Add(input.WasPressed(Key.Space) ? "pressed" : input.WasReleased(Key.Space) ? "released" : input.IsDown(Key.Space) ? "down" : "up");
            Object.LocalPosition += Vector3.UnitX;
        }

        public void OnGui(ImmediateGui gui)
        {
            if (gui.Button("go"))
                PanelClicks++;
        }
    }

    /// <summary>Stands in for a window: the test says what the devices did before each frame, and it notes where the walker is drawn.</summary>
    private sealed class Devices(EngineRuntime runtime, SceneObject walker) : IFrameStages
    {
        public Action<InputState>? Next { get; set; }

        public List<float> DrawnAt { get; } = new();

        public void ReadInput()
        {
            Next?.Invoke(runtime.Input);
            Next = null;
        }

        public IUiRenderer BeginDrawing()
        {
            DrawnAt.Add(walker.Position.X);
            return NullUiRenderer.Instance;
        }

        public void FinishDrawing() { }
    }

    private static (EngineRuntime, Walker, FrameLoop, Devices) Start()
    {
        var walker = new Walker();
        var (runtime, _) = Fixture.Start(scene => scene.CreateObject("walker").Attach(walker));
        var devices = new Devices(runtime, walker.Object);
        return (runtime, walker, new FrameLoop(runtime, devices), devices);
    }

    [Theory]
    [InlineData(0.010, 0, 0.010)]
    [InlineData(1 / 60.0, 1, 0.0)]
    [InlineData(0.050, 3, 0.050 - 3 / 60.0)]
    [InlineData(0.1, 6, 0.0)]
    [InlineData(2.0, 6, 0.0)]
    public void The_steps_due_are_the_whole_steps_in_the_time_at_most_six(double seconds, int steps, double left)
    {
        double accumulated = seconds;

        Assert.Equal(steps, FrameLoop.StepsDue(ref accumulated));
        Assert.Equal(left, accumulated, 6);
    }

    [Fact]
    public void A_press_is_seen_by_exactly_one_step_whether_its_frame_runs_none_or_three()
    {
        var (_, walker, loop, devices) = Start();

        // Pressed in a frame too short for a step: the next frame's first step sees it, the others see it held.
        devices.Next = i => { i.SetKey(Key.Space, true); i.TapKey(Key.Space); };
        loop.RunRealTime(0.005);
        loop.RunRealTime(3 / 60.0);
        // Let go, then tapped (pressed and let go), in frames that run no step: the next step sees
        // one new press, the one after it the release.
        devices.Next = i => i.SetKey(Key.Space, false);
        loop.RunRealTime(0.004);
        devices.Next = i => i.TapKey(Key.Space);
        loop.RunRealTime(0.002);
        loop.RunRealTime(2 / 60.0);

        Assert.Equal(new[] { "pressed", "down", "down", "pressed", "released" }, walker.Seen);
    }

    [Fact]
    public void A_panel_click_in_a_frame_without_a_step_waits_for_the_next_step_and_counts_once()
    {
        var (_, walker, loop, _) = Start();

        loop.Gui.QueueClick("go");
        loop.RunRealTime(0.004);
        Assert.Equal(0, walker.PanelClicks);
        loop.RunRealTime(3 / 60.0);

        Assert.Equal(1, walker.PanelClicks);
    }

    [Fact]
    public void Drawing_places_a_moving_object_between_its_last_two_steps_and_gives_the_logic_its_own_place_back()
    {
        var (_, walker, loop, devices) = Start();

        loop.RunRealTime(1.5 / 60.0);
        loop.RunRealTime(0.25 / 60.0);

        // One step ran (x from 0 to 1) with half a step over, then a quarter more without a step.
        Assert.Equal(new[] { 0.5f, 0.75f }, devices.DrawnAt.Select(x => MathF.Round(x, 3)));
        Assert.Equal(1f, walker.Object.Position.X);
        Assert.Equal(1, loop.Steps);
    }

    private sealed class Faulty : Component, IFrameStep
    {
        public int? ThreadId { get; private set; }

        public bool Throw { get; set; }

        public void OnFrame()
        {
            ThreadId = Environment.CurrentManagedThreadId;
            if (Throw)
                throw new InvalidOperationException("the step failed");
        }
    }

    [Fact]
    public void A_window_steps_on_a_thread_of_its_own_and_what_a_step_throws_reaches_the_frame_that_ran_it()
    {
        var faulty = new Faulty();
        var (runtime, _) = Fixture.Start(scene => scene.CreateObject("faulty").Attach(faulty));
        var loop = new FrameLoop(runtime, new Devices(runtime, faulty.Object));

        loop.RunRealTime(1 / 60.0);
        Assert.NotEqual(Environment.CurrentManagedThreadId, faulty.ThreadId);
        faulty.Throw = true;
        var e = Assert.Throws<InvalidOperationException>(() => loop.RunRealTime(1 / 60.0));

        Assert.Equal("the step failed", e.Message);
        Assert.Contains(nameof(Faulty.OnFrame), e.StackTrace, StringComparison.Ordinal);
    }

    [Fact]
    public void The_frame_after_a_scene_load_runs_one_step_however_long_the_load_took()
    {
        var (runtime, _, loop, _) = Start();
        runtime.RegisterScene("Next", scene => scene.CreateObject("next"));

        runtime.LoadScene("Next");
        loop.RunRealTime(1 / 60.0);
        loop.RunRealTime(0.1);
        Assert.Equal(("Next", 1), (runtime.ActiveSceneName, loop.StepsLastFrame));
        loop.RunRealTime(0.1);

        Assert.Equal(FrameLoop.MaxStepsPerFrame, loop.StepsLastFrame);
    }
}
