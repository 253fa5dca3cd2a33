using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>The tester's panel of the main copy of the record: shows and edits the profile, loads and saves.</summary>
public sealed class PlayerScript : Component, IGuiPanel
{
    private string? _notice;

    /// <summary>Why the latest action did nothing (a name too long, no room to save), or null.</summary>
    public string? Notice => _notice;

    protected override void OnStart() => SavedVariables.Load(Runtime);

    public void OnGui(ImmediateGui gui)
    {
        ArgumentNullException.ThrowIfNull(gui);
        PlayerProfile.Begin(gui);
        if (PlayerProfile.Profile(gui, Variables.Of(Runtime), ref _notice))
            KillMonster();
        if (gui.Button(PlayerProfile.LoadLabel))
        {
            _notice = null;
            SavedVariables.Load(Runtime);
        }
        if (gui.Button(PlayerProfile.SaveLabel))
            Save();
        PlayerProfile.Notice(gui, _notice);
    }

    /// <summary>Gains experience; a level-up saves the main copy.</summary>
    public void KillMonster()
    {
        if (PlayerProfile.KillMonster(Runtime))
            Save();
    }

    private void Save() => _notice = SavedVariables.SaveVariables(Runtime) ? null : PlayerProfile.StoreFullNotice;
}
