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

    private void ApplyPointer()
    {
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
}
