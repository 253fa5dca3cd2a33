using System.Globalization;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Ads;

/// <summary>How the simulated ad network behaves. A new value applies to the next preload request.</summary>
public sealed record AdNetworkSettings
{
    /// <summary>False: the network answers no to every question and shows nothing.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>Share of preload requests that get an ad, 0 (never) to 1 (always).</summary>
    public float FillRate { get; init; } = 1f;

    /// <summary>
    /// Real-time seconds from a preload request to its answer. Real time, because a network does
    /// not wait for the game's clock: a paused game still receives its ad. The headless host's
    /// real clock is its fixed step, so headless runs repeat exactly.
    /// </summary>
    public float PreloadLatencySeconds { get; init; } = 0.5f;

    /// <summary>Real-time seconds an interstitial stays up before its close button works.</summary>
    public float CountdownSeconds { get; init; } = 5f;

    /// <summary>Seed of the fill draws, so a fill rate between 0 and 1 gives the same answers on every run.</summary>
    public int Seed { get; init; }

    /// <summary>Every preload fills after the latency.</summary>
    public static AdNetworkSettings Filling { get; } = new();

    /// <summary>Every preload is answered, after the latency, with no ad.</summary>
    public static AdNetworkSettings NeverFilling { get; } = new() { FillRate = 0f };

    /// <summary>The network is switched off.</summary>
    public static AdNetworkSettings Off { get; } = new() { Enabled = false };
}

/// <summary>
/// A simulated ad network, one per runtime: initialise, preload an interstitial for the default
/// placement, ask whether one is preloaded, show it. Nothing goes over a network; a preload is
/// answered after a set latency, filled at a set rate. A shown interstitial is a full-screen
/// overlay of the active scene (it goes with that scene) with a countdown and a close button; the
/// network never touches the time scale or the audio.
/// </summary>
public sealed class AdNetwork
{
    /// <summary>What <see cref="Shown"/> lists for a shown interstitial.</summary>
    public const string Interstitial = "interstitial";

    /// <summary>The placement used when a call names none.</summary>
    public const string DefaultPlacement = "DefaultInterstitial";


    private readonly EngineRuntime _runtime;
    private readonly List<string> _shown = new();
    private AdNetworkSettings _settings = AdNetworkSettings.Filling;
    private Random _fill;
    private PreloadState _state;
    private double _answerAt;
    private bool _willFill;
    private bool _announced;

    private AdNetwork(EngineRuntime runtime)
    {
        _runtime = runtime;
        _fill = new Random(_settings.Seed);
    }

    /// <summary>The network of the runtime, made on first use.</summary>
    public static AdNetwork For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetOrAdd(static r => new AdNetwork(r));
    }

    private enum PreloadState
    {
        None,
        Loading,
        Ready,
        NoFill,
    }

    public AdNetworkSettings Settings
    {
        get => _settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _settings = value;
            _fill = new Random(value.Seed);
        }
    }

    public bool IsInitialised { get; private set; }

    /// <summary>Preload requests the network has taken (a request while one is loading or ready is not taken).</summary>
    public int PreloadRequests { get; private set; }

    /// <summary>Times the game asked whether an interstitial is preloaded.</summary>
    public int ReadinessQuestions { get; private set; }

    /// <summary>The kinds of the ads shown so far, in order.</summary>
    public IReadOnlyList<string> Shown => _shown;

    /// <summary>The interstitial on screen, or null.</summary>
    public InterstitialAd? Showing { get; private set; }

    /// <summary>Raised with the ad's kind when an ad goes on screen.</summary>
    public event Action<string>? AdShown;

    /// <summary>Raised with the ad's kind when a shown ad leaves the screen (closed, or its scene unloaded).</summary>
    public event Action<string>? AdClosed;

    public void Initialise()
    {
        if (!_settings.Enabled)
        {
            if (!_announced)
                _runtime.Log.Info("Ad network is off: no ads are loaded or shown");
            _announced = true;
            return;
        }
        if (!_announced)
        {
            _runtime.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Ad network initialised (simulated): fill rate {_settings.FillRate:0.##}, preload latency {_settings.PreloadLatencySeconds:0.##} s"));
        }
        _announced = true;
        IsInitialised = true;
    }

    /// <summary>Asks for an interstitial for the default placement; it is answered after the latency.</summary>
    public void PreloadInterstitial()
    {
        if (!_settings.Enabled)
            return;
        if (!IsInitialised)
        {
            _runtime.Log.Warning("Ad network: preload asked for before the network was initialised; nothing is loaded");
            return;
        }
        Settle();
        if (_state is PreloadState.Loading or PreloadState.Ready)
            return;
        PreloadRequests++;
        _state = PreloadState.Loading;
        _answerAt = _runtime.Time.RealTime + Math.Max(0f, _settings.PreloadLatencySeconds);
        float rate = float.IsNaN(_settings.FillRate) ? 0f : Math.Clamp(_settings.FillRate, 0f, 1f);
        _willFill = rate >= 1f || (rate > 0f && _fill.NextDouble() < rate);
    }

    /// <summary>True when an interstitial for the default placement has arrived and not been shown yet.</summary>
    public bool IsInterstitialPreloaded()
    {
        if (!_settings.Enabled)
            return false;
        ReadinessQuestions++;
        Settle();
        return _state == PreloadState.Ready;
    }

    /// <summary>
    /// Shows the preloaded interstitial over the active scene; false (and nothing shown) when none
    /// is preloaded, one is already on screen, or there is no scene to show it in.
    /// </summary>
    public bool ShowInterstitial()
    {
        if (!_settings.Enabled)
            return false;
        Settle();
        if (_state != PreloadState.Ready || Showing != null)
            return false;
        var scene = _runtime.ActiveScene;
        if (scene == null || !scene.IsLoaded)
            return false;
        _state = PreloadState.None;
        Showing = InterstitialAd.Build(scene, this, _settings.CountdownSeconds);
        _shown.Add(Interstitial);
        AdShown?.Invoke(Interstitial);
        return true;
    }

    internal void OnInterstitialGone(InterstitialAd ad)
    {
        if (Showing != ad)
            return;
        Showing = null;
        AdClosed?.Invoke(Interstitial);
    }

    private void Settle()
    {
        if (_state == PreloadState.Loading && _runtime.Time.RealTime + 1e-6 >= _answerAt)
            _state = _willFill ? PreloadState.Ready : PreloadState.NoFill;
    }
}
