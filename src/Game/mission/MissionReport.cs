namespace TwinFronts.Game;

/// <summary>A snapshot of the running mission for the run summary.</summary>
public sealed record MissionReport(string Level, int EnimesToKill, int HeadShots, int Target, float Time, string Result)
{
    /// <summary>The running mission's state, or null when no mission scene is active.</summary>
    public static MissionReport? Capture()
    {
        var mission = LevelManager.Running;
        if (mission == null || mission.IsDestroyed || mission.Runtime != Engine.EngineRuntime.Current)
            return null;
        string result = mission.Outcome switch
        {
            MissionOutcome.Won => "won",
            MissionOutcome.Lost or MissionOutcome.Died => "lost",
            _ => "playing",
        };
        return new MissionReport(LevelProgress.CurrentLevel(), LevelManager.EnimesToKill, LevelManager.HeadShots, mission.RandomEnimes, mission.time, result);
    }
}
