using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>A snapshot of the running mission for the run summary.</summary>
public sealed record MissionReport(string Level, int EnimesToKill, int HeadShots, int Target, float Time, string Result)
{
    /// <summary>The state of the mission running in the runtime, or null when no mission scene is active there.</summary>
    public static MissionReport? Capture(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var mission = LevelManager.Running;
        if (mission == null || mission.IsDestroyed || mission.Runtime != runtime)
            return null;
        string result = mission.Outcome switch
        {
            MissionOutcome.Won => "won",
            MissionOutcome.Lost or MissionOutcome.Died => "lost",
            _ => "playing",
        };
        return new MissionReport(LevelProgress.CurrentLevel(runtime), LevelManager.EnimesToKill, LevelManager.HeadShots, mission.RandomEnimes, mission.time, result);
    }
}
