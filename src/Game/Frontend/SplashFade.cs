using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// The first screen: two lines of text fade in, stay, fade out, and the main menu follows
/// through the level-progress kit.
/// </summary>
public class SplashFade : Component
{
    /// <summary>The name of the splash scene's object that carries it.</summary>
    public const string ObjectName = "SplashScreen";

    /// <summary>Seconds each fade takes.</summary>
    public const float FadeSeconds = 1f;

    public Text SplashText = null!;

    public Text SplashText1 = null!;

    /// <summary>Seconds from the start of the fade-in to the start of the fade-out.</summary>
    public float FadingTime = 2.5f;

    protected override void OnStart()
    {
        StartRoutine(SplashSequence());
    }

    public IEnumerator<object?> SplashSequence()
    {
        // A zero-length fade also cancels any fade the scene may have left running.
        SplashText.FadeAlpha(0f, 0f);
        SplashText1.FadeAlpha(0f, 0f);
        FadeIn();
        yield return Wait.Seconds(FadingTime);
        FadeOut();
        yield return Wait.Seconds(FadeSeconds);
        LevelProgress.LoadLevel(Runtime, SceneNames.MainMenu);
    }

    public void FadeIn()
    {
        SplashText.FadeAlpha(1f, FadeSeconds);
        SplashText1.FadeAlpha(1f, FadeSeconds);
    }

    public void FadeOut()
    {
        SplashText.FadeAlpha(0f, FadeSeconds);
        SplashText1.FadeAlpha(0f, FadeSeconds);
    }
}
