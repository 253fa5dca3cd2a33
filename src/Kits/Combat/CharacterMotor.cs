using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// Walking, jumping and falling of an upright character, colliding with the level through the
/// physics world's character sweep. The player rig and the enemies drive it each frame.
/// </summary>
public sealed class CharacterMotor : Component
{
    private Vector3 _lastSafe;
    private bool _hasSafe;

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

    /// <summary>One frame of movement towards a horizontal velocity, with an optional jump.</summary>
    public void Move(Vector3 wishVelocity, bool jump, float dt)
    {
        if (dt <= 0f)
            return;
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
}
