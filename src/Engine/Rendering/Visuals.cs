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
}

public enum Shape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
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
}

/// <summary>A short-lived line in the world (a tracer), drawn when effects are on.</summary>
public readonly record struct WorldLine(Vector3 From, Vector3 To, Rgba Color, double Until);

/// <summary>Transient world effects that hosts draw: tracers and impact sparks.</summary>
public sealed class WorldEffects
{
    // Room for a busy fight's tracers and flashes, so the first shots grow nothing.
    private readonly List<WorldLine> _lines = new(64);
    private readonly List<(Vector3 At, float Radius, Rgba Color, double Until)> _flashes = new(64);

    public IReadOnlyList<WorldLine> Lines => _lines;

    public IReadOnlyList<(Vector3 At, float Radius, Rgba Color, double Until)> Flashes => _flashes;

    public void AddLine(Vector3 from, Vector3 to, Rgba color, double until) => _lines.Add(new WorldLine(from, to, color, until));

    public void AddFlash(Vector3 at, float radius, Rgba color, double until) => _flashes.Add((at, radius, color, until));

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
    }
}
