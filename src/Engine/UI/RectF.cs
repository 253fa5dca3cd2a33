using System.Numerics;

namespace TwinFronts.Engine;

/// <summary>A rectangle in UI reference pixels (1280x720, Y down).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;

    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}
