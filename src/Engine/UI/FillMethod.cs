/*
 * Selects whether a partial Image fill grows rightwards or up from the bottom.
 */
namespace TwinFronts.Engine;

public enum FillMethod
{
    Horizontal,
    Vertical,
}
