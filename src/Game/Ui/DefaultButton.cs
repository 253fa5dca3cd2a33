using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// The button that Enter (or the pad's A) presses while its dialog is shown and no control has the
/// focus yet, so a message with one answer takes it from the key the player reaches for first.
/// </summary>
public sealed class DefaultButton : Component, IFrameStep
{
    public Button Button = null!;

    public void OnFrame()
    {
        var input = Runtime.Input;
        if (!input.WasPressed(Key.Enter) && !input.WasPressed(PadButton.South))
            return;
        var ui = Runtime.Ui;
        // With a control focused the keys are the UI's own; the button must be one the player could click now.
        if (ui.Focused != null || !Button.IsOperable || !ui.IsReachable(Button))
            return;
        ui.PressBetweenFrames(Button);
    }
}
