/*
 * Drives the main menu and a mission's lose menu with keys and pad buttons, and checks after each
 * press that the focus stays inside the open menu. MissionRun supplies the game, Press sends one
 * tap, and IsWithin walks up the parents of the focused object. Each test ends by confirming with
 * Enter or the pad, then checks that the button underneath was not clicked.
 */
using TwinFronts.Engine;
using TwinFronts.Game;
using TwinFronts.Testing;

namespace TwinFronts.EndToEnd.Tests;

/// <summary>The keyboard and the pad work only the menu on top, in the game's own screens.</summary>
public class MenuFocusTests
{
    /// <summary>
    /// The object itself counts as within, and a walk that passes the root without a match gives
    /// false.
    /// </summary>
    private static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p == ancestor)
                return true;
        }
        return false;
    }

    private static void Press(MissionRun run, Key key) => run.Host.Tap(key);

    private static void Press(MissionRun run, PadButton button) => run.Host.TapPad(button);

    [Theory]
    [InlineData(Key.Down, 1)]
    [InlineData(Key.Down, 3)]
    [InlineData(Key.Down, 6)]
    [InlineData(Key.Down, 7)]
    [InlineData(Key.Up, 1)]
    [InlineData(Key.Up, 7)]
    public void With_the_settings_panel_open_over_the_main_menu_arrows_and_enter_never_press_play(Key arrow, int presses)
    {
        using var run = new MissionRun(SceneNames.MainMenu);
        var play = run.Find("PlayButtonPressed").GetComponent<Button>()!;
        // The settings page and the sub-pages' header with its back button.
        var panel = run.Find("SubmainPanal");
        run.Click("firstTimetext.Hide");
        run.Host.RunFrame();
        run.Click("SettingButtonPressed");
        run.Host.RunFrame();
        Assert.True(run.Find("SettingPanal").ActiveInScene);

        // Every press is checked, not only the last, so a focus that leaves the panel and comes
        // back is still caught.
        for (int i = 0; i < presses; i++)
        {
            Press(run, arrow);
            var focused = run.Runtime.Ui.Focused;
            Assert.True(focused != null && IsWithin(focused.Object, panel), $"press {i + 1} focused {focused?.Object.Name ?? "nothing"}");
        }
        Press(run, Key.Enter);
        run.Host.RunFrames(5);

        // Two signs are needed: the button counted no click, and five frames later no other scene
        // has been opened.
        Assert.Equal(0, play.ClickCount);
        Assert.Equal(SceneNames.MainMenu, run.Runtime.ActiveSceneName);
    }

    public enum LoseBy
    {
        Death,
        Time,
    }

    [Theory]
    [InlineData(LoseBy.Death, false)]
    [InlineData(LoseBy.Death, true)]
    [InlineData(LoseBy.Time, false)]
    [InlineData(LoseBy.Time, true)]
    public void On_the_lose_menu_tab_enter_and_the_pad_never_spend_a_health_pack(LoseBy lose, bool pad)
    {
        using var run = new MissionRun("Mission1");
        Variables.Of(run.Runtime).TotalHealthPacks = 3;
        if (lose == LoseBy.Death)
        {
            run.Player.Health.HitPoints = 0f;
        }
        else
        {
            // Wounded but alive, so a pack could be used if its button were reached. The 0.05
            // seconds left run out in about three frames at 60 a second.
            run.Player.Health.HitPoints = 40f;
            run.Mission.TimeLeft = 0.05f;
        }
        Assert.True(run.Host.RunUntil(() => run.Mission.LoseMenu.ActiveInScene, 300), "the lose menu did not come up");
        run.Host.RunFrame();
        var packButton = run.Find("addhealth").GetComponent<Button>()!;
        // The display's pack button stays usable under the menu, so only the reach keeps it out.
        Assert.True(packButton.IsOperable);

        // Collects the name focused after each press, for the failure message and for the order
        // check: the first press must land on the retry button.
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            if (pad)
                Press(run, PadButton.DpadDown);
            else
                Press(run, Key.Tab);
            var focused = run.Runtime.Ui.Focused;
            seen.Add(focused?.Object.Name ?? "nothing");
            Assert.True(focused != null && IsWithin(focused.Object, run.Mission.LoseMenu), $"press {i + 1} focused {seen[^1]}");
        }
        Assert.Equal("RetryButtonPressed", seen[0]);
        Assert.DoesNotContain("addhealth", seen);
        if (pad)
            Press(run, PadButton.South);
        else
            Press(run, Key.Enter);
        run.Host.RunFrames(20);

        Assert.Equal(0, packButton.ClickCount);
        // The pack count is read apart from the clicks, so a pack spent by another way than its
        // button would also show.
        Assert.Equal(3, Variables.Of(run.Runtime).TotalHealthPacks);
    }
}
