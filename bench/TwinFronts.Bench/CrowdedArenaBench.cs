using System.Numerics;
using BenchmarkDotNet.Attributes;
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Bench;

/// <summary>
/// A frame of logic in a big arena: 2,000 boxes on a 200 m floor and a crowd of soldiers that
/// chase, look for and shoot at a player standing in the middle (their shots do no harm, so the
/// fight never ends while it is measured). With a broad phase the cost follows the soldiers, not
/// soldiers times boxes: the time per soldier should stay flat from 25 to 200.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[MedianColumn]
public class CrowdedArenaBench
{
    private const float Half = 100f;
    private const int Boxes = 2000;

    private EngineRuntime _runtime = null!;
    private HeadlessHost _host = null!;
    private PlayerRig _player = null!;

    [Params(25, 50, 100, 200)]
    public int Soldiers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new EngineRuntime(new EngineOptions { Seed = 9 });
        CombatKit.RegisterTemplates(_runtime);
        _runtime.RegisterScene("Arena", scene =>
        {
            scene.CreateObject("Physics").AddComponent<PhysicsTicker>();
            Box(scene, new Vector3(0, -0.5f, 0), new Vector3(Half * 2, 1, Half * 2));
            var random = new Random(4);
            for (int i = 0; i < Boxes; i++)
            {
                // Crates and low walls scattered everywhere but a clearing around the player.
                Vector3 at;
                do
                    at = new Vector3((float)(random.NextDouble() * 2 - 1) * (Half - 2), 0, (float)(random.NextDouble() * 2 - 1) * (Half - 2));
                while (at.LengthSquared() < 36f);
                var size = new Vector3(0.8f + (float)random.NextDouble() * 2.5f, 0.5f + (float)random.NextDouble() * 2.5f, 0.8f + (float)random.NextDouble() * 2.5f);
                Box(scene, at + new Vector3(0, size.Y / 2, 0), size);
            }
        });
        _runtime.LoadSceneNow("Arena");
        _player = _runtime.Instantiate(_runtime.LoadTemplate(CombatKit.PlayerTemplate)!, new Vector3(0, 0.05f, 0), Quaternion.Identity).GetComponent<PlayerRig>()!;
        var template = _runtime.LoadTemplate(CombatKit.EnemyTemplate)!;
        for (int i = 0; i < Soldiers; i++)
        {
            float angle = i * 2.399963f;
            float distance = 12f + i % 8 * 5f;
            var enemy = _runtime.Instantiate(template, new Vector3(MathF.Cos(angle) * distance, 0.05f, MathF.Sin(angle) * distance), Quaternion.Identity);
            var brain = enemy.GetComponent<EnemyBrain>()!;
            brain.MinDamage = 0f;
            brain.MaxDamage = 0f;
        }
        _host = new HeadlessHost(_runtime);
        // Let the crowd spread into its chase before measuring.
        for (int i = 0; i < 300; i++)
            Frame();
    }

    private static void Box(Scene scene, Vector3 center, Vector3 size)
    {
        var o = scene.CreateObject("Box");
        o.LocalPosition = center;
        o.Attach(new BoxCollider { Size = size });
    }

    [Benchmark(Description = "Arena frame (2,000 boxes, soldiers chasing)")]
    public void Frame()
    {
        _player.Health.HitPoints = _player.Health.MaxHitPoints;
        _host.RunFrame();
    }
}
