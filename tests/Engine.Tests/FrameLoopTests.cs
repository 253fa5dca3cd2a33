using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Engine.Tests;

/// <summary>The one frame routine both hosts run: what happens in which order within a frame.</summary>
public class FrameLoopTests
{
    /// <summary>Steps with the frame logic, draws a panel, and asks for a scene load from the panel when told.</summary>
    private sealed class Phases : Component, IFrameStep, IGuiPanel
    {
        public bool LoadFromPanel { get; set; }

        protected internal override void OnStart() => Recorder.CallsOf(Runtime).Add("start");

        public void OnFrame() =>
            Recorder.CallsOf(Runtime).Add(Runtime.Input.IsDown(Key.Space) ? "frame, space down" : "frame, space up");

        public void OnGui(ImmediateGui gui)
        {
            Recorder.CallsOf(Runtime).Add("panel");
            gui.Label("hud");
            if (LoadFromPanel)
                Runtime.LoadScene("Next");
        }

        protected internal override void OnDestroy() => Recorder.CallsOf(Runtime).Add("destroy");
    }

    private sealed class Timer(EngineRuntime runtime) : ILogicTimer
    {
        public void Begin() => Recorder.CallsOf(runtime).Add("logic begins");

        public void End() => Recorder.CallsOf(runtime).Add("logic ends");
    }

    /// <summary>Stands in for a window: its devices let go of the space key, and it records its drawing.</summary>
    private sealed class FakeWindow(EngineRuntime runtime) : IFrameStages, IUiRenderer
    {
        public void ReadInput()
        {
            Recorder.CallsOf(runtime).Add("read input");
            runtime.Input.SetKey(Key.Space, false);
        }

        public IUiRenderer BeginDrawing()
        {
            Recorder.CallsOf(runtime).Add("drawing begins");
            return this;
        }

        public void FinishDrawing() => Recorder.CallsOf(runtime).Add("drawing finishes");

        public void DrawText(string text, Vector2 position, float size, Rgba color) => Recorder.CallsOf(runtime).Add($"draws \"{text}\"");

        public void FillRect(RectF rect, Rgba color, float cornerRadius) { }

        public void StrokeRect(RectF rect, Rgba color, float thickness, float cornerRadius) { }

        public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);

        public void DrawTexture(string name, RectF rect, Rgba tint) { }

        public void DrawLine(Vector2 from, Vector2 to, float thickness, Rgba color) { }

        public void FillCircle(Vector2 center, float radius, Rgba color) { }
    }

    /// <summary>
    /// Two frames of a scene whose panel asks for a load in the second; the hook before the logic
    /// presses space, as the command line's script does for a held key.
    /// </summary>
    private static List<string> TwoFrames(EngineRuntime runtime, Phases phases, FrameLoop loop, Action runFrame)
    {
        runtime.RegisterScene("Next", scene => scene.CreateObject("next").Attach(new Recorder { Id = "next" }));
        loop.BeforeLogic += () =>
        {
            Recorder.CallsOf(runtime).Add("hook");
            runtime.Input.SetKey(Key.Space, true);
        };
        loop.LogicTimer = new Timer(runtime);
        runFrame();
        phases.LoadFromPanel = true;
        runFrame();
        Assert.Equal("Next", runtime.ActiveSceneName);
        return Recorder.CallsOf(runtime);
    }

    [Fact]
    public void Headless_frames_run_hook_then_timed_logic_then_panels_then_the_scene_load()
    {
        var phases = new Phases();
        var (runtime, host) = Fixture.Start(scene => scene.CreateObject("p").Attach(phases));

        var calls = TwoFrames(runtime, phases, host.Loop, host.RunFrame);

        Assert.Equal(new[]
        {
            "hook", "logic begins", "start", "frame, space down", "logic ends", "panel",
            "hook", "logic begins", "frame, space down", "logic ends", "panel", "destroy", "create next",
        }, calls);
    }

    [Fact]
    public void With_a_window_input_is_read_before_the_hook_and_panels_paint_inside_the_drawing()
    {
        var phases = new Phases();
        var (runtime, _) = Fixture.Start(scene => scene.CreateObject("p").Attach(phases));
        var loop = new FrameLoop(runtime, new FakeWindow(runtime));

        var calls = TwoFrames(runtime, phases, loop, () => loop.RunFrame(1f / 60f));

        // The devices let go of space each frame; the hook presses it again before the logic looks.
        Assert.Equal(new[]
        {
            "read input", "hook", "logic begins", "start", "frame, space down", "logic ends",
            "drawing begins", "panel", "draws \"hud\"", "drawing finishes",
            "read input", "hook", "logic begins", "frame, space down", "logic ends",
            "drawing begins", "panel", "draws \"hud\"", "drawing finishes", "destroy", "create next",
        }, calls);
    }
}
