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
        SceneObject settingsPanel = null!;
        var canvas = UiNode.Canvas(scene, "Canvas", canvas =>
        {
            canvas.Fill("Backdrop", Rgba.Hex(0x141A21));
            canvas.Panel("TitleBand", at: (0, 120), size: (UiSystem.ReferenceWidth, 150), look: new BoxLook(Rgba.Hex(0x1F2A35, 0.9f)));
            canvas.Text("Title", GameInfo.Title.ToUpperInvariant(), at: (0, 140), size: (UiSystem.ReferenceWidth, 90), look: UiStyle.Display.Sized(76));
            canvas.Text("Subtitle", "Choose a world, clear its missions.", at: (0, 228), size: (UiSystem.ReferenceWidth, 32),
                look: new TextLook(UiStyle.BodySize, UiStyle.Muted, TextAlign.Center));

            canvas.Button("LevelMenu", "Play", at: (0, 360), size: (300, 64), look: UiStyle.Primary.Sized(30), align: UiAlign.TopCentre,
                onClick: () => runtime.LoadSceneInBackground(SceneNames.LevelMenu));
            canvas.Button("SettingButtonPressed", "Settings", at: (0, 444), size: (300, 56), look: UiStyle.Control.Sized(26), align: UiAlign.TopCentre,
                onClick: () => settingsPanel.Show());
            canvas.Button("Quit", "Quit", at: (0, 516), size: (300, 56), look: UiStyle.Control.Sized(26), align: UiAlign.TopCentre,
                onClick: runtime.Quit);

            canvas.Text("Hint", "Mouse, or Tab / arrows and Enter, or a gamepad", at: (0, 660), size: (UiSystem.ReferenceWidth, 26),
                look: new TextLook(18, UiStyle.Faint, TextAlign.Center));

            AdPlacements.AddToMainMenu(canvas);
            RatingPanel.AddTo(canvas, canvas.Button(nameof(RatingPanel.OpenRatingPanel), "Rate us", at: (24, 24), size: (170, 50), look: UiStyle.Control, align: UiAlign.TopRight));
            // Built last of the pages, so it draws over the rest and nothing drawn before it can be reached while it is open.
            settingsPanel = SettingsPanel.Build(canvas, () => settingsPanel.Hide());
            ModalByScript.AddTo(canvas);
        });

        scene.CreateObject("MainMenuStart").Attach(new MainMenuStart { toggleAudioMute = settingsPanel.FindChild("mute")?.GetComponent<Toggle>() });

        ClickSound.AddToAllButtons(canvas.Object, GeneratedSounds.Click);
        BackGrounddSound_Script.AddTo(scene, GeneratedSounds.Music);
    }
}
