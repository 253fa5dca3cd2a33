using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>Blast damage: every enemy in the radius (and the player when close), less towards the edge.</summary>
public static class Explosion
{
    private static readonly Rgba Fire = new(1f, 0.6f, 0.2f, 0.9f);
    private static readonly Rgba BlastLight = new(1f, 0.6f, 0.25f, 3f);

    /// <summary>Share of the damage left at the edge of the blast.</summary>
    public const float EdgeShare = 0.25f;

    /// <summary>Share of the blast the thrower's own body takes.</summary>
    public const float SelfShare = 0.5f;

    public static int Detonate(EngineRuntime runtime, Vector3 center, float radius, float damage, bool fromPlayer)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Effects.AddFlash(center, radius * 0.5f, Fire, runtime.Time.GameTime + 0.35);
        runtime.Effects.AddLight(center, BlastLight, radius * 3f, runtime.Time.GameTime + 0.3);
        var world = CombatWorld.For(runtime);
        if (world.Player != null)
            CombatSounds.Play(world.Player.Object, world.Sounds.Explosion);
        var touched = world.BlastTouched;
        var victims = world.BlastVictims;
        victims.Clear();
        runtime.Physics.OverlapSphere(center, radius, touched, CollisionLayer.Enemy | CollisionLayer.Character);
        foreach (var c in touched)
        {
            var enemy = c.Object.GetComponentInParent<EnemyDamage>();
            if (enemy != null && !victims.Contains(enemy))
                victims.Add(enemy);
        }
        touched.Clear();
        int hurt = 0;
        // Copy-free iteration: the kill hook may spawn or destroy, but never touches this list.
        for (int i = 0; i < victims.Count; i++)
        {
            var enemy = victims[i];
            float share = Falloff(Vector3.Distance(center, enemy.Object.Position + new Vector3(0, 0.9f, 0)), radius);
            enemy.ApplyDamage(new DamageInfo(damage * share, center, fromPlayer, true));
            hurt++;
        }
        victims.Clear();
        var player = world.Player;
        if (player != null && player.Object.ActiveInScene)
        {
            float d = Vector3.Distance(center, player.Object.Position + new Vector3(0, 0.9f, 0));
            if (d < radius)
                player.Health.ApplyDamage(damage * SelfShare * Falloff(d, radius), center);
        }
        return hurt;
    }

    private static float Falloff(float distance, float radius) =>
        radius <= 0f ? 1f : Math.Clamp(1f - distance / radius, EdgeShare, 1f);
}
