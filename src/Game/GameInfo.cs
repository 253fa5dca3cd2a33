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

    /// <summary>The game's own web page, opened from the rating panel.</summary>
    public const string WebPageUrl = "https://twinfronts.example/";

    /// <summary>Store page of the first game the main menu's cross-promotion card advertises.</summary>
    public const string PromotedGameUrl = "https://twinfronts.example/games/night-raid";

    /// <summary>Store page of the second game the main menu's cross-promotion card advertises.</summary>
    public const string PromotedGameUrl1 = "https://twinfronts.example/games/sky-convoy";
}
