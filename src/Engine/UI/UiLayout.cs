using System.Numerics;

namespace TwinFronts.Engine;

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
