using System.Numerics;

namespace TwinFronts.Engine;

/// <summary>Marks the root of a UI tree; children are laid out in reference pixels.</summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases draw in ascending order; kept overlays (such as ads) use a high order.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// While it is shown, the controls of canvases drawn before it take neither pointer nor
    /// keyboard input, as under a full-screen ad: they stay drawn, but only this canvas and those
    /// above it can be clicked or focused.
    /// </summary>
    public bool BlocksInputBelow { get; set; }

    /// <summary>Fitted inside the window (the default) or covering it; see <see cref="CanvasScaling"/>.</summary>
    public CanvasScaling Scaling { get; init; }

    /// <summary>The canvas's box in reference pixels: the reference screen, or for an expanding canvas the window's visible area once laid out.</summary>
    public Vector2 Box { get; internal set; } = new(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);

    /// <summary>The nearest canvas at or above <paramref name="obj"/>, or null outside a UI tree.</summary>
    public static Canvas? Of(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() is { } canvas)
                return canvas;
        }
        return null;
    }
}
