/*
 * Checks how the ad network loads, shows and closes interstitials, on a headless runtime whose
 * frames stand for time. Network gives a test an initialised network in an empty scene, and
 * ShowOne goes on from there to an ad on the screen. A test then asks for a preload, runs frames
 * until the latency is over, shows the ad, runs its countdown and closes it. Results are read from
 * the network, from the ad object and from the runtime's scene, clock, audio and log.
 */
using TwinFronts.Engine;
using TwinFronts.Kits.Ads;
using TwinFronts.Testing;

namespace TwinFronts.Kits.Tests;

public class AdNetworkTests
{
    private const int FramesPerSecond = 60;

    /// <summary>A runtime in an empty scene, with a network set up as given and initialised.</summary>
    private static (EngineRuntime Runtime, HeadlessHost Host, AdNetwork Ads) Network(AdNetworkSettings settings)
    {
        var runtime = new EngineRuntime(new EngineOptions { Seed = 5 });
        runtime.RegisterScene("Menu", s => s.CreateObject("Menu"));
        runtime.RegisterScene("Elsewhere", s => s.CreateObject("Elsewhere"));
        runtime.LoadSceneNow("Menu");
        var ads = AdNetwork.For(runtime);
        // Settings go in before Initialise, so the network starts with the ones under test.
        ads.Settings = settings;
        ads.Initialise();
        return (runtime, new HeadlessHost(runtime), ads);
    }

    /// <summary>
    /// Leaves an ad on screen with its countdown still to run. The host used here is dropped;
    /// callers make a new one on the ad's runtime and carry on from the same state.
    /// </summary>
    private static InterstitialAd ShowOne(AdNetworkSettings? settings = null)
    {
        var (_, host, ads) = Network(settings ?? AdNetworkSettings.Filling);
        ads.PreloadInterstitial();
        host.RunSeconds(ads.Settings.PreloadLatencySeconds);
        Assert.True(ads.ShowInterstitial());
        return ads.Showing!;
    }

    /// <summary>
    /// At 60 frames a second, 0.5 s is 30 frames, so frame 29 is too early and frame 30 is enough;
    /// 2 s would need 120, so 119 is too early. With no latency the ad is ready before a frame has
    /// run. With a fill rate of 0 even ten seconds of waiting bring nothing.
    /// </summary>
    [Theory]
    // fill rate, latency (s), frames waited after the request, preloaded then
    [InlineData(1f, 0.5f, 29, false)]
    [InlineData(1f, 0.5f, 30, true)]
    [InlineData(1f, 0f, 0, true)]
    [InlineData(1f, 2f, 119, false)]
    [InlineData(0f, 0.5f, 600, false)]
    public void A_preload_is_answered_after_its_latency_and_fills_at_the_fill_rate(float fillRate, float latency, int frames, bool preloaded)
    {
        var (_, host, ads) = Network(new AdNetworkSettings { FillRate = fillRate, PreloadLatencySeconds = latency });

        ads.PreloadInterstitial();
        host.RunFrames(frames);

        Assert.Equal(preloaded, ads.IsInterstitialPreloaded());
        // Showing must agree with the preload answer, and Shown must list the ad only when it
        // really came up.
        Assert.Equal(preloaded, ads.ShowInterstitial());
        Assert.Equal(preloaded ? [AdNetwork.Interstitial] : Array.Empty<string>(), ads.Shown);
    }

    [Fact]
    public void The_latency_runs_on_real_time_so_a_paused_game_still_receives_its_ad()
    {
        var (runtime, host, ads) = Network(AdNetworkSettings.Filling);
        // Stopped before the request, so the whole wait passes while game time stands still.
        runtime.Time.Scale = 0f;

        ads.PreloadInterstitial();
        host.RunSeconds(0.5f);

        Assert.True(ads.IsInterstitialPreloaded());
    }

    [Fact]
    public void A_fill_rate_between_none_and_all_gives_both_answers_and_the_same_ones_for_the_same_seed()
    {
        // Each call builds its own runtime and network, so the answers depend on the seed alone
        // and two calls with 11 can be compared.
        List<bool> Answers(int seed)
        {
            var (_, host, ads) = Network(new AdNetworkSettings { FillRate = 0.5f, PreloadLatencySeconds = 0f, Seed = seed });
            var answers = new List<bool>();
            for (int i = 0; i < 40; i++)
            {
                // With zero latency one frame is enough to settle each request.
                ads.PreloadInterstitial();
                host.RunFrame();
                bool filled = ads.IsInterstitialPreloaded();
                answers.Add(filled);
                // A filled ad is used up by showing it; an empty answer makes room for the next request.
                if (filled)
                {
                    Assert.True(ads.ShowInterstitial());
                    // The close button does nothing before the countdown is over, and the frame
                    // after the press carries out the closing. Without both steps the old ad would
                    // still be up at the next request.
                    host.RunSeconds(ads.Settings.CountdownSeconds);
                    host.Runtime.Ui.Press(ads.Showing!.CloseButton);
                    host.RunFrame();
                }
            }
            return answers;
        }

        var first = Answers(11);
        // At a rate of one half, 40 equal answers in a row would be a chance of about 2 in a
        // million million, and the fixed seed makes the outcome the same on every run.
        Assert.Contains(true, first);
        Assert.Contains(false, first);
        Assert.Equal(first, Answers(11));
    }

    [Fact]
    public void A_request_while_one_is_loading_or_ready_is_not_taken_and_a_shown_ad_is_used_up()
    {
        var (_, host, ads) = Network(AdNetworkSettings.Filling);

        // The second request comes while the first is loading and the third, a second later, while
        // the ad is ready. Only the first is counted.
        ads.PreloadInterstitial();
        ads.PreloadInterstitial();
        host.RunSeconds(1f);
        ads.PreloadInterstitial();
        Assert.Equal(1, ads.PreloadRequests);

        Assert.True(ads.ShowInterstitial());
        // Showing empties the slot at once, so a second show fails although the first ad is still
        // on the screen.
        Assert.False(ads.IsInterstitialPreloaded());
        Assert.False(ads.ShowInterstitial());
    }

    [Fact]
    public void A_preload_before_initialising_loads_nothing_and_says_so()
    {
        // Built by hand, since Network would already have called Initialise.
        var runtime = new EngineRuntime(new EngineOptions());
        runtime.RegisterScene("Menu", _ => { });
        runtime.LoadSceneNow("Menu");
        var host = new HeadlessHost(runtime);
        var ads = AdNetwork.For(runtime);

        ads.PreloadInterstitial();
        host.RunSeconds(2f);

        // The early request is dropped, not kept for later: two seconds on there is no ad, the
        // counter is still 0, and the log holds a warning.
        Assert.False(ads.IsInterstitialPreloaded());
        Assert.Equal(0, ads.PreloadRequests);
        Assert.Contains(runtime.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("before the network was initialised", StringComparison.Ordinal));
    }

    [Fact]
    public void A_network_switched_off_answers_no_and_shows_nothing()
    {
        var (runtime, host, ads) = Network(AdNetworkSettings.Off);

        ads.PreloadInterstitial();
        host.RunSeconds(2f);

        // Initialise was called here too, so it is the settings that stop the request before it is
        // counted, and no ad canvas is left in the scene.
        Assert.False(ads.IsInterstitialPreloaded());
        Assert.False(ads.ShowInterstitial());
        Assert.Null(ads.Showing);
        Assert.Null(runtime.ActiveScene!.Find(InterstitialAd.CanvasName));
        Assert.Equal(0, ads.PreloadRequests);
    }

    [Fact]
    public void Each_runtime_has_its_own_network()
    {
        var (first, _, firstAds) = Network(AdNetworkSettings.Off);
        var (second, _, secondAds) = Network(AdNetworkSettings.Filling);

        // For hands back the same network on later calls for one runtime. Both settings are read
        // after both networks exist, so state shared between them would show up here.
        Assert.Same(firstAds, AdNetwork.For(first));
        Assert.NotSame(firstAds, secondAds);
        Assert.False(AdNetwork.For(first).Settings.Enabled);
        Assert.True(AdNetwork.For(second).Settings.Enabled);
    }

    [Fact]
    public void The_interstitial_covers_every_canvas_and_takes_the_input()
    {
        var ad = ShowOne();

        var canvas = ad.Object.GetComponent<Canvas>()!;
        Assert.Equal(InterstitialAd.CanvasName, ad.Object.Name);
        // A high sort order puts the ad over the game's canvases, and blocking the input below
        // keeps presses from reaching them.
        Assert.True(canvas.BlocksInputBelow);
        Assert.True(canvas.SortOrder >= 1000);
        var backdrop = ad.Object.FindChild("AdBackdrop")!.GetComponent<Image>()!;
        // The backdrop fills the whole reference screen and is fully opaque, so nothing of the
        // game shows through.
        Assert.Equal(new RectF(0, 0, UiSystem.ReferenceWidth, UiSystem.ReferenceHeight), backdrop.ScreenRect);
        Assert.Equal(1f, backdrop.Color.A);
    }

    [Fact]
    public void The_countdown_shows_the_seconds_left_and_the_close_button_works_only_once_it_has_run_out()
    {
        var ad = ShowOne(new AdNetworkSettings { CountdownSeconds = 3f });
        var runtime = ad.Runtime;
        var host = new HeadlessHost(runtime);
        var seen = new List<string>();

        // Runs 180 frames, which is the whole 3 s. Each pass looks at the ad and presses the
        // button before its frame runs, so the last check is made with one frame still to go.
        for (int frame = 0; frame < 3 * FramesPerSecond; frame++)
        {
            // Notes the text only when it changes, which turns 180 readings into the few different
            // ones.
            if (seen.Count == 0 || seen[^1] != ad.Countdown.Value)
                seen.Add(ad.Countdown.Value);
            Assert.False(ad.CloseButton.IsOperable);
            runtime.Ui.Press(ad.CloseButton);
            host.RunFrame();
        }

        // The seconds left are rounded up: the text starts at 3 and never says 0 while the button
        // is locked.
        Assert.Equal(["You can close this ad in 3", "You can close this ad in 2", "You can close this ad in 1"], seen);
        Assert.True(ad.CanClose);
        Assert.Equal(string.Empty, ad.Countdown.Value);
        Assert.Equal(1f, ad.Progress.FillAmount);
        Assert.Equal(InterstitialAd.CloseButtonName, ad.CloseButton.Object.Name);
        // The presses made during the countdown were ignored, not saved up, so the ad is still
        // there when the button comes free.
        Assert.False(ad.IsDestroyed);
    }

    [Fact]
    public void Closing_takes_the_ad_off_the_screen_and_the_game_was_neither_paused_nor_muted()
    {
        var (runtime, host, ads) = Network(AdNetworkSettings.Filling);
        var closed = new List<string>();
        ads.AdClosed += closed.Add;
        ads.PreloadInterstitial();
        host.RunSeconds(0.5f);
        // Taken just before the ad is shown, so that the check below measures only the time the ad
        // was up.
        double gameTimeBefore = runtime.Time.GameTime;

        ads.ShowInterstitial();
        var ad = ads.Showing!;
        host.RunSeconds(ads.Settings.CountdownSeconds);
        Assert.Equal(1f, runtime.Time.Scale);
        Assert.False(runtime.Audio.Paused);
        // Game time has moved on by the full countdown, which proves the game ran on under the ad.
        // Three decimals leave room for the rounding of many small frame steps.
        Assert.Equal(gameTimeBefore + ads.Settings.CountdownSeconds, runtime.Time.GameTime, 3);

        runtime.Ui.Press(ad.CloseButton);
        host.RunFrame();

        Assert.True(ad.IsDestroyed);
        Assert.Null(ads.Showing);
        Assert.Null(runtime.ActiveScene!.Find(InterstitialAd.CanvasName));
        // The event carries the name of the ad kind, and is raised once for one closing.
        Assert.Equal([AdNetwork.Interstitial], closed);
    }

    /// <summary>
    /// Each row names either a key or a pad button and leaves the other null; Back uses whichever
    /// is set.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape, null)]
    [InlineData(null, PadButton.Start)]
    [InlineData(null, PadButton.East)]
    public void The_back_keys_close_the_ad_once_its_countdown_has_run_and_not_before(Key? key, PadButton? pad)
    {
        var ad = ShowOne(new AdNetworkSettings { CountdownSeconds = 2f });
        var host = new HeadlessHost(ad.Runtime);
        void Back()
        {
            if (key is { } k)
                host.Tap(k);
            else
                host.TapPad(pad!.Value);
            host.RunFrame();
        }

        // The first try comes halfway through the 2 s countdown and must do nothing; the second
        // comes after all of it has run.
        host.RunSeconds(1f);
        Back();
        Assert.False(ad.IsDestroyed);

        host.RunSeconds(1f);
        Back();
        Assert.True(ad.IsDestroyed);
    }

    [Fact]
    public void The_countdown_runs_on_real_time_at_time_scale_zero()
    {
        var ad = ShowOne();
        var host = new HeadlessHost(ad.Runtime);
        ad.Runtime.Time.Scale = 0f;

        host.RunSeconds(5f);

        Assert.True(ad.CloseButton.IsOperable);
        // The ad must also leave the scale as the game set it, so a paused game stays paused.
        Assert.Equal(0f, ad.Runtime.Time.Scale);
    }

    [Fact]
    public void An_interstitial_goes_with_its_scene_and_the_next_can_be_shown_in_the_new_one()
    {
        var (runtime, host, ads) = Network(AdNetworkSettings.Filling);
        var closed = 0;
        ads.AdClosed += _ => closed++;
        ads.PreloadInterstitial();
        host.RunSeconds(0.5f);
        ads.ShowInterstitial();

        // Takes effect in the next frame, unlike LoadSceneNow. The old scene takes the ad with it,
        // and that still counts as one closing.
        runtime.LoadScene("Elsewhere");
        host.RunFrame();
        Assert.Null(ads.Showing);
        Assert.Equal(1, closed);

        // The network belongs to the runtime and not to the scene, so it takes requests again
        // without a new Initialise.
        ads.PreloadInterstitial();
        host.RunSeconds(0.5f);
        Assert.True(ads.ShowInterstitial());
        Assert.Same(runtime.ActiveScene, ads.Showing!.Object.Scene);
    }
}
