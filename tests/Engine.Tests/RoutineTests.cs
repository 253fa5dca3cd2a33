/*
 * Tests when routines and delayed calls run, pause and end. Iterators and callbacks write to a
 * list or counter, and the tests run an exact number of frames between assertions; the expected
 * results fit a step of 1/60 second. Each test has its own runtime, so time scale and pending
 * routines are not shared.
 */
using TwinFronts.Engine;

namespace TwinFronts.Engine.Tests;

public class RoutineTests
{
    private sealed class Host : Component
    {
    }

    private static IEnumerator<object?> Steps(List<string> log, float wait)
    {
        log.Add("before");
        yield return Wait.Seconds(wait);
        log.Add("after");
    }

    /// <summary>
    /// The scene callback fills c and o while Fixture.Start runs, so both are set by the time they
    /// are returned.
    /// </summary>
    private static (EngineRuntime, HeadlessHost, Host, SceneObject) Make()
    {
        Host? c = null;
        SceneObject? o = null;
        var (runtime, host) = Fixture.Start(scene =>
        {
            o = scene.CreateObject("h");
            c = o.AddComponent<Host>();
        });
        return (runtime, host, c!, o!);
    }

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_wait_and_resumes_after_the_game_time()
    {
        var (_, host, c, _) = Make();
        var log = new List<string>();
        c.StartRoutine(Steps(log, 0.1f));
        Assert.Equal(new[] { "before" }, log);
        // Five frames make about 0.083 s, short of the 0.1 s wait; the sixth reaches it.
        host.RunFrames(5);
        Assert.Single(log);
        host.RunFrame();
        Assert.Equal(new[] { "before", "after" }, log);
    }

    [Fact]
    public void Waits_stand_still_at_time_scale_zero()
    {
        var (runtime, host, c, _) = Make();
        var log = new List<string>();
        c.StartRoutine(Steps(log, 1f));
        runtime.Time.Scale = 0;
        // Ten seconds' worth of frames at normal scale, yet the one-second wait must not advance,
        // so it still needs its 60 frames afterwards.
        host.RunFrames(600);
        Assert.Single(log);
        runtime.Time.Scale = 1;
        host.RunFrames(60);
        Assert.Equal(2, log.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Routines_and_delayed_calls_end_when_their_object_is_hidden_or_destroyed(bool destroy)
    {
        var (_, host, c, o) = Make();
        var log = new List<string>();
        c.StartRoutine(Steps(log, 0.5f));
        c.Invoke(() => log.Add("delayed"), 0.2f);
        if (destroy)
            o.Destroy();
        else
            o.Hide();
        // Showing the object again must not revive what hiding ended; the 60 frames then outlast
        // both delays.
        if (!destroy)
            o.Show();
        host.RunFrames(60);
        Assert.Equal(new[] { "before" }, log);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_delay()
    {
        var (_, host, c, _) = Make();
        int calls = 0;
        c.Invoke(() => calls++, 0.5f);
        host.RunFrames(29);
        Assert.Equal(0, calls);
        // Brings the total to 60 frames, twice the delay, so a call that repeated would be counted
        // again.
        host.RunFrames(31);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Routines_resume_after_the_frame_steps_of_their_frame()
    {
        var order = new List<string>();
        Stepper? s = null;
        var (_, host) = Fixture.Start(scene => s = scene.CreateObject("s").Attach(new Stepper(order)));
        host.RunFrame();
        s!.StartRoutine(NextFrame(order));
        host.RunFrame();
        Assert.Equal(new[] { "frame", "frame", "routine" }, order);
    }

    private static IEnumerator<object?> NextFrame(List<string> order)
    {
        // Gives up control before logging anything, so "routine" can only appear once a later
        // frame resumes it, after that frame's own "frame" entry.
        yield return null;
        order.Add("routine");
    }

    private sealed class Stepper(List<string> order) : Component, IFrameStep
    {
        public void OnFrame() => order.Add("frame");
    }
}
