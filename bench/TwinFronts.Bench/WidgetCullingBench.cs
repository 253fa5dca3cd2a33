using BenchmarkDotNet.Attributes;
using TwinFronts.Engine;
using TwinFronts.RaylibBackend;

namespace TwinFronts.Bench;

/// <summary>
/// The widget draws of one frame of the main menu's loadout page (the front page and the map
/// still shown beneath it), straight to a renderer that draws nothing, and through the culler
/// the window uses: what holding, culling and ordering them costs the processor. What they save
/// is the software drawing of the window, which only a windowed run shows (README "perf").
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[MedianColumn]
public class WidgetCullingBench
{
    private static readonly RectF Screen = new(0, 0, UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);
    private readonly List<Widget> _widgets = new();
    private readonly OverdrawCuller _culler = new();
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
        // Once through, so the culler's lists have grown to the page.
        Culled();
    }

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();

    [Benchmark(Baseline = true, Description = "Loadout page widgets, drawn straight")]
    public void Straight()
    {
        var renderer = NullUiRenderer.Instance;
        foreach (var widget in _widgets)
            widget.Draw(renderer, widget.ScreenRect);
    }

    [Benchmark(Description = "Loadout page widgets, through the culler")]
    public int Culled()
    {
        _culler.Begin(NullUiRenderer.Instance, Screen);
        foreach (var widget in _widgets)
            widget.Draw(_culler, widget.ScreenRect);
        _culler.Flush();
        return _culler.LeftOut;
    }
}
