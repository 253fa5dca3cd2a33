using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// The world and level menu's interstitial: the SDK is initialised and asked for an ad when the
/// menu starts, and one second of game time into the visit the ad is shown if it has arrived by
/// then. An ad that is late is skipped for this visit; the next visit asks again.
/// </summary>
public sealed class LevelMenuAdScript : Component, IFrameStep
{
    /// <summary>Seconds of game time from the first frame to the show.</summary>
    public const float ShowDelay = 1.0f;

    /// <summary>The line written when an ad was shown.</summary>
    public const string ShownLine = "Interstitial video ad shown";

    private bool hasShownAdOneTime;

    protected override void OnStart()
    {
        AdSdk.Initialise(Runtime);
        AdSdk.PreloadInterstitial(Runtime);
    }

    public void OnFrame()
    {
        if (hasShownAdOneTime)
            return;
        hasShownAdOneTime = true;
        Invoke(ShowInterstitialVideoAd, ShowDelay);
    }

    public void ShowInterstitialVideoAd()
    {
        if (!AdSdk.IsInterstitialPreloaded(Runtime))
            return;
        AdSdk.ShowInterstitial(Runtime);
        Runtime.Log.Info(ShownLine);
    }
}
