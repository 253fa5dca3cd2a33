/*
 * Runs the game headless to check when ads come up on the level menu, what the won menu's
 * double-money button does, and when the main menu's cross-promotion card appears. Most tests
 * build an AdsFixture, open a scene and step it at 60 frames a second, then read the network's
 * counters, the log and the list of shown ads. The double-money tests use a MenusFixture and press
 * buttons instead. Time moves only when a test runs frames, so frame counts are exact. Open makes
 * the next frame the scene's first, while Leave spends one frame in the old scene before the load.
 */
using TwinFronts.Engine;
using TwinFronts.Kits.Ads;

namespace TwinFronts.Game.Tests;

public class LevelMenuAdTests
{
    private const int OneSecond = AdsFixture.FramesPerSecond;

    [Theory]
    [InlineData(1f)]
    // From a mission's end menu the clock is stopped; the level-selection view sets it going as the menu opens.
    [InlineData(0f)]
    public void The_level_menu_shows_its_interstitial_one_second_into_the_visit_without_pausing_or_muting(float scaleAtEntry)
    {
        var f = new AdsFixture();
        // Set before the scene opens, so the 0 case passes only if opening the menu puts the scale
        // back to 1, as the check below expects for both rows.
        f.Runtime.Time.Scale = scaleAtEntry;
        f.Open(SceneNames.LevelMenu);

        // Frames 1 to 60 must ask the network nothing; the 61st asks once and shows the ad, so
        // being one frame early or late fails.
        f.Host.RunFrames(OneSecond);
        Assert.False(f.InterstitialUp);
        Assert.Equal(0, f.Network.ReadinessQuestions);
        f.Host.RunFrame();

        Assert.True(f.InterstitialUp);
        Assert.Equal(1, f.ShownLines);
        Assert.Equal([AdNetwork.Interstitial], AdSdk.ShownAds(f.Runtime));
        Assert.Equal(1f, f.Runtime.Time.Scale);
        Assert.False(f.Runtime.Audio.Paused);

        // Ten more seconds would expose a repeat: the counters must stay at 1, and no routine may
        // be left waiting.
        f.Host.RunFrames(10 * OneSecond);
        Assert.Equal(1, f.Network.PreloadRequests);
        Assert.Equal(1, f.Network.ReadinessQuestions);
        Assert.Equal(0, f.Scene.FindComponent<LevelMenuAdScript>()!.RunningRoutineCount);
    }

    /// <summary>
    /// The request count is the total over both visits. With 1.5 s latency the question at one
    /// second gets a no, the ad lands half a second later, and the second visit uses it without a
    /// new request, so the total is 1. Without fill each visit requests again, giving 2.
    /// </summary>
    public static TheoryData<AdsMode, float, bool, int> LateOrMissingAds => new()
    {
        // SDK mode, preload latency (s), shown on the second visit, preload requests taken after it
        { AdsMode.NoFill, 0.5f, false, 2 },
        // The late ad arrives during the first visit and is kept for the next one.
        { AdsMode.Fill, 1.5f, true, 1 },
    };

    [Theory]
    [MemberData(nameof(LateOrMissingAds))]
    public void An_ad_not_there_at_one_second_is_skipped_without_a_retry_and_the_next_visit_tries_again(
        AdsMode mode, float latency, bool shownOnSecondVisit, int requests)
    {
        var f = new AdsFixture(mode, latency);
        f.Open(SceneNames.LevelMenu);

        // Eight seconds is well past both latencies, so a retry would show up as a second question
        // or as a late ad on screen.
        f.Host.RunFrames(8 * OneSecond);
        Assert.False(f.InterstitialUp);
        Assert.Equal(1, f.Network.PreloadRequests);
        Assert.Equal(1, f.Network.ReadinessQuestions);
        Assert.Equal(0, f.ShownLines);

        f.Leave(SceneNames.MainMenu);
        f.Host.RunFrames(10);
        // Leave's own frame still belongs to the main menu. The next 61 frames are therefore the
        // level menu's first to 61st, the last being the one that asks.
        f.Leave(SceneNames.LevelMenu);
        f.Host.RunFrames(OneSecond + 1);

        Assert.Equal(2, f.Network.ReadinessQuestions);
        Assert.Equal(requests, f.Network.PreloadRequests);
        Assert.Equal(shownOnSecondVisit, f.InterstitialUp);
        Assert.Equal(shownOnSecondVisit ? 1 : 0, f.ShownLines);
    }

    [Fact]
    public void Leaving_the_level_menu_within_the_second_cancels_the_show()
    {
        var f = new AdsFixture();
        f.Open(SceneNames.LevelMenu);
        // Fifty frames, ten short of the second; Leave then runs the 51st, at whose end the scene
        // goes.
        f.Host.RunFrames(OneSecond - 10);

        f.Leave(SceneNames.MainMenu);
        f.Host.RunFrames(3 * OneSecond);

        Assert.Equal(0, f.Network.ReadinessQuestions);
        Assert.False(f.InterstitialUp);
        // The list may hold the main menu's cross-promotion card by now, so the test looks for the
        // interstitial and not for an empty list.
        Assert.DoesNotContain(AdNetwork.Interstitial, AdSdk.ShownAds(f.Runtime));
        Assert.Equal(0, f.ShownLines);
        // The ad that arrived meanwhile waits for the next visit.
        Assert.True(f.Network.IsInterstitialPreloaded());
    }

    [Fact]
    public void With_the_clock_stopped_the_second_counts_only_from_when_it_runs_again()
    {
        var f = new AdsFixture();
        // A scene with nothing but the ad script, since the real level menu would set the stopped
        // clock going by itself.
        f.Runtime.RegisterScene("BareMenu", scene => scene.CreateObject("Ads").AddComponent<LevelMenuAdScript>());
        f.Runtime.Time.Scale = 0f;
        f.Open("BareMenu");

        f.Host.RunFrames(5 * OneSecond);
        Assert.False(f.InterstitialUp);
        f.Runtime.Time.Scale = 1f;
        // The ad comes on the 60th running frame, not the 61st as after a fresh opening, because
        // the visit's first frame has already passed with the clock stopped.
        f.Host.RunFrames(OneSecond - 1);
        Assert.False(f.InterstitialUp);
        f.Host.RunFrame();

        Assert.True(f.InterstitialUp);
        Assert.Equal(1, f.Network.ReadinessQuestions);
    }

    [Fact]
    public void With_the_sdk_off_the_level_menu_shows_nothing_and_asks_nothing_of_it()
    {
        var f = new AdsFixture(AdsMode.Off);
        f.Open(SceneNames.LevelMenu);

        f.Host.RunFrames(5 * OneSecond);

        Assert.False(f.InterstitialUp);
        Assert.Equal(0, f.Network.PreloadRequests);
        Assert.Empty(AdSdk.ShownAds(f.Runtime));
    }

    [Fact]
    public void The_player_closes_the_interstitial_after_its_countdown_and_is_back_in_the_level_menu()
    {
        var f = new AdsFixture();
        f.Open(SceneNames.LevelMenu);
        // The ad has to be up before its close button is looked up, as Control throws for a name
        // the scene does not hold.
        f.Host.RunFrames(OneSecond + 1);
        var close = f.Control<Button>(InterstitialAd.CloseButtonName);
        var world1 = f.Control<Button>("World1buttonPressed");

        // Under the ad the world cards take no clicks; a click there does nothing.
        ClickAt(f, world1.ScreenRect.Center);
        Assert.True(f.Scene.Find("MapPanal")!.ActiveSelf);
        Assert.False(close.IsOperable);

        // The cast drops any part of a frame, less than the two frames ClickAt has already run
        // under the ad.
        f.Host.RunFrames((int)(f.Network.Settings.CountdownSeconds * OneSecond));
        Assert.True(close.IsOperable);
        ClickAt(f, close.ScreenRect.Center);

        Assert.False(f.InterstitialUp);
        Assert.Equal(SceneNames.LevelMenu, f.Runtime.ActiveSceneName);
        Assert.True(world1.IsOperable);
    }

    /// <summary>A mouse click as the player makes it: pressed in one frame, let go in the next.</summary>
    private static void ClickAt(AdsFixture f, System.Numerics.Vector2 at)
    {
        // Goes by screen position, unlike Ui.Press, which is handed the button. What lies on top
        // at that point therefore decides who gets the click, and that is what the test needs to
        // see.
        f.Runtime.Input.PointerPosition = at;
        f.Runtime.Input.TapMouseButton(MouseButton.Left);
        f.Host.RunFrames(2);
    }
}

public class DoubleMoneyTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void Each_press_of_the_double_money_button_writes_one_line_and_the_money_stays(int presses)
    {
        var f = new MenusFixture();
        f.ShowWonMenu();
        // Set once the menu is up, so nothing done on opening it can alter the figures compared
        // below. Paying the 210 out again would show as 1444.
        Variables.Of(f.Runtime).PlayerMoney = 1234;
        Variables.Of(f.Runtime).PlayerMoneyGained = 210;
        var button = f.Runtime.ActiveScene!.Find(nameof(DoubleRewardVideoAds.Show2xRewardedAd))!.GetComponent<Button>()!;
        // Read before the first press, because the press replaces the label.
        string offer = button.Label;

        for (int i = 0; i < presses; i++)
        {
            f.Runtime.Ui.Press(button);
            f.Host.RunFrame();
        }

        Assert.Equal(presses, f.Runtime.Log.Count(LogLevel.Info, "Rewarded ad is not ready yet"));
        Assert.Equal(1234, Variables.Of(f.Runtime).PlayerMoney);
        Assert.Equal(210, Variables.Of(f.Runtime).PlayerMoneyGained);
        Assert.True(f.Manager.WonMenu.ActiveSelf);
        Assert.Same(button.Object, button.GetComponent<DoubleRewardVideoAds>()!.DoubleMoneyButton);
        // The player sees the press was heard and why nothing came of it.
        Assert.NotEqual(offer, button.Label);
        Assert.Equal(DoubleRewardVideoAds.NotReadyLabel, button.Label);
    }

    [Fact]
    public void The_double_money_button_lies_on_screen_below_the_won_menu_and_clear_of_its_buttons()
    {
        var f = new MenusFixture();
        f.ShowWonMenu();
        var won = f.Manager.WonMenu;
        var offer = won.FindChild(nameof(DoubleRewardVideoAds.Show2xRewardedAd))!.GetComponent<Button>()!.ScreenRect;
        var panel = won.FindChild("Panel")!.GetComponent<Image>()!.ScreenRect;

        // Y grows downwards, so below means at or past the panel's lower edge; touching edges
        // pass.
        Assert.True(offer.Y >= panel.Y + panel.Height, "the offer overlaps the won menu's panel");
        Assert.True(offer.X >= 0 && offer.Y + offer.Height <= UiSystem.ReferenceHeight && offer.X + offer.Width <= UiSystem.ReferenceWidth);
    }

    [Fact]
    public void The_rewarded_ad_notification_writes_its_line_only()
    {
        var f = new MenusFixture();
        f.ShowWonMenu();
        Variables.Of(f.Runtime).PlayerMoney = 77;
        var ads = f.Runtime.ActiveScene!.FindComponent<DoubleRewardVideoAds>()!;

        // Both calls share one count, so a load that led back to the handler would make it 2.
        ads.HandleRewardedAdLoaded(this, EventArgs.Empty);
        ads.CreateAndLoadRewardedAd();

        Assert.Equal(1, f.Runtime.Log.Count(LogLevel.Info, "HandleRewardedAdLoaded event received"));
        Assert.Equal(77, Variables.Of(f.Runtime).PlayerMoney);
    }
}

public class CrossPromotionTests
{
    private const int HalfASecond = AdsFixture.FramesPerSecond / 2;

    /// <summary>
    /// Looked up afresh on each call, since a reload replaces the scene. Find returns the object
    /// while it is inactive too, which lets the tests ask before the card is up.
    /// </summary>
    private static SceneObject Card(AdsFixture f) => f.Scene.Find(CrossPromotionPanel.AdPanelName)!;

    [Fact]
    public void The_card_comes_half_a_second_into_every_visit_even_after_the_player_closed_it()
    {
        var f = new AdsFixture();
        f.Open(SceneNames.MainMenu);

        // Both visits must give the same count: 30 frames without the card, then the card on the
        // 31st. The frame run after the reload finishes the old visit, so it is not part of the
        // next 30.
        for (int visit = 1; visit <= 2; visit++)
        {
            f.Host.RunFrames(HalfASecond);
            Assert.False(Card(f).ActiveInScene);
            f.Host.RunFrame();
            Assert.True(Card(f).ActiveInScene);

            f.Runtime.Ui.Press(f.Control<Button>(CrossPromotionPanel.CloseButtonPressedName));
            // Ninety frames after closing, the card must still be down: it returns with a new
            // visit, not within the same one.
            f.Host.RunFrames(3 * HalfASecond);
            Assert.False(Card(f).ActiveInScene);

            f.Runtime.ReloadActiveScene();
            f.Host.RunFrame();
        }
        Assert.Equal([AdSdk.CrossPromotion, AdSdk.CrossPromotion], AdSdk.ShownAds(f.Runtime));
    }

    [Theory]
    [InlineData(nameof(CrossPromotionPanel.GameButtonPress), GameInfo.PromotedGameUrl)]
    [InlineData(nameof(CrossPromotionPanel.GameButtonPress1), GameInfo.PromotedGameUrl1)]
    public void A_game_button_opens_its_store_page_and_leaves_the_card_up(string button, string url)
    {
        var f = new AdsFixture();
        f.Open(SceneNames.MainMenu);
        f.Host.RunFrames(HalfASecond + 1);

        f.Runtime.Ui.Press(f.Control<Button>(button));
        f.Host.RunFrames(10);

        // A single entry shows that one press opens one page, and that the other game's page stays
        // shut.
        Assert.Equal([url], f.Runtime.Web.Opened);
        Assert.True(Card(f).ActiveInScene);
    }

    [Fact]
    public void The_card_covers_none_of_the_front_page_controls()
    {
        var f = new AdsFixture();
        f.Open(SceneNames.MainMenu);
        f.Host.RunFrames(HalfASecond + 1);
        var card = Card(f);
        var cardRect = card.GetComponent<Image>()!.ScreenRect;

        var widgets = new List<Widget>();
        f.Runtime.Ui.CollectWidgets(widgets);
        // Keeps the controls a player can use now and leaves out the card's own, such as its close
        // button, which would otherwise count as covered by the card.
        var others = widgets.OfType<Selectable>().Where(s => s.IsOperable && s.Object.GetComponentInParent<Image>()?.Object != card && !IsWithin(s.Object, card)).ToList();

        // An empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(others);
        foreach (var s in others)
        {
            var r = s.ScreenRect;
            // The comparisons are strict, so rectangles that only share an edge do not overlap: a
            // control ending at 100 is clear of a card starting at 100.
            bool overlaps = r.X < cardRect.X + cardRect.Width && cardRect.X < r.X + r.Width && r.Y < cardRect.Y + cardRect.Height && cardRect.Y < r.Y + r.Height;
            Assert.False(overlaps, $"the cross-promotion card covers \"{s.Object.Name}\"");
        }
        Assert.True(cardRect.X >= 0 && cardRect.Y >= 0 && cardRect.X + cardRect.Width <= UiSystem.ReferenceWidth && cardRect.Y + cardRect.Height <= UiSystem.ReferenceHeight);
    }

    private static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        // Starts at the object itself, so the card counts as within itself, and ends at the root,
        // whose parent is null.
        for (var p = o; p != null; p = p.Parent)
        {
            if (p == ancestor)
                return true;
        }
        return false;
    }

    [Fact]
    public void The_main_menu_video_placement_is_scheduled_once_a_visit_and_shows_no_ad()
    {
        var f = new AdsFixture();
        f.Open(SceneNames.MainMenu);
        var placement = f.Scene.FindComponent<MainMenuVideoAdManager>()!;

        f.Host.RunFrame();
        // One frame is enough to start the wait. Four seconds later it must have ended without a
        // question to the network.
        Assert.Equal(1, placement.RunningRoutineCount);
        f.Host.RunFrames(4 * AdsFixture.FramesPerSecond);

        Assert.Equal(0, placement.RunningRoutineCount);
        Assert.Equal(0, f.Network.ReadinessQuestions);
        Assert.False(f.InterstitialUp);
        Assert.DoesNotContain(AdNetwork.Interstitial, AdSdk.ShownAds(f.Runtime));
    }
}
