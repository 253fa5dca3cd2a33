/*
 * Drives the main menu headlessly to check the buttons that open the modal dialog and the rating
 * panel. MainMenu builds a runtime, loads the scene and runs a frame; the tests then tap keys or
 * press buttons found by object name and read the state of the components. A bare scene without a
 * dialog covers the warning path.
 */
using TwinFronts.Engine;
using TwinFronts.Kits.Modal;
using TwinFronts.Testing;

namespace TwinFronts.Game.Tests;

public class ModalByScriptTests
{
    /// <summary>
    /// The screen is registered before its scene is loaded by name, and one frame runs so that the
    /// tests start from a menu that has been updated once.
    /// </summary>
    private static (EngineRuntime Runtime, HeadlessHost Host) MainMenu()
    {
        var runtime = new EngineRuntime(new EngineOptions { Seed = 2 });
        var host = new HeadlessHost(runtime);
        MainMenuScreen.Register(runtime);
        runtime.LoadSceneNow(SceneNames.MainMenu);
        host.RunFrame();
        return (runtime, host);
    }

    /// <summary>
    /// Throws when the object is absent, and returns null despite its signature when the object
    /// lacks the component.
    /// </summary>
    private static T Find<T>(EngineRuntime runtime, string name) where T : class =>
        runtime.ActiveScene!.Find(name)!.GetComponent<T>()!;

    [Fact]
    public void The_main_menu_has_one_dialog_and_its_testers_strip_opens_it_with_the_fixed_texts_and_the_confirm_button()
    {
        var (runtime, host) = MainMenu();
        var scene = runtime.ActiveScene!;
        Assert.Single(scene.FindComponents<ModalDialog>());
        var dialog = ModalDialog.Find(scene)!;
        // The button's object carries the name of the method it triggers, so renaming the method
        // without the object breaks this lookup.
        var open = Find<Button>(runtime, nameof(ModalByScript.DisplayModal));
        Assert.False(open.IsOperable);

        // The same key shows and hides the strip: the button is inoperable before the first tap
        // and again after the second.
        host.Tap(TesterStrip.ToggleKey);
        Assert.True(open.IsOperable);

        runtime.Ui.Press(open);
        Assert.True(dialog.IsShown);
        Assert.Equal("Test", dialog.TitleText.Value);
        Assert.Equal("Message", dialog.MessageText.Value);
        Assert.True(dialog.ConfirmButton.IsOperable);
        Assert.Equal(ModalDialog.AppearState, dialog.Animator.LastPlayed);

        runtime.Ui.Press(dialog.ConfirmButton);
        Assert.False(dialog.IsShown);

        host.Tap(TesterStrip.ToggleKey);
        Assert.False(open.IsOperable);
    }

    [Fact]
    public void Without_a_dialog_in_its_scene_the_button_only_warns()
    {
        var runtime = new EngineRuntime(new EngineOptions { Seed = 2 });
        ModalByScript modal = null!;
        // The scene builder runs during LoadSceneNow, so modal is set only after that call.
        runtime.RegisterScene("Bare", s => modal = s.CreateObject("DisplayModal").Attach(new ModalByScript()));
        runtime.LoadSceneNow("Bare");
        modal.DisplayModal();
        Assert.True(runtime.Log.Contains(LogLevel.Warning, "No modal dialog in scene \"Bare\" to display"));
    }

    [Fact]
    public void The_main_menu_opens_the_rating_panel_which_starts_on_one_star()
    {
        var (runtime, host) = MainMenu();
        var panel = runtime.ActiveScene!.FindComponent<RatingPanel>()!;
        Assert.False(panel.Object.ActiveInScene);

        runtime.Ui.Press(Find<Button>(runtime, nameof(RatingPanel.OpenRatingPanel)));
        host.RunSeconds(1);
        Assert.Equal("Rating1_f5", panel.RatingSystem.RatingAnimator.LastPlayed);
        Assert.Equal(1, panel.Stars.Count(s => s.Lit));
    }
}
