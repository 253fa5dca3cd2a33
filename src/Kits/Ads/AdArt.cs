using TwinFronts.Engine;

namespace TwinFronts.Kits.Ads;

/// <summary>The sample creative's picture, made in code: a dusk sky, a sun, two mountain ranges and a flag on a hill.</summary>
internal static class AdArt
{
    public const string Landscape = "ads.landscape";

    /// <summary>Drawn at one texel per reference pixel, so it stays smooth at the usual window size.</summary>
    public const int Width = 520;
    public const int Height = 556;

    /// <summary>The rounding of the picture's left corners, matching the card it sits in.</summary>
    private const float CornerRadius = 16;

    // The picture goes into the process's table of texture recipes, which is the same for every runtime.
    private static int _registered;

    /// <summary>Registers the picture once per process; only a window ever builds it.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref _registered, 1) == 0)
            TextureRegistry.Register(Landscape, Width, Height, SmoothPixel);
    }

    // Four samples a texel keep the sun, the ridges and the flag free of stair-steps.
    private static Rgba SmoothPixel(int x, int y)
    {
        float r = 0, g = 0, b = 0;
        for (int i = 0; i < 4; i++)
        {
            var c = Sample(x + 0.25f + 0.5f * (i & 1), y + 0.25f + 0.5f * (i >> 1));
            r += c.R;
            g += c.G;
            b += c.B;
        }
        return new Rgba(r / 4, g / 4, b / 4, CornerAlpha(x, y));
    }

    private static float CornerAlpha(int x, int y)
    {
        float cx = CornerRadius - (x + 0.5f);
        if (cx <= 0)
            return 1f;
        float cy = Math.Max(CornerRadius - (y + 0.5f), (y + 0.5f) - (Height - CornerRadius));
        if (cy <= 0)
            return 1f;
        float outside = MathF.Sqrt(cx * cx + cy * cy) - CornerRadius;
        return Math.Clamp(0.5f - outside, 0f, 1f);
    }

    private static Rgba Mix(Rgba a, Rgba b, float t) => Rgba.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    private static readonly Rgba SkyTop = Rgba.Hex(0x1B2A4A);
    private static readonly Rgba SkyLow = Rgba.Hex(0xF08A3C);
    private static readonly Rgba Sun = Rgba.Hex(0xFFD98A);
    private static readonly Rgba FarRange = Rgba.Hex(0x6A3F5C);
    private static readonly Rgba NearRange = Rgba.Hex(0x2E2236);
    private static readonly Rgba Hill = Rgba.Hex(0x141018);
    private static readonly Rgba Flag = Rgba.Hex(0xFFB43A);

    private static Rgba Sample(float x, float y)
    {
        float u = x / Width;
        float v = y / Height;

        float hill = 0.80f - 0.10f * MathF.Exp(-MathF.Pow((u - 0.68f) * 4.5f, 2));
        if (v > hill)
            return Hill;

        // A flag pole on the hill's top, with its flag blowing to the right.
        float poleX = 0.68f;
        if (MathF.Abs(u - poleX) < 0.005f && v > hill - 0.22f)
            return Hill;
        if (u > poleX && u < poleX + 0.11f && v > hill - 0.22f && v < hill - 0.22f + 0.07f + 0.012f * MathF.Sin(u * 60f))
            return Flag;

        float near = 0.66f + 0.05f * MathF.Sin(u * 9.0f + 1.3f) + 0.03f * MathF.Sin(u * 23f);
        if (v > near)
            return NearRange;
        float far = 0.56f + 0.07f * MathF.Sin(u * 5.5f + 0.4f) + 0.025f * MathF.Sin(u * 17f + 2f);
        if (v > far)
            return Mix(FarRange, NearRange, (v - far) * 3f);

        var sky = Mix(SkyTop, SkyLow, MathF.Pow(v / 0.62f, 1.6f));
        float dx = (u - 0.32f) * Width / Height, dy = v - 0.47f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        if (d < 0.09f)
            return Sun;
        // A soft glow round the sun.
        return Mix(sky, Sun, 0.45f * MathF.Exp(-(d - 0.09f) * 14f));
    }
}
