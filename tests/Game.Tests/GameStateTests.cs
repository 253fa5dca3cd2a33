/*
 * Checks that Variables, MissionState and RunSwitches are kept per EngineRuntime: values are
 * written through a runtime with a loaded mission, then a second runtime is created and must still
 * read its own defaults. MissionReferee.RunningIn and MissionReport.Capture are held to the same
 * rule, finding the mission only in the runtime that plays it.
 */
using TwinFronts.Engine;
using TwinFronts.Game.Tests.Mission;

namespace TwinFronts.Game.Tests;

public class GameStateTests
{
    [Fact]
    public void Each_runtime_keeps_its_own_game_variables_mission_state_and_run_switches()
    {
        var playing = new MissionFixture().Load("Mission 7");
        playing.Frames(1);
        var variables = Variables.Of(playing.Runtime);
        var mission = MissionState.Of(playing.Runtime);
        variables.PlayerMoney = 900;
        variables.SensitivityValue = 7f;
        mission.EnemiesKilled = 4;
        mission.HeadShots = 2;
        mission.KillPopupMoney = 55;
        RunSwitches.Of(playing.Runtime).Autoplay = true;
        RunSwitches.Of(playing.Runtime).AutoplayProfile = Kits.Combat.BotProfile.Novice;

        // Created after the writes above, so a value shared between runtimes would already be
        // changed when it is read here.
        var fresh = new EngineRuntime();

        Assert.Same(variables, Variables.Of(playing.Runtime));
        Assert.Same(playing.Manager, MissionReferee.RunningIn(playing.Runtime));
        Assert.NotNull(MissionReport.Capture(playing.Runtime));
        var other = Variables.Of(fresh);
        // Defaults are not all zero: the experience threshold starts at 100 and both supplies at
        // 3.
        Assert.Equal((0, 0f, 100, 3, 3), (other.PlayerMoney, other.SensitivityValue, other.PlayerExperienceTillNextLevel, other.TotalHealthPacks, other.TotalGrenades));
        var otherMission = MissionState.Of(fresh);
        Assert.Equal((false, 0, 0, 0), (otherMission.Paused, otherMission.EnemiesKilled, otherMission.HeadShots, otherMission.KillPopupMoney));
        Assert.Null(otherMission.Running);
        Assert.Null(otherMission.CurrentLoseMenu);
        Assert.Equal((false, Kits.Combat.BotProfile.Expert, false), (RunSwitches.Of(fresh).Autoplay, RunSwitches.Of(fresh).AutoplayProfile, RunSwitches.Of(fresh).TesterTools));
        Assert.Null(MissionReport.Capture(fresh));
    }
}
