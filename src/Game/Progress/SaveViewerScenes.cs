using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// The two testers' scenes: "Level1" holds the panel of the record's main copy, "Level2" the
/// panel of numbered slots. The panels draw themselves in immediate mode over a plain backdrop;
/// a button (or Escape) leads back to the main menu.
/// </summary>
public static class SaveViewerScenes
{
    public static void Register(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.RegisterScene(SceneNames.Level1, scene => Build(scene, "PROFILE: MAIN SAVE", "Edits the game variables and loads or saves their main copy.", new PlayerScript(), rows: 11));
        runtime.RegisterScene(SceneNames.Level2, scene => Build(scene, "PROFILE: SAVE SLOTS", "Type a slot number, then save the game variables to it or load them from it.", new MultiIndexSaving(), rows: 12));
    }

    private static void Build(Scene scene, string title, string subtitle, Component panel, int rows)
    {
        var back = new SaveViewerSceneMenu();
        var canvas = UiNode.Canvas(scene, "Canvas", canvas =>
        {
            canvas.Object.Attach(back);
            canvas.Fill("Backdrop", UiStyle.Backdrop);
            canvas.Panel("TitleBand", at: (0, 28), size: (UiSystem.ReferenceWidth, 84), look: new BoxLook(UiStyle.TitleBand));
            canvas.Text("Title", title, at: (0, 36), size: (UiSystem.ReferenceWidth, 44), look: UiStyle.PanelTitle);
            canvas.Text("Subtitle", subtitle, at: (0, 80), size: (UiSystem.ReferenceWidth, 24), look: new TextLook(17, UiStyle.Muted, TextAlign.Center));
            // The frame the immediate-mode panel is drawn on.
            canvas.Panel("PanelFrame", at: (PlayerProfile.PanelX - 24, PlayerProfile.PanelY - 20), size: (556, rows * 38 + 36), look: UiStyle.Panel);
            canvas.Text("Hint", "Click a field to type in it. Escape goes back.", at: (0, 668), size: (UiSystem.ReferenceWidth, 24),
                look: new TextLook(16, UiStyle.Faint, TextAlign.Center));
            canvas.Button(nameof(SaveViewerSceneMenu.BackButtonPressed), "Main menu", at: (24, 24), size: (170, 50), look: UiStyle.Control, onClick: back.BackButtonPressed, align: UiAlign.BottomLeft);
        });
        scene.CreateObject(panel.GetType().Name).Attach(panel);
        ClickSound.AddToAllButtons(canvas.Object, GeneratedSounds.Click);
    }
}

/// <summary>The way back from a testers' scene to the main menu.</summary>
public sealed class SaveViewerSceneMenu : Component, IFrameStep
{
    public void BackButtonPressed() => Runtime.LoadScene(SceneNames.MainMenu);

    public void OnFrame()
    {
        if (Runtime.Input.WasPressed(Key.Escape) || Runtime.Input.WasPressed(PadButton.Start))
            BackButtonPressed();
    }
}
