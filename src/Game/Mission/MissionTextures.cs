using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// Grey-scale surface patterns of the mission arenas, made in code; each visual tints its
/// pattern with its own colour, so both worlds share them. A face shows its pattern once.
/// </summary>
internal static class MissionTextures
{
    public const string Crate = "mission.crate";
    public const string Concrete = "mission.concrete";
    public const string Sand = "mission.sand";
    public const string Sandbags = "mission.sandbags";

    /// <summary>A white five-pointed star on a clear ground, for the won menu's stars.</summary>
    public const string Star = "mission.star";

    private const int StarSide = 64;

    public static void Register()
    {
        TextureRegistry.Register(Crate, 64, 64, CratePixel);
        TextureRegistry.Register(Concrete, 128, 32, ConcretePixel);
        TextureRegistry.Register(Sand, 64, 64, SandPixel);
        TextureRegistry.Register(Sandbags, 64, 32, SandbagPixel);
        TextureRegistry.Register(Star, StarSide, StarSide, StarPixel);
    }

    // A small hash, so the patterns are the same on every run and need no random source.
    private static float Noise(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 65535f;
    }

    private static Rgba Grey(float v) => new(v, v, v);

    private static Rgba CratePixel(int x, int y)
    {
        // A frame of boards round the edge, a diagonal brace, and planks with grain in between.
        bool frame = x < 6 || x > 57 || y < 6 || y > 57;
        bool brace = Math.Abs(x - y) < 4;
        bool seam = y % 13 == 0;
        float grain = 0.06f * Noise(x / 3, y, 7) + 0.04f * MathF.Sin(x * 0.9f + y * 0.05f);
        float v = frame || brace ? 0.78f : 0.92f;
        if (seam && !frame && !brace)
            v = 0.62f;
        if ((x == 6 || x == 57 || y == 6 || y == 57) || Math.Abs(x - y) == 4)
            v = 0.55f;
        return Grey(v + grain);
    }

    private static Rgba ConcretePixel(int x, int y)
    {
        // Poured in horizontal courses: a darker joint every 8 rows, speckles all over.
        float v = 0.86f + 0.1f * Noise(x, y, 3) - 0.05f * Noise(x / 8, y / 4, 5);
        if (y % 8 == 0)
            v -= 0.22f;
        return Grey(v);
    }

    private static Rgba SandPixel(int x, int y)
    {
        float v = 0.84f + 0.12f * Noise(x, y, 11) + 0.06f * Noise(x / 6, y / 6, 13);
        return Grey(v);
    }

    private static Rgba SandbagPixel(int x, int y)
    {
        // Two rows of bags, offset like bricks, each rounded towards its edges.
        int row = y / 16;
        int bx = (x + (row % 2) * 8) % 16;
        float u = (bx - 7.5f) / 8f;
        float w = (y % 16 - 7.5f) / 8f;
        float round = 1f - 0.35f * (u * u + w * w);
        return Grey(Math.Clamp(round, 0.45f, 1f) * (0.9f + 0.1f * Noise(x, y, 17)));
    }

    private static Rgba StarPixel(int x, int y)
    {
        // Four by four samples a pixel give the star's outline soft edges.
        const int samples = 4;
        int inside = 0;
        for (int sy = 0; sy < samples; sy++)
        {
            for (int sx = 0; sx < samples; sx++)
            {
                float u = (x + (sx + 0.5f) / samples) / StarSide * 2f - 1f;
                float v = (y + (sy + 0.5f) / samples) / StarSide * 2f - 1f;
                if (InStar(u, v))
                    inside++;
            }
        }
        return new Rgba(1f, 1f, 1f, inside / (float)(samples * samples));
    }

    /// <summary>The star's ten corners, worked out once: each pixel asks about them sixteen times.</summary>
    private static readonly (float X, float Y)[] StarCorners = MakeStarCorners();

    private static (float X, float Y)[] MakeStarCorners()
    {
        const float outer = 0.96f;
        const float inner = outer * 0.45f;
        var corners = new (float X, float Y)[10];
        for (int k = 0; k < corners.Length; k++)
            corners[k] = StarCorner(k, outer, inner);
        return corners;
    }

    /// <summary>Whether a point of the square -1..1 (y down) lies in a star whose top point is up.</summary>
    internal static bool InStar(float u, float v)
    {
        // Nudged down a little, since the star's points reach higher than its lower tips go low.
        v -= 0.09f;
        bool inside = false;
        var corners = StarCorners;
        for (int k = 0, j = 9; k < 10; j = k++)
        {
            var (ax, ay) = corners[k];
            var (bx, by) = corners[j];
            if ((ay > v) != (by > v) && u < (bx - ax) * (v - ay) / (by - ay) + ax)
                inside = !inside;
        }
        return inside;
    }

    private static (float X, float Y) StarCorner(int k, float outer, float inner)
    {
        float r = k % 2 == 0 ? outer : inner;
        float a = -MathF.PI / 2 + k * MathF.PI / 5;
        return (MathF.Cos(a) * r, MathF.Sin(a) * r);
    }
}
