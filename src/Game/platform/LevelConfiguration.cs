using TwinFronts.Kits.Progress;

namespace TwinFronts.Game;

/// <summary>The ordered levels of the game and the scene each loads.</summary>
public static class LevelConfiguration
{
    public static readonly IReadOnlyList<LevelEntry> Levels = new[]
    {
        new LevelEntry("MainMenu", "MainMenu", 0, 0),
        new LevelEntry("LevelMenu", "LevelMenu", 0, 0),
    };
}
