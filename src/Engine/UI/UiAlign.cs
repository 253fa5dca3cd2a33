namespace TwinFronts.Engine;

/// <summary>Where a node's offset is measured from inside its parent's box.</summary>
public enum UiAlign
{
    TopLeft,
    TopCentre,
    TopRight,
    Centre,
    BottomLeft,
    BottomCentre,
    BottomRight,
}
