using System.Numerics;

namespace TwinFronts.Engine;

/// <summary>The camera the 3D world is drawn from; the first active main camera is used.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 70f;

    public float Near { get; set; } = 0.05f;

    public float Far { get; set; } = 300f;

    public bool IsMain { get; set; } = true;

    public static Camera? FindMain(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        foreach (var root in runtime.AllRoots())
        {
            if (!root.ActiveInScene)
                continue;
            var list = new List<Camera>();
            root.GetComponentsInChildren(list, includeInactive: false);
            foreach (var c in list)
            {
                if (c.IsMain && c.Object.ActiveInScene)
                    return c;
            }
        }
        return null;
    }
}

/// <summary>Sky, sun, ambient light and fog of a scene; the window host reads the first one.</summary>
public sealed class SceneLook : Component
{
    public Rgba Sky { get; set; } = Rgba.Hex(0x8EC5E8);

    public Rgba Horizon { get; set; } = Rgba.Hex(0xDDE8EE);

    public Rgba Ambient { get; set; } = new(0.45f, 0.45f, 0.5f);

    public Rgba SunColor { get; set; } = new(1f, 0.95f, 0.85f);

    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));

    public Rgba Fog { get; set; } = Rgba.Hex(0xC8D6E0);

    /// <summary>Fog starts at this fraction of the quality level's draw distance.</summary>
    public float FogStart { get; set; } = 0.45f;

    /// <summary>Colour of the rim light on visuals that ask for one (<see cref="Visual.Rim"/>).</summary>
    public Rgba RimColor { get; set; } = new(1f, 0.95f, 0.85f);
}

public enum Shape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,

    /// <summary>A mesh from the <see cref="MeshRegistry"/>, named by <see cref="Visual.Mesh"/> and scaled by the size.</summary>
    Mesh,
}

/// <summary>A solid primitive drawn at its object's placement, scaled by <see cref="Size"/>.</summary>
public sealed class Visual : Component
{
    public Shape Shape { get; set; } = Shape.Box;

    /// <summary>Box: full extents. Sphere: diameter in X. Cylinder and capsule: diameter X, height Y.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Offset from the object's position, in the object's frame.</summary>
    public Vector3 Offset { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Glowing visuals ignore lighting and fog (muzzle flashes, tracers).</summary>
    public bool Emissive { get; set; }

    /// <summary>Small details that lower quality levels leave out.</summary>
    public bool Detail { get; set; }

    /// <summary>Drawn in the view model pass, over the world (the player's weapon).</summary>
    public bool ViewModel { get; set; }

    /// <summary>Name of a generated texture the host knows; null draws plain colour.</summary>
    public string? Texture { get; set; }

    /// <summary>Name of a registered mesh, drawn when the shape is <see cref="Shape.Mesh"/>.</summary>
    public string? Mesh { get; set; }

    /// <summary>Strength (0..1) of a light along the silhouette in the scene's rim colour, so a body stands off its background.</summary>
    public float Rim { get; set; }

    /// <summary>Share of its own colour a surface shows without any light (0..1): a faint self-illumination for the dark.</summary>
    public float Glow { get; set; }

    /// <summary>An edge drawn round the silhouette a couple of pixels wide at any distance; null for none.</summary>
    public Rgba? Outline { get; set; }
}

/// <summary>A short-lived line in the world (a tracer), drawn when effects are on.</summary>
public readonly record struct WorldLine(Vector3 From, Vector3 To, Rgba Color, double Until);

/// <summary>A brief point light (a muzzle flash, a blast) that lights the surfaces within its radius.</summary>
public readonly record struct WorldLight(Vector3 At, Rgba Color, float Radius, double Until);

/// <summary>A mark left on a surface (a bullet hole), lying flat on it, fading out towards its end.</summary>
public readonly record struct ImpactMark(Vector3 At, Vector3 Normal, float Size, float Spin, Rgba Color, double Born, double Until);

/// <summary>
/// A particle that flies from where it was born: its place at any age follows from its start
/// (drag slows it, gravity pulls it down), so nothing needs stepping each frame.
/// </summary>
public readonly record struct WorldParticle(
    Vector3 From, Vector3 Velocity, double Born, float Life, float Size, float Grow, Rgba Color, float Drag, float Gravity, bool Glowing)
{
    public float Age(double now) => (float)(now - Born);

    public Vector3 PositionAt(float age)
    {
        // Drag k gives a velocity of v e^-kt, so the way flown is v (1 - e^-kt) / k.
        float along = Drag > 1e-4f ? (1f - MathF.Exp(-Drag * age)) / Drag : age;
        return From + Velocity * along - new Vector3(0, 0.5f * Gravity * age * age, 0);
    }

    public Vector3 VelocityAt(float age) => Velocity * MathF.Exp(-Drag * age) - new Vector3(0, Gravity * age, 0);
}

/// <summary>What a bullet struck, which decides its puff and whether it leaves a mark.</summary>
public enum ImpactKind
{
    /// <summary>Soft ground: a dust puff and a mark.</summary>
    Dust,

    /// <summary>A hard surface: sparks, a little dust and a mark.</summary>
    Sparks,

    /// <summary>A body: a dark red puff, no mark (bodies move).</summary>
    Flesh,
}

/// <summary>
/// A fixed number of the newest entries: adding to a full ring replaces the oldest, so it never
/// grows and never allocates after it is made.
/// </summary>
public sealed class EffectRing<T>
    where T : struct
{
    private readonly T[] _items;
    private int _next;

    public EffectRing(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _items = new T[capacity];
    }

    public int Capacity => _items.Length;

    public int Count { get; private set; }

    /// <summary>Entry by age: 0 is the oldest kept, <see cref="Count"/> - 1 the newest.</summary>
    public T this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
            int oldest = Count < _items.Length ? 0 : _next;
            return _items[(oldest + index) % _items.Length];
        }
    }

    public void Add(in T item)
    {
        _items[_next] = item;
        _next = (_next + 1) % _items.Length;
        if (Count < _items.Length)
            Count++;
    }

    public void Clear()
    {
        Count = 0;
        _next = 0;
    }
}

/// <summary>
/// Transient world effects that hosts draw: tracers, flashes, brief lights, bullet marks and
/// particles. Nothing here feeds back into the game; the particles' scatter comes from a random
/// source of its own, so drawing more or less never changes the game's random numbers.
/// </summary>
public sealed class WorldEffects
{
    /// <summary>A direction along a surface of that normal, to lay things flat on it (horizontal unless the surface faces up or down).</summary>
    internal static Vector3 SideOf(Vector3 normal) =>
        MathF.Abs(normal.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(normal, Vector3.UnitY)) : Vector3.UnitX;

    public const int MarkCapacity = 64;
    public const int ParticleCapacity = 384;
    public const int LightCapacity = 8;

    /// <summary>Seconds a bullet mark stays on a surface.</summary>
    public const float MarkSeconds = 12f;

    private static readonly Rgba SparkColor = new(1f, 0.82f, 0.45f);
    private static readonly Rgba FleshColor = new(0.55f, 0.05f, 0.04f, 0.9f);
    private static readonly Rgba MarkColor = new(0.07f, 0.06f, 0.05f, 0.85f);

    // Room for a busy fight's tracers and flashes, so the first shots grow nothing.
    private readonly List<WorldLine> _lines = new(64);
    private readonly List<(Vector3 At, float Radius, Rgba Color, double Until)> _flashes = new(64);
    private uint _scatter = 0x9E3779B9u;

    public IReadOnlyList<WorldLine> Lines => _lines;

    public IReadOnlyList<(Vector3 At, float Radius, Rgba Color, double Until)> Flashes => _flashes;

    public EffectRing<WorldLight> Lights { get; } = new(LightCapacity);

    public EffectRing<ImpactMark> Marks { get; } = new(MarkCapacity);

    public EffectRing<WorldParticle> Particles { get; } = new(ParticleCapacity);

    public void AddLine(Vector3 from, Vector3 to, Rgba color, double until) => _lines.Add(new WorldLine(from, to, color, until));

    public void AddFlash(Vector3 at, float radius, Rgba color, double until) => _flashes.Add((at, radius, color, until));

    public void AddLight(Vector3 at, Rgba color, float radius, double until) => Lights.Add(new WorldLight(at, color, radius, until));

    public void AddParticle(in WorldParticle particle) => Particles.Add(particle);

    /// <summary>A number in [0, 1) from the effects' own sequence (xorshift), for the look of effects only.</summary>
    public float Scatter()
    {
        uint x = _scatter;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _scatter = x;
        return (x >> 8) * (1f / (1 << 24));
    }

    /// <summary>A bullet's hit: a puff or sparks thrown off the surface and, on walls and ground, a mark.</summary>
    public void AddImpact(Vector3 point, Vector3 normal, ImpactKind kind, Rgba surface, double now)
    {
        var n = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : Vector3.UnitY;
        var at = point + n * 0.02f;
        if (kind == ImpactKind.Flesh)
        {
            for (int i = 0; i < 5; i++)
                AddParticle(new WorldParticle(at, Throw(n, 1.6f, 0.7f), now, 0.35f + 0.2f * Scatter(), 0.09f, 0.25f, FleshColor, 5f, 2f, false));
            return;
        }
        // The dust takes the surface's colour, a little lighter, as if knocked off it.
        var dust = new Rgba(0.3f + surface.R * 0.7f, 0.3f + surface.G * 0.7f, 0.3f + surface.B * 0.7f, 0.75f);
        int puffs = kind == ImpactKind.Dust ? 6 : 3;
        for (int i = 0; i < puffs; i++)
            AddParticle(new WorldParticle(at, Throw(n, 1.6f, 0.8f), now, 0.7f + 0.6f * Scatter(), 0.14f, 0.7f, dust, 4f, 0.3f, false));
        int sparks = kind == ImpactKind.Sparks ? 6 : 2;
        for (int i = 0; i < sparks; i++)
            AddParticle(new WorldParticle(at, Throw(n, 6f, 0.9f), now, 0.2f + 0.15f * Scatter(), 0.03f, 0f, SparkColor, 1.5f, 9.81f, true));
        // Larger than a real hole, so the player can see where the shots went from across the yard.
        Marks.Add(new ImpactMark(point + n * 0.006f, n, 0.12f + 0.06f * Scatter(), Scatter() * MathF.Tau, MarkColor, now, now + MarkSeconds));
    }

    /// <summary>A velocity off the surface: mostly along the normal, spread sideways by the share given.</summary>
    private Vector3 Throw(Vector3 normal, float speed, float spread)
    {
        var side = SideOf(normal);
        var up = Vector3.Cross(side, normal);
        float a = Scatter() * MathF.Tau;
        float r = spread * MathF.Sqrt(Scatter());
        var dir = Vector3.Normalize(normal + (side * MathF.Cos(a) + up * MathF.Sin(a)) * r);
        return dir * speed * (0.5f + Scatter());
    }

    // Plain loops: a predicate capturing the time would allocate on every frame with an effect.
    public void Expire(double now)
    {
        int kept = 0;
        for (int i = 0; i < _lines.Count; i++)
        {
            if (_lines[i].Until >= now)
                _lines[kept++] = _lines[i];
        }
        _lines.RemoveRange(kept, _lines.Count - kept);
        kept = 0;
        for (int i = 0; i < _flashes.Count; i++)
        {
            if (_flashes[i].Until >= now)
                _flashes[kept++] = _flashes[i];
        }
        _flashes.RemoveRange(kept, _flashes.Count - kept);
    }

    public void Clear()
    {
        _lines.Clear();
        _flashes.Clear();
        Lights.Clear();
        Marks.Clear();
        Particles.Clear();
    }
}
