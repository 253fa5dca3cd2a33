using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// Escape, or the gamepad's Start or B, goes back one page: it presses the first of the screen's
/// back buttons that can be pressed now, just as a click on it would (its sound included). An
/// open drop-down list is closed first.
/// </summary>
public sealed class MenuBackKey : Component, IFrameStep
{
    /// <summary>The back buttons, innermost page first.</summary>
    public List<Button> backButtons { get; } = new();

    public void OnFrame()
    {
        var input = Runtime.Input;
        if (!input.WasPressed(Key.Escape) && !input.WasPressed(PadButton.Start) && !input.WasPressed(PadButton.East))
            return;
        GoBack();
    }

    private void GoBack()
    {
        var ui = Runtime.Ui;
        if (ui.OpenDropdown is { } open)
        {
            ui.PressBetweenFrames(open);
            return;
        }
        foreach (var button in backButtons)
        {
            // Only a back button the player could press now: not one under a panel on top or a full-screen ad.
            if (button.IsOperable && ui.IsReachable(button))
            {
                ui.PressBetweenFrames(button);
                return;
            }
        }
    }
}
