/*
 * Times single physics and sight queries against one fixed arena. Setup registers the soldier
 * template and the scene, loads the scene, then places the soldiers in it, and each benchmark
 * queries the physics world that results. The queries leave the arena as built, so calls differ
 * only through the turn counter and clock kept in fields.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Bench;

/// <summary>
/// The physics queries a mission leans on, in an arena of 60 boxes with 20 soldiers (80 more
/// colliders): a weapon ray, a sight line, a grenade's overlap, one character's frame of
/// walking, and the novice bot's look over all the soldiers. None of them may allocate.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CombatPhysicsBench
{
    /// <summary>
    /// Held in a field so that the overlap benchmark makes no new list per call.
    /// </summary>
    private readonly List<Collider> _found = new();
    private EngineRuntime _runtime = null!;
    private PhysicsWorld _physics = null!;
    private Vector3 _feet;
    private int _turn;
    private readonly BotSenses _senses = new();
    private double _now;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new EngineRuntime(new EngineOptions { Seed = 3 });
        CombatKit.RegisterTemplates(_runtime);
        _runtime.RegisterScene("Arena", scene =>
        {
            // The floor is 1 thick and centred at -0.5, so its top lies at y = 0, where the
            // soldiers and the walker's feet are placed.
            Box(scene, new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
            for (int i = 0; i < 59; i++)
            {
                float a = i * 0.618f * MathF.Tau;
                // The radius cycles through seven rings, 6 to 42, while the angle moves on 0.618
                // of a turn per box; i = 8 gives ring 1, so r = 12.
                float r = 6f + i % 7 * 6f;
                Box(scene, new Vector3(MathF.Cos(a) * r, 0.75f, MathF.Sin(a) * r), new Vector3(1.5f, 1.5f, 1.5f + i % 3));
            }
        });
        _runtime.LoadSceneNow("Arena");
        var template = _runtime.LoadTemplate(CombatKit.EnemyTemplate)!;
        for (int i = 0; i < 20; i++)
        {
            float a = i * MathF.Tau / 20f;
            _runtime.Instantiate(template, new Vector3(MathF.Cos(a) * 15f, 0, MathF.Sin(a) * 15f), Quaternion.Identity);
        }
        _physics = _runtime.Physics;
        _feet = new Vector3(0.5f, 0, 0.5f);
    }

    private static void Box(Scene scene, Vector3 center, Vector3 size)
    {
        var o = scene.CreateObject("Box");
        o.LocalPosition = center;
        o.Attach(new BoxCollider { Size = size });
    }

    [Benchmark(Description = "Weapon ray (world and enemies)")]
    public bool WeaponRay()
    {
        // The mask keeps the step in 0 to 63, even once the counter overflows to negative, so the
        // ray sweeps a full circle every 64 calls: turn 70 gives step 6, or 33.75 degrees.
        float a = (_turn++ & 63) * (MathF.Tau / 64f);
        return _physics.Raycast(new Vector3(0, 1.6f, 0), new Vector3(MathF.Cos(a), -0.02f, MathF.Sin(a)), 150f, out _, null, CollisionLayer.World | CollisionLayer.Enemy);
    }

    [Benchmark(Description = "Sight line (world only)")]
    public bool SightLine() => _physics.LineOfSight(new Vector3(0, 1.6f, 0), new Vector3(15, 1.4f, 0), null);

    [Benchmark(Description = "Grenade overlap")]
    public int GrenadeOverlap() => _physics.OverlapSphere(new Vector3(15, 0.5f, 0), 6f, _found, CollisionLayer.Enemy | CollisionLayer.Character);

    [Benchmark(Description = "Novice look (20 soldiers, view turning)")]
    public bool NoviceLook()
    {
        _now += 1.0 / 60.0;
        float yaw = (_turn++ & 63) * (360f / 64f);
        _senses.Look(_physics, CombatKit.Enemies(_runtime), new Vector3(0, 1.6f, 0), yaw, 0f, null, _now);
        return _senses.NearestNoticed(Vector3.Zero) != null;
    }

    [Benchmark(Description = "Character walk step")]
    public bool CharacterStep()
    {
        // MoveCharacter takes the position by ref, so a copy is passed; otherwise each call would
        // start where the last ended and the measured work would drift.
        var p = _feet;
        _physics.MoveCharacter(ref p, 0.35f, 1.8f, new Vector3(0.07f, -0.005f, 0.02f), out bool grounded, null);
        return grounded;
    }
}
