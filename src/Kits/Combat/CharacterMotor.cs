using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// Walking, jumping and falling of an upright character, colliding with the level through the
/// physics world's character sweep. The player rig and the enemies drive it each frame. A
/// scripted climb (<see cref="BeginClimb"/>) takes over for its length: no gravity, no
/// collision, up the face and then over the edge.
/// </summary>
public sealed class CharacterMotor : Component
{
    /// <summary>Share of a climb spent rising before the body starts over the edge.</summary>
    private const float ClimbRiseShare = 0.6f;

    /// <summary>Where the move over the edge starts, as a share of the climb; it overlaps the rise so the path bends.</summary>
    private const float ClimbOverStart = 0.45f;

    private Vector3 _lastSafe;
    private bool _hasSafe;
    private Vector3 _climbFrom;
    private Vector3 _climbUp;
    private Vector3 _climbTo;
    private float _climbTime;
    private float _climbSeconds;

    public float WalkSpeed { get; set; } = 4.5f;

    public float SprintSpeed { get; set; } = 7.5f;

    public float JumpSpeed { get; set; } = 5.5f;

    public float Gravity { get; set; } = 18f;

    /// <summary>How fast the walking speed follows the wish on the ground, in m/s per second.</summary>
    public float Acceleration { get; set; } = 45f;

    /// <summary>Share of the ground acceleration left while in the air.</summary>
    public float AirControl { get; set; } = 0.35f;

    public float Radius { get; set; } = 0.35f;

    public float Height { get; set; } = 1.8f;

    /// <summary>Falling below this height puts the character back where it last stood.</summary>
    public float FallLimit { get; set; } = -40f;

    public Vector3 Velocity { get; set; }

    public bool IsGrounded { get; private set; }

    /// <summary>Horizontal distance covered by the last move, to tell when the character is stuck.</summary>
    public float LastHorizontalMove { get; private set; }

    /// <summary>True while a scripted climb moves the character.</summary>
    public bool IsClimbing => _climbSeconds > 0f;

    /// <summary>How far the running climb has come, 0 to 1; 0 when not climbing.</summary>
    public float ClimbProgress => IsClimbing ? Math.Clamp(_climbTime / _climbSeconds, 0f, 1f) : 0f;

    /// <summary>
    /// Starts a scripted climb from where the feet are: straight up to <paramref name="top"/>,
    /// then over to <paramref name="to"/> (feet on the ledge), eased at both ends so the camera
    /// riding on the body glides. Until it ends, <see cref="Move"/> ignores its wish and jump.
    /// </summary>
    public void BeginClimb(float top, Vector3 to, float seconds)
    {
        _climbFrom = Object.Position;
        _climbUp = new Vector3(_climbFrom.X, top, _climbFrom.Z);
        _climbTo = to;
        _climbTime = 0f;
        _climbSeconds = float.IsFinite(seconds) && seconds > 0f ? seconds : 0.5f;
        Velocity = Vector3.Zero;
        IsGrounded = false;
    }

    /// <summary>One frame of movement towards a horizontal velocity, with an optional jump.</summary>
    public void Move(Vector3 wishVelocity, bool jump, float dt)
    {
        if (dt <= 0f)
            return;
        if (IsClimbing)
        {
            Climb(dt);
            return;
        }
        var v = Velocity;
        float accel = Acceleration * (IsGrounded ? 1f : AirControl) * dt;
        var horizontal = new Vector2(v.X, v.Z);
        var wish = new Vector2(wishVelocity.X, wishVelocity.Z);
        var diff = wish - horizontal;
        float len = diff.Length();
        horizontal = len <= accel || len < 1e-6f ? wish : horizontal + diff / len * accel;
        v.X = horizontal.X;
        v.Z = horizontal.Y;
        if (jump && IsGrounded)
            v.Y = JumpSpeed;
        v.Y = MathF.Max(v.Y - Gravity * dt, -40f);

        var start = Object.Position;
        var pos = start;
        Runtime.Physics.MoveCharacter(ref pos, Radius, Height, v * dt, out bool grounded, Object);
        var actual = (pos - start) / dt;
        if (grounded && v.Y < 0f)
            v.Y = 0f;
        else if (v.Y > 0f && actual.Y < v.Y * 0.5f)
            v.Y = 0f; // bumped a ceiling
        v.X = actual.X;
        v.Z = actual.Z;
        IsGrounded = grounded;
        LastHorizontalMove = new Vector2(pos.X - start.X, pos.Z - start.Z).Length();
        if (grounded)
        {
            _lastSafe = pos;
            _hasSafe = true;
        }
        if (pos.Y < FallLimit)
        {
            pos = _hasSafe ? _lastSafe + new Vector3(0, 0.5f, 0) : new Vector3(pos.X, 2f, pos.Z);
            v = Vector3.Zero;
        }
        Velocity = v;
        Object.Position = pos;
    }

    private void Climb(float dt)
    {
        _climbTime += dt;
        float t = Math.Clamp(_climbTime / _climbSeconds, 0f, 1f);
        float up = Ease(t / ClimbRiseShare);
        float over = Ease((t - ClimbOverStart) / (1f - ClimbOverStart));
        var start = Object.Position;
        var pos = _climbFrom + (_climbUp - _climbFrom) * up + (_climbTo - _climbUp) * over;
        // A climb rises before it goes anywhere; its whole path counts, so no one takes the body for stuck.
        LastHorizontalMove = Vector3.Distance(pos, start);
        Velocity = Vector3.Zero;
        Object.Position = pos;
        if (t < 1f)
            return;
        // Back to walking: standing on the top, gravity on again.
        _climbSeconds = 0f;
        IsGrounded = true;
        _lastSafe = pos;
        _hasSafe = true;
    }

    private static float Ease(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
