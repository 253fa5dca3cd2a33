using System.Numerics;
using System.Runtime.InteropServices;

namespace TwinFronts.RaylibBackend;

/// <summary>
/// Takes the cursor's jump out of the mouse movement where the movement comes from the window
/// library (no X11 pointer of our own). When the cursor is locked or let go, the library takes the
/// window's middle for the cursor while the system keeps it where it was; the first movement after
/// that then carries the whole way between the two. Only that way is taken out: a first movement
/// that does not carry it (the cursor was at the middle already, or the library moved it there
/// unseen) passes whole.
/// </summary>
internal sealed class CursorJumpFilter
{
    private bool _jumpDue;
    private Vector2 _jump;

    /// <summary>The lock changed with the cursor <paramref name="jump"/> pixels away from where the library now has it.</summary>
    public void LockChanged(Vector2 jump)
    {
        _jumpDue = jump.LengthSquared() >= 1f;
        _jump = jump;
    }

    /// <summary>The movement of one frame as the look may use it.</summary>
    public Vector2 Pass(Vector2 delta)
    {
        if (delta == Vector2.Zero || !_jumpDue)
            return delta;
        _jumpDue = false;
        // Whichever way the library counts it, the jump is taken out only when the movement holds it.
        var without = delta - _jump;
        var withoutReversed = delta + _jump;
        var rest = without.LengthSquared() <= withoutReversed.LengthSquared() ? without : withoutReversed;
        return rest.LengthSquared() < delta.LengthSquared() * 0.25f ? rest : delta;
    }
}

/// <summary>
/// Finds the mouse clicks the window missed. Raylib compares button states once per frame, so a
/// click pressed and released between two of its looks leaves no trace; a second, ordered record
/// of presses shows how many there really were. Presses the window saw are subtracted, and what is
/// left once both agree the button is up was a click that came and went inside one frame.
/// </summary>
internal sealed class QuickClickCounter
{
    /// <summary>Frames the window may see a press before the ordered record catches up with it.</summary>
    public const int CatchUpFrames = 3;

    private readonly int[] _unmatched;
    private readonly int[] _aheadFrames;
    private readonly bool[] _recordDown;

    public QuickClickCounter(int buttons)
    {
        _unmatched = new int[buttons];
        _aheadFrames = new int[buttons];
        _recordDown = new bool[buttons];
    }

    public void RecordPress(int button)
    {
        _unmatched[button]++;
        _recordDown[button] = true;
    }

    public void RecordRelease(int button) => _recordDown[button] = false;

    /// <summary>Forgets everything, as when the window loses focus.</summary>
    public void Clear()
    {
        Array.Clear(_unmatched);
        Array.Clear(_aheadFrames);
        Array.Clear(_recordDown);
    }

    /// <summary>Clicks of this frame the window did not see, after this frame's records are in.</summary>
    public int Settle(int button, bool windowSawPress, bool windowDown)
    {
        if (windowSawPress)
        {
            _unmatched[button]--;
            // A press seen while the record still holds the button swallowed any clicks before it:
            // handing them out later would fire on the release of a held button.
            if (_unmatched[button] > 0 && (_recordDown[button] || windowDown))
                _unmatched[button] = 0;
        }
        if (_unmatched[button] < 0)
        {
            // The window can see a press just before the record does; a record that never
            // catches up (a device it does not cover) must not swallow later clicks for ever.
            if (++_aheadFrames[button] > CatchUpFrames)
            {
                _unmatched[button] = 0;
                _aheadFrames[button] = 0;
            }
            return 0;
        }
        _aheadFrames[button] = 0;
        if (_unmatched[button] == 0 || _recordDown[button] || windowDown)
            return 0;
        int taps = _unmatched[button];
        _unmatched[button] = 0;
        return taps;
    }
}

/// <summary>
/// The ordered record of mouse button presses on an X11 desktop, the mouse's raw motion and the
/// pointer's place: raw events read over a connection of our own, which any number of programs may
/// watch without taking them from the window, and the pointer queried and put back through it.
/// Elsewhere, or where the libraries are missing, it stays silent and the counter adds nothing.
/// </summary>
internal sealed unsafe partial class X11PointerEvents
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int RawMotion = 17;
    private const int AllMasterDevices = 1;
    private const int GuardEvents = 4096;

    private nint _display;
    private int _opcode;

    private X11PointerEvents(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Connects when running under X11 with the input extension; null otherwise.</summary>
    public static X11PointerEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0)
                return null;
            int opcode, firstEvent, firstError;
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension\0"u8, &opcode, &firstEvent, &firstError) == 0
                || XIQueryVersion(display, &major, &minor) != 0
                || (major == 2 && minor < 1))
            {
                _ = XCloseDisplay(display);
                return null;
            }
            byte* mask = stackalloc byte[4];
            new Span<byte>(mask, 4).Clear();
            mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            mask[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            mask[RawMotion >> 3] |= (byte)(1 << (RawMotion & 7));
            var eventMask = new XIEventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = mask };
            _ = XISelectEvents(display, XDefaultRootWindow(display), &eventMask, 1);
            _ = XFlush(display);
            return new X11PointerEvents(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Hands every button change since the last call, oldest first: button 1 left, 2 middle, 3 right.</summary>
    public void Drain(Action<int, bool> onButton)
    {
        if (_display == 0)
            return;
        XEvent ev;
        for (int guard = 0; guard < GuardEvents && XPending(_display) > 0; guard++)
        {
            _ = XNextEvent(_display, &ev);
            var cookie = (XGenericEventCookie*)&ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode)
                continue;
            if (XGetEventData(_display, cookie) == 0)
                continue;
            try
            {
                if (cookie->EvType is RawButtonPress or RawButtonRelease && cookie->Data != 0)
                {
                    int detail = ((XIRawEvent*)cookie->Data)->Detail;
                    onButton(detail, cookie->EvType == RawButtonPress);
                }
                else if (cookie->EvType == RawMotion && cookie->Data != 0)
                {
                    AddRawMotion((XIRawEvent*)cookie->Data);
                }
            }
            finally
            {
                XFreeEventData(_display, cookie);
            }
        }
    }

    private Vector2 _rawMotion;

    /// <summary>
    /// The device's own movement since the last call, before the system's pointer speed and
    /// without the pointer's warps, summed from the raw motion of the first two axes.
    /// </summary>
    public Vector2 TakeRawMotion()
    {
        var motion = _rawMotion;
        _rawMotion = Vector2.Zero;
        return motion;
    }

    private void AddRawMotion(XIRawEvent* e)
    {
        // Raw values are packed: one for each axis whose bit the mask sets, in axis order.
        if (e->MaskLength <= 0 || e->Mask == null || e->RawValues == null)
            return;
        byte bits = e->Mask[0];
        int at = 0;
        if ((bits & 1) != 0)
            _rawMotion.X += (float)e->RawValues[at++];
        if ((bits & 2) != 0)
            _rawMotion.Y += (float)e->RawValues[at];
    }

    /// <summary>Where the pointer is on the screen; false when it is on another screen.</summary>
    public bool PointerOnScreen(out int x, out int y)
    {
        nuint root, child;
        int rootX = 0, rootY = 0, wx, wy;
        uint buttons;
        bool same = _display != 0 && XQueryPointer(_display, XDefaultRootWindow(_display), &root, &child, &rootX, &rootY, &wx, &wy, &buttons) != 0;
        x = rootX;
        y = rootY;
        return same;
    }

    /// <summary>Puts the pointer at that point of the screen at once.</summary>
    public void WarpPointer(int x, int y)
    {
        if (_display == 0)
            return;
        _ = XWarpPointer(_display, 0, XDefaultRootWindow(_display), 0, 0, 0, 0, x, y);
        _ = XFlush(_display);
    }

    /// <summary>Ends the connection; the window's closing at exit does the same.</summary>
    public void Close()
    {
        if (_display != 0)
        {
            _ = XCloseDisplay(_display);
            _display = 0;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public nint Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
        public int MaskLength;
        public byte* Mask;
        public double* Values;
        public double* RawValues;
    }

    // Large enough for any event the server sends (24 longs).
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XEvent
    {
        public int Type;
    }

    [LibraryImport(X11)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int XQueryExtension(nint display, ReadOnlySpan<byte> name, int* opcode, int* firstEvent, int* firstError);

    [LibraryImport(X11)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int XNextEvent(nint display, XEvent* ev);

    [LibraryImport(X11)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int XQueryPointer(nint display, nuint window, nuint* root, nuint* child, int* rootX, int* rootY, int* windowX, int* windowY, uint* buttons);

    [LibraryImport(X11)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int XWarpPointer(nint display, nuint source, nuint destination, int sourceX, int sourceY, uint sourceWidth, uint sourceHeight, int destinationX, int destinationY);

    [LibraryImport(Xi)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int XIQueryVersion(nint display, int* major, int* minor);

    [LibraryImport(Xi)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
