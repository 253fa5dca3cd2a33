using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// Where the hits come from: for each hit taken, a red arc round the crosshair with an arrow
/// pointing towards the attacker, fading over <see cref="ShowSeconds"/>. The arc follows the
/// attacker's place as the player turns. Its rectangle is the whole reference screen.
/// </summary>
public sealed class DamageDirectionMarker : Widget, IFrameStep
{
    public const float ShowSeconds = 1.1f;

    /// <summary>Hits shown at once; a new one takes the place of the oldest.</summary>
    public const int Slots = 4;

    public const float Radius = 120f;

    /// <summary>Half the angle an arc spans, in degrees.</summary>
    public const float HalfSpan = 22f;

    private static readonly Rgba ArcColor = new(1f, 0.16f, 0.1f);
    private static readonly Rgba Shade = new(0f, 0f, 0f, 0.5f);

    private readonly Vector3[] _from = new Vector3[Slots];
    private readonly float[] _left = new float[Slots];
    private PlayerRig? _rig;

    // The HUD that builds the marker passes on the hits it hears, so the player's health has one
    // listener for both: a second one joining at the player's arrival would build a new
    // multicast delegate in play.
    internal void Watch(PlayerRig rig) => _rig = rig;

    /// <summary>Hits still shown.</summary>
    public int ShownCount
    {
        get
        {
            int n = 0;
            foreach (var l in _left)
            {
                if (l > 0f)
                    n++;
            }
            return n;
        }
    }

    /// <summary>
    /// Degrees from straight ahead to the attacker, clockwise seen from above: 0 ahead, 90 to the
    /// right, 180 behind, -90 to the left. Null when the attacker stands where the player does.
    /// </summary>
    public static float? AngleTo(Vector3 eye, Vector3 forward, Vector3 attacker)
    {
        var flat = new Vector2(forward.X, forward.Z);
        var to = new Vector2(attacker.X - eye.X, attacker.Z - eye.Z);
        if (flat.LengthSquared() < 1e-8f || to.LengthSquared() < 0.09f)
            return null;
        flat = Vector2.Normalize(flat);
        to = Vector2.Normalize(to);
        // With -Z ahead and +X to the right, the right of (x, z) is (-z, x).
        float ahead = Vector2.Dot(to, flat);
        float right = Vector2.Dot(to, new Vector2(-flat.Y, flat.X));
        return MathF.Atan2(right, ahead) * 180f / MathF.PI;
    }

    /// <summary>The angle of the newest hit still shown, as the player faces now; null when none is.</summary>
    public float? NewestAngle
    {
        get
        {
            int newest = -1;
            for (int i = 0; i < Slots; i++)
            {
                if (_left[i] > 0f && (newest < 0 || _left[i] > _left[newest]))
                    newest = i;
            }
            return newest < 0 || _rig == null ? null : AngleTo(_rig.EyePosition, _rig.AimDirection, _from[newest]);
        }
    }

    internal void OnDamaged(float amount, Vector3 from)
    {
        _ = amount;
        int slot = 0;
        for (int i = 1; i < Slots; i++)
        {
            if (_left[i] < _left[slot])
                slot = i;
        }
        _from[slot] = from;
        _left[slot] = ShowSeconds;
    }

    public void OnFrame()
    {
        float dt = Time.Delta;
        for (int i = 0; i < Slots; i++)
        {
            if (_left[i] > 0f)
                _left[i] = MathF.Max(0f, _left[i] - dt);
        }
    }

    public override void Draw(IUiRenderer renderer, RectF rect)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (_rig == null || Alpha <= 0.001f)
            return;
        var c = rect.Center;
        for (int i = 0; i < Slots; i++)
        {
            if (_left[i] <= 0f || AngleTo(_rig.EyePosition, _rig.AimDirection, _from[i]) is not { } angle)
                continue;
            float fade = Alpha * Math.Clamp(_left[i] / ShowSeconds * 1.6f, 0f, 1f);
            DrawArc(renderer, c, angle, fade);
        }
    }

    private static void DrawArc(IUiRenderer renderer, Vector2 c, float angle, float alpha)
    {
        // Screen angle: 0 is up, growing clockwise, as the attacker's bearing does.
        float mid = angle * MathF.PI / 180f;
        float half = HalfSpan * MathF.PI / 180f;
        const int steps = 8;
        for (int pass = 0; pass < 2; pass++)
        {
            var color = pass == 0 ? Shade.WithAlpha(Shade.A * alpha) : ArcColor.WithAlpha(alpha * 0.9f);
            float width = pass == 0 ? 9f : 6f;
            for (int s = 0; s < steps; s++)
            {
                float a0 = mid - half + 2f * half * s / steps;
                float a1 = mid - half + 2f * half * (s + 1) / steps;
                renderer.DrawLine(Point(c, a0, Radius), Point(c, a1, Radius), width, color);
            }
            // A wedge beyond the arc's middle points on towards the attacker.
            var tip = Point(c, mid, Radius + 30f);
            var left = Point(c, mid - half * 0.5f, Radius + 8f);
            var right = Point(c, mid + half * 0.5f, Radius + 8f);
            renderer.DrawLine(left, tip, width, color);
            renderer.DrawLine(right, tip, width, color);
            renderer.DrawLine(left, right, width, color);
        }
    }

    private static Vector2 Point(Vector2 c, float screenAngle, float radius) =>
        c + new Vector2(MathF.Sin(screenAngle), -MathF.Cos(screenAngle)) * radius;
}
