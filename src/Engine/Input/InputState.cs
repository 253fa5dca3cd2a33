using System.Numerics;

namespace TwinFronts.Engine;

/// <summary>Keys the game and the script runner know by name (script names: ESCAPE, W, SPACE, ONE...).</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Zero, One, Two, Three, Four, Five, Six, Seven, Eight, Nine,
    Space, Enter, Escape, Tab, Backspace, Delete,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum MouseButton
{
    Left,
    Right,
    Middle,
}

public enum PadButton
{
    South, East, West, North,
    LeftBumper, RightBumper,
    Start, Select,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftStick, RightStick,
}

public enum PadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}

/// <summary>The raw input one logic step begins with: what a recording keeps of each step and a replay gives back.</summary>
public sealed class StepInput
{
    public static int KeyCount { get; } = Enum.GetValues<Key>().Length;

    public static int PadButtonCount { get; } = Enum.GetValues<PadButton>().Length;

    public static int AxisCount { get; } = Enum.GetValues<PadAxis>().Length;

    public bool[] Keys { get; } = new bool[KeyCount];

    public bool[] KeyTaps { get; } = new bool[KeyCount];

    public bool[] Mouse { get; } = new bool[3];

    public bool[] MouseTaps { get; } = new bool[3];

    public bool[] Pad { get; } = new bool[PadButtonCount];

    public float[] Axes { get; } = new float[AxisCount];

    public Vector2 MouseDelta { get; set; }

    public float Wheel { get; set; }

    public Vector2 Pointer { get; set; }

    public bool GamepadConnected { get; set; }

    public List<char> Typed { get; } = new();

    /// <summary>The window's size in pixels, which lays out the screens the pointer clicks on.</summary>
    public int WindowWidth { get; set; }

    public int WindowHeight { get; set; }

    public void CopyTo(StepInput other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Keys.CopyTo(other.Keys, 0);
        KeyTaps.CopyTo(other.KeyTaps, 0);
        Mouse.CopyTo(other.Mouse, 0);
        MouseTaps.CopyTo(other.MouseTaps, 0);
        Pad.CopyTo(other.Pad, 0);
        Axes.CopyTo(other.Axes, 0);
        other.MouseDelta = MouseDelta;
        other.Wheel = Wheel;
        other.Pointer = Pointer;
        other.GamepadConnected = GamepadConnected;
        other.Typed.Clear();
        other.Typed.AddRange(Typed);
        other.WindowWidth = WindowWidth;
        other.WindowHeight = WindowHeight;
    }
}

/// <summary>
/// Input of one frame. Hosts (or tests and scripts) set the raw state; the runtime derives the
/// pressed and released edges at the start of each frame.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadCount = Enum.GetValues<PadButton>().Length;
    private readonly bool[] _keyRaw = new bool[KeyCount];
    private readonly bool[] _keyNow = new bool[KeyCount];
    private readonly bool[] _keyBefore = new bool[KeyCount];
    private readonly bool[] _mouseRaw = new bool[3];
    private readonly bool[] _mouseNow = new bool[3];
    private readonly bool[] _mouseBefore = new bool[3];
    private readonly bool[] _padRaw = new bool[PadCount];
    private readonly bool[] _padNow = new bool[PadCount];
    private readonly bool[] _padBefore = new bool[PadCount];
    private readonly float[] _axes = new float[6];
    private readonly bool[] _keyTapped = new bool[KeyCount];

    // Frames still to derive the keys' edges in full: every change to the raw keys sets it to
    // three, the frames after which every key's state and edges stand still (a tap is down for
    // one frame and released the next). Until then the key arrays are left alone, so a frame in
    // which no key changed touches none of them.
    private int _keysUnsettled = KeysSettleFrames;
    private const int KeysSettleFrames = 3;
    private readonly bool[] _mouseTapped = new bool[3];
    private Vector2 _mouseDeltaRaw;
    private float _wheelRaw;
    private readonly List<char> _typedRaw = new();

    /// <summary>Pointer position in UI reference pixels (1280x720, Y down).</summary>
    public Vector2 PointerPosition { get; set; }

    public Vector2 MouseDelta { get; private set; }

    /// <summary>Mouse movement set since the last step began, which the next step will take: a view drawn between steps turns by it.</summary>
    public Vector2 PendingMouseDelta => _mouseDeltaRaw;

    public float MouseWheel { get; private set; }

    public IReadOnlyList<char> Typed => _typedNow;

    private readonly List<char> _typedNow = new();

    public bool GamepadConnected { get; set; }

    // ---- raw state, set by hosts and tests ----

    public void SetKey(Key key, bool down)
    {
        _keyRaw[(int)key] = down;
        _keysUnsettled = KeysSettleFrames;
    }

    /// <summary>Presses and releases within one frame: seen as pressed and down for that frame.</summary>
    public void TapKey(Key key)
    {
        _keyTapped[(int)key] = true;
        _keysUnsettled = KeysSettleFrames;
    }

    public void SetMouseButton(MouseButton button, bool down) => _mouseRaw[(int)button] = down;

    public void TapMouseButton(MouseButton button) => _mouseTapped[(int)button] = true;

    public void SetPadButton(PadButton button, bool down) => _padRaw[(int)button] = down;

    public void SetAxis(PadAxis axis, float value) => _axes[(int)axis] = Math.Clamp(value, -1f, 1f);

    public void AddMouseDelta(Vector2 delta) => _mouseDeltaRaw += delta;

    public void AddWheel(float amount) => _wheelRaw += amount;

    /// <summary>
    /// The pointer was locked during this frame: the movement read so far was the free pointer's,
    /// on its way to a menu button, and what reads the mouse from now on takes it for looking.
    /// </summary>
    internal void ForgetMouseDelta() => MouseDelta = Vector2.Zero;

    public void AddTyped(char c) => _typedRaw.Add(c);

    public void ReleaseAll()
    {
        Array.Clear(_keyRaw);
        _keysUnsettled = KeysSettleFrames;
        Array.Clear(_mouseRaw);
        Array.Clear(_padRaw);
        Array.Clear(_axes);
    }

    internal void BeginFrame()
    {
        if (_keysUnsettled > 0)
        {
            _keysUnsettled--;
            Array.Copy(_keyNow, _keyBefore, KeyCount);
            for (int i = 0; i < KeyCount; i++)
            {
                _keyNow[i] = _keyRaw[i] || _keyTapped[i];
                if (_keyTapped[i])
                    _keyBefore[i] = false;
                _keyTapped[i] = false;
            }
        }
        Array.Copy(_mouseNow, _mouseBefore, 3);
        Array.Copy(_padNow, _padBefore, PadCount);
        for (int i = 0; i < 3; i++)
        {
            _mouseNow[i] = _mouseRaw[i] || _mouseTapped[i];
            if (_mouseTapped[i])
                _mouseBefore[i] = false;
            _mouseTapped[i] = false;
        }
        Array.Copy(_padRaw, _padNow, PadCount);
        MouseDelta = _mouseDeltaRaw;
        _mouseDeltaRaw = Vector2.Zero;
        MouseWheel = _wheelRaw;
        _wheelRaw = 0;
        _typedNow.Clear();
        _typedNow.AddRange(_typedRaw);
        _typedRaw.Clear();
    }

    // ---- the input a step begins with, for recordings and replays ----

    /// <summary>Copies the raw state the next step will take (held keys and buttons, taps, movement, typing) into <paramref name="into"/>.</summary>
    public void CopyRawTo(StepInput into)
    {
        ArgumentNullException.ThrowIfNull(into);
        Array.Copy(_keyRaw, into.Keys, KeyCount);
        Array.Copy(_keyTapped, into.KeyTaps, KeyCount);
        Array.Copy(_mouseRaw, into.Mouse, 3);
        Array.Copy(_mouseTapped, into.MouseTaps, 3);
        Array.Copy(_padRaw, into.Pad, PadCount);
        Array.Copy(_axes, into.Axes, _axes.Length);
        into.MouseDelta = _mouseDeltaRaw;
        into.Wheel = _wheelRaw;
        into.Pointer = PointerPosition;
        into.GamepadConnected = GamepadConnected;
        into.Typed.Clear();
        into.Typed.AddRange(_typedRaw);
    }

    /// <summary>Replaces the raw state with <paramref name="from"/>, whatever the devices set: the next step sees exactly that input.</summary>
    public void SetRaw(StepInput from)
    {
        ArgumentNullException.ThrowIfNull(from);
        Array.Copy(from.Keys, _keyRaw, KeyCount);
        Array.Copy(from.KeyTaps, _keyTapped, KeyCount);
        _keysUnsettled = KeysSettleFrames;
        Array.Copy(from.Mouse, _mouseRaw, 3);
        Array.Copy(from.MouseTaps, _mouseTapped, 3);
        Array.Copy(from.Pad, _padRaw, PadCount);
        Array.Copy(from.Axes, _axes, _axes.Length);
        _mouseDeltaRaw = from.MouseDelta;
        _wheelRaw = from.Wheel;
        PointerPosition = from.Pointer;
        GamepadConnected = from.GamepadConnected;
        _typedRaw.Clear();
        _typedRaw.AddRange(from.Typed);
    }

    // ---- queries for game code ----

    public bool IsDown(Key key) => _keyNow[(int)key];

    public bool WasPressed(Key key) => _keyNow[(int)key] && !_keyBefore[(int)key];

    public bool WasReleased(Key key) => !_keyNow[(int)key] && _keyBefore[(int)key];

    public bool IsDown(MouseButton b) => _mouseNow[(int)b];

    public bool WasPressed(MouseButton b) => _mouseNow[(int)b] && !_mouseBefore[(int)b];

    public bool WasReleased(MouseButton b) => !_mouseNow[(int)b] && _mouseBefore[(int)b];

    public bool IsDown(PadButton b) => _padNow[(int)b];

    public bool WasPressed(PadButton b) => _padNow[(int)b] && !_padBefore[(int)b];

    public float Axis(PadAxis axis) => _axes[(int)axis];

    /// <summary>Parses a script key name (ESCAPE, W, SPACE, ONE, LEFT_SHIFT...).</summary>
    public static bool TryParseKey(string name, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrWhiteSpace(name))
            return false;
        var n = name.Trim().Replace("_", string.Empty, StringComparison.Ordinal).ToUpperInvariant();
        n = n switch
        {
            "ESC" => "ESCAPE",
            "RETURN" => "ENTER",
            "SHIFT" => "LEFTSHIFT",
            "CTRL" or "CONTROL" => "LEFTCONTROL",
            "0" => "ZERO",
            "1" => "ONE",
            "2" => "TWO",
            "3" => "THREE",
            "4" => "FOUR",
            "5" => "FIVE",
            "6" => "SIX",
            "7" => "SEVEN",
            "8" => "EIGHT",
            "9" => "NINE",
            _ => n,
        };
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k != Key.None && string.Equals(k.ToString(), n, StringComparison.OrdinalIgnoreCase))
            {
                key = k;
                return true;
            }
        }
        return false;
    }
}
