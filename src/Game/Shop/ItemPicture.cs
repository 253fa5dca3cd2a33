using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>One filled shape of a drawing, in the drawing's own units.</summary>
public abstract record DrawnShape(Rgba Color)
{
    internal abstract void Draw(IUiRenderer renderer, Vector2 origin, float scale, float alpha);

    protected static Rgba Faded(Rgba c, float alpha) => c.WithAlpha(c.A * alpha);
}

/// <summary>An axis-aligned box, optionally rounded.</summary>
public sealed record Box(float X, float Y, float W, float H, Rgba Color, float Radius = 0) : DrawnShape(Color)
{
    internal override void Draw(IUiRenderer renderer, Vector2 origin, float scale, float alpha) =>
        renderer.FillRect(new RectF(origin.X + X * scale, origin.Y + Y * scale, W * scale, H * scale), Faded(Color, alpha), Radius * scale);
}

/// <summary>A thick straight stroke with round ends: grips, magazines, stocks at an angle.</summary>
public sealed record Bar(float X1, float Y1, float X2, float Y2, float Thickness, Rgba Color) : DrawnShape(Color)
{
    internal override void Draw(IUiRenderer renderer, Vector2 origin, float scale, float alpha)
    {
        var a = origin + new Vector2(X1, Y1) * scale;
        var b = origin + new Vector2(X2, Y2) * scale;
        var c = Faded(Color, alpha);
        float t = Thickness * scale;
        renderer.DrawLine(a, b, t, c);
        renderer.FillCircle(a, t / 2, c);
        renderer.FillCircle(b, t / 2, c);
    }
}

/// <summary>A filled circle.</summary>
public sealed record Dot(float X, float Y, float R, Rgba Color) : DrawnShape(Color)
{
    internal override void Draw(IUiRenderer renderer, Vector2 origin, float scale, float alpha) =>
        renderer.FillCircle(origin + new Vector2(X, Y) * scale, R * scale, Faded(Color, alpha));
}

/// <summary>A picture made of shapes on a canvas of <see cref="Width"/> by <see cref="Height"/> units, drawn back to front.</summary>
public sealed class Drawing(float width, float height, IReadOnlyList<DrawnShape> shapes)
{
    public float Width { get; } = width;

    public float Height { get; } = height;

    public IReadOnlyList<DrawnShape> Shapes { get; } = shapes;
}

/// <summary>
/// Draws a <see cref="Drawing"/> scaled to fit its box and centred in it, so one drawing serves
/// a small card and a large preview alike and stays sharp at any window size.
/// </summary>
public sealed class ItemPicture : Widget
{
    public Drawing? Drawing { get; set; }

    public override void Draw(IUiRenderer renderer, RectF rect)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var d = Drawing;
        if (d == null || Alpha <= 0.001f || d.Width <= 0 || d.Height <= 0)
            return;
        float scale = MathF.Min(rect.Width / d.Width, rect.Height / d.Height);
        var origin = new Vector2(rect.X + (rect.Width - d.Width * scale) / 2, rect.Y + (rect.Height - d.Height * scale) / 2);
        // By index: a foreach over the read-only list would box its enumerator on every draw.
        for (int i = 0; i < d.Shapes.Count; i++)
            d.Shapes[i].Draw(renderer, origin, scale, Alpha);
    }
}
