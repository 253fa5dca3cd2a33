using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>The tester's panel of the main copy of the record: shows and edits the profile, loads and saves.</summary>
public sealed class PlayerScript : Component, IGuiPanel
{
    protected override void OnStart() => SavedVariables.Load(Runtime);

    public void OnGui(ImmediateGui gui)
    {
        ArgumentNullException.ThrowIfNull(gui);
        PlayerProfile.Begin(gui);
        if (PlayerProfile.Profile(gui))
            KillMonster();
        if (gui.Button(PlayerProfile.LoadLabel))
            SavedVariables.Load(Runtime);
        if (gui.Button(PlayerProfile.SaveLabel))
            SavedVariables.SaveVariables(Runtime);
    }

    /// <summary>Gains experience; a level-up saves the main copy.</summary>
    public void KillMonster()
    {
        if (PlayerProfile.KillMonster(Runtime))
            SavedVariables.SaveVariables(Runtime);
    }
}
