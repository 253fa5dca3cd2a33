using System.Numerics;
using Raylib_cs;

namespace TwinFronts.RaylibBackend;

public sealed partial class WindowHost
{
    void IFrameStages.ReadInput()
    {
        ApplyPointer();
        Runtime.Ui.SetWindowSize(_frameWidth, _frameHeight);
        _input.Read(Runtime.Input, _frameWidth, _frameHeight);
        ApplyFrameRate();
    }

    // How often and how many times a window just opened asks for the focus it was never given.
    private const int FocusAskIntervalMs = 200;
    private const int MaxFocusAsks = 10;

    private void ApplyPointer()
    {
        AskForFirstFocus();
        var pointer = Runtime.Pointer;
        // Another window taking the focus (Alt+Tab) frees the pointer; coming back captures it again.
        bool locked = pointer.Lock == PointerLock.Locked && Raylib.IsWindowFocused();
        if (locked != _cursorLocked)
        {
            _cursorLocked = locked;
            var middle = new Vector2(Raylib.GetScreenWidth() / 2, Raylib.GetScreenHeight() / 2);
            var jump = middle - Raylib.GetMousePosition();
            if (locked)
                Raylib.DisableCursor();
            else
                Raylib.EnableCursor();
            _input.PointerLockChanged(locked, jump);
        }
        _input.RawMotion = pointer.RawMotion;
        bool hidden = locked || !pointer.Visible;
        if (hidden != _cursorHidden)
        {
            _cursorHidden = hidden;
            if (hidden)
                Raylib.HideCursor();
            else
                Raylib.ShowCursor();
        }
    }

    /// <summary>
    /// The window asks for the keyboard focus once it can be seen, until it first has it: the window
    /// library asks only while opening, and a window not yet shown by then (a busy machine) would
    /// otherwise wait for a click, or on a server without a window manager for the pointer to pass
    /// over it, before the mission could capture the pointer. Once focused, the player decides.
    /// </summary>
    private void AskForFirstFocus()
    {
        if (_everFocused)
            return;
        if (Raylib.IsWindowFocused())
        {
            _everFocused = true;
            return;
        }
        long now = Environment.TickCount64;
        if (_focusAsks >= MaxFocusAsks || now < _nextFocusAsk)
            return;
        _focusAsks++;
        _nextFocusAsk = now + FocusAskIntervalMs;
        Raylib.SetWindowFocused();
    }
}
