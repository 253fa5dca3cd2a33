using System.Numerics;
using System.Text;
using Raylib_cs;
using RlMouseButton = Raylib_cs.MouseButton;

namespace TwinFronts.RaylibBackend;

/// <summary>Copies the real keyboard, mouse and gamepad into the runtime's input once per frame.</summary>
internal sealed class RaylibInput
{
    /// <summary>Stick movement smaller than this is noise from a worn pad and reads as rest.</summary>
    public const float DeadZone = 0.15f;

    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    private static readonly (PadButton Button, GamepadButton Raylib)[] PadMap =
    {
        (PadButton.South, GamepadButton.RightFaceDown),
        (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft),
        (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1),
        (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Select, GamepadButton.MiddleLeft),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb),
        (PadButton.RightStick, GamepadButton.RightThumb),
    };

    private static readonly (Engine.MouseButton Button, RlMouseButton Raylib)[] MouseMap =
    {
        (Engine.MouseButton.Left, RlMouseButton.Left),
        (Engine.MouseButton.Right, RlMouseButton.Right),
        (Engine.MouseButton.Middle, RlMouseButton.Middle),
    };

    private bool _wasFocused = true;
    private readonly CursorJumpFilter _jumps = new();
    private bool _padWasConnected;
    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    private int _lastWidth;
    private int _lastHeight;
    private readonly QuickClickCounter _quickClicks = new(MouseMap.Length);
    private X11PointerEvents? _buttonEvents;
    private bool _buttonEventsTried;
    private bool _pressesAreOurs;
    private Action<int, bool>? _onButton;

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key != Key.None && Enum.TryParse<KeyboardKey>(key.ToString(), out var rl))
                list.Add((key, rl));
        }
        return list.ToArray();
    }

    /// <summary>Keys of the engine that have no Raylib key of the same name (none expected).</summary>
    internal static IEnumerable<Key> UnmappedKeys() =>
        Enum.GetValues<Key>().Where(k => k != Key.None && KeyMap.All(m => m.Key != k));

    /// <summary>A stick value with the dead zone removed and the rest stretched back to the full range.</summary>
    public static float ApplyDeadZone(float value)
    {
        if (float.IsNaN(value))
            return 0f;
        float v = Math.Clamp(value, -1f, 1f);
        float magnitude = Math.Abs(v);
        if (magnitude < DeadZone)
            return 0f;
        return MathF.CopySign((magnitude - DeadZone) / (1f - DeadZone), v);
    }

    /// <summary>Triggers rest at -1 and press to +1; the game wants 0 to 1.</summary>
    public static float TriggerToUnit(float value) => float.IsNaN(value) ? 0f : ApplyDeadZone(Math.Clamp((value + 1f) * 0.5f, 0f, 1f));

    private bool _locked;
    private bool _captureDue;

    /// <summary>Where the system has it, the look reads the mouse's raw motion; off, the pointer's movement.</summary>
    public bool RawMotion { get; set; } = true;

    /// <summary>
    /// The cursor was just locked (or let go), <paramref name="jump"/> pixels from the middle the
    /// window library takes for it: the movement that carries that jump is not a look movement.
    /// </summary>
    public void PointerLockChanged(bool locked, Vector2 jump)
    {
        _locked = locked;
        _captureDue = true;
        _jumps.LockChanged(jump);
    }

    public void Read(InputState input, int windowWidth, int windowHeight)
    {
        bool focused = Raylib.IsWindowFocused();
        if (!focused)
        {
            // Keys held when the window lost focus would otherwise stay down for ever.
            if (_wasFocused)
            {
                input.ReleaseAll();
                _padWasConnected = false;
            }
            _wasFocused = false;
            while (Raylib.GetCharPressed() != 0)
            {
            }
            // Clicks on other windows are not ours to replay.
            _buttonEvents?.Drain(static (_, _) => { });
            _quickClicks.Clear();
            return;
        }
        _wasFocused = true;

        // Only changes of the real devices are written, so input that a script or test holds
        // through the same state stays as it was set until the player touches that control.
        foreach (var (key, rl) in KeyMap)
        {
            if (Raylib.IsKeyPressed(rl))
            {
                input.SetKey(key, true);
                input.TapKey(key);
            }
            else if (Raylib.IsKeyReleased(rl))
            {
                input.SetKey(key, false);
            }
        }
        ReadQuickKeys(input);
        ReadTyped(input);
        RecordButtons();

        foreach (var (button, rl) in MouseMap)
        {
            bool pressed = Raylib.IsMouseButtonPressed(rl);
            if (pressed)
            {
                input.SetMouseButton(button, true);
                input.TapMouseButton(button);
            }
            else if (Raylib.IsMouseButtonReleased(rl))
            {
                input.SetMouseButton(button, false);
            }
            // A click that came and went between two frames left no edge; replay it as a tap.
            if (_quickClicks.Settle((int)button, pressed, Raylib.IsMouseButtonDown(rl)) > 0)
                input.TapMouseButton(button);
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
            input.AddWheel(wheel);
        var delta = LookDelta(windowWidth, windowHeight);
        if (delta != Vector2.Zero)
            input.AddMouseDelta(delta);
        var pointer = Raylib.GetMousePosition();
        if (pointer != _lastPointer || windowWidth != _lastWidth || windowHeight != _lastHeight)
        {
            _lastPointer = pointer;
            _lastWidth = windowWidth;
            _lastHeight = windowHeight;
            input.PointerPosition = UiSystem.ToReference(pointer, windowWidth, windowHeight, out _, out _);
        }

        ReadGamepad(input);
    }

    /// <summary>
    /// The mouse movement of this frame. While the look holds the pointer on X11, the pointer is
    /// put back at the window's middle every frame, so it never reaches an edge where it would
    /// stop (and the window library's own raw motion leaves it wherever it drifts); the movement is
    /// the mouse's raw motion or the pointer's way from the middle. Nothing jumps at a capture:
    /// only the frame that puts the pointer at the middle first reads no movement.
    /// </summary>
    private Vector2 LookDelta(int width, int height)
    {
        var events = _buttonEvents;
        if (!_locked || events == null)
        {
            events?.TakeRawMotion();
            return _jumps.Pass(Raylib.GetMouseDelta());
        }
        // The window's middle on the screen: the window's own handle is the library's, not the X window.
        var origin = Raylib.GetWindowPosition();
        int cx = (int)origin.X + width / 2;
        int cy = (int)origin.Y + height / 2;
        var raw = events.TakeRawMotion();
        bool onScreen = events.PointerOnScreen(out int x, out int y);
        var moved = onScreen ? new Vector2(x - cx, y - cy) : Vector2.Zero;
        if (!onScreen || x != cx || y != cy)
            events.WarpPointer(cx, cy);
        if (_captureDue)
        {
            // Where the free pointer was is no look movement, nor is what the raw motion saw before the capture.
            _captureDue = false;
            return Vector2.Zero;
        }
        return RawMotion ? raw : moved;
    }

    /// <summary>
    /// Keys pressed and let go between two frames leave the key state as it was, but Raylib still
    /// queues their presses; those are taps.
    /// </summary>
    private static void ReadQuickKeys(InputState input)
    {
        for (int guard = 0; guard < 64; guard++)
        {
            int code = Raylib.GetKeyPressed();
            if (code == 0)
                break;
            var rl = (KeyboardKey)code;
            if (Raylib.IsKeyPressed(rl) || Raylib.IsKeyDown(rl))
                continue;
            foreach (var (key, mapped) in KeyMap)
            {
                if (mapped == rl)
                {
                    input.TapKey(key);
                    break;
                }
            }
        }
    }

    /// <summary>Feeds the ordered press record into the click counter, for presses over this window.</summary>
    private void RecordButtons()
    {
        if (!_buttonEventsTried)
        {
            _buttonEventsTried = true;
            _buttonEvents = X11PointerEvents.TryOpen();
        }
        if (_buttonEvents == null)
            return;
        // With the cursor locked every press belongs to the game; otherwise only presses over the window do.
        _pressesAreOurs = Raylib.IsCursorHidden() || Raylib.IsCursorOnScreen();
        _buttonEvents.Drain(_onButton ??= OnRecordedButton);
    }

    private void OnRecordedButton(int detail, bool down)
    {
        int index = detail switch
        {
            1 => (int)Engine.MouseButton.Left,
            2 => (int)Engine.MouseButton.Middle,
            3 => (int)Engine.MouseButton.Right,
            _ => -1,
        };
        if (index < 0)
            return;
        if (!down)
            _quickClicks.RecordRelease(index);
        else if (_pressesAreOurs)
            _quickClicks.RecordPress(index);
    }

    private static void ReadTyped(InputState input)
    {
        Span<char> pair = stackalloc char[2];
        for (int guard = 0; guard < 64; guard++)
        {
            int codepoint = Raylib.GetCharPressed();
            if (codepoint == 0)
                break;
            if (!Rune.TryCreate(codepoint, out var rune))
                continue;
            int n = rune.EncodeToUtf16(pair);
            for (int i = 0; i < n; i++)
                input.AddTyped(pair[i]);
        }
    }

    private void ReadGamepad(InputState input)
    {
        bool connected = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = connected;
        if (!connected)
        {
            // A pad pulled out while held must not leave its buttons or sticks pressed.
            if (_padWasConnected)
                ReleasePad(input);
            _padWasConnected = false;
            return;
        }
        _padWasConnected = true;
        foreach (var (button, rl) in PadMap)
        {
            if (Raylib.IsGamepadButtonPressed(0, rl))
                input.SetPadButton(button, true);
            else if (Raylib.IsGamepadButtonReleased(0, rl))
                input.SetPadButton(button, false);
        }
        int axes = Raylib.GetGamepadAxisCount(0);
        input.SetAxis(PadAxis.LeftX, Stick(axes, GamepadAxis.LeftX));
        input.SetAxis(PadAxis.LeftY, Stick(axes, GamepadAxis.LeftY));
        input.SetAxis(PadAxis.RightX, Stick(axes, GamepadAxis.RightX));
        input.SetAxis(PadAxis.RightY, Stick(axes, GamepadAxis.RightY));
        input.SetAxis(PadAxis.LeftTrigger, Trigger(axes, GamepadAxis.LeftTrigger));
        input.SetAxis(PadAxis.RightTrigger, Trigger(axes, GamepadAxis.RightTrigger));
    }

    private static void ReleasePad(InputState input)
    {
        foreach (var (button, _) in PadMap)
            input.SetPadButton(button, false);
        foreach (var axis in Enum.GetValues<PadAxis>())
            input.SetAxis(axis, 0f);
    }

    private static float Stick(int axes, GamepadAxis axis) =>
        (int)axis < axes ? ApplyDeadZone(Raylib.GetGamepadAxisMovement(0, axis)) : 0f;

    // A pad without analogue triggers reports nothing there; reading it as -1 would mean "half pressed".
    private static float Trigger(int axes, GamepadAxis axis) =>
        (int)axis < axes ? TriggerToUnit(Raylib.GetGamepadAxisMovement(0, axis)) : 0f;
}
