using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>The component on the kit's full-screen death fade object; the fade-out routine runs on it.</summary>
public sealed class DeathFade : Component
{
    public const float FadeSeconds = 1.2f;

    /// <summary>The kit's own fade when the game sets no hook: the image darkens to the colour and stays.</summary>
    public static IEnumerator<object?> FadeOut(Image image, Rgba color, float seconds)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Color = color;
        image.Alpha = 0f;
        float elapsed = 0f;
        var runtime = image.Runtime;
        while (elapsed < seconds)
        {
            elapsed += runtime.Time.Delta;
            image.Alpha = seconds > 0f ? Math.Clamp(elapsed / seconds, 0f, 1f) : 1f;
            yield return null;
        }
        image.Alpha = 1f;
    }
}
