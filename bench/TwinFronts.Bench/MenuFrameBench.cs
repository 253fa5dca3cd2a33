using System.Numerics;
using BenchmarkDotNet.Attributes;
using TwinFronts.Engine;

namespace TwinFronts.Bench;

/// <summary>
/// One frame of the main menu with the settings panel open over it, headless. With a control in
/// use, the keyboard focus sits on the panel and the pointer rests on one of its controls, so the
/// UI works out every frame which controls the player can reach; idle, it has nothing to do.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[MedianColumn]
public class MenuFrameBench
{
    private GameSession _session = null!;
    private HeadlessHost _host = null!;

    [Params(false, true)]
    public bool ControlInUse { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _session = GameSetup.CreateRuntime(new GameOptions { Scene = "MainMenu", OpenStore = false, Seed = 5 });
        _session.LoadFirstScene();
        var runtime = _session.Runtime;
        _host = new HeadlessHost(runtime);
        _host.RunFrames(2);
        runtime.ActiveScene!.Find("SettingButtonPressed")!.GetComponent<Button>()!.Activate();
        _host.RunFrames(2);
        if (ControlInUse)
        {
            runtime.Input.TapKey(Key.Tab);
            var mute = runtime.ActiveScene.Find("mute")!.GetComponent<Toggle>()!;
            runtime.Input.PointerPosition = mute.ScreenRect.Center;
        }
        else
        {
            runtime.Input.PointerPosition = new Vector2(5, 5);
        }
        for (int i = 0; i < 120; i++)
            _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();

    [Benchmark(Description = "Main menu frame, settings open (headless)")]
    public void Frame() => _host.RunFrame();
}
