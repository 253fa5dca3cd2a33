using BenchmarkDotNet.Attributes;
using TwinFronts.Engine;

namespace TwinFronts.Bench;

/// <summary>A component that does nothing per frame, as most scene objects are.</summary>
internal sealed class IdleMarker : Component
{
}

/// <summary>One runtime frame: objects without a frame step should add nothing to it.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FrameBenchmarks
{
    private EngineRuntime _runtime = null!;
    private HeadlessHost _host = null!;

    [Params(0, 1000)]
    public int Objects { get; set; }

    [Params(false, true)]
    public bool WithIdleComponent { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new EngineRuntime(new EngineOptions { Seed = 1 });
        _runtime.RegisterScene("Bench", scene =>
        {
            var root = scene.CreateObject("Root");
            for (int i = 0; i < Objects; i++)
            {
                // A mix of top-level objects and children, as a built scene has.
                var obj = scene.CreateObject("Object" + i, i % 4 == 0 ? null : root);
                if (WithIdleComponent)
                    obj.AddComponent<IdleMarker>();
            }
        });
        _runtime.LoadSceneNow("Bench");
        _host = new HeadlessHost(_runtime);
        _host.RunFrames(10);
    }

    // The one frame routine the game ships: logic, the immediate-mode panel pass and the end of frame.
    [Benchmark(Description = "HeadlessHost.RunFrame()")]
    public void HostFrame() => _host.RunFrame();
}
