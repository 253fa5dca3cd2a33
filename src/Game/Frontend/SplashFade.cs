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

    public Text splashText = null!;

    public Text splashText1 = null!;

    /// <summary>Seconds from the start of the fade-in to the start of the fade-out.</summary>
    public float fadingTime = 2.5f;

    protected override void OnStart()
    {
        StartRoutine(SplashSequence());
    }

    public IEnumerator<object?> SplashSequence()
    {
        // A zero-length fade also cancels any fade the scene may have left running.
        splashText.FadeAlpha(0f, 0f);
        splashText1.FadeAlpha(0f, 0f);
        FadeIn();
        yield return Wait.Seconds(fadingTime);
        FadeOut();
        yield return Wait.Seconds(FadeSeconds);
        LevelProgress.LoadLevel(Runtime, SceneNames.MainMenu);
    }

    public void FadeIn()
    {
        splashText.FadeAlpha(1f, FadeSeconds);
        splashText1.FadeAlpha(1f, FadeSeconds);
    }

    public void FadeOut()
    {
        splashText.FadeAlpha(0f, FadeSeconds);
        splashText1.FadeAlpha(0f, FadeSeconds);
    }
}
