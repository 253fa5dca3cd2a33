namespace TwinFronts.Game;

/// <summary>
/// The records the game keeps process-wide rather than in a runtime: the game variables and the
/// mission state. Whatever starts the game afresh in a running process (start-up, a test, a
/// benchmark) resets them here, so no caller has to know the list.
/// </summary>
public static class GameState
{
    /// <summary>Puts every process-wide record back to its program-start value.</summary>
    public static void ResetProcessWide()
    {
        Variables.ResetToProgramStart();
        MissionReferee.ResetMissionState();
        MissionAutoplay.Enabled = false;
        MissionAutoplay.Profile = Kits.Combat.BotProfile.Expert;
        TesterStrip.ToolsEnabled = false;
    }
}
