using TwinFronts.Engine;

namespace TwinFronts.Engine.Tests;

/// <summary>Records lifecycle calls so tests can check their order.</summary>
internal sealed class Recorder : Component, IFrameStep
{
    public string Id { get; set; } = "";

    /// <summary>The calls recorded in a runtime; kept with it, so tests running side by side never mix theirs.</summary>
    public static List<string> CallsOf(EngineRuntime runtime) => runtime.GetOrAdd(static _ => new RecordedCalls()).Calls;

    protected internal override void OnCreate() => Record($"create {Id}");

    protected internal override void OnStart() => Record($"start {Id}");

    public void OnFrame() => Record($"frame {Id}");

    protected internal override void OnDestroy() => Record($"destroy {Id}");

    private void Record(string call) => CallsOf(Runtime).Add(call);

    private sealed class RecordedCalls
    {
        public List<string> Calls { get; } = new();
    }
}

/// <summary>A component without a frame step.</summary>
internal sealed class Idle : Component
{
}

internal static class Fixture
{
    /// <summary>A runtime with one registered scene built by <paramref name="build"/>, loaded.</summary>
    public static (EngineRuntime Runtime, HeadlessHost Host) Start(Action<Scene> build, string name = "Test")
    {
        var runtime = new EngineRuntime(new EngineOptions { Seed = 7 });
        runtime.RegisterScene(name, build);
        runtime.LoadSceneNow(name);
        return (runtime, new HeadlessHost(runtime));
    }
}
