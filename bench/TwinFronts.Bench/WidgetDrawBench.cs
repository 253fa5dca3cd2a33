using BenchmarkDotNet.Attributes;
using TwinFronts.Engine;
using TwinFronts.RaylibBackend;

namespace TwinFronts.Bench;

/// <summary>
/// The widget draws of one frame of the main menu's loadout page (the front page and the map
/// still shown beneath it) to a renderer that draws nothing: what the widgets themselves cost the
/// processor each frame, which must make no garbage.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[MedianColumn]
public class WidgetDrawBench
{
    private readonly List<Widget> _widgets = new();
    private GameSession _session = null!;

    [GlobalSetup]
    public void Setup()
    {
        _session = GameSetup.CreateRuntime(new GameOptions { Scene = "MainMenu", OpenStore = false, Seed = 5 });
        _session.LoadFirstScene();
        var runtime = _session.Runtime;
        var host = new HeadlessHost(runtime);
        host.RunFrames(2);
        runtime.ActiveScene!.Find("PlayButtonPressed")!.GetComponent<Button>()!.Activate();
        host.RunFrames(30);
        runtime.Ui.CollectWidgets(_widgets);
    }

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();

    [Benchmark(Description = "Loadout page widgets drawn")]
    public void Draw()
    {
        var renderer = NullUiRenderer.Instance;
        foreach (var widget in _widgets)
            widget.Draw(renderer, widget.ScreenRect);
    }
}
