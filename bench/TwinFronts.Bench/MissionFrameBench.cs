using System.Numerics;
using BenchmarkDotNet.Attributes;
using TwinFronts.Engine;
using TwinFronts.Game;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Bench;

/// <summary>
/// One frame of a real mission scene, headless: the referee refreshes every display and
/// end-menu text and saves the game variables; with enemies, 20 soldiers chase the idle player
/// (their shots are made harmless so the mission never ends while it is measured).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[MedianColumn]
public class MissionFrameBench
{
    private GameSession _session = null!;
    private HeadlessHost _host = null!;
    private LevelManager _mission = null!;

    [Params(0, 20)]
    public int Enemies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _session = GameSetup.CreateRuntime(new GameOptions { Scene = "Mission1", OpenStore = false, Seed = 5 });
        _session.LoadFirstScene();
        var runtime = _session.Runtime;
        _host = new HeadlessHost(runtime);
        _host.RunFrames(2);
        _mission = LevelManager.Running ?? throw new InvalidOperationException("The mission did not start");
        // The scene's own spawners stay out of it, so the count of enemies is exactly the parameter.
        foreach (var group in _mission.EnemySpawner)
            group.Hide();

        var template = runtime.LoadTemplate(CombatKit.EnemyTemplate)!;
        var player = CombatKit.Player(runtime)!.Object.Position;
        for (int i = 0; i < Enemies; i++)
        {
            float angle = i * MathF.Tau / Math.Max(Enemies, 1);
            var at = player + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (12f + i % 3 * 4f);
            var enemy = runtime.Instantiate(template, at, Quaternion.Identity);
            var brain = enemy.GetComponent<EnemyBrain>()!;
            brain.MinDamage = 0f;
            brain.MaxDamage = 0f;
        }
        // Let the soldiers close in and the texts settle before measuring.
        for (int i = 0; i < 600; i++)
            Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();

    [Benchmark(Description = "Mission frame (headless)")]
    public void Frame()
    {
        // The clock is held up so the mission is never decided while it is measured.
        _mission.time = 200f;
        _host.RunFrame();
    }
}
