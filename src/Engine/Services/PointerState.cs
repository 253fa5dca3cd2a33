namespace TwinFronts.Engine;

public enum PointerLock
{
    None,
    Locked,
}

/// <summary>Pointer visibility and lock; the window host applies it to the real cursor.</summary>
public sealed class PointerState
{
    public bool Visible { get; set; } = true;

    /// <summary>
    /// On (the default), the captured pointer's look reads the mouse's raw motion where the system
    /// has it (no pointer acceleration); off, the pointer's own movement.
    /// </summary>
    public bool RawMotion { get; set; } = true;

    private PointerLock _lock = PointerLock.None;

    public PointerLock Lock
    {
        get => _lock;
        set
        {
            if (_lock == value)
                return;
            _lock = value;
            if (value == PointerLock.Locked)
                Captured?.Invoke();
        }
    }

    /// <summary>Runs as the pointer becomes locked (the runtime forgets the free pointer's movement).</summary>
    internal Action? Captured { get; set; }

    public void Free()
    {
        Visible = true;
        Lock = PointerLock.None;
    }

    public void Capture()
    {
        Visible = false;
        Lock = PointerLock.Locked;
    }
}
