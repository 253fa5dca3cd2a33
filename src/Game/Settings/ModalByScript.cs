using TwinFronts.Engine;
using TwinFronts.Kits.Modal;

namespace TwinFronts.Game;

/// <summary>Opens the scene's modal dialog with fixed texts and its confirm button, for trying the dialog out.</summary>
public sealed class ModalByScript : Component
{
    public const string Title = "Test";
    public const string Message = "Message";

    public void DisplayModal()
    {
        var dialog = Object.Scene is { } scene ? ModalDialog.Find(scene) : null;
        if (dialog == null)
        {
            Runtime.Log.Warning($"No modal dialog in scene \"{Runtime.ActiveSceneName}\" to display");
            return;
        }
        dialog.Show(Title, Message, true);
    }

    /// <summary>
    /// Gives the scene its modal dialog and puts the button that opens it on a testers' strip in
    /// the bottom-left corner, hidden until F2 is pressed, since it is no part of the game.
    /// </summary>
    public static ModalByScript AddTo(UiNode canvas)
    {
        var dialog = ModalDialog.AddTo(canvas.Scene);
        ClickSound.AddToAllButtons(dialog.Object, GeneratedSounds.Click);
        return canvas.Group(nameof(TesterStrip), build: strip =>
        {
            var tester = strip.Object.Attach(new TesterStrip());
            var (backing, modal) = strip.Panel("TesterStrip.Backing", at: (16, 16), size: (236, 64), look: UiStyle.Backing, align: UiAlign.BottomLeft, build: p =>
            {
                p.Text("TesterStrip.Caption", "TESTER", at: (12, 0), size: (60, 64), look: UiStyle.Caption);
                var button = p.Button(nameof(DisplayModal), "Test dialog", at: (80, 10), size: (144, 44), look: UiStyle.Control.Sized(18));
                var modal = button.Object.Attach(new ModalByScript());
                button.AddListener(modal.DisplayModal);
                return modal;
            }, hidden: true);
            tester.Strip = backing.Object;
            return modal;
        }).Built;
    }
}

/// <summary>Shows and hides the testers' strip of a screen with F2.</summary>
public sealed partial class TesterStrip : Component, IFrameStep
{
    public const Key ToggleKey = Key.F2;

    public SceneObject Strip = null!;

    public void OnFrame()
    {
        if (Runtime.Input.WasPressed(ToggleKey))
            Strip.SetActive(!Strip.ActiveSelf);
    }
}
