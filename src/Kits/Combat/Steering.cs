using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// Finds a way around obstacles for walkers without a navigation mesh: when the straight line
/// ahead is blocked it probes directions turned further and further to one side and keeps to
/// that side until the straight way is free again, which is enough to walk round crates and
/// along walls. It thinks a few times a second, so it costs a handful of short rays.
/// </summary>
internal sealed class Steering
{
    private const float ThinkInterval = 0.2f;
    private static readonly float[] Angles = { 35f, 70f, 100f, 135f };

    private float _think;
    private int _side;
    private Vector3 _chosen;

    /// <summary>How far ahead the probes look, in metres.</summary>
    public float Probe { get; set; } = 1.6f;

    public bool Detouring => _side != 0;

    public Vector3 Decide(PhysicsWorld physics, RandomSource random, Vector3 feet, Vector3 desired, float radius, SceneObject self, float dt)
    {
        desired.Y = 0;
        float len = desired.Length();
        if (len < 1e-4f)
        {
            _side = 0;
            return Vector3.Zero;
        }
        desired /= len;
        _think -= dt;
        if (_think > 0f && _chosen != Vector3.Zero)
            return _chosen;
        _think = ThinkInterval;
        if (Clear(physics, feet, desired, radius, self))
        {
            _side = 0;
            _chosen = desired;
            return _chosen;
        }
        if (_side == 0)
        {
            bool left = Clear(physics, feet, Turn(desired, -Angles[1]), radius, self);
            bool right = Clear(physics, feet, Turn(desired, Angles[1]), radius, self);
            _side = left == right ? (random.Value() < 0.5f ? -1 : 1) : (left ? -1 : 1);
        }
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var angle in Angles)
            {
                var dir = Turn(desired, angle * _side);
                if (Clear(physics, feet, dir, radius, self))
                {
                    _chosen = dir;
                    return _chosen;
                }
            }
            _side = -_side;
        }
        _chosen = -desired;
        return _chosen;
    }

    /// <summary>Forgets the chosen way so the next call thinks again.</summary>
    public void Reset()
    {
        _think = 0f;
        _side = 0;
        _chosen = Vector3.Zero;
    }

    private bool Clear(PhysicsWorld physics, Vector3 feet, Vector3 dir, float radius, SceneObject self)
    {
        var side = new Vector3(-dir.Z, 0, dir.X) * (radius * 0.9f);
        var knee = feet + new Vector3(0, 0.55f, 0);
        return !physics.Raycast(knee + side, dir, Probe, out _, self, CollisionLayer.World)
            && !physics.Raycast(knee - side, dir, Probe, out _, self, CollisionLayer.World);
    }

    /// <summary>Turns a flat direction by degrees, clockwise seen from above.</summary>
    public static Vector3 Turn(Vector3 dir, float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(dir.X * c - dir.Z * s, 0, dir.X * s + dir.Z * c);
    }
}
