using System.Numerics;

namespace TwinFronts.RaylibBackend;

/// <summary>How surface patterns are sampled: pixel-sharp texels, or smooth (mipmapped).</summary>
internal enum TextureFiltering
{
    Nearest,
    Smooth,
}

/// <summary>
/// What a quality level means for one drawn frame of the world: the size of the offscreen
/// image, how it is scaled up, how far the camera sees and fog reaches, and what is left out.
/// Kept free of Raylib so the choices can be checked without a window.
/// </summary>
internal readonly record struct WorldRenderPlan(
    int Width,
    int Height,
    bool Blocky,
    bool FineMeshes,
    float FarPlane,
    float FogStart,
    float FogEnd,
    bool Shadows,
    bool Details,
    bool Effects,
    int FlashBudget,
    float Supersample,
    TextureFiltering Textures)
{
    /// <summary>Scale factors below this are drawn with hard pixel edges rather than smoothed.</summary>
    public const float BlockyBelow = 0.75f;

    /// <summary>Draw distances from this one up use rounder spheres, cylinders and capsules.</summary>
    public const float FineMeshesFrom = 130f;

    /// <summary>Draw distances from this one up draw the world larger than the window and scale it down, smoothing edges.</summary>
    public const float SupersampleFrom = 180f;

    /// <summary>From this draw distance up the world is drawn at twice the window's size each way.</summary>
    public const float FullSupersampleFrom = 250f;

    /// <summary>The largest side of the offscreen image, so a huge window never asks for more than the GPU allows.</summary>
    public const int MaxSide = 8192;

    public static WorldRenderPlan For(QualityLevel level, int windowWidth, int windowHeight, float cameraFar, float fogStartFraction)
    {
        ArgumentNullException.ThrowIfNull(level);
        float supersample = level.RenderScale < 1f ? 1f
            : level.DrawDistance >= FullSupersampleFrom ? 2f
            : level.DrawDistance >= SupersampleFrom ? 1.5f
            : 1f;
        int windowW = Math.Max(1, windowWidth);
        int windowH = Math.Max(1, windowHeight);
        // Held so the larger side fits, keeping the window's shape.
        float scale = Math.Min(level.RenderScale * supersample, (float)MaxSide / Math.Max(windowW, windowH));
        int width = Math.Clamp((int)MathF.Round(windowW * scale), 1, MaxSide);
        int height = Math.Clamp((int)MathF.Round(windowH * scale), 1, MaxSide);
        // No anisotropic filtering at the supersampled levels: their image already samples every
        // surface one and a half to two times as densely, which is what it would buy at grazing
        // angles, and on the software driver it cost a fifth of a frame there; runs with it also
        // hung now and then in the driver's sampling (4 of 40 at Very High, none of 40 without).
        var textures = level.RenderScale < BlockyBelow ? TextureFiltering.Nearest : TextureFiltering.Smooth;
        float far = cameraFar > 0 ? Math.Min(cameraFar, level.DrawDistance) : level.DrawDistance;
        float fogStart = Math.Clamp(float.IsNaN(fogStartFraction) ? 0.45f : fogStartFraction, 0f, 1f) * far;
        return new WorldRenderPlan(
            width,
            height,
            level.RenderScale < BlockyBelow,
            level.DrawDistance >= FineMeshesFrom,
            far,
            fogStart,
            far,
            level.Shadows,
            level.Effects,
            level.Effects,
            Math.Max(0, level.ParticleBudget),
            supersample,
            textures);
    }

    /// <summary>True when nothing of a body of that radius at that centre lies within the far plane.</summary>
    public bool IsBeyondReach(Vector3 camera, Vector3 center, float radius)
    {
        float reach = FarPlane + Math.Max(0f, radius);
        return Vector3.DistanceSquared(camera, center) > reach * reach;
    }

    /// <summary>Fog amount at a distance, 0 (clear) to 1 (fog colour only), as the shader computes it.</summary>
    public float FogAt(float distance) =>
        Math.Clamp((distance - FogStart) / Math.Max(FogEnd - FogStart, 0.001f), 0f, 1f);
}
