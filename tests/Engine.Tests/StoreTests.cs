/*
 * Checks the in-memory SettingsStore alone, without a file: how typed reads treat other types, and
 * when its two counters move. Version moves when a change needs writing, while ContentStamp also
 * moves when a load replaces the content. Each test notes a counter, acts on the store and
 * compares.
 */
using TwinFronts.Engine;

namespace TwinFronts.Engine.Tests;

public class StoreTests
{
    [Fact]
    public void A_key_holding_another_type_reads_as_missing()
    {
        var store = new SettingsStore();
        store.SetInt("n", 5);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "text");

        // A number is not converted either: the int 5 read as a float gives the caller's default,
        // not 5.
        Assert.Equal(-1f, store.GetFloat("n", -1f));
        Assert.Equal("dflt", store.GetString("n", "dflt"));
        Assert.Equal(7, store.GetInt("f", 7));
        Assert.Equal(9, store.GetInt("s", 9));
        Assert.Equal(0, store.GetInt("absent"));
        Assert.True(store.HasKey("n"));

        // Writing another type replaces the key's value and its type.
        store.SetString("n", "now text");
        Assert.Equal(0, store.GetInt("n"));
        Assert.Equal("now text", store.GetString("n"));
    }

    [Fact]
    public void The_content_stamp_moves_on_every_change_of_content_a_load_included()
    {
        var store = new SettingsStore();
        long stamp = store.ContentStamp;
        store.SetInt("n", 1);
        // Arguments are evaluated left to right, so the old stamp is compared with the new one,
        // which is then kept for the next step.
        Assert.NotEqual(stamp, stamp = store.ContentStamp);
        store.SetInt("n", 1);
        Assert.Equal(stamp, store.ContentStamp);

        long version = store.Version;
        store.ReplaceAll([new("n", StoredValue.Of(2))]);
        // Loaded content is not a change to save, so the version stays while the stamp moves.
        Assert.Equal(version, store.Version);
        Assert.NotEqual(stamp, stamp = store.ContentStamp);

        store.DeleteAll();
        Assert.NotEqual(stamp, store.ContentStamp);
    }

    [Fact]
    public void A_write_that_changes_nothing_keeps_the_version()
    {
        var store = new SettingsStore();
        store.SetInt("n", 5);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("zero", 0f);
        store.SetString("s", "abc");
        long version = store.Version;

        store.SetInt("n", 5);
        // NaN never equals itself under ==, so this passes only if floats are compared in another
        // way, such as by their bits.
        store.SetFloat("nan", float.NaN);
        // Builds a separate string object with the same text, so comparing references would
        // wrongly count a change.
        store.SetString("s", new string("abc".AsSpan()));
        Assert.Equal(version, store.Version);

        // -0.0 has other bits than 0.0, so it is a change that must reach the disk.
        store.SetFloat("zero", -0f);
        Assert.Equal(version + 1, store.Version);
    }

    [Fact]
    public void Erase_all_removes_every_key_and_counts_as_one_change_only_when_there_was_something()
    {
        var store = new SettingsStore();
        store.DeleteAll();
        // Erasing an empty store changes nothing, so it must not ask for a write.
        Assert.Equal(0, store.Version);

        store.SetInt("a", 1);
        store.SetString("kit.profile", "x");
        long version = store.Version;
        store.DeleteAll();

        Assert.Equal(0, store.Count);
        Assert.False(store.HasKey("a"));
        // Two keys went, but the version rises by one.
        Assert.Equal(version + 1, store.Version);
    }
}
