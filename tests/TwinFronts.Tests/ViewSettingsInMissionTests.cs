/*
 * Plays a mission headless, changes two view settings through the pause menu and checks that they
 * act on the player's look and camera and end up in the store. The same mouse push is measured
 * before and after, so only its sign should differ.
 */
using System.Numerics;
using TwinFronts.Engine;
using TwinFronts.Game;

namespace TwinFronts.EndToEnd.Tests;

public class ViewSettingsInMissionTests
{
    [Fact]
    public void The_invert_toggle_and_the_field_of_view_slider_reach_the_player_from_the_next_frame()
    {
        using var run = new MissionRun("Mission1");
        run.Host.RunFrames(30);
        var look = run.Player.Look!;
        var camera = look.Object.GetComponentInChildren<Camera>()!;
        // Returns the change in pitch and not the pitch itself, because the first push leaves the
        // view tilted when the second one is measured. Positive means up.
        float Nod()
        {
            float before = look.Pitch;
            // The mouse pushed away from the player: up.
            run.Runtime.Input.AddMouseDelta(new Vector2(0, -20));
            run.Host.RunFrames(30);
            return look.Pitch - before;
        }

        Assert.True(Nod() > 1f, "the mouse pushed up does not look up");
        Assert.Equal(ViewSettingsKeys.DefaultFieldOfView, camera.FieldOfView);

        run.Click("PauseButtonClicked");
        run.Host.RunFrame();
        run.Click("SettingButtonPressed");
        run.Host.RunFrames(10);
        var invert = run.Find(nameof(ViewSettings.SetInvertY)).GetComponent<Toggle>()!;
        var fov = run.Find(nameof(ViewSettings.AdjustSliderFieldOfView)).GetComponent<Slider>()!;
        run.Runtime.Ui.Press(invert);
        run.Runtime.Ui.Enqueue(() => fov.Value = 90f);
        // A single frame handles the press and the queued slider change, and the camera must
        // already follow while the menu is still open.
        run.Host.RunFrame();
        Assert.Equal(90f, camera.FieldOfView);

        // The settings and the pause menu are closed before the second push, so that it is
        // measured in the running mission.
        run.Click("SettingBackButtonPressed");
        run.Host.RunFrames(10);
        run.Click("ResumeButtonPressed");
        run.Host.RunFrames(10);

        Assert.True(Nod() < -1f, "with Y inverted the mouse pushed up does not look down");
        Assert.Equal(1, run.Runtime.Store.GetInt(ViewSettingsKeys.InvertY));
        Assert.Equal(90f, run.Runtime.Store.GetFloat(ViewSettingsKeys.FieldOfView));
    }
}
