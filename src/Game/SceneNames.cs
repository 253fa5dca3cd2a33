namespace TwinFronts.Game;

/// <summary>The name of every scene of the game, written once; levels and screens refer to these.</summary>
public static class SceneNames
{
    public const string Splash = "Splash";

    public const string MainMenu = "MainMenu";

    public const string LevelMenu = "LevelMenu";

    /// <summary>The one scene every world 1 mission ("Mission1".."Mission100") plays in.</summary>
    public const string World1Mission = "World1Mission";

    /// <summary>The one scene every world 2 mission ("Mission 1".."Mission 100") plays in.</summary>
    public const string World2Mission = "World2Mission";

    /// <summary>The testers' scene of the profile's main save, opened from the main menu's testers' strip.</summary>
    public const string Level1 = "Level1";

    /// <summary>The testers' scene of numbered save slots.</summary>
    public const string Level2 = "Level2";
}
