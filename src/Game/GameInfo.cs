namespace TwinFronts.Game;

/// <summary>Fixed values of the build, the web addresses among them, kept in this one place.</summary>
public static class GameInfo
{
    public const string Title = "Twin Fronts";

    /// <summary>The game's store-listing page, opened by the rating and share buttons.</summary>
    public const string StoreListingUrl = "https://twinfronts.example/store";

    /// <summary>The page listing the maker's other games, opened by the main menu's more-games button.</summary>
    public const string MoreGamesUrl = "https://twinfronts.example/games";

    /// <summary>The privacy page, opened from the main menu's privacy view.</summary>
    public const string PrivacyUrl = "https://twinfronts.example/privacy";
}
