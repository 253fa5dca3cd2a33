using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>What a landed shot looks like on the crosshair.</summary>
public enum HitMarkKind
{
    None,

    /// <summary>A white cross.</summary>
    Hit,

    /// <summary>A gold cross with a ring: the head was struck.</summary>
    HeadShot,

    /// <summary>A larger, thicker red cross that springs out and lingers.</summary>
    Kill,

    /// <summary>The kill cross inside a gold ring: killed by a head shot.</summary>
    HeadShotKill,
}

/// <summary>
/// The hit marker: four arms of an X round the crosshair, drawn for each landed shot and fading
/// out; a kill makes it larger, red and longer lasting, a head shot gold with a ring. Its
/// rectangle is the whole reference screen, the crosshair in its middle.
/// </summary>
public sealed class HitMarkerCross : Widget, IFrameStep
{
    public const float HitSeconds = 0.3f;
    public const float KillSeconds = 0.7f;

    private static readonly Rgba HitColor = new(1f, 1f, 1f);
    private static readonly Rgba HeadColor = new(1f, 0.8f, 0.2f);
    private static readonly Rgba KillColor = new(1f, 0.16f, 0.12f);
    private static readonly Rgba Shade = new(0f, 0f, 0f, 0.55f);

    private float _left;
    private float _length;

    public HitMarkKind Kind { get; private set; }

    /// <summary>Seconds the current mark has left.</summary>
    public float TimeLeft => _left;

    public HitMarkerCross()
    {
        Alpha = 0f;
    }

    public static HitMarkKind KindOf(bool killed, bool headShot) => (killed, headShot) switch
    {
        (true, true) => HitMarkKind.HeadShotKill,
        (true, false) => HitMarkKind.Kill,
        (false, true) => HitMarkKind.HeadShot,
        _ => HitMarkKind.Hit,
    };

    /// <summary>Shows a mark for a landed shot; a kill showing is not cut short by a plain hit after it.</summary>
    public void Show(bool killed, bool headShot)
    {
        var kind = KindOf(killed, headShot);
        if (IsKill(Kind) && _left > 0f && !IsKill(kind))
            return;
        Kind = kind;
        _length = IsKill(kind) ? KillSeconds : HitSeconds;
        _left = _length;
        Alpha = 1f;
    }

    private static bool IsKill(HitMarkKind kind) => kind is HitMarkKind.Kill or HitMarkKind.HeadShotKill;

    public void OnFrame()
    {
        if (_left <= 0f)
            return;
        _left = MathF.Max(0f, _left - Time.Delta);
        float t = _length > 0f ? _left / _length : 0f;
        // Full strength for the first part, then a quick fade.
        Alpha = Math.Clamp(t * 2.5f, 0f, 1f);
        if (_left <= 0f)
            Kind = HitMarkKind.None;
    }

    public override void Draw(IUiRenderer renderer, RectF rect)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (Alpha <= 0.001f || Kind == HitMarkKind.None)
            return;
        var c = rect.Center;
        bool kill = IsKill(Kind);
        bool head = Kind is HitMarkKind.HeadShot or HitMarkKind.HeadShotKill;
        float age = _length - _left;
        // A kill springs out a little in its first tenth of a second.
        float pop = kill ? 1f + 0.35f * MathF.Max(0f, 1f - age / 0.1f) : 1f;
        float inner = (kill ? 10f : 8f) * pop;
        float outer = (kill ? 26f : 18f) * pop;
        float width = kill ? 4f : 2.5f;
        var color = kill ? KillColor : head ? HeadColor : HitColor;
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI / 4 + i * MathF.PI / 2;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // A dark line under each arm keeps it readable over sky and sand alike.
            renderer.DrawLine(c + d * inner, c + d * outer, width + 2f, Shade.WithAlpha(Shade.A * Alpha));
            renderer.DrawLine(c + d * inner, c + d * outer, width, color.WithAlpha(Alpha));
        }
        if (head)
        {
            float r = outer + 6f;
            const int steps = 24;
            for (int i = 0; i < steps; i++)
            {
                float a0 = MathF.Tau * i / steps, a1 = MathF.Tau * (i + 1) / steps;
                renderer.DrawLine(c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r, c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r, 2.5f,
                    HeadColor.WithAlpha(Alpha));
            }
        }
    }
}
