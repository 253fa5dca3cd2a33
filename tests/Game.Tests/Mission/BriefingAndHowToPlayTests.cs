/*
 * Exercises the briefing shown at the start of a mission and the how-to-play page reached from the
 * pause menu. Each scene test builds its own MenusFixture, acts through its manager, input or UI,
 * lets the host run frames and then reads the panels. The wording theories call OrdersFor and
 * TitleFor directly, without a scene.
 */
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;
using TwinFronts.Testing;

namespace TwinFronts.Game.Tests.Mission;

public class BriefingAndHowToPlayTests
{
    private static MissionBriefing Briefing(MenusFixture f) => f.Runtime.ActiveScene!.FindComponent<MissionBriefing>()!;

    [Fact]
    public void The_briefing_gives_the_target_and_the_time_and_goes_after_a_few_seconds_held_by_a_pause()
    {
        var f = new MenusFixture();
        var briefing = Briefing(f);
        var tier = MissionCatalogue.LookupMission(MenusFixture.Level)!.Value;
        Assert.True(briefing.Panel.ActiveSelf);
        Assert.Equal("MISSION 7", briefing.Title.Value);
        Assert.Equal(MissionBriefing.OrdersFor(tier.KillTarget, tier.TimeLimit), briefing.Orders.Value);

        // The pause outlasts the briefing's whole time by a second and the panel is still up, so
        // paused time does not count. After resuming, ShownSeconds alone must be enough to close
        // it.
        f.Manager.PauseButtonClicked();
        f.Host.RunSeconds(MissionBriefing.ShownSeconds + 1f);
        Assert.True(briefing.Panel.ActiveSelf);
        f.Manager.ResumeButtonPressed();
        f.Host.RunSeconds(MissionBriefing.ShownSeconds);
        Assert.False(briefing.Panel.ActiveSelf);
    }

    [Fact]
    public void The_briefing_goes_at_the_first_shot()
    {
        var f = new MenusFixture();
        // The panel is seen up after thirty frames without a shot, which ties its going within
        // three frames of the click to the shot.
        f.Host.RunFrames(30);
        Assert.True(Briefing(f).Panel.ActiveSelf);
        f.Runtime.Input.TapMouseButton(MouseButton.Left);
        f.Host.RunFrames(3);
        Assert.False(Briefing(f).Panel.ActiveSelf);
    }

    /// <summary>
    /// 59.7 seconds must become 60 before the split into minutes, giving 1:00 and not 0:59 or 0:60;
    /// 620 is 10 * 60 + 20, hence 10:20. A target of 1 takes the singular.
    /// </summary>
    [Theory]
    [InlineData(5, 240f, "Kill 5 soldiers in 4:00")]
    [InlineData(1, 59.7f, "Kill 1 soldier in 1:00")]
    [InlineData(20, 620f, "Kill 20 soldiers in 10:20")]
    public void The_orders_read_as_a_sentence(int target, float seconds, string orders)
    {
        Assert.Equal(orders, MissionBriefing.OrdersFor(target, seconds));
    }

    /// <summary>
    /// Mission names come out with one space whether or not the level name has it; another name is
    /// only put in capitals.
    /// </summary>
    [Theory]
    [InlineData("Mission1", "MISSION 1")]
    [InlineData("Mission 37", "MISSION 37")]
    [InlineData("Level1", "LEVEL1")]
    public void The_title_names_the_mission(string level, string title)
    {
        Assert.Equal(title, MissionBriefing.TitleFor(level));
    }

    [Fact]
    public void How_to_play_opens_from_the_pause_menu_over_it_and_Escape_closes_it_back_to_the_pause_menu()
    {
        var f = new MenusFixture();
        var m = f.Manager;
        m.PauseButtonClicked();
        var open = f.Runtime.ActiveScene!.Find("PauseMenu." + HowToPlayScreen.OpenButtonName)!.GetComponent<Button>()!;
        // The press is queued, so the page opens only once the next frame has run.
        f.Runtime.Ui.Enqueue(() => f.Runtime.Ui.Press(open));
        f.Host.RunFrame();
        var page = m.HowToPlay!;
        Assert.True(page.Shown);
        Assert.True(m.PauseMenu.ActiveSelf);
        Assert.Equal(0f, f.Scale);
        // It lies over the pause menu: the pause menu's buttons are out of reach behind it.
        Assert.False(f.Runtime.Ui.IsReachable(open));
        Assert.True(f.Runtime.Ui.IsReachable(page.CloseButton));

        // Escape may close only the page. If the same press also reached the pause menu, the game
        // would resume and the scale would leave zero.
        f.Host.Tap(Key.Escape);
        f.Host.RunFrame();
        Assert.False(page.Shown);
        Assert.True(m.PauseMenu.ActiveSelf);
        Assert.Equal(0f, f.Scale);
    }

    [Fact]
    public void How_to_play_gives_the_goal_every_control_and_what_money_buys()
    {
        var f = new MenusFixture();
        var texts = new List<Text>();
        // The page has not been opened here, so its texts are found only because inactive children
        // are included.
        f.Manager.HowToPlay!.Object.GetComponentsInChildren(texts, includeInactive: true);
        var shown = texts.Select(t => t.Value).ToHashSet();
        Assert.Contains(HowToPlayScreen.Title, shown);
        foreach (var line in HowToPlayScreen.GoalLines.Concat(HowToPlayScreen.MoneyLines))
            Assert.Contains(line, shown);
        foreach (var (action, keyboard, gamepad) in SettingsScreen.Controls)
        {
            Assert.Contains(action, shown);
            Assert.Contains(keyboard, shown);
            Assert.Contains(gamepad, shown);
        }
    }
}
