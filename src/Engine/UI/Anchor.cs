using System.Numerics;

namespace TwinFronts.Engine;

/// <summary>
/// Which part of its parent's box a UI object keeps its place to when that box changes size:
/// its alignment (the corner, edge or middle its offset is measured from), and whether it
/// covers the whole box and so grows with it. Objects without one stay where they are.
/// </summary>
public sealed class Anchor : Component
{
    public UiAlign Align { get; init; }

    /// <summary>Covers its parent's box and grows with it (a backdrop, a fade, a page).</summary>
    public bool Stretch { get; init; }

    /// <summary>How far an object aligned to <paramref name="align"/> moves when its parent's box grows by <paramref name="growth"/> (x right, y down).</summary>
    public static Vector2 Shift(UiAlign align, Vector2 growth)
    {
        float fx = align switch
        {
            UiAlign.TopCentre or UiAlign.Centre or UiAlign.BottomCentre => 0.5f,
            UiAlign.TopRight or UiAlign.BottomRight => 1f,
            _ => 0f,
        };
        float fy = align switch
        {
            UiAlign.Centre => 0.5f,
            UiAlign.BottomLeft or UiAlign.BottomCentre or UiAlign.BottomRight => 1f,
            _ => 0f,
        };
        return new Vector2(growth.X * fx, growth.Y * fy);
    }
}
