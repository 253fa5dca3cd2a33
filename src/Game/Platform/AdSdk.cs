using TwinFronts.Engine;
using TwinFronts.Kits.Ads;

namespace TwinFronts.Game;

/// <summary>How the ad SDK behaves in a run: every preload fills, none does, or the SDK is off.</summary>
public enum AdsMode
{
    Fill,
    NoFill,
    Off,
}

/// <summary>
/// The game's one way to the ad SDK (the kits' simulated ad network), and the record of the ads
/// the player was shown in a run: the SDK's interstitials and the game's own cross-promotion.
/// Everything is kept with the runtime it is asked of.
/// </summary>
public static class AdSdk
{
    /// <summary>What <see cref="ShownAds"/> lists for the cross-promotion panel.</summary>
    public const string CrossPromotion = "cross-promotion";


    private sealed class AdRecord
    {
        public readonly List<string> Shown = new();
        public AdsMode Mode = AdsMode.Fill;
    }

    private static AdRecord RecordOf(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetOrAdd(static _ => new AdRecord());
    }

    /// <summary>Sets how the SDK of the runtime answers; the start-up does this once per run.</summary>
    public static void Configure(EngineRuntime runtime, AdsMode mode)
    {
        RecordOf(runtime).Mode = mode;
        AdNetwork.For(runtime).Settings = mode switch
        {
            AdsMode.Fill => AdNetworkSettings.Filling,
            AdsMode.NoFill => AdNetworkSettings.NeverFilling,
            AdsMode.Off => AdNetworkSettings.Off,
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown ads mode"),
        };
    }

    public static AdsMode ModeOf(EngineRuntime runtime) => RecordOf(runtime).Mode;

    /// <summary>The kinds of the ads shown in the runtime so far, in order ("interstitial", "cross-promotion").</summary>
    public static IReadOnlyList<string> ShownAds(EngineRuntime runtime) => RecordOf(runtime).Shown;

    public static void Initialise(EngineRuntime runtime) => AdNetwork.For(runtime).Initialise();

    /// <summary>Asks for an interstitial for the default placement.</summary>
    public static void PreloadInterstitial(EngineRuntime runtime) => AdNetwork.For(runtime).PreloadInterstitial();

    public static bool IsInterstitialPreloaded(EngineRuntime runtime) => AdNetwork.For(runtime).IsInterstitialPreloaded();

    /// <summary>Shows the preloaded interstitial for the default placement; false when nothing was shown.</summary>
    public static bool ShowInterstitial(EngineRuntime runtime)
    {
        if (!AdNetwork.For(runtime).ShowInterstitial())
            return false;
        RecordOf(runtime).Shown.Add(AdNetwork.Interstitial);
        return true;
    }

    /// <summary>Notes an ad the game showed itself, such as the cross-promotion panel.</summary>
    public static void RecordShown(EngineRuntime runtime, string kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        RecordOf(runtime).Shown.Add(kind);
    }
}
