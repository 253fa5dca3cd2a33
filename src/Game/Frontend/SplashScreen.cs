using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>The opening screen: the title and the tag line fade in and out over a dark backdrop.</summary>
public static class SplashScreen
{
    public const string Title = "TWIN FRONTS";
    public const string TagLine = "Two worlds. One hundred missions each.";

    public static void Register(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.RegisterScene(SceneNames.Splash, Build);
    }

    private static void Build(Scene scene)
    {
        var (_, (title, tagLine)) = UiNode.Canvas(scene, "Canvas", build: canvas =>
        {
            canvas.Fill("Backdrop", Rgba.Hex(0x0B0F14));
            var title = canvas.Text("splashText", Title, at: (0, 250), size: (UiSystem.ReferenceWidth, 110), look: UiStyle.Display);
            var tagLine = canvas.Text("splashText1", TagLine, at: (0, 392), size: (UiSystem.ReferenceWidth, 44),
                look: new TextLook(30, Rgba.Hex(0xB8B2A6), TextAlign.Center));
            return (title, tagLine);
        });
        // Both lines start unseen; the splash fades them in.
        title.Alpha = 0f;
        tagLine.Alpha = 0f;

        scene.CreateObject(SplashFade.ObjectName).Attach(new SplashFade
        {
            SplashText = title,
            SplashText1 = tagLine,
            FadingTime = 2.5f,
        });

        // The music starts with the game; later scenes' keepers give way to this one.
        BackgroundMusic.AddTo(scene, GeneratedSounds.Music);
    }
}
