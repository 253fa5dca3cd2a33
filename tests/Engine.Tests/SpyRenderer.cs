using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Engine.Tests;

/// <summary>
/// A renderer that draws nothing and measures every character as half its size wide; a test's spy
/// overrides only the calls it records.
/// </summary>
internal abstract class SpyRenderer : IUiRenderer
{
    public virtual void FillRect(RectF rect, Rgba color, float cornerRadius) { }

    public virtual void StrokeRect(RectF rect, Rgba color, float thickness, float cornerRadius) { }

    public virtual void DrawText(string text, Vector2 position, float size, Rgba color) { }

    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);

    public virtual void DrawTexture(string name, RectF rect, Rgba tint) { }

    public virtual void DrawLine(Vector2 from, Vector2 to, float thickness, Rgba color) { }

    public virtual void FillCircle(Vector2 center, float radius, Rgba color) { }
}
