using System.Numerics;

namespace TwinFronts.Engine;

/// <summary>
/// Surfaces of revolution around the Y axis. The capsule's body and ends are made here with
/// the same slices starting at the same angle, so their edges meet without gaps or teeth.
/// </summary>
internal static class LatheMesh
{
    /// <summary>One ring of the profile: radius and height, and the outward normal in the (radius, height) plane.</summary>
    public readonly record struct Ring(float Radius, float Y, float NormalRadius, float NormalY);

    public readonly record struct Geometry(Vector3[] Positions, Vector3[] Normals, Vector2[] TexCoords, ushort[] Indices);

    /// <summary>Unit-diameter tube from y = -0.5 to 0.5, without caps.</summary>
    public static Ring[] Tube() => new[] { new Ring(0.5f, -0.5f, 1, 0), new Ring(0.5f, 0.5f, 1, 0) };

    /// <summary>Half of a unit-diameter sphere, equator at y = 0, rings from bottom to top.</summary>
    public static Ring[] Dome(int rings, bool upper)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 1);
        var profile = new Ring[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            // Upper: equator (0) to pole (pi/2). Lower: pole (-pi/2) to equator (0).
            float t = (float)i / rings;
            float angle = upper ? t * MathF.PI / 2 : (t - 1f) * MathF.PI / 2;
            float c = MathF.Cos(angle);
            float s = MathF.Sin(angle);
            profile[i] = new Ring(0.5f * c, 0.5f * s, c, s);
        }
        return profile;
    }

    /// <summary>Turns the profile (bottom to top) round the axis; faces wind counter-clockwise seen from outside.</summary>
    public static Geometry Build(Ring[] profile, int slices)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentOutOfRangeException.ThrowIfLessThan(profile.Length, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(slices, 3);
        int columns = slices + 1;
        int vertexCount = profile.Length * columns;
        if (vertexCount > ushort.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(slices), "too many vertices for 16-bit indices");
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        for (int k = 0; k < profile.Length; k++)
        {
            var ring = profile[k];
            for (int s = 0; s < columns; s++)
            {
                float a = 2f * MathF.PI * s / slices;
                float cos = MathF.Cos(a);
                float sin = MathF.Sin(a);
                int i = k * columns + s;
                positions[i] = new Vector3(ring.Radius * cos, ring.Y, -ring.Radius * sin);
                var n = new Vector3(ring.NormalRadius * cos, ring.NormalY, -ring.NormalRadius * sin);
                normals[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                uv[i] = new Vector2((float)s / slices, 1f - (float)k / (profile.Length - 1));
            }
        }
        var indices = new ushort[(profile.Length - 1) * slices * 6];
        int j = 0;
        for (int k = 0; k < profile.Length - 1; k++)
        {
            for (int s = 0; s < slices; s++)
            {
                ushort a = (ushort)(k * columns + s);
                ushort b = (ushort)(a + 1);
                ushort c = (ushort)(b + columns);
                ushort d = (ushort)(a + columns);
                indices[j++] = a;
                indices[j++] = b;
                indices[j++] = c;
                indices[j++] = a;
                indices[j++] = c;
                indices[j++] = d;
            }
        }
        return new Geometry(positions, normals, uv, indices);
    }
}
