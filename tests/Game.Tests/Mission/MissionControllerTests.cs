/*
 * Checks the mission referee from the level's start to its end menu: it sets up the tier,
 * refreshes the texts, moves the clock, decides the outcome, then shows a menu and freezes time.
 * Tests typically run one frame so that the start is over, write MissionState, Variables or
 * TimeLeft, and run more frames to let the referee react. Within a frame the texts are written
 * before the clock moves, and the clock moves before the outcome is decided. A win or a time-out
 * waits a second before its menu, while the player's death goes through the combat kit's fade.
 */
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game.Tests.Mission;

public class MissionControllerTests
{
    private static bool Flag(EngineRuntime runtime, string level, string flag) =>
        LevelProgress.Of(runtime).GetLevelFlag(level, flag);

    [Fact]
    public void Start_resets_the_state_and_sets_up_the_catalogued_mission()
    {
        var f = new MissionFixture();
        f.Runtime.Time.Scale = 0f;
        MissionState.Of(f.Runtime).EnemiesKilled = 7;
        MissionState.Of(f.Runtime).HeadShots = 2;
        MissionState.Of(f.Runtime).Paused = true;
        MissionState.Of(f.Runtime).KillPopupMoney = 44;
        Variables.Of(f.Runtime).PlayerMoney = 500;
        SavedVariables.SaveVariables(f.Runtime);
        // Only the store holds 500 now, so the money check below proves that the start loads it.
        Variables.Of(f.Runtime).PlayerMoney = 1;

        f.Load("Mission 15");
        f.Frames(1);

        var lm = f.Manager;
        Assert.Equal(1f, f.Runtime.Time.Scale);
        Assert.Equal(500, Variables.Of(f.Runtime).PlayerMoney);
        // Kills, head shots and the pause are cleared, but the last popup amount of 44 is kept.
        Assert.Equal((0, 0, false, 44), (MissionState.Of(f.Runtime).EnemiesKilled, MissionState.Of(f.Runtime).HeadShots, MissionState.Of(f.Runtime).Paused, MissionState.Of(f.Runtime).KillPopupMoney));
        Assert.Same(lm.LoseMenu, MissionState.Of(f.Runtime).CurrentLoseMenu);
        Assert.Same(lm.KillPopup, MissionState.Of(f.Runtime).CurrentKillPopup);
        Assert.Same(lm.HeadShotPopup, MissionState.Of(f.Runtime).CurrentHeadShotPopup);
        Assert.Equal(20, lm.KillTarget);
        // The start set the time scale back to 1 after this frame's delta was taken at 0.
        Assert.Equal(620f, lm.TimeLeft);
        Assert.Equal(Enumerable.Range(0, 15).Select(k => k == 14), f.Groups.Select(g => g.ActiveSelf));
        Assert.Equal(0f, lm.FadeInPicture.Alpha);
        Assert.True(f.Runtime.Ui.IsFading(lm.FadeOutImage));
        f.Host.RunSeconds(3f);
        Assert.Equal(0f, lm.FadeOutImage.Alpha, 3);
    }

    [Fact]
    public void A_level_outside_the_catalogue_gets_4_to_9_kills_and_300_seconds()
    {
        var seen = new HashSet<int>();
        // Each seed gives one draw; 120 draws over 6 values make it very unlikely that one is
        // missed, and fixed seeds make the result repeatable.
        for (int seed = 0; seed < 120; seed++)
        {
            var f = new MissionFixture(seed).Load("Training Yard");
            f.Frames(1);
            seen.Add(f.Manager.KillTarget);
            // Time already runs at scale 1 here, so the first frame takes its step off the clock:
            // 300 - 1/60 is about 299.983.
            Assert.Equal(300f - MissionFixture.Step, f.Manager.TimeLeft, 3);
            Assert.All(f.Groups, g => Assert.False(g.ActiveSelf));
        }

        Assert.Equal(new[] { 4, 5, 6, 7, 8, 9 }, seen.Order());
    }

    [Fact]
    public void The_display_and_end_menu_texts_show_the_state_before_the_clock_moves()
    {
        var f = new MissionFixture().Load("Mission 3");
        f.Frames(1);
        MissionState.Of(f.Runtime).EnemiesKilled = 3;
        MissionState.Of(f.Runtime).HeadShots = 2;
        MissionState.Of(f.Runtime).KillPopupMoney = 45;
        Variables.Of(f.Runtime).PlayerMoneyGained = 120;
        f.Manager.TimeLeft = 125.4f;

        f.Frames(1);

        var lm = f.Manager;
        Assert.Equal("3 / 7", lm.EnemiesText.Value);
        Assert.Equal("2:05", lm.TimeText.Value);
        Assert.Equal("Kill +45", lm.KillPopupText.Value);
        // Both menus are filled while the mission is still being played, so either one is ready
        // when it is shown.
        foreach (var (kills, clock, heads, level, money) in new[]
        {
            (lm.EnemiesKilledWonMenuText, lm.TimeWonMenuText, lm.HeadShotWonMenuText, lm.LevelNameWonMenuText, lm.MoneyGainedTextWonMenu),
            (lm.EnemiesKilledLoseMenuText, lm.TimeLoseMenuText, lm.HeadShotLoseMenuText, lm.LevelNameLoseMenuText, lm.MoneyGainedTextLoseMenu),
        })
        {
            Assert.Equal(("3", "2:05", "2", "Mission 3", "120"), (kills.Value, clock.Value, heads.Value, level.Value, money.Value));
        }
        Assert.Equal(125.4f - MissionFixture.Step, lm.TimeLeft, 4);
        Assert.Equal(120, f.Runtime.Store.GetInt(GameKeys.PlayerMoneyGained));
    }

    /// <summary>
    /// The limits belong to the better side: exactly 80 seconds earns three stars and exactly 40
    /// earns two. A win with 0 seconds left still earns one star, because time is lost only once
    /// the clock is below zero.
    /// </summary>
    [Theory]
    [InlineData(80f, 3)]
    [InlineData(79.99f, 2)]
    [InlineData(40f, 2)]
    [InlineData(39.99f, 1)]
    [InlineData(0f, 1)]
    public void A_win_earns_stars_by_the_time_left_and_completes_the_level(float timeLeft, int stars)
    {
        var f = new MissionFixture().Load("Mission1");
        f.Frames(1);
        // At time scale 0 the clock holds exactly the value under test.
        f.Runtime.Time.Scale = 0f;
        f.Manager.TimeLeft = timeLeft;
        MissionState.Of(f.Runtime).EnemiesKilled = f.Manager.KillTarget;

        f.Frames(1);

        Assert.Equal(MissionOutcome.Won, f.Manager.Outcome);
        Assert.Equal(stars, LevelProgress.Of(f.Runtime).GetStars("Mission1"));
        Assert.Equal(stars >= 2, Flag(f.Runtime, "Mission1", "star_2"));
        Assert.True(LevelProgress.Of(f.Runtime).IsLevelCompleted("Mission1"));
        Assert.Equal(stars, MissionReferee.StarsFor(timeLeft));
    }

    [Fact]
    public void A_weaker_replay_keeps_the_stars_won_before()
    {
        var f = new MissionFixture().Load("Mission 2");
        LevelProgress.Of(f.Runtime).SetLevelFlag("Mission 2", "star_3", true);
        LevelProgress.Of(f.Runtime).SetLevelFlag("Mission 2", "star_2", true);
        f.Frames(1);
        // 10 seconds left is worth one star, so a 3 afterwards can only come from the flags set
        // above. The 99 kills also show that going past the target still wins.
        f.Manager.TimeLeft = 10f;
        MissionState.Of(f.Runtime).EnemiesKilled = 99;

        f.Frames(1);

        Assert.Equal(MissionOutcome.Won, f.Manager.Outcome);
        Assert.Equal(3, LevelProgress.Of(f.Runtime).GetStars("Mission 2"));
    }

    [Fact]
    public void A_win_keeps_the_clock_running_for_a_second_then_shows_the_won_menu_and_freezes()
    {
        var f = new MissionFixture().Load("Mission1");
        f.Frames(1);
        f.Manager.TimeLeft = 100f;
        MissionState.Of(f.Runtime).EnemiesKilled = 6;

        f.Frames(1);
        Assert.Equal(MissionOutcome.Won, f.Manager.Outcome);
        Assert.True(f.Runtime.Ui.IsFading(f.Manager.FadeInPicture));
        // With the deciding frame this makes 60 frames without a menu; it appears on frame 61.
        f.Frames(59);
        Assert.False(f.Manager.WonMenu.ActiveSelf);
        f.Frames(1);

        Assert.True(f.Manager.WonMenu.ActiveSelf);
        Assert.False(f.Manager.FadeInImage.ActiveSelf);
        Assert.False(f.Manager.LoseMenu.ActiveSelf);
        Assert.True(MissionState.Of(f.Runtime).Paused);
        Assert.Equal(0f, f.Runtime.Time.Scale);
        // The clock lost a step on each of the 61 frames, leaving 100 - 61/60, about 98.983.
        Assert.Equal(100f - 61 * MissionFixture.Step, f.Manager.TimeLeft, 3);

        // Frozen on the menu: the texts still refresh and save, the clock holds, nothing is decided again.
        f.Manager.TimeLeft = -5f;
        MissionState.Of(f.Runtime).HeadShots = 4;
        Variables.Of(f.Runtime).PlayerMoneyGained = 77;
        f.Frames(120);
        Assert.Equal(-5f, f.Manager.TimeLeft);
        Assert.Equal("4", f.Manager.HeadShotWonMenuText.Value);
        Assert.Equal(77, f.Runtime.Store.GetInt(GameKeys.PlayerMoneyGained));
        Assert.False(f.Manager.LoseMenu.ActiveSelf);
        Assert.Equal(MissionOutcome.Won, f.Manager.Outcome);
    }

    [Fact]
    public void Reaching_the_target_as_the_clock_falls_below_zero_loses_on_time()
    {
        var f = new MissionFixture().Load("Mission1");
        f.Frames(1);
        // Less than one step of 1/60, about 0.0167, so the next frame takes the clock to about
        // -0.007. The target is met in that same frame, and the loss takes precedence.
        f.Manager.TimeLeft = 0.01f;
        MissionState.Of(f.Runtime).EnemiesKilled = 5;

        f.Frames(1);
        Assert.Equal(MissionOutcome.Lost, f.Manager.Outcome);
        f.Host.RunSeconds(1f);

        Assert.True(f.Manager.LoseMenu.ActiveSelf);
        Assert.True(f.Manager.OutOfTime.ActiveSelf);
        Assert.Equal(MissionReferee.OutOfTimeReason, f.Manager.LoseReasonText.Value);
        Assert.True(f.Manager.LoseReasonText.Object.ActiveInScene);
        Assert.False(f.Manager.WonMenu.ActiveSelf);
        Assert.False(f.Manager.FadeInImage.ActiveSelf);
        Assert.Equal(0f, f.Runtime.Time.Scale);
        Assert.False(LevelProgress.Of(f.Runtime).IsLevelCompleted("Mission1"));
        Assert.Equal(0, LevelProgress.Of(f.Runtime).GetStars("Mission1"));
        f.Frames(1);
        Assert.Equal("0:00", f.Manager.TimeLoseMenuText.Value);
    }

    [Fact]
    public void The_player_death_fades_to_black_then_shows_the_lose_menu_and_freezes()
    {
        // Filled by Extra while Load builds the scene, so both are null until then.
        SceneObject? fadeObject = null;
        Image? fadeImage = null;
        var f = new MissionFixture
        {
            // The combat kit's fade object, which the kit would make with the player's rig.
            Extra = scene =>
            {
                fadeObject = scene.CreateObject("DeathFade");
                fadeImage = fadeObject.AddComponent<Image>();
            },
        }.Load("Mission 4");
        f.Frames(1);

        // StartRoutine runs the routine's first step at once, so part of the fade is done before
        // any frame: (1/60) / 1.2 is 1/72, about 0.014.
        fadeImage!.StartRoutine(CombatKit.Hooks(f.Runtime).PlayerDeathFadeOut!(fadeImage, Rgba.Black, 1.2f));
        Assert.Equal(new Rgba(0, 0, 0, MissionFixture.Step / 1.2f), fadeImage.Color);
        f.Frames(36);
        Assert.Equal(37 * MissionFixture.Step / 1.2f, fadeImage.Color.A, 4);
        Assert.False(f.Manager.LoseMenu.ActiveSelf);
        // This brings the count to 73 steps. The fade needs 72, and alpha stops at exactly 1
        // instead of passing it.
        f.Frames(36);
        Assert.Equal(1f, fadeImage.Color.A);
        Assert.True(f.Host.RunUntil(() => f.Manager.LoseMenu.ActiveSelf, 2));

        Assert.True(f.Manager.LoseMenu.ActiveSelf);
        Assert.False(f.Manager.OutOfTime.ActiveSelf);
        Assert.Equal(MissionReferee.KilledReason, f.Manager.LoseReasonText.Value);
        Assert.True(MissionState.Of(f.Runtime).Paused);
        Assert.Equal(0f, f.Runtime.Time.Scale);
        f.Frames(300);
        Assert.True(fadeObject!.ActiveSelf);
        Assert.Equal("lost", MissionReport.Capture(f.Runtime)!.Result);
    }

    [Fact]
    public void A_death_after_the_clock_has_lost_the_mission_keeps_the_clock_s_reason()
    {
        Image? fadeImage = null;
        var f = new MissionFixture { Extra = scene => fadeImage = scene.CreateObject("DeathFade").AddComponent<Image>() }.Load("Mission1");
        f.Frames(1);
        f.Manager.TimeLeft = 0.01f;
        f.Frames(1);
        Assert.Equal(MissionOutcome.Lost, f.Manager.Outcome);

        // The fade of 0.1 seconds ends within 10 frames, far ahead of the time-out's own menu
        // delay of a second, so it is the death that brings up the menu here, while the reason
        // decided earlier stays.
        fadeImage!.StartRoutine(CombatKit.Hooks(f.Runtime).PlayerDeathFadeOut!(fadeImage, Rgba.Black, 0.1f));
        f.Frames(10);

        Assert.True(f.Manager.LoseMenu.ActiveSelf);
        Assert.Equal(MissionReferee.OutOfTimeReason, f.Manager.LoseReasonText.Value);
        Assert.Equal(MissionOutcome.Lost, f.Manager.Outcome);
    }

    [Fact]
    public void The_report_follows_the_mission()
    {
        var f = new MissionFixture();
        Assert.Null(MissionReport.Capture(f.Runtime));
        f.Load("Mission 7");
        f.Frames(1);
        MissionState.Of(f.Runtime).EnemiesKilled = 3;
        MissionState.Of(f.Runtime).HeadShots = 1;

        var playing = MissionReport.Capture(f.Runtime)!;
        // The report is looked up per runtime: a fresh one has none even while this mission runs.
        Assert.Null(MissionReport.Capture(new EngineRuntime()));
        Assert.Equal(("Mission 7", 3, 1, 12, "playing"), (playing.Level, playing.EnemiesKilled, playing.HeadShots, playing.Target, playing.Result));
        Assert.Equal(f.Manager.TimeLeft, playing.Time);

        // Setting the count decides nothing by itself; the referee has to run a frame before the
        // result reads "won".
        MissionState.Of(f.Runtime).EnemiesKilled = 12;
        f.Frames(1);
        Assert.Equal("won", MissionReport.Capture(f.Runtime)!.Result);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_end_menu_routine_run_by_hand_shows_its_menu_after_the_delay_and_freezes_the_game(bool won)
    {
        var f = new MissionFixture().Load("Mission1");
        f.Frames(1);
        var lm = f.Manager;
        var menu = won ? lm.WonMenu : lm.LoseMenu;

        // Started directly, with no win or loss decided, so the routine alone must show the menu
        // and stop time.
        lm.StartRoutine(won ? lm.WaitToShowWonMenu() : lm.WaitToShowLoseMenu());
        f.Host.RunSeconds(MissionReferee.MenuDelaySeconds - 0.1f);
        Assert.False(menu.ActiveSelf);
        f.Host.RunSeconds(0.2f);
        Assert.True(menu.ActiveSelf);
        // The lose routine that waits is the time-out's path, so it also shows OutOfTime; a death
        // leaves that hidden.
        Assert.Equal(!won, lm.OutOfTime.ActiveSelf);
        Assert.Equal(0f, f.Runtime.Time.Scale);
    }

    /// <summary>
    /// Chooses how EndMission steers the mission. It is public because public theory methods take
    /// it as a parameter.
    /// </summary>
    public enum Ending
    {
        Won,
        OutOfTime,
        Killed,
    }

    // A mission on its way to an end menu: the target reached, the clock run out, or the player's death fade begun.
    private static MissionFixture EndMission(Ending ending, float timeLeft = 100f)
    {
        Image? fadeImage = null;
        var f = new MissionFixture { Extra = scene => fadeImage = scene.CreateObject("DeathFade").AddComponent<Image>() }.Load("Mission1");
        f.Frames(1);
        f.Manager.TimeLeft = ending == Ending.OutOfTime ? 0.01f : timeLeft;
        if (ending == Ending.Won)
            MissionState.Of(f.Runtime).EnemiesKilled = f.Manager.KillTarget;
        // The fade starts here at once, while a win or a time-out is decided only in the first
        // frame the caller runs.
        if (ending == Ending.Killed)
            fadeImage!.StartRoutine(CombatKit.Hooks(f.Runtime).PlayerDeathFadeOut!(fadeImage, Rgba.Black, 1.2f));
        return f;
    }

    [Theory]
    [InlineData(Ending.Won)]
    [InlineData(Ending.OutOfTime)]
    [InlineData(Ending.Killed)]
    public void The_last_kill_s_popups_go_when_the_end_menu_shows_instead_of_freezing_over_it(Ending ending)
    {
        var f = EndMission(ending);
        var kit = CombatKit.Hooks(f.Runtime);
        // The hook adds one kill of its own. For a win that makes 6 against a target of 5, which
        // still counts, and for the other endings 1 is too few to win.
        kit.Kill!(f.Parked(new EnemyDamage()));
        kit.HeadShot!(f.Parked(new BodyPartDamage()), f.Parked(new EnemyDamage()));
        f.Frames(1);
        var popups = new[] { f.KillPopup, f.HeadShotPopup };
        Assert.All(popups, p => Assert.True(p.ActiveSelf));
        // Read from StartPoint, because the popups have already risen for a frame and Position no
        // longer holds the place they return to.
        var starts = popups.Select(p => p.GetComponent<ScorePopup>()!.StartPoint).ToArray();

        var menu = ending == Ending.Won ? f.Manager.WonMenu : f.Manager.LoseMenu;
        // Popups hide by game time, which stops with the menu, so they would stay up if nothing
        // put them away.
        Assert.True(f.Host.RunUntil(() => menu.ActiveSelf, 200));

        Assert.Equal(0f, f.Runtime.Time.Scale);
        Assert.All(popups, p => Assert.False(p.ActiveSelf));
        Assert.Equal(starts, popups.Select(p => p.Position));
    }

    /// <summary>
    /// One value for each star band: 100 is at least 80, 50 is at least 40, and 10 is below 40. The
    /// steps taken off before the outcome is decided are too small to change the band.
    /// </summary>
    [Theory]
    [InlineData(100f, 3)]
    [InlineData(50f, 2)]
    [InlineData(10f, 1)]
    public void The_won_menu_shows_its_medals_lit_from_its_first_frame(float timeLeft, int stars)
    {
        var f = EndMission(Ending.Won, timeLeft);
        var medals = f.Manager.WonMenu.GetComponent<WonStarsDisplay>()!.Medals;

        // Stepped frame by frame, so the check lands on the very frame the menu appears.
        Assert.True(f.Host.RunUntil(() => f.Manager.WonMenu.ActiveSelf, 200));

        Assert.Equal(3, medals.Count);
        // Medals light in list order: two stars give gold, gold, unlit.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < stars ? UiStyle.Gold : UiStyle.Unlit), medals.Select(m => m.Color));
    }
}
