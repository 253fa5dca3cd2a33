namespace TwinFronts.Game;

/// <summary>A snapshot of the running mission for the run summary.</summary>
public sealed record MissionReport(string Level, int EnimesToKill, int HeadShots, int Target, float Time, string Result)
{
    /// <summary>The running mission's state, or null when no mission scene is active.</summary>
    public static MissionReport? Capture() => null;
}
