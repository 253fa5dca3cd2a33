/*
 * Sets where text sits across its box; Selectable's labels inset Left and Right by 12.
 */
namespace TwinFronts.Engine;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
