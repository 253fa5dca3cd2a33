namespace TwinFronts.Engine;

/// <summary>One graphics quality level: what it changes is visible on screen.</summary>
public sealed record QualityLevel(string Name, float RenderScale, float DrawDistance, bool Shadows, bool Effects, int ParticleBudget);

/// <summary>Quality levels and the target frame rate, engine-wide.</summary>
public sealed class GraphicsSettings
{
    // Medium draws at the window's size: the world then goes straight into the window, and with
    // the software renderer that is both faster and lighter than a 0.8 image scaled up to it.
    public static readonly IReadOnlyList<QualityLevel> Levels = new[]
    {
        new QualityLevel("Very Low", 0.5f, 40f, false, false, 8),
        new QualityLevel("Low", 0.65f, 60f, false, false, 16),
        new QualityLevel("Medium", 1f, 90f, true, true, 32),
        new QualityLevel("High", 1f, 130f, true, true, 64),
        new QualityLevel("Very High", 1f, 180f, true, true, 128),
        new QualityLevel("Ultra", 1f, 260f, true, true, 256),
    };

    /// <summary>The default cap before any settings panel has applied one.</summary>
    public const int DefaultTargetFrameRate = 60;

    public int QualityIndex { get; private set; } = 2;

    public QualityLevel Quality => Levels[QualityIndex];

    public int TargetFrameRate { get; private set; } = DefaultTargetFrameRate;

    /// <summary>
    /// Sets the quality level. Indexes outside the list are clamped to it, so an unchecked
    /// caller can never break drawing.
    /// </summary>
    public void SetQualityLevel(int index)
    {
        QualityIndex = Math.Clamp(index, 0, Levels.Count - 1);
    }

    /// <summary>Sets the frame-rate cap of the window host; 0 or less means uncapped.</summary>
    public void SetTargetFrameRate(int fps) => TargetFrameRate = fps;
}
