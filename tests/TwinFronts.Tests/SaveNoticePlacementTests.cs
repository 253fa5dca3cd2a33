/*
 * Opens the main menu, the level menu and a mission at each window shape and gathers the operable
 * controls whose screen rectangle overlaps the save notice band. CoveredControls takes the run as
 * it stands, so each page is opened and given frames before it is asked. The hits from the three
 * runs share one list, checked once at the end.
 */
using TwinFronts.Engine;
using TwinFronts.Game;

namespace TwinFronts.EndToEnd.Tests;

/// <summary>The "Saving failed" band lies where no control of the game's screens is, at any window shape.</summary>
public class SaveNoticePlacementTests
{
    /// <summary>Every control a player can reach on the screen as it is now that the band would cover.</summary>
    private static List<string> CoveredControls(MissionRun run, string screen)
    {
        // The band is worked out from the current visible area at each call, so it fits the window
        // shape of the run passed in.
        var band = SaveFailureNotice.Band(run.Runtime.Ui.VisibleArea);
        return run.Scene.FindComponents<Selectable>()
            .Where(s => s.IsOperable && WindowShapes.Overlap(s.ScreenRect, band))
            .Select(s => $"{screen}: {s.Object.Name}")
            .ToList();
    }

    [Theory]
    [MemberData(nameof(WindowShapes.Windows), MemberType = typeof(WindowShapes))]
    public void The_band_covers_no_control_of_the_menus_or_the_mission(int width, int height)
    {
        // Hits are collected rather than asserted on the spot, so one failure names each covered
        // control with its screen.
        var covered = new List<string>();
        using (var menu = MissionRun.InWindow(SceneNames.MainMenu, width, height))
        {
            var band = SaveFailureNotice.Band(menu.Runtime.Ui.VisibleArea);
            // It runs along the window's bottom edge, whatever the shape.
            Assert.Equal(menu.Runtime.Ui.VisibleArea.Width, band.Width, 0.01f);
            Assert.Equal(menu.Runtime.Ui.VisibleArea.Y + menu.Runtime.Ui.VisibleArea.Height, band.Y + band.Height, 0.01f);

            menu.Click("firstTimetext.Hide");
            menu.Host.RunFrame();
            covered.AddRange(CoveredControls(menu, "front page"));
            foreach (var page in new[] { "PlayButtonPressed", "ShopButtonPressed", "mapButtonPressed", "SettingButtonPressed" })
            {
                // Each page is opened from the front page, so Back must be clicked, and given
                // time, before the next name is tried.
                menu.Click(page);
                menu.Host.RunFrame();
                covered.AddRange(CoveredControls(menu, page));
                menu.Click("BackButtonPressed");
                menu.Host.RunSeconds(0.2f);
            }
        }
        using (var levels = MissionRun.InWindow(SceneNames.LevelMenu, width, height))
        {
            covered.AddRange(CoveredControls(levels, "worlds"));
            levels.Click("World1buttonPressed");
            levels.Host.RunSeconds(0.2f);
            covered.AddRange(CoveredControls(levels, "world 1"));
        }
        using (var mission = MissionRun.InWindow("Mission1", width, height))
        {
            covered.AddRange(CoveredControls(mission, "display"));
            mission.Click("PauseButtonClicked");
            mission.Host.RunFrame();
            covered.AddRange(CoveredControls(mission, "pause"));
        }

        Assert.Empty(covered);
    }
}
