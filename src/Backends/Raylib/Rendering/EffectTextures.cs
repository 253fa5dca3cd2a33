namespace TwinFronts.RaylibBackend;

/// <summary>The textures the world's effects are drawn with, made in code: a soft puff for particles and a bullet hole for marks.</summary>
internal static class EffectTextures
{
    public const string Puff = "fx.puff";
    public const string Mark = "fx.mark";

    /// <summary>Registers both once; a second renderer finds them there.</summary>
    public static void Register()
    {
        if (!TextureRegistry.IsRegistered(Puff))
            TextureRegistry.Register(Puff, 32, 32, PuffPixel);
        if (!TextureRegistry.IsRegistered(Mark))
            TextureRegistry.Register(Mark, 32, 32, MarkPixel);
    }

    /// <summary>A soft round puff: opaque in the middle, fading to nothing at the edge.</summary>
    internal static Rgba PuffPixel(int x, int y)
    {
        float u = (x + 0.5f) / 16f - 1f;
        float v = (y + 0.5f) / 16f - 1f;
        float d = MathF.Sqrt(u * u + v * v);
        float a = Math.Clamp(1f - d, 0f, 1f);
        return new Rgba(1f, 1f, 1f, a * a * (3f - 2f * a));
    }

    /// <summary>A bullet hole: a dark core, a ragged scorched ring and a few cracks running out.</summary>
    internal static Rgba MarkPixel(int x, int y)
    {
        float u = (x + 0.5f) / 16f - 1f;
        float v = (y + 0.5f) / 16f - 1f;
        float d = MathF.Sqrt(u * u + v * v);
        float angle = MathF.Atan2(v, u);
        float ragged = 0.55f + 0.08f * MathF.Sin(angle * 7f) + 0.05f * MathF.Sin(angle * 13f + 1f);
        float ring = Math.Clamp((ragged - d) / 0.25f, 0f, 1f);
        float core = d < 0.2f ? 1f : 0f;
        float crack = MathF.Pow(MathF.Max(0f, MathF.Cos(angle * 5f + 0.7f)), 40f) * Math.Clamp(1f - d, 0f, 1f);
        float a = MathF.Max(MathF.Max(ring * 0.75f, core), crack * 0.8f);
        float shade = core > 0 ? 0f : 0.35f * (1f - ring);
        return new Rgba(shade, shade, shade, a);
    }
}
