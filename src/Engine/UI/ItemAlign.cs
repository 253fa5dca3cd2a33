namespace TwinFronts.Engine;

/// <summary>Where the items of a row or column lie across it: at its start, in its middle or at its end.</summary>
public enum ItemAlign
{
    Start,
    Centre,
    End,
}
