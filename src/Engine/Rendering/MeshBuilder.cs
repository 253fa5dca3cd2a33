using System.Numerics;

namespace TwinFronts.Engine;

/// <summary>Triangles made in code: positions, normals and 16-bit indices, with the box that holds them.</summary>
public sealed class MeshGeometry
{
    internal MeshGeometry(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
        if (positions.Length == 0)
            return;
        var min = positions[0];
        var max = positions[0];
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Min = min;
        Max = max;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public ushort[] Indices { get; }

    public Vector3 Min { get; }

    public Vector3 Max { get; }

    public int TriangleCount => Indices.Length / 3;
}

/// <summary>
/// Puts a model together from simple solids, each placed by a matrix: boxes, surfaces of
/// revolution (<see cref="Lathe"/>), side profiles pushed out to a thickness (<see cref="Prism"/>)
/// and flat two-sided quads. Every triangle is wound counter-clockwise seen from outside, so the
/// renderer's back-face culling keeps the right side.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<ushort> _indices = new();

    public int VertexCount => _positions.Count;

    /// <summary>A box of the given full size, centred and turned by the placement.</summary>
    public MeshBuilder Box(Vector3 size, Matrix4x4 place)
    {
        var h = size / 2;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes across the face, each scaled to the half size along it.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            Face(place, n, c - du - dv, c + du - dv, c + du + dv, c - du + dv);
        }
        return this;
    }

    /// <summary>A box at a point, not turned.</summary>
    public MeshBuilder Box(Vector3 size, Vector3 center) => Box(size, Matrix4x4.CreateTranslation(center));

    /// <summary>
    /// Turns a profile of (radius, height) points, bottom to top, round the Y axis and places
    /// it. A profile that starts and ends at radius 0 is closed. Repeating a point makes a hard
    /// edge there; elsewhere the surface is shaded smooth.
    /// </summary>
    public MeshBuilder Lathe(ReadOnlySpan<Vector2> profile, int slices, Matrix4x4 place)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(profile.Length, 2);
        var rings = new List<LatheMesh.Ring>(profile.Length);
        int last = profile.Length - 1;
        for (int k = 0; k <= last; k++)
        {
            // A repeated point splits the surface: the lower copy takes the slope below, the upper copy the slope above.
            Vector2 t;
            if (k < last && profile[k + 1] == profile[k])
                t = k > 0 ? profile[k] - profile[k - 1] : Vector2.UnitX;
            else if (k > 0 && profile[k - 1] == profile[k])
                t = k < last ? profile[k + 1] - profile[k] : Vector2.UnitX;
            else
                t = profile[Math.Min(k + 1, last)] - profile[Math.Max(k - 1, 0)];
            if (t.LengthSquared() < 1e-12f)
                t = Vector2.UnitY;
            var n = Vector2.Normalize(new Vector2(t.Y, -t.X));
            rings.Add(new LatheMesh.Ring(profile[k].X, profile[k].Y, n.X, n.Y));
        }
        var g = LatheMesh.Build(rings.ToArray(), slices);
        Append(g.Positions, g.Normals, g.Indices, place);
        return this;
    }

    /// <summary>
    /// A side profile (a convex polygon of (z, y) points, either winding) pushed out to the
    /// given thickness along X, centred on x = 0, then placed. Gun stocks, grips and blades.
    /// </summary>
    public MeshBuilder Prism(ReadOnlySpan<Vector2> sideZY, float thickness, Matrix4x4 place)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sideZY.Length, 3);
        float hx = thickness / 2;
        var center = Vector2.Zero;
        foreach (var p in sideZY)
            center += p;
        center /= sideZY.Length;
        // Both caps: fans from the centre.
        for (int side = -1; side <= 1; side += 2)
        {
            var n = new Vector3(side, 0, 0);
            var c = new Vector3(side * hx, center.Y, center.X);
            for (int i = 0; i < sideZY.Length; i++)
            {
                var a = sideZY[i];
                var b = sideZY[(i + 1) % sideZY.Length];
                Triangle(place, n, c, new Vector3(side * hx, a.Y, a.X), new Vector3(side * hx, b.Y, b.X));
            }
        }
        for (int i = 0; i < sideZY.Length; i++)
        {
            var a = sideZY[i];
            var b = sideZY[(i + 1) % sideZY.Length];
            var edge = b - a;
            if (edge.LengthSquared() < 1e-12f)
                continue;
            // Outward in the profile's plane: away from the centre.
            var out2 = new Vector2(edge.Y, -edge.X);
            if (Vector2.Dot(out2, (a + b) / 2 - center) < 0)
                out2 = -out2;
            var n = Vector3.Normalize(new Vector3(0, out2.Y, out2.X));
            Face(place, n,
                new Vector3(-hx, a.Y, a.X), new Vector3(hx, a.Y, a.X), new Vector3(hx, b.Y, b.X), new Vector3(-hx, b.Y, b.X));
        }
        return this;
    }

    /// <summary>A flat quad seen from both sides (flames, flashes): corners in order round its edge.</summary>
    public MeshBuilder TwoSidedQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Matrix4x4 place)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f)
            return this;
        n = Vector3.Normalize(n);
        Face(place, n, a, b, c, d);
        Face(place, -n, a, b, c, d);
        return this;
    }

    /// <summary>A flat triangle seen from both sides.</summary>
    public MeshBuilder TwoSidedTriangle(Vector3 a, Vector3 b, Vector3 c, Matrix4x4 place)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f)
            return this;
        n = Vector3.Normalize(n);
        Triangle(place, n, a, b, c);
        Triangle(place, -n, a, b, c);
        return this;
    }

    public MeshGeometry Build() => new(_positions.ToArray(), _normals.ToArray(), _indices.ToArray());

    private void Face(Matrix4x4 place, Vector3 normal, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Triangle(place, normal, a, b, c);
        Triangle(place, normal, a, c, d);
    }

    /// <summary>Adds a flat triangle, turned so its front faces along the normal whatever order the corners came in.</summary>
    private void Triangle(Matrix4x4 place, Vector3 normal, Vector3 a, Vector3 b, Vector3 c)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0)
            (b, c) = (c, b);
        var n = PlaceNormal(place, normal);
        ushort first = NextIndex(3);
        _positions.Add(Vector3.Transform(a, place));
        _positions.Add(Vector3.Transform(b, place));
        _positions.Add(Vector3.Transform(c, place));
        _normals.Add(n);
        _normals.Add(n);
        _normals.Add(n);
        _indices.Add(first);
        _indices.Add((ushort)(first + 1));
        _indices.Add((ushort)(first + 2));
    }

    private void Append(Vector3[] positions, Vector3[] normals, ushort[] indices, Matrix4x4 place)
    {
        ushort first = NextIndex(positions.Length);
        for (int i = 0; i < positions.Length; i++)
        {
            _positions.Add(Vector3.Transform(positions[i], place));
            _normals.Add(PlaceNormal(place, normals[i]));
        }
        // A mirroring placement turns the winding inside out; swapping two corners puts it right.
        bool mirrored = place.GetDeterminant() < 0;
        for (int i = 0; i < indices.Length; i += 3)
        {
            _indices.Add((ushort)(first + indices[i]));
            _indices.Add((ushort)(first + (mirrored ? indices[i + 2] : indices[i + 1])));
            _indices.Add((ushort)(first + (mirrored ? indices[i + 1] : indices[i + 2])));
        }
    }

    private ushort NextIndex(int adding)
    {
        if (_positions.Count + adding > ushort.MaxValue)
            throw new InvalidOperationException("too many vertices for 16-bit indices");
        return (ushort)_positions.Count;
    }

    private static Vector3 PlaceNormal(Matrix4x4 place, Vector3 normal)
    {
        // Normals follow the inverse transpose, so stretched parts keep their shading right.
        if (!Matrix4x4.Invert(place, out var inverse))
            return normal;
        var n = Vector3.TransformNormal(normal, Matrix4x4.Transpose(inverse));
        return n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : normal;
    }
}

/// <summary>
/// The meshes the game makes in code, by name. Registering keeps only the recipe: the window
/// host builds them when it opens and when a scene loads (and any left on first use), the
/// headless host never does.
/// </summary>
public static class MeshRegistry
{
    // Recipes, not state: a name always makes the same mesh, whichever runtime registers it, and only
    // the one window a process may open builds from them; the lock serves runtimes on other threads.
    private static readonly Dictionary<string, (Func<MeshGeometry> Build, int Version)> Recipes = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    private static int _versions;

    /// <summary>Registers (or replaces) a mesh recipe.</summary>
    public static void Register(string name, Func<MeshGeometry> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        lock (Gate)
            Recipes[name] = (build, ++_versions);
    }

    public static bool IsRegistered(string name)
    {
        lock (Gate)
            return name != null && Recipes.ContainsKey(name);
    }

    /// <summary>Puts the registered names into <paramref name="names"/> (cleared first).</summary>
    internal static void CopyNames(List<string> names)
    {
        names.Clear();
        lock (Gate)
            names.AddRange(Recipes.Keys);
    }

    internal static bool TryGet(string name, out Func<MeshGeometry> build, out int version)
    {
        lock (Gate)
        {
            if (name != null && Recipes.TryGetValue(name, out var found))
            {
                build = found.Build;
                version = found.Version;
                return true;
            }
        }
        build = null!;
        version = 0;
        return false;
    }
}
