namespace TwinFronts.Engine;

/// <summary>How a canvas meets a window whose shape is not the reference screen's.</summary>
public enum CanvasScaling
{
    /// <summary>
    /// The 1280x720 reference screen scaled to fit inside the window and centred in it; a window
    /// of another shape shows the canvas with strips beside it. Menus use this, so they stay
    /// centred and whole.
    /// </summary>
    Fit,

    /// <summary>
    /// The canvas covers the whole window at the same scale as <see cref="Fit"/>: it is 1280x720
    /// reference pixels or larger in one direction, never smaller. Its nodes keep their distance
    /// to the edge, corner or middle they were aligned to, so a heads-up display reaches the
    /// window's corners at any shape.
    /// </summary>
    Expand,
}
