using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>The main menu: the title, a way on to the level menu and a way out.</summary>
public static class MainMenuScreen
{
    

    public static void Register(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.RegisterScene(SceneNames.MainMenu, Build);
    }

    private static void Build(Scene scene)
    {
        var runtime = scene.Runtime;
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        var backdrop = scene.CreateObject("Backdrop", canvas);
        backdrop.Attach(new Image
        {
            Size = new Vector2(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight),
            Color = Rgba.Hex(0x141A21),
        });

        var band = scene.CreateUiObject("TitleBand", canvas, 0, 120);
        band.Attach(new Image { Size = new Vector2(UiSystem.ReferenceWidth, 150), Color = Rgba.Hex(0x1F2A35, 0.9f) });

        var title = scene.CreateUiObject("Title", canvas, 0, 140);
        title.Attach(new Text
        {
            Value = GameInfo.Title.ToUpperInvariant(),
            FontSize = 76,
            Align = TextAlign.Center,
            Color = Rgba.Hex(0xE9E4D8),
            Size = new Vector2(UiSystem.ReferenceWidth, 90),
        });

        var subtitle = scene.CreateUiObject("Subtitle", canvas, 0, 228);
        subtitle.Attach(new Text
        {
            Value = "Choose a world, clear its missions.",
            FontSize = 24,
            Align = TextAlign.Center,
            Color = Rgba.Hex(0x9AA5B1),
            Size = new Vector2(UiSystem.ReferenceWidth, 32),
        });

        var play = scene.CreateUiObject("LevelMenu", canvas, 490, 360);
        var playButton = play.Attach(new Button
        {
            Label = "Play",
            FontSize = 30,
            Size = new Vector2(300, 64),
            Normal = Rgba.Hex(0x8A1F1F, 0.95f),
            Highlight = Rgba.Hex(0xB23A2E, 0.98f),
        });
        playButton.AddListener(() => runtime.LoadSceneInBackground(SceneNames.LevelMenu));

        SceneObject? settingsPanel = null;
        var settings = scene.CreateUiObject("SettingButtonPressed", canvas, 490, 444);
        settings.Attach(new Button
        {
            Label = "Settings",
            FontSize = 26,
            Size = new Vector2(300, 56),
        }).AddListener(() => settingsPanel?.Show());

        var quit = scene.CreateUiObject("Quit", canvas, 490, 516);
        var quitButton = quit.Attach(new Button
        {
            Label = "Quit",
            FontSize = 26,
            Size = new Vector2(300, 56),
        });
        quitButton.AddListener(runtime.Quit);

        var hint = scene.CreateUiObject("Hint", canvas, 0, 660);
        hint.Attach(new Text
        {
            Value = "Mouse, or Tab / arrows and Enter, or a gamepad",
            FontSize = 18,
            Align = TextAlign.Center,
            Color = Rgba.Hex(0x6C7783),
            Size = new Vector2(UiSystem.ReferenceWidth, 26),
        });

        settingsPanel = SettingsPanel.Build(scene, canvas, () => settingsPanel?.Hide());
        var start = scene.CreateObject("MainMenuStart");
        start.Attach(new MainMenuStart { toggleAudioMute = settingsPanel.FindChild("mute")?.GetComponent<Toggle>() });

        ClickSound.AddToAllButtons(canvas, GeneratedSounds.Click);
        BackGrounddSound_Script.AddTo(scene, GeneratedSounds.Music);
    }
}
