using System.Numerics;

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

/// <summary>Lays expanding canvases over the window: their box follows the visible area and their anchored nodes follow the box.</summary>
internal static class UiLayout
{
    /// <summary>The part of the reference plane a window of this size shows, in reference pixels (the fitted canvas lies at 0,0).</summary>
    public static RectF VisibleArea(float windowWidth, float windowHeight)
    {
        if (!(windowWidth > 0f) || !(windowHeight > 0f))
            return new RectF(0, 0, UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);
        UiSystem.ToReference(Vector2.Zero, windowWidth, windowHeight, out float scale, out var offset);
        return new RectF(-offset.X / scale, -offset.Y / scale, windowWidth / scale, windowHeight / scale);
    }

    /// <summary>
    /// Puts an expanding canvas over <paramref name="visible"/>; only a change of size moves its
    /// nodes, by the growth, so positions set by code since (a popup that rose, a sliding panel)
    /// are kept relative to their anchor.
    /// </summary>
    public static void Apply(Canvas canvas, RectF visible)
    {
        if (canvas.Scaling != CanvasScaling.Expand)
            return;
        var root = canvas.Object;
        var corner = new Vector3(visible.X, -visible.Y, 0f);
        var at = root.Position;
        if (at.X != corner.X || at.Y != corner.Y)
            root.Position = new Vector3(corner.X, corner.Y, at.Z);
        var size = new Vector2(visible.Width, visible.Height);
        var growth = size - canvas.Box;
        if (growth == Vector2.Zero)
            return;
        canvas.Box = size;
        Grow(root, growth);
    }

    private static void Grow(SceneObject parent, Vector2 growth)
    {
        foreach (var child in parent.Children)
        {
            var anchor = child.GetComponent<Anchor>();
            if (anchor == null)
                continue;
            if (anchor.Stretch)
            {
                foreach (var c in child.Components)
                {
                    if (c is Widget w)
                        w.Size += growth;
                }
                Grow(child, growth);
            }
            else
            {
                var shift = Anchor.Shift(anchor.Align, growth);
                child.LocalPosition += new Vector3(shift.X, -shift.Y, 0f);
            }
        }
    }
}
