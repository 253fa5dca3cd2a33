namespace TwinFronts.Engine;

/// <summary>How a text looks: size, colour, alignment in its box and whether it casts a shadow.</summary>
public readonly record struct TextLook(float FontSize, Rgba Color, TextAlign Align = TextAlign.Left, bool Shadow = true)
{
    public TextLook Aligned(TextAlign align) => this with { Align = align };

    public TextLook Sized(float fontSize) => this with { FontSize = fontSize };

    public TextLook Coloured(Rgba color) => this with { Color = color };
}
