using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// The state of the mission being played, one per runtime: the kill hooks count into it, the
/// referee reads it and resets it when a mission starts, and the summary reports it.
/// </summary>
public sealed class MissionState
{
    public bool Paused;
    public int EnemiesKilled;
    public int HeadShots;
    public int KillPopupMoney;
    public SceneObject? CurrentKillPopup;
    public SceneObject? CurrentHeadShotPopup;
    public SceneObject? CurrentLoseMenu;

    /// <summary>The referee of the running mission, or null outside a mission scene.</summary>
    public MissionReferee? Running { get; internal set; }

    /// <summary>The mission state of the runtime, at its program-start values on first use.</summary>
    public static MissionState Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetOrAdd(static _ => new MissionState());
    }
}
