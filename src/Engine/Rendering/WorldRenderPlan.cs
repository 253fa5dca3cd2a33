using System.Numerics;

namespace TwinFronts.Engine;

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
    int FlashBudget)
{
    /// <summary>Scale factors below this are drawn with hard pixel edges rather than smoothed.</summary>
    public const float BlockyBelow = 0.75f;

    /// <summary>Draw distances from this one up use rounder spheres, cylinders and capsules.</summary>
    public const float FineMeshesFrom = 130f;

    public static WorldRenderPlan For(QualityLevel level, int windowWidth, int windowHeight, float cameraFar, float fogStartFraction)
    {
        ArgumentNullException.ThrowIfNull(level);
        int width = Math.Max(1, (int)MathF.Round(Math.Max(1, windowWidth) * level.RenderScale));
        int height = Math.Max(1, (int)MathF.Round(Math.Max(1, windowHeight) * level.RenderScale));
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
            Math.Max(0, level.ParticleBudget));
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
