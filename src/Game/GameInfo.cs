namespace TwinFronts.Game;

/// <summary>Fixed values of the build.</summary>
public static class GameInfo
{
    public const string Title = "Twin Fronts";
}
