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
        if (UnderBlockingCanvas())
            return;
        var ui = Runtime.Ui;
        if (ui.OpenDropdown is { } open)
        {
            ui.Enqueue(() => ui.Press(open));
            return;
        }
        foreach (var button in backButtons)
        {
            if (button.IsOperable)
            {
                // Handlers run between frames, so the press waits for the next frame's events.
                ui.Enqueue(() => ui.Press(button));
                return;
            }
        }
    }

    // A full-screen ad over the menu takes the keys for itself; the menu's pages stay as they are under it.
    private bool UnderBlockingCanvas()
    {
        int own = Object.Scene?.FindComponent<Canvas>()?.SortOrder ?? 0;
        _canvases.Clear();
        foreach (var root in Runtime.AllRoots())
        {
            if (root.ActiveInScene)
                root.GetComponentsInChildren(_canvases, includeInactive: false);
        }
        foreach (var canvas in _canvases)
        {
            if (canvas.BlocksInputBelow && canvas.SortOrder > own)
                return true;
        }
        return false;
    }

    private readonly List<Canvas> _canvases = new();
}
