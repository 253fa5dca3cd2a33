using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// Marks a trigger box along the face of a ledge as a place the player rig climbs from. While
/// the box is enabled and the rig stands inside it, facing <see cref="ClimbDirection"/> and
/// pushing forward (or jumping), the rig pulls itself up onto the ledge's top in a short
/// scripted climb. A disabled box (or a hidden object) does nothing.
/// </summary>
public sealed class ClimbVolume : Component
{
    private Vector3 _direction = -Vector3.UnitZ;

    /// <summary>The trigger box on the same object that the rig must stand in.</summary>
    public BoxCollider? Volume { get; private set; }

    /// <summary>Horizontal direction from the volume into the ledge, in world space.</summary>
    public Vector3 ClimbDirection
    {
        get => _direction;
        set
        {
            value.Y = 0;
            _direction = value.LengthSquared() > 1e-8f ? Vector3.Normalize(value) : -Vector3.UnitZ;
        }
    }

    /// <summary>How far (in degrees) the rig's heading may stray from <see cref="ClimbDirection"/>.</summary>
    public float FacingCone { get; set; } = 50f;

    /// <summary>The highest top, above the feet, the rig climbs onto.</summary>
    public float MaxRise { get; set; } = 2.4f;

    /// <summary>Length of the whole climb, up and over.</summary>
    public float Seconds { get; set; } = 0.5f;

    /// <summary>True while the volume can start a climb.</summary>
    public bool IsActive => Volume != null && Volume.IsTrigger && Volume.IsLive;

    protected override void OnCreate()
    {
        Volume = GetComponent<BoxCollider>();
        if (Volume == null)
            Runtime.Log.Warning($"Climb volume \"{Object.Name}\" has no box to stand in: it does nothing");
        LedgeClimb.For(Runtime).Volumes.Add(this);
    }

    protected override void OnDestroy() => LedgeClimb.For(Runtime).Volumes.Remove(this);

    /// <summary>True when the body is inside this enabled volume as of the last physics step.</summary>
    internal bool Holds(Collider body)
    {
        if (!IsActive)
            return false;
        var inside = Volume!.Inside;
        for (int i = 0; i < inside.Count; i++)
        {
            if (inside[i] == body)
                return true;
        }
        return false;
    }
}

/// <summary>
/// The rig's side of climbing: finds an enabled climb volume the rig stands in and, when the
/// ledge in front has a free spot on top within reach, hands the motor its scripted climb.
/// One per runtime, so lookups need no scene walk and probes reuse one scratch list.
/// </summary>
internal sealed class LedgeClimb
{
    /// <summary>How far in front of the body the ledge's face may be.</summary>
    private const float Reach = 0.8f;

    /// <summary>How far past the edge the feet land.</summary>
    private const float Landing = 0.2f;

    public readonly List<ClimbVolume> Volumes = new();

    private readonly List<Collider> _touched = new();

    public static LedgeClimb For(EngineRuntime runtime) => runtime.GetOrAdd(static _ => new LedgeClimb());

    /// <summary>True when the body stands in an enabled climb volume, whichever way it faces.</summary>
    public bool Holds(Collider? body)
    {
        // A body in no trigger stands in no volume: the volumes need not be looked at.
        if (body == null || !body.MayBeInsideTrigger)
            return false;
        for (int i = 0; i < Volumes.Count; i++)
        {
            if (Volumes[i].Holds(body))
                return true;
        }
        return false;
    }

    /// <summary>Starts a climb when the input asks for one where a volume allows it; true when it started.</summary>
    public bool TryStart(PlayerRig rig, Collider? body, in RigInput input)
    {
        if (Volumes.Count == 0 || body == null || !body.MayBeInsideTrigger || (!input.Jump && input.Move.Y < 0.5f))
            return false;
        var forward = rig.Object.Forward;
        forward.Y = 0;
        if (forward.LengthSquared() < 1e-6f)
            return false;
        forward = Vector3.Normalize(forward);
        for (int i = 0; i < Volumes.Count; i++)
        {
            var volume = Volumes[i];
            if (!volume.Holds(body))
                continue;
            float cone = MathF.Cos(Math.Clamp(volume.FacingCone, 0f, 89f) * (MathF.PI / 180f));
            if (Vector3.Dot(forward, volume.ClimbDirection) < cone)
                continue;
            if (FindTop(rig, volume, out var top, out var end))
            {
                rig.Motor.BeginClimb(top, end, MathF.Max(0.05f, volume.Seconds));
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The ledge's face must be within reach ahead, its top higher than a step and no higher
    /// than the volume allows, with room to rise against the face and to stand on top.
    /// </summary>
    private bool FindTop(PlayerRig rig, ClimbVolume volume, out float top, out Vector3 end)
    {
        top = 0;
        end = default;
        var physics = rig.Runtime.Physics;
        var motor = rig.Motor;
        var self = rig.Object;
        var feet = self.Position;
        var dir = volume.ClimbDirection;
        float r = motor.Radius;
        float h = motor.Height;

        if (!physics.Raycast(feet + new Vector3(0, 0.3f, 0), dir, r + Reach, out var face, self, CollisionLayer.World))
            return false;
        if (Vector3.Dot(face.Normal, dir) > -0.5f)
            return false;

        var landing = face.Point + dir * (r + Landing);
        float above = volume.MaxRise + 0.3f;
        var probe = new Vector3(landing.X, feet.Y + above, landing.Z);
        if (!physics.Raycast(probe, -Vector3.UnitY, above, out var ground, self, CollisionLayer.World) || ground.Normal.Y < 0.7f || ground.Distance <= 0f)
            return false;
        top = ground.Point.Y;
        float rise = top - feet.Y;
        if (rise <= PhysicsWorld.StepHeight || rise > volume.MaxRise)
            return false;

        // Rising against the face: nothing over the head up to the height of the top.
        if (physics.Raycast(feet + new Vector3(0, h - 0.05f, 0), Vector3.UnitY, rise + 0.1f, out _, self, CollisionLayer.World))
            return false;
        // Going over the edge, at chest height above the top.
        var over = new Vector3(feet.X, top + h * 0.5f, feet.Z);
        var toLanding = new Vector3(landing.X - feet.X, 0, landing.Z - feet.Z);
        if (physics.Raycast(over, toLanding, toLanding.Length() + r, out _, self, CollisionLayer.World))
            return false;
        // Standing room on top.
        end = new Vector3(landing.X, top + 1e-3f, landing.Z);
        float ball = r * 0.95f;
        for (float y = r + 0.05f; y <= h - r + 1e-3f; y += MathF.Max(0.2f, (h - 2f * r - 0.05f) * 0.5f))
        {
            if (physics.OverlapSphere(end + new Vector3(0, y, 0), ball, _touched, CollisionLayer.World) > 0)
                return false;
        }
        _touched.Clear();
        return true;
    }
}
