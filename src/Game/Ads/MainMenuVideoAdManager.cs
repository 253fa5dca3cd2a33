using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>The main menu's video-ad placement: its show step is scheduled once per visit and shows nothing.</summary>
public sealed class MainMenuVideoAdManager : Component, IFrameStep
{
    /// <summary>Seconds of game time from the first frame to the show step.</summary>
    public const float ShowDelay = 2.0f;

    private bool hasShownAdOneTime;

    public void OnFrame()
    {
        if (hasShownAdOneTime)
            return;
        hasShownAdOneTime = true;
        Invoke(ShowMainMenuVideoAd, ShowDelay);
    }

    /// <summary>The front page is left free of video ads; the level menu carries the game's interstitial.</summary>
    public void ShowMainMenuVideoAd()
    {
    }
}
