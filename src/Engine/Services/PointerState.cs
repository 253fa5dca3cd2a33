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

    public PointerLock Lock { get; set; } = PointerLock.None;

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
