/*
 * Checks that what a SettingsStore accepts fits its byte bound and comes back unchanged through
 * SettingsFile, and that values the game could not read are copied aside before they are lost.
 * Tests that need an existing file put it on disk before calling Open, because the file is loaded
 * as the SettingsFile is constructed. Changes then go through the store, a flush writes them, and
 * ReadFile reads the result independently of the open store. The last tests also cover the writer
 * thread, with copies kept and saves asked for by WriteSoon.
 */
using System.Text;
using TwinFronts.Engine;

namespace TwinFronts.Engine.Tests;

/// <summary>What the store writes it can read back: text as UTF-8, a bound on the file, unread values kept aside.</summary>
public sealed class StoreBoundsTests : IDisposable
{
    /// <summary>
    /// A fixed clock makes the name of a kept copy predictable: this instant becomes the suffix
    /// 20260102-030405.
    /// </summary>
    private static readonly DateTime Stamp = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    private readonly TempDataFolder _folder = new();
    private readonly Log _log = new();

    public void Dispose() => _folder.Dispose();

    private SettingsFile Open(SettingsStore? store = null) => new(store ?? new SettingsStore(), _folder.Path, _log, () => Stamp);

    private void WriteSettings(string json)
    {
        Directory.CreateDirectory(_folder.Path);
        File.WriteAllText(_folder.File(SettingsFile.FileName), json);
    }

    [Theory]
    [InlineData("é", 2)]
    [InlineData("漢", 3)]
    [InlineData("😀", 4)]
    [InlineData("a", 1)]
    public void Text_is_written_as_UTF8_so_a_long_name_costs_its_UTF8_length(string letter, int bytesPerLetter)
    {
        var file = Open();
        var name = string.Concat(Enumerable.Repeat(letter, 4000));
        file.Store.SetString("playerName", name);
        Assert.True(file.Flush());

        long size = new FileInfo(file.FilePath).Length;
        Assert.InRange(size, 4000 * bytesPerLetter, 4000 * bytesPerLetter + 200);
        // Three letters in a row, looked for as raw bytes, show that the text itself is stored
        // unescaped.
        Assert.True(File.ReadAllBytes(file.FilePath).AsSpan().IndexOf(Encoding.UTF8.GetBytes(letter + letter + letter)) >= 0, "the letters are in the file as they are");
        Assert.Equal(name, SettingsFile.ReadFile(file.FilePath)["playerName"].String);
    }

    [Fact]
    public void The_file_is_never_larger_than_the_stores_bound_whatever_the_text()
    {
        // The fixed seed repeats the same sequence, so a failure can be reproduced.
        var random = new Random(21);
        var samples = new[] { "a", "é", "漢", "😀", "\"", "\\", "\n", "\u0001", "\uD800", "\uDC00", "\u2028", "<&>", "\uFFFD", "\u007F" };
        var store = new SettingsStore();
        for (int i = 0; i < 400; i++)
        {
            var text = new StringBuilder();
            int parts = random.Next(0, 30);
            for (int p = 0; p < parts; p++)
                text.Append(samples[random.Next(samples.Length)]);
            // Every seventh key starts with a sample, so keys get awkward characters too; the
            // number at the end keeps them distinct.
            var key = (i % 7 == 0 ? samples[random.Next(samples.Length)] : string.Empty) + "k" + i;
            switch (i % 3)
            {
                case 0:
                    store.SetString(key, text.ToString());
                    break;
                case 1:
                    store.SetInt(key, random.Next(int.MinValue, int.MaxValue));
                    break;
                default:
                    // Random bits reach NaNs with payloads, infinities and very small numbers, not
                    // just everyday values.
                    store.SetFloat(key, BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue)));
                    break;
            }
            // Checked after every change, so the bound must hold at each size on the way and not
            // only at the end.
            Assert.InRange(SettingsFileFormat.Serialize(store.Entries).Length, 0, store.BoundBytes);
        }
    }

    [Fact]
    public void A_change_that_would_pass_the_bound_is_refused_and_never_written()
    {
        var store = new SettingsStore(maxBytes: 4096);
        var file = Open(store);
        store.SetInt("playerMoney", 77777);
        int added = 0;
        // Ends at the first refusal, which leaves "slot" + added as the key that did not fit. Each
        // value alone takes 200 bytes of UTF-8, so 4096 bytes hold at most 20.
        while (store.SetString("slot" + added, new string('é', 100)))
            added++;
        long version = store.Version;

        Assert.InRange(added, 5, 30);
        // Replacing a value is bounded like adding one: 4000 bytes do not fit beside the other
        // slots, and the old text must stay.
        Assert.False(store.SetString("slot0", new string('é', 2000)));
        Assert.False(store.HasKey("slot" + added));
        Assert.Equal(new string('é', 100), store.GetString("slot0"));
        Assert.Equal(version, store.Version);
        // One refusal ended the loop above, the other was the long slot0.
        Assert.Equal(2, store.RefusedChanges);
        // Numbers are bounded by their longest form, so a full store still takes every change of one.
        Assert.True(store.SetInt("playerMoney", int.MinValue));
        // A shorter text frees room, so a store that has refused changes still takes this one.
        Assert.True(store.SetString("slot0", "short"));

        Assert.True(file.Flush());
        Assert.InRange(new FileInfo(file.FilePath).Length, 0, 4096);
        Assert.Equal(store.Snapshot(), SettingsFile.ReadFile(file.FilePath));
    }

    [Theory]
    [InlineData("playerMoney", "string", "\"77777\"")]
    [InlineData("playerMoney", "float", "77777.5")]
    [InlineData("savedVariable", "string", "\"1\"")]
    public void A_value_of_another_kind_is_kept_aside_with_the_file_before_the_write_that_replaces_it(string key, string type, string value)
    {
        var original = $"{{\"version\":1,\"entries\":{{\"{key}\":{{\"type\":\"{type}\",\"value\":{value}}},\"other\":{{\"type\":\"int\",\"value\":5}}}}}}";
        WriteSettings(original);
        var file = Open();
        // A value of another kind reads as missing, as ever.
        Assert.Equal(0, file.Store.GetInt(key));
        // Touches only the other key, so the value of the wrong kind is written back as it was and
        // no copy is needed yet.
        file.Store.SetInt("other", 6);
        Assert.True(file.Flush());
        Assert.Empty(Directory.GetFiles(_folder.Path, SettingsFile.BrokenPrefix + "*"));

        // Now the unread value would be lost, so this is the write that must keep a copy first.
        file.Store.SetInt(key, 10000);
        Assert.True(file.Flush());

        const string kept = "settings.json.broken-20260102-030405";
        Assert.Equal(kept, file.CopyKeptAs);
        // Compares the parsed entry, type included, so the copy must hold the value as it was
        // before the replacement.
        Assert.Equal(SettingsFileFormat.Parse(Encoding.UTF8.GetBytes(original))[key], SettingsFile.ReadFile(_folder.File(kept))[key]);
        var line = Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Equal($"Stored settings kept as {kept} before this write: values of another type replaced in \"{key}\"", line.Text);
        Assert.Equal(10000, SettingsFile.ReadFile(file.FilePath)[key].Int);

        // Once replaced, the value is the game's own: later writes keep nothing more.
        file.Store.SetInt(key, 5);
        Assert.True(file.Flush());
        Assert.Single(Directory.GetFiles(_folder.Path, SettingsFile.BrokenPrefix + "*"));
    }

    [Fact]
    public void A_copy_asked_for_is_kept_by_the_background_writer_and_a_failed_write_keeps_asking()
    {
        WriteSettings("{\"version\":1,\"entries\":{\"playerMoney\":{\"type\":\"int\",\"value\":77777}}}");
        var file = Open();
        file.BackgroundWrites = true;
        file.FaultInjector = () => new IOException("No space left on device");
        file.Store.KeepCopyBeforeNextWrite("a first run over a saved game");
        file.Store.SetInt("playerMoney", 10000);
        // The write fails before anything is replaced, so no copy appears, but the request for one
        // has to stay pending.
        Assert.False(file.Flush());
        Assert.Empty(Directory.GetFiles(_folder.Path, SettingsFile.BrokenPrefix + "*"));

        file.FaultInjector = null;
        file.Store.SetInt("playerMoney", 10001);
        file.WriteSoon();
        Assert.True(file.WriteInFlight);
        // Waits for the write that WriteSoon started, so the copy and the new file can both be
        // read below.
        Assert.True(file.FlushFinal());

        // The copy has 77777, the last state on disk, and not the 10000 that only ever lived in
        // memory.
        Assert.Equal(77777, SettingsFile.ReadFile(_folder.File(file.CopyKeptAs!))["playerMoney"].Int);
        Assert.Equal(10001, SettingsFile.ReadFile(file.FilePath)["playerMoney"].Int);
        Assert.Contains(_log.Lines, l => l.Text.EndsWith("a first run over a saved game", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_with_a_UTF8_byte_order_mark_is_read()
    {
        Directory.CreateDirectory(_folder.Path);
        File.WriteAllBytes(_folder.File(SettingsFile.FileName), [0xEF, 0xBB, 0xBF, .. "{\"version\":1,\"entries\":{\"playerName\":{\"type\":\"string\",\"value\":\"Zoë\"}}}"u8]);

        var file = Open();

        // Null here means the three leading bytes did not get the file set aside as broken.
        Assert.Null(file.BrokenFileKeptAs);
        Assert.Equal("Zoë", file.Store.GetString("playerName"));
    }

    [Fact]
    public void A_scene_loads_write_is_handed_to_the_writer_thread_and_is_on_disk_soon_after()
    {
        var file = Open();
        file.BackgroundWrites = true;
        file.Store.SetInt("money", 1);
        file.MaybeFlush(100);
        Assert.True(file.FlushFinal());
        file.BackgroundWrites = true;

        // Within the second after a write, as a scene load comes: the write does not wait for the interval.
        file.Store.SetInt("money", 2);
        file.WriteSoon();
        Assert.True(file.WriteInFlight);
        // Each turn sleeps at least a millisecond, so a save that never lands ends the loop after
        // some ten seconds and fails the check below.
        for (int frame = 0; frame < 10_000 && (file.WriteInFlight || file.WrittenVersion != file.Store.Version); frame++)
        {
            // Game time stands still 0.01 seconds after the first save, so the usual interval
            // cannot pass; these calls are there to take in the result.
            file.MaybeFlush(100.01);
            Thread.Sleep(1);
        }
        Assert.Equal(file.Store.Version, file.WrittenVersion);
        Assert.Equal(2, SettingsFile.ReadFile(file.FilePath)["money"].Int);
        Assert.True(file.FlushFinal());
    }
}
