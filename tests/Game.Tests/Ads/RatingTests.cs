/*
 * Drives the rating panel on a canvas of its own and checks that the stored rating, the animator's
 * state and the stars' fills agree. Pressing the opener shows the panel and plays a move into the
 * start rating. SetRating, called directly or through a star's button, then plays the state named
 * after the new and the old rating. It changes StartupRating at once, while the stars follow only
 * as frames run, so tests compare values before and after Settle. PlayCount includes the opening
 * move, so an opened panel with a valid rating starts at 1. The last tests cover the link buttons.
 */
using TwinFronts.Engine;

namespace TwinFronts.Game.Tests;

/// <summary>The game's rating panel alone on a canvas, opened by a button as the main menu does.</summary>
internal sealed class RatingFixture
{
    public RatingFixture(int startupRating = 1, bool open = true)
    {
        Runtime = new EngineRuntime(new EngineOptions { Seed = 5 });
        Host = new HeadlessHost(Runtime);
        // The builder runs inside LoadSceneNow below, so Opener and Panel are null until then and
        // set by the time the constructor returns.
        Runtime.RegisterScene("Rating", scene => UiNode.Canvas(scene, "Canvas", canvas =>
        {
            Opener = canvas.Button(nameof(RatingPanel.OpenRatingPanel), "Rate us", at: (20, 20), size: (160, 50), look: UiStyle.Control);
            Panel = RatingPanel.AddTo(canvas, Opener);
            // Has to be in place before the opener is pressed, since the opening move is chosen
            // from it.
            Panel.RatingSystem.StartupRating = startupRating;
        }));
        Runtime.LoadSceneNow("Rating");
        if (open)
        {
            Runtime.Ui.Press(Opener);
            // The opening move is played in this frame, not by the press itself.
            Host.RunFrame();
        }
    }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public Button Opener { get; private set; } = null!;

    public RatingPanel Panel { get; private set; } = null!;

    public RatingSystem Rating => Panel.RatingSystem;

    public Animator Animator => Rating.RatingAnimator;

    /// <summary>How many stars a player reads as lit now.</summary>
    public int Lit => Panel.Stars.Count(s => s.Lit);

    public float[] Fills => Panel.Stars.Select(s => s.Fill).ToArray();

    /// <summary>
    /// One second has to outlast a whole state, or the tests would read stars still on their way.
    /// </summary>
    public void Settle() => Host.RunSeconds(1f);

    public Button Find(string name) => Runtime.ActiveScene!.Find(name)!.GetComponent<Button>()!;
}

public class RatingTests
{
    /// <summary>
    /// The opening plays a move, so the stars first show its old side: a start rating of 3 plays
    /// Rating3_f1 with one star lit and has three lit once settled.
    /// </summary>
    [Theory]
    [InlineData(1, "Rating1_f5", 5)] // one star is reached from five, never from one to one
    [InlineData(2, "Rating2_f1", 1)]
    [InlineData(3, "Rating3_f1", 1)]
    [InlineData(4, "Rating4_f1", 1)]
    [InlineData(5, "Rating5_f1", 1)]
    public void The_start_plays_the_state_of_the_start_rating(int startupRating, string state, int litFirst)
    {
        var f = new RatingFixture(startupRating, open: false);
        Assert.Equal(0, f.Animator.PlayCount);

        f.Runtime.Ui.Press(f.Opener);
        f.Host.RunFrame();
        Assert.Equal(state, f.Animator.LastPlayed);
        Assert.Equal(1, f.Animator.PlayCount);
        Assert.Equal(litFirst, f.Lit);
        f.Settle();
        Assert.Equal(startupRating, f.Lit);
        Assert.Equal(startupRating, f.Rating.StartupRating);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(-1)]
    public void A_start_rating_out_of_range_shows_no_animation_and_every_press_is_ignored(int startupRating)
    {
        var f = new RatingFixture(startupRating);
        f.Settle();
        // Each star is tried both ways, by its button and by a direct call. The twenty states join
        // only ratings 1 to 5, so none leads away from 0, 6 or -1, and the stored value stays as
        // it was.
        for (int star = 1; star <= 5; star++)
        {
            f.Runtime.Ui.Press(f.Panel.StarButtons[star - 1]);
            f.Rating.SetRating(star);
        }
        f.Settle();
        Assert.Equal(0, f.Animator.PlayCount);
        Assert.Null(f.Animator.LastPlayed);
        Assert.Equal(startupRating, f.Rating.StartupRating);
        Assert.Equal(0, f.Lit);
    }

    [Fact]
    public void Pressing_star_4_twice_moves_there_once()
    {
        var f = new RatingFixture();
        f.Settle();
        var star4 = f.Find("Star4.setRating");

        f.Runtime.Ui.Press(star4);
        Assert.Equal("Rating4_f1", f.Animator.LastPlayed);
        // The opening move and this one.
        Assert.Equal(2, f.Animator.PlayCount);
        Assert.Equal(4, f.Rating.StartupRating);
        f.Settle();
        Assert.Equal(4, f.Lit);

        // The rating is already 4 and no state leads from 4 to 4, so the count stays at 2.
        f.Runtime.Ui.Press(star4);
        Assert.Equal(2, f.Animator.PlayCount);
        Assert.False(f.Animator.IsPlaying);
        Assert.Equal(4, f.Lit);
    }

    [Theory]
    [InlineData(2.5f)]
    [InlineData(0f)]
    [InlineData(6f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(1.0000001f)] // the next float above 1 is not star 1
    [InlineData(4.9999995f)]
    public void A_value_that_is_not_exactly_a_star_does_nothing(float value)
    {
        // Starting from 3 makes rounding or clamping visible: 4.9999995 taken as 5, or -3 taken as
        // 1, would add a second play and change the rating.
        var f = new RatingFixture(3);
        f.Settle();
        f.Rating.SetRating(value);
        Assert.Equal(1, f.Animator.PlayCount);
        Assert.Equal(3, f.Rating.StartupRating);
        Assert.Equal(3, f.Lit);
    }

    /// <summary>
    /// Pairs are in the order of the state names, new rating first: (1, 2) stands for Rating1_f2.
    /// Five times five less the five pairs that stay put gives 20.
    /// </summary>
    public static TheoryData<int, int> EveryMove()
    {
        var data = new TheoryData<int, int>();
        for (int to = 1; to <= 5; to++)
        {
            for (int from = 1; from <= 5; from++)
            {
                if (to != from)
                    data.Add(to, from);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryMove))]
    public void Every_move_plays_its_named_state_which_draws_the_stars_from_the_old_rating_to_the_new_one_by_one(int to, int from)
    {
        var f = new RatingFixture(from);
        f.Settle();
        Assert.Equal(from, f.Lit);

        f.Rating.SetRating(to);
        Assert.Equal($"Rating{to}_f{from}", f.Animator.LastPlayed);
        // No frame has run since the call, so the stars still show the old rating while
        // StartupRating already holds the new one.
        Assert.Equal(from, f.Lit);
        Assert.Equal(to, f.Rating.StartupRating);

        // Half-way the stars are on their way: some part filled or popped, the nearer stars further along.
        f.Host.RunSeconds(RatingAnimations.StarSeconds / 2);
        Assert.Contains(f.Panel.Stars, s => s.Fill is > 0f and < 1f || s.Scale != 1f);
        var fills = f.Fills;
        // Fills count from zero, so the stars that change are fills[low] to fills[high - 1].
        // Between 2 and 5 these are stars 3 to 5. Going up, star 3 fills first; going down, star 5
        // empties first; either way fills[2] is above fills[4] on the way. A move of one star has
        // no order to check.
        int low = Math.Min(to, from), high = Math.Max(to, from);
        if (high - low > 1)
        {
            if (to > from)
                Assert.True(fills[low] > fills[high - 1], $"star {low + 1} should fill before star {high}: {string.Join(", ", fills)}");
            else
                Assert.True(fills[low] > fills[high - 1], $"star {high} should empty before star {low + 1}: {string.Join(", ", fills)}");
        }

        f.Host.RunSeconds(RatingAnimations.StateSeconds);
        Assert.False(f.Animator.IsPlaying);
        // Compared exactly: the end of a state must land on 1 or 0, with no fraction left over.
        Assert.Equal(Enumerable.Range(1, 5).Select(k => k <= to ? 1f : 0f), f.Fills);
        Assert.All(f.Panel.Stars, s => Assert.Equal(1f, s.Scale));
    }

    [Fact]
    public void The_widget_has_exactly_the_twenty_moves_and_they_run_while_the_game_is_frozen()
    {
        var f = new RatingFixture();
        var expected = EveryMove().Select(row => $"Rating{row.Data.Item1}_f{row.Data.Item2}");
        // Both sides are sorted, so the order does not matter, but a missing or extra state fails.
        Assert.Equal(expected.Order(), f.Animator.StateNames.Order());

        f.Settle();
        // A move that followed the game clock would never advance at scale 0, and the stars would
        // stay at 1.
        f.Runtime.Time.Scale = 0f;
        f.Rating.SetRating(5);
        f.Host.RunSeconds(RatingAnimations.StateSeconds + 0.05f);
        Assert.Equal(5, f.Lit);
    }

    [Fact]
    public void A_press_in_the_middle_of_a_move_starts_the_next_one_from_the_pressed_rating()
    {
        var f = new RatingFixture();
        f.Settle();
        f.Rating.SetRating(5);
        f.Host.RunFrames(3);
        // Three frames into the move to 5 the stars are not there yet, but the old side of the
        // next state is the rating pressed, 5, and not what the stars show.
        f.Rating.SetRating(2);
        Assert.Equal("Rating2_f5", f.Animator.LastPlayed);
        f.Settle();
        Assert.Equal(new[] { 1f, 1f, 0f, 0f, 0f }, f.Fills);
    }

    [Fact]
    public void The_panel_opens_closes_and_thanks_the_player_once_a_star_is_pressed()
    {
        var f = new RatingFixture(open: false);
        Assert.False(f.Panel.Object.ActiveInScene);

        f.Runtime.Ui.Press(f.Opener);
        Assert.True(f.Panel.Object.ActiveInScene);
        Assert.False(f.Panel.ThankYouText.Object.ActiveInScene);

        f.Runtime.Ui.Press(f.Find("Star3.setRating"));
        Assert.True(f.Panel.ThankYouText.Object.ActiveInScene);
        Assert.Equal(RatingPanel.ThankYou, f.Panel.ThankYouText.Value);

        f.Runtime.Ui.Press(f.Find(nameof(RatingPanel.CloseRatingPanel)));
        Assert.False(f.Panel.Object.ActiveInScene);
        // Reopened, it shows the rating chosen, with the thanks gone until the next press.
        f.Runtime.Ui.Press(f.Opener);
        f.Settle();
        Assert.Equal(3, f.Lit);
        Assert.False(f.Panel.ThankYouText.Object.ActiveInScene);
        Assert.Empty(f.Runtime.Web.Opened);
        // The chosen 3 outlives closing because the panel keeps it; nothing is written to the
        // store.
        Assert.Equal(0, f.Runtime.Store.Count);
    }

    [Theory]
    [InlineData("WebPage.urlLinkOrWeb", GameInfo.WebPageUrl)]
    [InlineData("StorePage.urlLinkOrWeb", GameInfo.StoreListingUrl)]
    public void The_link_buttons_open_their_pages(string button, string url)
    {
        var f = new RatingFixture();
        f.Runtime.Ui.Press(f.Find(button));
        // The page is opened in the normalised form of its address, where a bare host gains a
        // closing slash, while the link keeps the text it was given.
        Assert.Equal(new[] { new Uri(url).AbsoluteUri }, f.Runtime.Web.Opened);
        Assert.Equal(url, f.Find(button).GetComponent<WebLink>()!.Url);
    }

    /// <summary>
    /// The scheme alone decides, in either letter case; an address without one is refused, as is
    /// empty text.
    /// </summary>
    [Theory]
    [InlineData("https://twinfronts.example/news?page=2", true)]
    [InlineData("http://twinfronts.example/", true)]
    [InlineData("HTTPS://TWINFRONTS.EXAMPLE/", true)]
    [InlineData("ftp://twinfronts.example/file", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("twinfronts.example", false)]
    [InlineData("", false)]
    [InlineData("https://a.example/; rm -rf ~", true)] // one argument to the opener, never a shell line
    public void A_link_button_opens_only_http_and_https_addresses(string url, bool opened)
    {
        var runtime = new EngineRuntime(new EngineOptions { Seed = 1 });
        WebLink link = null!;
        runtime.RegisterScene("Links", s => link = s.CreateObject("urlLinkOrWeb").Attach(new WebLink { Url = url }));
        runtime.LoadSceneNow("Links");

        link.OpenLink();
        Assert.Equal(opened ? 1 : 0, runtime.Web.Opened.Count);
        // The opposite of the line above: a refusal must leave this warning with the address in
        // it, and an opened address must not.
        Assert.Equal(!opened, runtime.Log.Contains(LogLevel.Warning, $"Refused to open \"{url}\": only http and https addresses are opened"));
    }
}
