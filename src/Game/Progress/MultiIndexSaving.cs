using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>The tester's panel of a numbered save slot, typed in at the top: the same profile, saved to and loaded from that slot.</summary>
public sealed class MultiIndexSaving : Component, IGuiPanel
{
    public const string SlotLabel = "Load From Index: ";

    private string indexSaveSlot = "0";
    private string? _notice;

    /// <summary>The slot number as typed.</summary>
    public string IndexSaveSlot => indexSaveSlot;

    /// <summary>Why the latest action did nothing (a name too long, no room for the slot), or null.</summary>
    public string? Notice => _notice;

    protected override void OnStart() => LoadSlot();

    public void OnGui(ImmediateGui gui)
    {
        ArgumentNullException.ThrowIfNull(gui);
        PlayerProfile.Begin(gui);
        indexSaveSlot = PlayerProfile.FieldRow(gui, SlotLabel, nameof(indexSaveSlot), indexSaveSlot);
        if (PlayerProfile.Profile(gui, Variables.Of(Runtime), ref _notice))
            KillMonster();
        if (gui.Button(PlayerProfile.SaveLabel))
            SaveSlot();
        if (gui.Button(PlayerProfile.LoadLabel))
        {
            _notice = null;
            LoadSlot();
        }
        PlayerProfile.Notice(gui, _notice);
    }

    /// <summary>Gains experience; a level-up saves to the slot typed (the level-up stays in memory if the slot is no number).</summary>
    public void KillMonster()
    {
        if (PlayerProfile.KillMonster(Runtime))
            SaveSlot();
    }

    private void SaveSlot()
    {
        if (Slot("saved") is not int slot)
            return;
        if (SavedVariables.SaveVariables(Runtime, slot))
        {
            _notice = null;
            return;
        }
        _notice = $"Slot {PanelText.Integer(slot)} not saved: the stored settings have no room for another slot";
        Runtime.Log.Error(_notice);
    }

    private void LoadSlot()
    {
        if (Slot("loaded") is int slot)
            SavedVariables.Load(Runtime, slot);
    }

    private int? Slot(string action)
    {
        if (PanelText.TryParseSlot(indexSaveSlot, out int slot))
            return slot;
        Runtime.Log.Error($"Slot {Printable.Quote(indexSaveSlot)} is not a whole number from {int.MinValue} to {int.MaxValue}; nothing was {action}");
        return null;
    }
}
