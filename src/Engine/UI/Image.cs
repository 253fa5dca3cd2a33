using System.Numerics;

namespace TwinFronts.Engine;

public sealed class Image : Widget
{
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Portion drawn, 0..1; values outside are held to that range.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    private float _fill = 1f;

    public FillMethod Fill { get; set; } = FillMethod.Horizontal;

    /// <summary>Name of a generated texture the host knows; null draws a plain colour.</summary>
    public string? Texture { get; set; }

    public float CornerRadius { get; set; }

    public Rgba? Outline { get; set; }

    /// <summary>Drawn at least this opaque, a plain-colour image hides the widgets under it from the pointer and the focus.</summary>
    public const float CoveringAlpha = 0.5f;

    // A texture may be see-through in places (a vignette's clear middle), so only plain colour covers.
    internal override bool Covers(Vector2 point) =>
        Texture == null && Color.A * Alpha >= CoveringAlpha && FilledRect(ScreenRect).Contains(point);

    private RectF FilledRect(RectF rect) => Fill == FillMethod.Horizontal
        ? rect with { Width = rect.Width * _fill }
        : rect with { Y = rect.Y + rect.Height * (1 - _fill), Height = rect.Height * _fill };

    public override void Draw(IUiRenderer renderer, RectF rect)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var a = Color.A * Alpha;
        if (a <= 0.001f)
            return;
        var r = FilledRect(rect);
        if (r.Width <= 0 || r.Height <= 0)
            return;
        if (Texture != null)
            renderer.DrawTexture(Texture, r, Color.WithAlpha(a));
        else
            renderer.FillRect(r, Color.WithAlpha(a), CornerRadius);
        if (Outline is { } o)
            renderer.StrokeRect(rect, o.WithAlpha(o.A * Alpha), 2, CornerRadius);
    }
}
