/*
 * Drives the save panel to its limits and checks that what it stored can be read again. One test
 * types names that are too long and expects them cut, with a notice; the other saves slot after
 * slot until the panel refuses, then reopens the settings file in a new store and compares the
 * two.
 */
using TwinFronts.Engine;

namespace TwinFronts.Game.Tests;

/// <summary>What the testers' panels can write stays what the next start reads back.</summary>
public sealed class SaveViewerBoundsTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test instance keeps runs from meeting each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "twinfronts-slots-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder exists only if a test had settings written there, and Directory.Delete throws
        // on a missing one.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(SceneNames.Level1)]
    [InlineData(SceneNames.Level2)]
    public void A_typed_name_is_held_at_its_longest_with_a_notice_on_the_panel(string scene)
    {
        var f = new SaveViewerFixture(scene);
        f.Type("playerName", new string('é', 4000));

        Assert.Equal(new string('é', PlayerProfile.MaxNameLength), Variables.Of(f.Runtime).PlayerName);
        Assert.Contains(PlayerProfile.NameTooLongNotice, f.Gui.TextsLastFrame);

        // Letters beyond a pair's half are never cut apart.
        f.Type("playerName", "a" + string.Concat(Enumerable.Repeat("😀", 40)));
        // Length counts UTF-16 units and each emoji takes two, so after the "a" there is room for
        // (MaxNameLength - 1) / 2 whole pairs. With an even limit one unit stays unused, because
        // filling it would split a pair.
        Assert.Equal("a" + string.Concat(Enumerable.Repeat("😀", (PlayerProfile.MaxNameLength - 1) / 2)), Variables.Of(f.Runtime).PlayerName);
    }

    [Fact]
    public void Filling_the_slots_from_the_panel_stops_with_a_notice_and_the_next_start_reads_every_slot()
    {
        var f = new SaveViewerFixture(SceneNames.Level2, runtime =>
        {
            // Attaches the file to the store before the filler goes in. The filler stops once free
            // space is at most the reserve plus 614,400 bytes.
            var file = SettingsFile.Open(runtime.Store, _folder, runtime.Log);
            // Most of the store is taken already, so the panel fills the rest in a few hundred saves.
            for (int i = 0; runtime.Store.FreeBytes > SavedVariables.SlotReserveBytes + (600 << 10); i++)
                runtime.Store.SetString("filler" + i, new string('ß', 1 << 17));
            file.Flush();
        });
        // The longest allowed name makes each slot large, so the space runs out sooner.
        f.Type("playerName", new string('é', PlayerProfile.MaxNameLength));
        var multi = f.Runtime.ActiveScene!.FindComponents<MultiIndexSaving>().Single();

        int saved = 0;
        // Slots are saved from 0 without gaps, so when the panel refuses, saved is also the number
        // of the refused slot. The cap of 5000 ends the loop if no notice ever comes.
        for (int slot = 0; slot < 5000 && multi.Notice == null; slot++)
        {
            f.Type("indexSaveSlot", slot.ToString(System.Globalization.CultureInfo.InvariantCulture));
            f.Press(PlayerProfile.SaveLabel);
            if (multi.Notice == null)
                saved++;
        }

        Assert.InRange(saved, 100, 4999);
        Assert.Equal($"Slot {saved} not saved: the stored settings have no room for another slot", multi.Notice);
        Assert.Contains(multi.Notice, f.Gui.TextsLastFrame);
        // The refused slot must leave nothing behind, neither its marker nor its name, so it
        // cannot pass for a partial save.
        Assert.False(f.Store.HasKey("savedVariable" + saved));
        Assert.False(f.Store.HasKey("playerName" + saved));
        // The game's own progress still has its room.
        Assert.True(f.Store.FreeBytes >= SavedVariables.SlotReserveBytes);
        // Forces the pending values to disk; the comparison below reads them back from the folder.
        Assert.True(f.Store.Persistence!.FlushFinal());

        var next = new SettingsStore();
        var reopened = SettingsFile.Open(next, _folder, new Log());
        Assert.Null(reopened.BrokenFileKeptAs);
        Assert.Equal(f.Store.Snapshot(), next.Snapshot());
        // The last accepted slot is saved - 1, the one written closest to the limit.
        Assert.Equal(new string('é', PlayerProfile.MaxNameLength), next.GetString("playerName" + (saved - 1)));
    }
}
