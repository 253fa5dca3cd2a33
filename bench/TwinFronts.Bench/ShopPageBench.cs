using BenchmarkDotNet.Attributes;
using TwinFronts.Engine;
using TwinFronts.Game;

namespace TwinFronts.Bench;

/// <summary>
/// A frame of the main menu with the shop open: nine cards read their flags and set their
/// buttons every frame, and the count labels are rebuilt only when a count changes, so an open
/// shop should allocate nothing per frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ShopPageBench
{
    private GameSession _session = null!;
    private EngineRuntime _runtime = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _session = GameSetup.CreateRuntime(new GameOptions { Scene = SceneNames.MainMenu, OpenStore = false, Seed = 1 });
        _session.LoadFirstScene();
        _runtime = _session.Runtime;
        _host = new HeadlessHost(_runtime);
        _host.RunFrames(3);
        var open = _runtime.ActiveScene!.Find("ShopButtonPressed")?.GetComponent<Button>()
            ?? throw new InvalidOperationException("the main menu has no shop button");
        _runtime.Ui.Press(open);
        _host.RunFrames(10);
        if (_runtime.ActiveScene!.FindComponent<GrenadeShopEntry>() is not { } grenades || !grenades.Object.ActiveInScene)
            throw new InvalidOperationException("the shop did not open");
    }

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();

    [Benchmark(Description = "main menu frame, shop open")]
    public void Frame() => _host.RunFrame();
}
