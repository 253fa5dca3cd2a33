using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// The handler of the won menu's double-money button. No rewarded ad is ever loaded, so a press
/// says so in the log and on the button itself, so the player is not left pressing a button
/// that seems dead: the money stays as the mission left it.
/// </summary>
public sealed class DoubleRewardVideoAds : Component
{
    public const string NotReadyLine = "Rewarded ad is not ready yet";
    public const string LoadedLine = "HandleRewardedAdLoaded event received";

    /// <summary>The button that calls <see cref="Show2xRewardedAd"/>.</summary>
    public SceneObject DoubleMoneyButton = null!;

    /// <summary>What the button reads once a press found no ad to show.</summary>
    public const string NotReadyLabel = "No ad to watch right now";

    public void Show2xRewardedAd()
    {
        Runtime.Log.Info(NotReadyLine);
        if (DoubleMoneyButton?.GetComponent<Button>() is { } button)
            button.Label = NotReadyLabel;
    }

    /// <summary>Answers an ad-loaded notification; nothing in the game raises one.</summary>
    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => Runtime.Log.Info(LoadedLine);

    public void CreateAndLoadRewardedAd()
    {
    }
}
