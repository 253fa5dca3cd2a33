using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>A thrown grenade: flies under gravity and explodes on impact or when its fuse runs out.</summary>
public sealed class GrenadeProjectile : Component, IFrameStep
{
    private static readonly Rgba Olive = Rgba.Hex(0x4B5A2E);

    public Vector3 Velocity { get; set; }

    public float Fuse { get; set; } = 2f;

    public float Damage { get; set; } = 150f;

    public float Radius { get; set; } = 6f;

    /// <summary>The thrower, whose own colliders the grenade flies through.</summary>
    public SceneObject? Thrower { get; set; }

    public bool Exploded { get; private set; }

    public static GrenadeProjectile Launch(Scene scene, Vector3 position, Vector3 velocity, float damage, float radius, SceneObject? thrower)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var prepared = CombatWorld.For(scene.Runtime).TakePreparedGrenade(scene);
        var grenade = prepared?.GetComponent<GrenadeProjectile>();
        if (grenade == null)
        {
            prepared = null;
            var obj = Build(scene);
            obj.Position = position;
            grenade = obj.GetComponent<GrenadeProjectile>()!;
        }
        grenade.Velocity = velocity;
        grenade.Damage = damage;
        grenade.Radius = radius;
        grenade.Thrower = thrower;
        // A prepared grenade joins the scene only once it is armed.
        if (prepared != null)
            scene.Runtime.Place(prepared, position, Quaternion.Identity);
        return grenade;
    }

    /// <summary>
    /// Builds <paramref name="count"/> grenades now, kept out of the scene until they are thrown:
    /// a scene that prepares them while it loads makes no garbage when they fly.
    /// </summary>
    public static void Prepare(EngineRuntime runtime, int count)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var template = CombatKit.LoadTemplate(runtime, CombatKit.GrenadeTemplate)!;
        var world = CombatWorld.For(runtime);
        // Those left from an earlier scene went with it.
        if (world.PreparedGrenades.TryPeek(out var first) && first.Scene != runtime.ActiveScene)
            world.PreparedGrenades.Clear();
        for (int i = 0; i < count; i++)
            world.PreparedGrenades.Enqueue(runtime.Prepare(template));
    }

    /// <summary>The grenade as it flies: a small olive sphere.</summary>
    internal static SceneObject Build(Scene scene)
    {
        var obj = scene.CreateObject("Grenade");
        obj.Attach(new Visual { Shape = Shape.Sphere, Size = new Vector3(0.14f), Color = Olive });
        obj.Attach(new GrenadeProjectile());
        return obj;
    }

    public void OnFrame()
    {
        float dt = Time.Delta;
        if (Exploded || dt <= 0f)
            return;
        Fuse -= dt;
        var v = Velocity;
        v.Y -= 9.81f * dt;
        Velocity = v;
        var pos = Object.Position;
        var step = v * dt;
        float len = step.Length();
        if (len > 1e-6f && Runtime.Physics.Raycast(pos, step, len, out var hit, Thrower, CollisionLayer.World | CollisionLayer.Enemy))
        {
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
        Exploded = true;
        Explosion.Detonate(Runtime, Object.Position, Radius, Damage, true);
        Object.Destroy();
    }
}
