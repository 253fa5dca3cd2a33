using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using TwinFronts.Engine;
using TwinFronts.Game;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Bench;

/// <summary>
/// One frame of a mission as it is played: the bot fights the mission's soldiers, who fire back
/// with real damage; shots, tracers, hit markers, kills, popups and the changing display texts
/// (clock, kills, ammunition, money) are all in it. The mission is kept going between
/// iterations, outside the measured frames: the player is healed, the clock and the kill count
/// are put back before they would end the mission, the spawners get more soldiers, built ahead
/// as the scene builds them, and the bot gets back its rounds and grenades.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[Config(typeof(GameJit))]
[InvocationCount(FramesPerIteration)]
public class MissionPlayBench
{
    /// <summary>
    /// The game's own compiler settings (hot code optimised at once, no instrumented stage), so
    /// the frames measured run the code a game run does; a few more warm-up rounds than a short run.
    /// </summary>
    internal sealed class GameJit : ManualConfig
    {
        public GameJit()
        {
            AddJob(Job.ShortRun
                .WithWarmupCount(6)
                .WithEnvironmentVariables(
                    new EnvironmentVariable("DOTNET_TieredPGO", "0"),
                    new EnvironmentVariable("DOTNET_TC_CallCountingDelayMs", "0")));
        }
    }

    private const int FramesPerIteration = 960;

    // Enough soldiers for an iteration's worth of fighting, per spawner.
    private const int SoldiersAhead = 6;

    private GameSession _session = null!;
    private HeadlessHost _host = null!;
    private MissionReferee _mission = null!;
    private readonly List<EnemySpawner> _spawners = new();
    private PlayerRig _rig = null!;

    [Params("Mission1", "Mission 15", "Mission 100")]
    public string Level { get; set; } = "Mission1";

    [GlobalSetup]
    public void Setup()
    {
        _session = GameSetup.CreateRuntime(new GameOptions { Scene = Level, OpenStore = false, Seed = 5 });
        GameSetup.ApplyRunSwitches(_session.Runtime, autoplay: true);
        _session.LoadFirstScene();
        _host = new HeadlessHost(_session.Runtime);
        _host.RunFrames(2);
        _mission = MissionReferee.RunningIn(_session.Runtime) ?? throw new InvalidOperationException("The mission did not start");
        _rig = CombatKit.Player(_session.Runtime) ?? throw new InvalidOperationException("The mission has no player");
        foreach (var group in _mission.EnemySpawner)
        {
            if (group.ActiveSelf)
                group.GetComponentsInChildren(_spawners);
        }
        // Into the fight: past the opening fade, with the first soldiers in.
        KeepGoing();
        for (int i = 0; i < 600; i++)
            Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();

    [IterationSetup]
    public void KeepGoing()
    {
        if (_mission.Decided)
            throw new InvalidOperationException("The mission ended while it was measured");
        if (_mission.TimeLeft < 120f)
            _mission.TimeLeft += 300f;
        foreach (var spawner in _spawners)
        {
            int left = spawner.TotalToSpawn - spawner.Spawned;
            if (left < SoldiersAhead)
                spawner.TotalToSpawn = spawner.Spawned + SoldiersAhead;
            int missing = spawner.TotalToSpawn - spawner.Spawned - spawner.PreparedCount;
            if (missing > 0)
                spawner.Prepare(missing);
        }
        var weapons = _rig.Weapons;
        if (weapons != null)
        {
            for (int i = 0; i < weapons.Weapons.Count; i++)
            {
                var weapon = weapons.WeaponAt(i);
                if (weapon == null)
                    continue;
                if (weapon.Kind == WeaponKind.Magazine)
                    weapon.Ammo = Math.Max(weapon.Ammo, weapon.MagazineSize * 4);
                else if (weapon.Kind == WeaponKind.Thrown && weapon.Ammo < 2)
                {
                    weapon.Ammo = 2;
                    Variables.Of(_session.Runtime).TotalGrenades = 2;
                    GrenadeProjectile.Prepare(_session.Runtime, 2);
                }
            }
        }
    }

    [Benchmark(Description = "Mission frame, bot fighting (headless)")]
    public void Frame()
    {
        // Wounds are healed so the fight goes on; the soldiers' shots still land and are felt.
        if (_rig.Health.HitPoints < 40f)
            _rig.Health.HitPoints = _rig.Health.MaxHitPoints;
        // The count starts again short of the target, so the mission is never won while it is measured.
        var state = MissionState.Of(_session.Runtime);
        if (state.EnemiesKilled >= _mission.KillTarget - 1)
            state.EnemiesKilled = 0;
        _host.RunFrame();
    }
}

/// <summary>
/// One frame of a real mission scene, headless, with the player standing idle: the referee
/// refreshes every display and end-menu text and saves the game variables; with enemies, 20
/// soldiers chase the player (their shots are made harmless so the mission never ends while it
/// is measured). Kept beside <see cref="MissionPlayBench"/> to show what fighting adds.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[MedianColumn]
public class MissionFrameBench
{
    private GameSession _session = null!;
    private HeadlessHost _host = null!;
    private MissionReferee _mission = null!;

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
        _mission = MissionReferee.RunningIn(runtime) ?? throw new InvalidOperationException("The mission did not start");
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

    [Benchmark(Description = "Mission frame, idle player (headless)")]
    public void Frame()
    {
        // The clock is held up so the mission is never decided while it is measured.
        _mission.TimeLeft = 200f;
        _host.RunFrame();
    }
}
