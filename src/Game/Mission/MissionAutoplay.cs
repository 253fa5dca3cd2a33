using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game;

/// <summary>Hands the player that a mission creates to the combat kit's bot, when the run's <see cref="RunSwitches.Autoplay"/> asks for it.</summary>
public static class MissionAutoplay
{
    /// <summary>True when the run of the runtime is played by the bot.</summary>
    public static bool IsOn(EngineRuntime runtime) => RunSwitches.Of(runtime).Autoplay;

    /// <summary>Gives the freshly made player rig to the bot, with the health-pack button as its way to heal.</summary>
    internal static AutoPilot Equip(SceneObject player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var pilot = player.GetComponent<AutoPilot>() ?? player.AddComponent<AutoPilot>();
        pilot.Profile = RunSwitches.Of(player.Runtime).AutoplayProfile;
        var button = player.Scene?.FindComponent<HealthPackButton>();
        if (button != null)
            pilot.UseHealthPack = button.TryUsePack;
        return pilot;
    }
}
