using TwinFronts.Engine;
using TwinFronts.Kits.Ads;

namespace TwinFronts.Game.Tests;

/// <summary>The whole game on a test runtime, its ad SDK set as a run's command line would set it.</summary>
internal sealed class AdsFixture
{
    public const int FramesPerSecond = 60;

    public AdsFixture(AdsMode mode = AdsMode.Fill, float? preloadLatency = null)
    {
        Runtime = new EngineRuntime(new EngineOptions { Seed = 9 });
        Host = new HeadlessHost(Runtime);
        GameContent.Register(Runtime);
        AdSdk.Configure(Runtime, mode);
        if (preloadLatency is { } latency)
            Network.Settings = Network.Settings with { PreloadLatencySeconds = latency };
    }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public AdNetwork Network => AdNetwork.For(Runtime);

    public Scene Scene => Runtime.ActiveScene!;

    /// <summary>Opens the scene now: the next frame is its first.</summary>
    public void Open(string scene) => Runtime.LoadSceneNow(scene);

    /// <summary>Leaves for another scene as a button would: the load happens at the end of the next frame.</summary>
    public void Leave(string scene)
    {
        Runtime.LoadScene(scene);
        Host.RunFrame();
    }

    public bool InterstitialUp => Network.Showing != null;

    public int ShownLines => Runtime.Log.Count(LogLevel.Info, LevelMenuAdScript.ShownLine);

    public T Control<T>(string name) where T : Component => Scene.Find(name)!.GetComponent<T>()!;
}
