using TwinFronts.Engine;

namespace TwinFronts.Engine.Tests;

/// <summary>Records lifecycle calls so tests can check their order.</summary>
internal sealed class Recorder : Component
{
    public static readonly List<string> Calls = new();

    public string Id { get; set; } = "";

    protected internal override void OnCreate() => Calls.Add($"create {Id}");

    protected internal override void OnStart() => Calls.Add($"start {Id}");

    protected internal override void OnFrame() => Calls.Add($"frame {Id}");

    protected internal override void OnDestroy() => Calls.Add($"destroy {Id}");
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
        Recorder.Calls.Clear();
        var runtime = new EngineRuntime(new EngineOptions { Seed = 7 });
        runtime.RegisterScene(name, build);
        runtime.LoadSceneNow(name);
        return (runtime, new HeadlessHost(runtime));
    }
}
