using System.Numerics;

namespace TwinFronts.Engine;

/// <summary>What UI drawing needs of a host, in reference pixels (1280x720, Y down).</summary>
public interface IUiRenderer
{
    void FillRect(RectF rect, Rgba color, float cornerRadius);

    void StrokeRect(RectF rect, Rgba color, float thickness, float cornerRadius);

    void DrawText(string text, Vector2 position, float size, Rgba color);

    Vector2 MeasureText(string text, float size);

    /// <summary>Draws characters without a string; a renderer that can should, so changing texts make no garbage.</summary>
    void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Rgba color) => DrawText(text.ToString(), position, size, color);

    /// <summary>Measures characters without a string.</summary>
    Vector2 MeasureText(ReadOnlySpan<char> text, float size) => MeasureText(text.ToString(), size);

    void DrawTexture(string name, RectF rect, Rgba tint);

    void DrawLine(Vector2 from, Vector2 to, float thickness, Rgba color);

    void FillCircle(Vector2 center, float radius, Rgba color);
}

/// <summary>Measures text roughly and draws nothing; the headless host lays out with it.</summary>
public sealed class NullUiRenderer : IUiRenderer
{
    public static readonly NullUiRenderer Instance = new();

    public void FillRect(RectF rect, Rgba color, float cornerRadius) { }

    public void StrokeRect(RectF rect, Rgba color, float thickness, float cornerRadius) { }

    public void DrawText(string text, Vector2 position, float size, Rgba color) { }

    public Vector2 MeasureText(string text, float size) => new((text?.Length ?? 0) * size * 0.55f, size);

    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Rgba color) { }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.55f, size);

    public void DrawTexture(string name, RectF rect, Rgba tint) { }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Rgba color) { }

    public void FillCircle(Vector2 center, float radius, Rgba color) { }
}
