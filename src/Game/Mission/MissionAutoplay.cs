using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game;

/// <summary>When set, the player that a mission creates is handed to the combat kit's bot.</summary>
public static class MissionAutoplay
{
    public static bool Enabled { get; set; }

    /// <summary>How the bot plays.</summary>
    public static BotProfile Profile { get; set; }

    /// <summary>Gives the freshly made player rig to the bot, with the health-pack button as its way to heal.</summary>
    internal static AutoPilot Equip(SceneObject player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var pilot = player.GetComponent<AutoPilot>() ?? player.AddComponent<AutoPilot>();
        pilot.Profile = Profile;
        var button = player.Scene?.FindComponent<HealthPackButton>();
        if (button != null)
            pilot.UseHealthPack = button.TryUsePack;
        return pilot;
    }
}
