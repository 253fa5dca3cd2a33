using System.Numerics;

namespace TwinFronts.Engine;

/// <summary>
/// Base of every drawn UI element. Its top-left corner is its object's position in reference
/// pixels: X to the right, Y up, so <c>LocalPosition = (x, -y)</c> puts it y pixels below its
/// parent's corner, and moving along the object's up axis moves it up the screen.
/// </summary>
public abstract class Widget : Component
{
    public Vector2 Size { get; set; } = new(100, 30);

    /// <summary>Its own alpha, multiplied with the colour's alpha when drawn.</summary>
    public float Alpha { get; set; } = 1f;

    public RectF ScreenRect
    {
        get
        {
            var p = Object.Position;
            return new RectF(p.X, -p.Y, Size.X, Size.Y);
        }
    }

    /// <summary>Draws the widget; the host passes the renderer and the widget's rectangle.</summary>
    public abstract void Draw(IUiRenderer renderer, RectF rect);

    /// <summary>Fades <see cref="Alpha"/> to the target over seconds of game time; a new fade takes over from the alpha reached.</summary>
    public void FadeAlpha(float target, float seconds) => Runtime.Ui.StartFade(this, target, seconds);

    /// <summary>True when, drawn over other widgets, this one hides them at the point (from clicks and focus).</summary>
    internal virtual bool Covers(Vector2 point) => false;
}
