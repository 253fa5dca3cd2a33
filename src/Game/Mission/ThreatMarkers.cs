using System.Numerics;
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game;

/// <summary>
/// Red arrows at the screen's edge pointing at soldiers out of view that have seen the player
/// and still live, so the rest of a mission's soldiers can be found. The widget covers the whole
/// display; soldiers on screen get no arrow.
/// </summary>
public sealed class ThreatMarkers : Widget, IFrameStep
{
    /// <summary>Arrows shown at once.</summary>
    public const int MaxMarkers = 8;

    /// <summary>Distance of an arrow's middle from the screen's edge.</summary>
    public const float EdgeMargin = 46f;

    private static readonly Rgba ArrowColor = new(1f, 0.2f, 0.12f);
    private static readonly Rgba ArrowShade = new(0f, 0f, 0f, 0.6f);

    private readonly Vector2[] _directions = new Vector2[MaxMarkers];
    private int _count;
    private CameraController? _rig;
    private Camera? _camera;

    /// <summary>Arrows worked out in the last frame step.</summary>
    public int Count => _count;

    /// <summary>The screen direction (x right, y down, length 1) of arrow <paramref name="index"/>.</summary>
    public Vector2 DirectionAt(int index) => _directions[index];

    /// <summary>
    /// Where on screen a point lies from the middle, as a unit direction (x right, y down), or
    /// null when it is in view. A point behind the eye points the way it lies to the side, and
    /// straight behind points down.
    /// </summary>
    public static Vector2? OffScreenDirection(Vector3 eye, Vector3 forward, Vector3 up, float verticalFovDegrees, float aspect, Vector3 point)
    {
        var to = point - eye;
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        float z = Vector3.Dot(to, forward), x = Vector3.Dot(to, right), y = Vector3.Dot(to, up);
        float tanV = MathF.Tan(verticalFovDegrees * 0.5f * MathF.PI / 180f);
        float tanH = tanV * aspect;
        if (z > 0.05f && MathF.Abs(x) <= z * tanH && MathF.Abs(y) <= z * tanV)
            return null;
        // In front but off the screen, the arrow points where the point would be drawn; behind,
        // where the player has to turn, which is the side it lies on.
        var d = z > 0.05f ? new Vector2(x / tanH, -y / tanV) : new Vector2(x, 0f);
        return d.LengthSquared() < 1e-8f ? Vector2.UnitY : Vector2.Normalize(d);
    }

    /// <summary>Where an arrow in <paramref name="direction"/> sits in <paramref name="rect"/>: on its edge, <see cref="EdgeMargin"/> inside.</summary>
    public static Vector2 EdgePoint(RectF rect, Vector2 direction)
    {
        var c = rect.Center;
        float hx = MathF.Max(1f, rect.Width / 2 - EdgeMargin), hy = MathF.Max(1f, rect.Height / 2 - EdgeMargin);
        float tx = MathF.Abs(direction.X) > 1e-6f ? hx / MathF.Abs(direction.X) : float.MaxValue;
        float ty = MathF.Abs(direction.Y) > 1e-6f ? hy / MathF.Abs(direction.Y) : float.MaxValue;
        return c + direction * MathF.Min(tx, ty);
    }

    public void OnFrame()
    {
        _count = 0;
        // Once the mission is decided there is nobody left to find, and arrows behind the end menu only distract.
        if (MissionReferee.RunningIn(Runtime) is { Decided: true })
            return;
        var rig = RigLookup.Refresh(Runtime, _rig);
        // The camera is looked up again only when the rig changes or the one kept has gone.
        if (rig != _rig || _camera is not { IsDestroyed: false })
            _camera = rig?.GetComponent<Camera>();
        _rig = rig;
        var camera = _camera;
        if (camera == null || Size.Y <= 0f)
            return;
        var place = camera.Object;
        var forward = Vector3.Transform(-Vector3.UnitZ, place.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, place.Rotation);
        var enemies = CombatKit.Enemies(Runtime);
        for (int i = 0; i < enemies.Count && _count < MaxMarkers; i++)
        {
            var enemy = enemies[i];
            if (!enemy.IsAliveInScene || enemy.Brain is not { HasSeenPlayer: true })
                continue;
            // The chest, not the feet, so a soldier standing on screen is seen as on screen.
            var at = enemy.Object.Position + new Vector3(0, 1.2f, 0);
            if (OffScreenDirection(place.Position, forward, up, camera.FieldOfView, Size.X / Size.Y, at) is { } d)
                _directions[_count++] = d;
        }
    }

    public override void Draw(IUiRenderer renderer, RectF rect)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (Alpha <= 0.001f)
            return;
        for (int i = 0; i < _count; i++)
        {
            var d = _directions[i];
            var p = EdgePoint(rect, d);
            var side = new Vector2(-d.Y, d.X);
            var tip = p + d * 16f;
            var left = p - d * 8f + side * 15f;
            var right = p - d * 8f - side * 15f;
            var shade = ArrowShade.WithAlpha(ArrowShade.A * Alpha);
            var colour = ArrowColor.WithAlpha(Alpha);
            renderer.DrawLine(left, tip, 10f, shade);
            renderer.DrawLine(right, tip, 10f, shade);
            renderer.DrawLine(left, tip, 6f, colour);
            renderer.DrawLine(right, tip, 6f, colour);
            renderer.FillCircle(tip, 3f, colour);
        }
    }
}
