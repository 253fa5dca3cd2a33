namespace TwinFronts.Engine;

/// <summary>How a button or another control looks at rest and under the pointer or focus.</summary>
public readonly record struct ControlLook(float FontSize, Rgba Normal, Rgba Highlight, Rgba TextColor)
{
    public ControlLook Sized(float fontSize) => this with { FontSize = fontSize };

    public ControlLook Coloured(Rgba normal, Rgba highlight) => this with { Normal = normal, Highlight = highlight };
}
