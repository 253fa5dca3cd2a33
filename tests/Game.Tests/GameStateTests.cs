using TwinFronts.Game.Tests.Mission;

namespace TwinFronts.Game.Tests;

public class GameStateTests
{
    [Fact]
    public void The_reset_puts_the_game_variables_and_the_mission_state_back_to_program_start()
    {
        var f = new MissionFixture().Load("Mission 7");
        f.Frames(1);
        var runtime = f.Runtime;
        Variables.PlayerMoney = 900;
        Variables.SensitivityValue = 7f;
        MissionReferee.Paused = true;
        MissionReferee.EnemiesKilled = 4;
        MissionReferee.HeadShots = 2;
        MissionReferee.KillPopupMoney = 55;
        MissionAutoplay.Enabled = true;
        MissionAutoplay.Profile = Kits.Combat.BotProfile.Novice;
        Assert.NotNull(MissionReferee.Running);
        Assert.NotNull(MissionReferee.CurrentLoseMenu);

        GameState.ResetProcessWide();

        Assert.Equal((0, 0f), (Variables.PlayerMoney, Variables.SensitivityValue));
        Assert.Equal((false, 0, 0, 0), (MissionReferee.Paused, MissionReferee.EnemiesKilled, MissionReferee.HeadShots, MissionReferee.KillPopupMoney));
        Assert.Null(MissionReferee.Running);
        Assert.Null(MissionReferee.CurrentKillPopup);
        Assert.Null(MissionReferee.CurrentHeadShotPopup);
        Assert.Null(MissionReferee.CurrentLoseMenu);
        Assert.False(MissionAutoplay.Enabled);
        Assert.Equal(Kits.Combat.BotProfile.Expert, MissionAutoplay.Profile);
        Assert.Null(MissionReport.Capture(runtime));
    }
}
