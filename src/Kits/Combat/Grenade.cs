/*
 * Moves a thrown grenade along its arc and turns its explosion into damage. Launch builds the
 * object, and each frame then either strikes something or burns down the fuse. Both ends go
 * through Explode, which passes the resting point to Detonate and destroys the object. Detonate
 * collects enemies into static lists shared by all calls, damages them by distance, then handles
 * the player separately.
 */
using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>A thrown grenade: flies under gravity and explodes on impact or when its fuse runs out.</summary>
public sealed class GrenadeProjectile : Component
{
    private static readonly Rgba Olive = Rgba.Hex(0x4B5A2E);

    public Vector3 Velocity { get; set; }

    public float Fuse { get; set; } = 2f;

    public float Damage { get; set; } = 150f;

    public float Radius { get; set; } = 6f;

    /// <summary>The thrower, whose own colliders the grenade flies through.</summary>
    public SceneObject? Thrower { get; set; }

    public bool Exploded { get; private set; }

    /// <summary>
    /// Fuse is not a parameter, so a launched grenade keeps the 2 second default unless the caller
    /// sets it afterwards.
    /// </summary>
    public static GrenadeProjectile Launch(Scene scene, Vector3 position, Vector3 velocity, float damage, float radius, SceneObject? thrower)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var obj = scene.CreateObject("Grenade");
        obj.Position = position;
        obj.Attach(new Visual { Shape = Shape.Sphere, Size = new Vector3(0.14f), Color = Olive });
        return obj.Attach(new GrenadeProjectile { Velocity = velocity, Damage = damage, Radius = radius, Thrower = thrower });
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        if (Exploded || dt <= 0f)
            return;
        Fuse -= dt;
        // Velocity is a property holding a struct, so it is copied, changed and written back.
        var v = Velocity;
        v.Y -= 9.81f * dt;
        Velocity = v;
        var pos = Object.Position;
        var step = v * dt;
        float len = step.Length();
        // The ray covers the whole step, so a fast grenade cannot skip through a thin wall between
        // frames.
        if (len > 1e-6f && Runtime.Physics.Raycast(pos, step, len, out var hit, Thrower, CollisionLayer.World | CollisionLayer.Enemy))
        {
            // Backing off 0.05 along the normal puts the blast centre just outside the struck
            // surface.
            Object.Position = hit.Point + hit.Normal * 0.05f;
            Explode();
            return;
        }
        Object.Position = pos + step;
        if (Fuse <= 0f)
            Explode();
    }

    public void Explode()
    {
        if (Exploded)
            return;
        // Set before the blast, so an Explode call made from a damage or kill handler returns at
        // once.
        Exploded = true;
        Explosion.Detonate(Runtime, Object.Position, Radius, Damage, true);
        Object.Destroy();
    }
}

/// <summary>Blast damage: every enemy in the radius (and the player when close), less towards the edge.</summary>
public static class Explosion
{
    private static readonly List<Collider> Touched = new();
    private static readonly List<EnemyDamage> Victims = new();
    private static readonly Rgba Fire = new(1f, 0.6f, 0.2f, 0.9f);

    /// <summary>Share of the damage left at the edge of the blast.</summary>
    public const float EdgeShare = 0.25f;

    /// <summary>Share of the blast the thrower's own body takes.</summary>
    public const float SelfShare = 0.5f;

    /// <summary>
    /// Returns the number of distinct enemies found, including any already at 0 hit points, whose
    /// damage is ignored; the player is not counted.
    /// </summary>
    public static int Detonate(EngineRuntime runtime, Vector3 center, float radius, float damage, bool fromPlayer)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Effects.AddFlash(center, radius * 0.5f, Fire, runtime.Time.GameTime + 0.35);
        var world = CombatWorld.For(runtime);
        if (world.Player != null)
            CombatSounds.Play(world.Player.Object, CombatSounds.Explosion);
        Victims.Clear();
        runtime.Physics.OverlapSphere(center, radius, Touched, CollisionLayer.Enemy | CollisionLayer.Character);
        foreach (var c in Touched)
        {
            // Several colliders can belong to one enemy, so each is traced to its EnemyDamage and
            // listed once.
            var enemy = c.Object.GetComponentInParent<EnemyDamage>();
            if (enemy != null && !Victims.Contains(enemy))
                Victims.Add(enemy);
        }
        Touched.Clear();
        int hurt = 0;
        // Copy-free iteration: the kill hook may spawn or destroy, but never touches this list.
        for (int i = 0; i < Victims.Count; i++)
        {
            var enemy = Victims[i];
            float share = Falloff(Vector3.Distance(center, enemy.Object.Position + new Vector3(0, 0.9f, 0)), radius);
            enemy.ApplyDamage(new DamageInfo(damage * share, center, fromPlayer, true));
            hurt++;
        }
        Victims.Clear();
        var player = world.Player;
        if (player != null && player.Object.ActiveInScene)
        {
            float d = Vector3.Distance(center, player.Object.Position + new Vector3(0, 0.9f, 0));
            // Unlike enemies, found by collider overlap, the player is judged by this one distance
            // and takes nothing at or beyond the radius.
            if (d < radius)
                player.Health.ApplyDamage(damage * SelfShare * Falloff(d, radius), center);
        }
        return hurt;
    }

    /// <summary>
    /// With radius 6, distance 3 gives 0.5, while 5.4 gives 0.1, raised to 0.25. A zero radius
    /// skips the division.
    /// </summary>
    private static float Falloff(float distance, float radius) =>
        radius <= 0f ? 1f : Math.Clamp(1f - distance / radius, EdgeShare, 1f);
}
