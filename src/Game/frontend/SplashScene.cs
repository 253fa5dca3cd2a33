/*
 * Builds the splash scene in code when the runtime opens it under its registered name. Both texts
 * are created fully transparent and handed to a SplashScreen component, which drives them from
 * there; this class keeps no state of its own.
 */
using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>The opening screen: the title and the tag line fade in and out over a dark backdrop.</summary>
public static class SplashScene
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
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        var backdrop = scene.CreateObject("Backdrop", canvas);
        backdrop.Attach(new Image
        {
            Size = new Vector2(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight),
            Color = Rgba.Hex(0x0B0F14),
        });

        // The box starts at x 0 and spans the full reference width, so centre alignment centres
        // the words on the screen. Alpha 0 keeps them from showing before the fade begins.
        var title = scene.CreateUiObject("splashText", canvas, 0, 250);
        var titleText = title.Attach(new Text
        {
            Value = Title,
            FontSize = 96,
            Align = TextAlign.Center,
            Color = Rgba.Hex(0xE9E4D8),
            Size = new Vector2(UiSystem.ReferenceWidth, 110),
            Alpha = 0f,
        });

        // The title's box runs from 250 to 250 + 110 = 360, so starting at 392 leaves a gap of 32
        // below it.
        var tagLine = scene.CreateUiObject("splashText1", canvas, 0, 392);
        var tagText = tagLine.Attach(new Text
        {
            Value = TagLine,
            FontSize = 30,
            Align = TextAlign.Center,
            Color = Rgba.Hex(0xB8B2A6),
            Size = new Vector2(UiSystem.ReferenceWidth, 44),
            Alpha = 0f,
        });

        // Comes after both texts because it takes direct references to them.
        var controller = scene.CreateObject("SplashScreen");
        controller.Attach(new SplashScreen
        {
            splashText = titleText,
            splashText1 = tagText,
            fadingTime = 2.5f,
        });

        // The music starts with the game; later scenes' keepers give way to this one.
        BackGrounddSound_Script.AddTo(scene, GeneratedSounds.Music);
    }
}
