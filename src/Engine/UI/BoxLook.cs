namespace TwinFronts.Engine;

/// <summary>How a filled box looks: its colour, corner radius and an optional outline.</summary>
public readonly record struct BoxLook(Rgba Color, float CornerRadius = 0, Rgba? Outline = null)
{
    public BoxLook Coloured(Rgba color) => this with { Color = color };

    public BoxLook Rounded(float cornerRadius) => this with { CornerRadius = cornerRadius };

    public BoxLook Outlined(Rgba outline) => this with { Outline = outline };
}
