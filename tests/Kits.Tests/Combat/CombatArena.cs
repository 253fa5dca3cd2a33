using System.Numerics;
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Kits.Tests.Combat;

/// <summary>A small level built in code: floor, boundary walls, a few crates, and the kit's templates.</summary>
internal static class CombatArena
{
    public const float Half = 30f;

    /// <summary>
    /// A runtime with the arena loaded; <paramref name="extra"/> adds to the scene build. A runtime
    /// that is not <paramref name="headless"/> builds what a window would draw, still on the fixed clock.
    /// </summary>
    public static (EngineRuntime Runtime, HeadlessHost Host) Start(Action<Scene>? extra = null, int seed = 11, bool crates = true, bool headless = true)
    {
        var runtime = new EngineRuntime(new EngineOptions { Seed = seed, Headless = headless });
        CombatKit.RegisterTemplates(runtime);
        runtime.RegisterScene("Arena", scene =>
        {
            Build(scene, crates);
            extra?.Invoke(scene);
        });
        runtime.LoadSceneNow("Arena");
        return (runtime, new HeadlessHost(runtime));
    }

    public static void Build(Scene scene, bool crates)
    {
        scene.CreateObject("Physics").AddComponent<PhysicsTicker>();
        Box(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(Half * 2, 1, Half * 2));
        Box(scene, "Wall.North", new Vector3(0, 2, -Half), new Vector3(Half * 2, 4, 1));
        Box(scene, "Wall.South", new Vector3(0, 2, Half), new Vector3(Half * 2, 4, 1));
        Box(scene, "Wall.West", new Vector3(-Half, 2, 0), new Vector3(1, 4, Half * 2));
        Box(scene, "Wall.East", new Vector3(Half, 2, 0), new Vector3(1, 4, Half * 2));
        if (!crates)
            return;
        Box(scene, "Crate.1", new Vector3(-6, 0.75f, 4), new Vector3(1.5f, 1.5f, 1.5f));
        Box(scene, "Crate.2", new Vector3(7, 0.75f, -3), new Vector3(1.5f, 1.5f, 1.5f));
        Box(scene, "Crate.3", new Vector3(0, 1f, -12), new Vector3(4f, 2f, 1f));
        Box(scene, "Crate.4", new Vector3(-12, 0.75f, -8), new Vector3(1.5f, 1.5f, 3f));
        Box(scene, "Crate.5", new Vector3(12, 0.75f, 10), new Vector3(3f, 1.5f, 1.5f));
    }

    public static SceneObject Box(Scene scene, string name, Vector3 center, Vector3 size)
    {
        var o = scene.CreateObject(name);
        o.LocalPosition = center;
        o.Attach(new Visual { Shape = Shape.Box, Size = size });
        o.Attach(new BoxCollider { Size = size });
        return o;
    }

    /// <summary>Where the face of <see cref="Ledge"/> stands; the ledge reaches 3 m north of it.</summary>
    public const float LedgeFace = -2.5f;

    /// <summary>
    /// A block <paramref name="height"/> tall across the middle, its face looking south at
    /// <see cref="LedgeFace"/>, with a climb volume 1.2 m deep along that face.
    /// </summary>
    public static ClimbVolume Ledge(Scene scene, float height, bool enabled = true)
    {
        Box(scene, "Ledge", new Vector3(0, height / 2, LedgeFace - 1.5f), new Vector3(6, height, 3));
        var o = scene.CreateObject("Ledge.ClimbVolume");
        o.LocalPosition = new Vector3(0, 1f, LedgeFace + 0.6f);
        o.Attach(new BoxCollider { Size = new Vector3(6, 2, 1.2f), IsTrigger = true, Enabled = enabled });
        return o.Attach(new ClimbVolume { ClimbDirection = -Vector3.UnitZ });
    }

    public static PlayerRig SpawnRig(EngineRuntime runtime, Vector3 at)
    {
        var root = runtime.Instantiate(runtime.LoadTemplate(CombatKit.PlayerTemplate)!, at, Quaternion.Identity);
        return root.GetComponent<PlayerRig>()!;
    }

    public static EnemyDamage SpawnEnemy(EngineRuntime runtime, Vector3 at)
    {
        var root = runtime.Instantiate(runtime.LoadTemplate(CombatKit.EnemyTemplate)!, at, Quaternion.Identity);
        return root.GetComponent<EnemyDamage>()!;
    }

    public static BodyPartDamage Part(EnemyDamage enemy, string name) =>
        enemy.Object.FindChild(name)!.GetComponent<BodyPartDamage>()!;
}
