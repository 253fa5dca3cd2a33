/*
 * Checks how stored settings travel between a SettingsStore and a JSON file, what happens to
 * broken files and on failing disks, how the data folder is chosen, and how the player log file is
 * kept. A typical test opens a SettingsFile over a store, changes the store, writes with Flush or
 * MaybeFlush, and then loads a second store from the same folder, so that the values compared have
 * really been on disk. xUnit makes a new test class instance for each case, which gives each case
 * its own folder and log, and Dispose removes the folder. Helpers fix the clock, so the names
 * given to broken files are known beforehand.
 */
using System.Text;
using TwinFronts.Engine;

namespace TwinFronts.Engine.Tests;

/// <summary>A fresh data folder per test, removed afterwards.</summary>
public sealed class TempDataFolder : IDisposable
{
    /// <summary>
    /// Builds the path but does not create the folder: a test that plants a file first must call
    /// Directory.CreateDirectory, while the others leave that to opening the settings. The GUID
    /// keeps tests that run side by side apart.
    /// </summary>
    public TempDataFolder()
    {
        // Path alone would mean the property below, a string, so the framework's class is written
        // in full.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "twinfronts-store-" + Guid.NewGuid().ToString("N"));
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // Some tests never touch the disk, and Directory.Delete throws when the folder is missing.
        if (Directory.Exists(Path))
            Directory.Delete(Path, recursive: true);
    }
}

public class SettingsFileTests : IDisposable
{
    /// <summary>
    /// The time used to name broken files: 2026-01-02 03:04:05 becomes the ending 20260102-030405
    /// expected below.
    /// </summary>
    private static readonly DateTime Stamp = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    private readonly TempDataFolder _folder = new();
    private readonly Log _log = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Opens the test's folder with the fixed clock, which the SettingsFile.Open calls below do not
    /// pass. Opening already loads an existing file into the store, sets a broken one aside and
    /// clears leftovers, so a call whose result is ignored still has effects.
    /// </summary>
    private SettingsFile Open(SettingsStore? store = null) =>
        new(store ?? new SettingsStore(), _folder.Path, _log, () => Stamp);

    /// <summary>
    /// Loads the folder into a new store, so a value found here came from the file and not from the
    /// memory of the first store.
    /// </summary>
    private SettingsStore Reopen() => Open().Store;

    /// <summary>
    /// Comparing bits tells 0 from -0 and one NaN from another, which comparing float values would
    /// not.
    /// </summary>
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>Names of the temporary files in the folder.</summary>
    private string[] Temporaries() =>
        Directory.GetFiles(_folder.Path, SettingsFile.TempFileName + "*").Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void Floats_round_trip_bit_for_bit()
    {
        // Covers both zeros, the smallest and largest subnormal, the limits, the infinities and
        // NaNs with differing payloads, where a conversion to text and back is likeliest to lose
        // bits.
        var specials = new[]
        {
            0f, -0f, float.Epsilon, -float.Epsilon, BitConverter.Int32BitsToSingle(0x007FFFFF), float.MinValue, float.MaxValue,
            float.PositiveInfinity, float.NegativeInfinity, float.NaN, BitConverter.Int32BitsToSingle(0x7FC12345),
            BitConverter.Int32BitsToSingle(unchecked((int)0xFF800001)), 0.1f, 1f / 3f, 1e-38f, 16777217f,
        };
        var file = Open();
        for (int i = 0; i < specials.Length; i++)
            file.Store.SetFloat("special" + i, specials[i]);
        // Random bit patterns cover the number formatting far beyond a hand-made list.
        var random = new Random(12345);
        // The patterns are kept as ints so they can be compared bit for bit later, and the fixed
        // seed makes a failure repeatable.
        var patterns = new int[5000];
        for (int i = 0; i < patterns.Length; i++)
        {
            patterns[i] = random.Next(int.MinValue, int.MaxValue);
            file.Store.SetFloat("random" + i, BitConverter.Int32BitsToSingle(patterns[i]));
        }
        file.Flush();

        var back = Reopen();
        // The default of 42 is not among the special values, so a key that got lost fails the
        // comparison instead of passing by chance.
        for (int i = 0; i < specials.Length; i++)
            Assert.Equal(Bits(specials[i]), Bits(back.GetFloat("special" + i, 42f)));
        for (int i = 0; i < patterns.Length; i++)
            Assert.Equal(patterns[i], Bits(back.GetFloat("random" + i, 42f)));
    }

    [Fact]
    public void Ints_strings_and_keys_round_trip_exactly()
    {
        // A lone surrogate has no UTF-8 form, and plain encoding would turn it into U+FFFD. These
        // texts come back equal only if the file keeps their code units in another way.
        var texts = new[]
        {
            "", "plain", "漢字とかな", "한국어", "😀👍🏽", "e\u0301", "quote \" backslash \\ slash /", "tab\tnew\nline\r", "\0nul",
            "<script>&amp;", "\u2028\u2029", "\uFEFFbom", "lone high \uD800", "\uDC00 lone low", "\uDBFF\uDFFF max pair", "reversed \uDC00\uD800",
        };
        var file = Open();
        file.Store.SetInt("min", int.MinValue);
        file.Store.SetInt("max", int.MaxValue);
        file.Store.SetInt("negative money", -250);
        for (int i = 0; i < texts.Length; i++)
            file.Store.SetString("text" + i, texts[i]);
        // These two keys would become the same one if the lone surrogate were replaced by U+FFFD,
        // and v2 would then overwrite v1. The equal counts below also rule out merged or extra
        // keys.
        file.Store.SetString("key \uD800 with a lone surrogate", "v1");
        file.Store.SetString("key \uFFFD with a lone surrogate", "v2");
        file.Store.SetInt("キー😀", 3);
        file.Flush();

        var back = Reopen();
        Assert.Equal(int.MinValue, back.GetInt("min"));
        Assert.Equal(int.MaxValue, back.GetInt("max"));
        Assert.Equal(-250, back.GetInt("negative money"));
        // The default differs from each text, so the empty string must come back as a stored value
        // and not as a missing one.
        for (int i = 0; i < texts.Length; i++)
            Assert.Equal(texts[i], back.GetString("text" + i, "missing"));
        Assert.Equal("v1", back.GetString("key \uD800 with a lone surrogate"));
        Assert.Equal("v2", back.GetString("key \uFFFD with a lone surrogate"));
        Assert.Equal(3, back.GetInt("キー😀"));
        Assert.Equal(file.Store.Count, back.Count);
        // A reload is not a change: nothing is written until the game changes something.
        Assert.Empty(Temporaries());
    }

    [Fact]
    public void Types_survive_the_file_so_a_mismatched_read_is_still_missing()
    {
        var file = Open();
        file.Store.SetInt("n", 1);
        // 1 and 1.0 are the same number in JSON, so the file has to record the kind next to the
        // value.
        file.Store.SetFloat("f", 1f);
        file.Store.SetString("s", "1");
        file.Flush();

        var back = Reopen();
        Assert.Equal(StoredKind.Int, Assert.Single(back.Entries, e => e.Key == "n").Value.Kind);
        // Nothing is converted between kinds: asking for the int 1 as a float gives the default,
        // as does asking for the string "1" as an int.
        Assert.Equal(-1f, back.GetFloat("n", -1f));
        Assert.Equal(-1, back.GetInt("f", -1));
        Assert.Equal(-1, back.GetInt("s", -1));
    }

    [Fact]
    public void Erase_all_reaches_the_disk()
    {
        var file = Open();
        file.Store.SetInt("a", 1);
        file.Flush();
        // Deleting counts as a change, so the next Flush replaces the file that still holds "a"
        // with one that has no entries.
        file.Store.DeleteAll();
        file.Flush();

        Assert.Equal(0, Reopen().Count);
    }

    [Fact]
    public void Only_changes_are_written()
    {
        var file = Open();
        // With nothing set there is nothing to write, so not even an empty file appears.
        file.Flush();
        Assert.Equal(0, file.WriteCount);
        Assert.False(File.Exists(file.FilePath));

        file.Store.SetInt("a", 1);
        file.Flush();
        // Setting the value a key already holds does not mark the store as changed, so the second
        // Flush writes nothing.
        file.Store.SetInt("a", 1);
        file.Flush();
        Assert.Equal(1, file.WriteCount);
    }

    [Fact]
    public void Values_set_before_the_folder_opened_are_written_when_there_is_no_file()
    {
        var store = new SettingsStore();
        // Set while the store has no file behind it. Opening a folder without a settings file
        // keeps such values and counts them as unsaved, so Flush writes them with no further
        // change.
        store.SetInt("early", 4);
        var file = Open(store);
        Assert.Same(file, store.Persistence);
        file.Flush();

        Assert.Equal(4, Reopen().GetInt("early"));
    }

    [Fact]
    public void The_file_replaces_whatever_the_store_held()
    {
        var file = Open();
        file.Store.SetInt("saved", 1);
        file.Flush();

        var store = new SettingsStore();
        store.SetInt("stale", 9);
        // Loading replaces the contents and does not merge them: "saved" arrives from the file and
        // "stale" is gone.
        Open(store);
        Assert.Equal(1, store.GetInt("saved"));
        Assert.False(store.HasKey("stale"));
    }

    // The table's rows are named only: two of its files are 16 MiB, and the test runner would
    // otherwise copy every file into each test case's name when it lists the tests.
    public static TheoryData<string> BrokenFiles()
    {
        var rows = new TheoryData<string>();
        foreach (var label in BrokenFileContents.Value.Keys)
            rows.Add(label);
        return rows;
    }

    /// <summary>
    /// Built on first use, then shared by the list of labels and the test cases, so the large files
    /// are made once. The arrays are shared as well, so a test must not change them.
    /// </summary>
    private static readonly Lazy<Dictionary<string, byte[]>> BrokenFileContents = new(MakeBrokenFiles);

    /// <summary>
    /// Maps a label to the bytes of a file that must be refused. The initializer calls Add, so a
    /// label used twice throws when the table is built.
    /// </summary>
    private static Dictionary<string, byte[]> MakeBrokenFiles()
    {
        // A file that reads well by itself. Rows made from it fail because of what is cut off,
        // added or repeated, not because of their entries.
        var valid = "{\"version\":1,\"entries\":{\"a\":{\"type\":\"int\",\"value\":1},\"b\":{\"type\":\"string\",\"value\":\"x\"}}}";
        static byte[] U(string s) => Encoding.UTF8.GetBytes(s);
        // Puts raw bytes between two pieces of text, since encoding a C# string cannot produce
        // invalid UTF-8.
        static byte[] Bytes(string before, byte[] bad, string after) => [.. U(before), .. bad, .. U(after)];
        // Each row aims at one rule, so the rest of its text is kept well formed where it can be.
        // For example, 3000000000 is a whole number but lies above int.MaxValue, 2147483647; C3 28
        // is a lead byte without its continuation byte; ED A0 80 would be the surrogate D800,
        // which UTF-8 forbids. The escaped surrogates are valid bytes and go wrong only once the
        // escape is decoded. U+FEFF encodes to EF BB BF, so that row starts with the mark twice.
        return new Dictionary<string, byte[]>
        {
            { "truncated", U(valid[..(valid.Length / 2)]) },
            { "empty", [] },
            { "not JSON", U("volumeMusic=1\n") },
            { "invalid UTF-8", [0x7B, 0xFF, 0xFE, 0x7D] },
            { "an array", U("[1,2]") },
            { "no version", U("{\"entries\":{}}") },
            { "another version", U("{\"version\":2,\"entries\":{}}") },
            { "entries not an object", U("{\"version\":1,\"entries\":[]}") },
            { "entry not an object", U("{\"version\":1,\"entries\":{\"a\":5}}") },
            { "unknown type", U("{\"version\":1,\"entries\":{\"a\":{\"type\":\"bool\",\"value\":true}}}") },
            { "int as text", U("{\"version\":1,\"entries\":{\"a\":{\"type\":\"int\",\"value\":\"5\"}}}") },
            { "int with a fraction", U("{\"version\":1,\"entries\":{\"a\":{\"type\":\"int\",\"value\":1.5}}}") },
            { "int beyond 32 bits", U("{\"version\":1,\"entries\":{\"a\":{\"type\":\"int\",\"value\":3000000000}}}") },
            { "float as other text", U("{\"version\":1,\"entries\":{\"a\":{\"type\":\"float\",\"value\":\"one\"}}}") },
            { "NaN bits that are no NaN", U("{\"version\":1,\"entries\":{\"a\":{\"type\":\"float\",\"value\":\"NaN\",\"bits\":1}}}") },
            { "string as a number", U("{\"version\":1,\"entries\":{\"a\":{\"type\":\"string\",\"value\":5}}}") },
            { "bad code units", U("{\"version\":1,\"entries\":{\"a\":{\"type\":\"string\",\"utf16\":\"D80\"}}}") },
            { "a key twice", U("{\"version\":1,\"entries\":{\"a\":{\"type\":\"int\",\"value\":1},\"a\":{\"type\":\"int\",\"value\":2}}}") },
            { "a value twice", U("{\"version\":1,\"entries\":{\"a\":{\"type\":\"int\",\"value\":1,\"value\":2}}}") },
            { "a type twice", U("{\"version\":1,\"entries\":{\"a\":{\"type\":\"int\",\"type\":\"string\",\"value\":1}}}") },
            { "the entries twice", U("{\"version\":1,\"entries\":{\"a\":{\"type\":\"int\",\"value\":1}},\"entries\":{}}") },
            { "the version twice", U("{\"version\":1,\"version\":1,\"entries\":{}}") },
            { "a byte-order mark twice", [0xEF, 0xBB, 0xBF, .. U("\uFEFF" + valid)] },
            { "trailing garbage", U(valid + "}") },
            { "invalid UTF-8 in a string value", Bytes("{\"version\":1,\"entries\":{\"a\":{\"type\":\"string\",\"value\":\"", [0xFF], "\"}}}") },
            { "invalid UTF-8 in a key", Bytes("{\"version\":1,\"entries\":{\"k", [0xC3, 0x28], "\":{\"type\":\"int\",\"value\":1}}}") },
            { "invalid UTF-8 in a type name", Bytes("{\"version\":1,\"entries\":{\"a\":{\"type\":\"in", [0xED, 0xA0, 0x80], "\",\"value\":1}}}") },
            { "an escaped lone surrogate in a string value", U("{\"version\":1,\"entries\":{\"a\":{\"type\":\"string\",\"value\":\"x\\ud800\"}}}") },
            { "an escaped lone surrogate in a key", U("{\"version\":1,\"entries\":{\"k\\udc00\":{\"type\":\"int\",\"value\":1}}}") },
            { "an escaped lone surrogate in a type name", U("{\"version\":1,\"entries\":{\"a\":{\"type\":\"\\ud800int\",\"value\":1}}}") },
            { "an escaped lone surrogate in a NaN text", U("{\"version\":1,\"entries\":{\"a\":{\"type\":\"float\",\"value\":\"\\ud800\"}}}") },
            { "valid, but one byte past the largest file read", Padded(valid, SettingsFileFormat.MaxFileBytes + 1) },
            { "a string value longer than a file the game writes", U("{\"version\":1,\"entries\":{\"a\":{\"type\":\"string\",\"value\":\"" + new string('A', SettingsFileFormat.MaxFileBytes) + "\"}}}") },
        };
    }

    /// <summary>The JSON text followed by spaces up to the given length.</summary>
    private static byte[] Padded(string json, int length)
    {
        var bytes = new byte[length];
        // The spaces go in first, because filling afterwards would wipe out the text. Whitespace
        // after the value is legal JSON, so the padding changes the size alone. The length must be
        // at least that of the encoded text, or GetBytes throws.
        Array.Fill(bytes, (byte)' ');
        Encoding.UTF8.GetBytes(json, bytes);
        return bytes;
    }

    [Fact]
    public void A_file_of_the_largest_size_read_is_read()
    {
        Directory.CreateDirectory(_folder.Path);
        // Exactly MaxFileBytes long. Together with the broken row that is one byte longer, this
        // fixes the limit from both sides.
        File.WriteAllBytes(_folder.File(SettingsFile.FileName), Padded("{\"version\":1,\"entries\":{\"a\":{\"type\":\"int\",\"value\":7}}}", SettingsFileFormat.MaxFileBytes));

        var file = Open();

        Assert.Null(file.BrokenFileKeptAs);
        Assert.Equal(7, file.Store.GetInt("a"));
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_fresh(string label)
    {
        var content = BrokenFileContents.Value[label];
        Directory.CreateDirectory(_folder.Path);
        File.WriteAllBytes(_folder.File(SettingsFile.FileName), content);
        var store = new SettingsStore();
        // Gives the store something to lose: a broken file empties it, whereas a missing file
        // leaves early values in place.
        store.SetInt("before", 1);

        var file = Open(store);

        const string kept = "settings.json.broken-20260102-030405";
        Assert.Equal(kept, file.BrokenFileKeptAs);
        // The file is moved aside byte for byte, so whatever can be rescued from it is still
        // there.
        Assert.Equal(content, File.ReadAllBytes(_folder.File(kept)));
        Assert.False(File.Exists(file.FilePath), label);
        Assert.Equal(0, store.Count);
        // One error line per broken file. The reason between the parentheses differs from row to
        // row, so the start and end are checked around it.
        var error = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith("Stored settings could not be read (", error.Text, StringComparison.Ordinal);
        Assert.EndsWith($"); kept as {kept}; starting fresh", error.Text, StringComparison.Ordinal);

        // The fresh store is saved as usual, and the broken file stays.
        store.SetInt("after", 2);
        file.Flush();
        // Reopening finds the newly written file under the usual name and does not look at the one
        // kept aside.
        Assert.Equal(2, Reopen().GetInt("after"));
        Assert.True(File.Exists(_folder.File(kept)));
    }

    [Fact]
    public void A_broken_entry_is_named_on_one_line_however_its_key_is_written()
    {
        Directory.CreateDirectory(_folder.Path);
        // The JSON escapes decode to a real line feed and a real escape character inside the key.
        File.WriteAllText(_folder.File(SettingsFile.FileName), "{\"version\":1,\"entries\":{\"a\\nb\\u001b[2J\":5}}");

        Open();

        var error = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        // The log shows both characters as visible backslash text, so a key from the file can
        // neither split the line nor send a control sequence to a terminal.
        Assert.Contains("entry \"a\\nb\\x1b[2J\" is not an object", error.Text, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Text);
    }

    [Fact]
    public void Broken_files_of_the_same_second_get_their_own_names()
    {
        Directory.CreateDirectory(_folder.Path);
        for (int i = 0; i < 3; i++)
        {
            // The previous round moved its file aside, so the usual name is free again. The clock
            // stands still, so all three want the same name, and the later ones get -1 and -2
            // instead of overwriting.
            File.WriteAllText(_folder.File(SettingsFile.FileName), "broken " + i);
            Open();
        }

        Assert.Equal("broken 0", File.ReadAllText(_folder.File("settings.json.broken-20260102-030405")));
        Assert.Equal("broken 1", File.ReadAllText(_folder.File("settings.json.broken-20260102-030405-1")));
        Assert.Equal("broken 2", File.ReadAllText(_folder.File("settings.json.broken-20260102-030405-2")));
    }

    /// <summary>
    /// The leftovers are a half-written file, two complete ones holding 99, and an empty one whose
    /// name ends at the dash. Even a complete leftover must lose to the old file's 1, because it
    /// was never renamed.
    /// </summary>
    [Theory]
    [InlineData("settings.json.tmp", "{\"version\":1,\"entr")]
    [InlineData("settings.json.tmp", "{\"version\":1,\"entries\":{\"a\":{\"type\":\"int\",\"value\":99}}}")]
    [InlineData("settings.json.tmp-0123456789abcdef", "{\"version\":1,\"entries\":{\"a\":{\"type\":\"int\",\"value\":99}}}")]
    [InlineData("settings.json.tmp-", "")]
    public void A_write_cut_short_before_its_rename_leaves_the_old_file(string leftoverName, string leftoverTmp)
    {
        // A kill between writing the temporary file and renaming it: the rename is the commit,
        // so the old file counts and the leftover goes.
        var file = Open();
        file.Store.SetInt("a", 1);
        file.Flush();
        File.WriteAllText(_folder.File(leftoverName), leftoverTmp);

        // Opening alone clears the leftover; no write is needed. It is an expected state after a
        // kill, so no error is logged.
        var back = Open();
        Assert.Equal(1, back.Store.GetInt("a"));
        Assert.Empty(Temporaries());
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// These names merely begin like a temporary file. The leftovers removed in the test above are
    /// named exactly settings.json.tmp, or that followed by a dash.
    /// </summary>
    [Theory]
    [InlineData("settings.json.tmpx")]
    [InlineData("settings.json.tmp.bak")]
    public void Files_of_other_names_are_not_taken_for_leftovers(string name)
    {
        Directory.CreateDirectory(_folder.Path);
        File.WriteAllText(_folder.File(name), "mine");

        // Nothing was set, so Flush has nothing to write, and the clearing done on opening is what
        // could remove the file.
        Open().Flush();

        Assert.Equal("mine", File.ReadAllText(_folder.File(name)));
    }

    [Theory]
    [InlineData("settings.json.tmp", true)]
    [InlineData("settings.json.tmp", false)]
    [InlineData("settings.json.tmp-0123456789abcdef", true)]
    [InlineData("settings.json.tmp-0123456789abcdef", false)]
    public void A_link_planted_at_a_temporary_name_is_never_followed_nor_removed(string linkName, bool targetExists)
    {
        Directory.CreateDirectory(_folder.Path);
        var target = _folder.File("precious");
        if (targetExists)
            File.WriteAllText(target, "keep me");
        var link = _folder.File(linkName);
        // With no target the link dangles, and writing through it would create the target. That is
        // why the checks below also cover a target that must still be missing.
        File.CreateSymbolicLink(link, target);

        var file = Open();
        file.Store.SetInt("a", 1);
        file.Flush();
        file.Store.SetInt("a", 2);
        file.Flush();
        // The two writes and this second opening give both the writing and the clearing of
        // leftovers a chance to touch the link.
        var back = Open();

        Assert.Equal(2, back.Store.GetInt("a"));
        // Asks about the link itself; following it would report the kind of its target.
        Assert.Equal(FileKind.SymbolicLink, FileKinds.Of(link, followLinks: false));
        if (targetExists)
            Assert.Equal("keep me", File.ReadAllText(target));
        else
            Assert.False(File.Exists(target));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(linkName, StringComparison.Ordinal));
    }

    [Fact]
    public void A_pipe_at_a_temporary_name_is_left_alone()
    {
        Directory.CreateDirectory(_folder.Path);
        var pipe = _folder.File(SettingsFile.TempFileName);
        // Opening a pipe to write normally waits for a reader, so a save that used this name could
        // hang the test.
        FileKindsTests.MakeFifo(pipe);

        var file = Open();
        file.Store.SetInt("a", 1);
        // The save succeeds although the plain temporary name is taken.
        Assert.True(file.Flush());

        Assert.Equal(FileKind.Other, FileKinds.Of(pipe));
        Assert.Equal(1, Reopen().GetInt("a"));
    }

    [Fact]
    public void Every_write_leaves_a_complete_file_and_no_temporary_one()
    {
        var file = Open();
        for (int i = 0; i < 20; i++)
        {
            file.Store.SetInt("counter", i);
            // The file grows each round, up to a text of 1900 characters at i = 19, and Flush
            // writes each time without waiting for the one-second limit.
            file.Store.SetString("name" + i, new string('x', i * 100));
            file.Flush();
            Assert.Empty(Temporaries());
            // Reads the file without opening a SettingsFile, so no clearing of leftovers can hide
            // one from the next round.
            Assert.Equal(i, SettingsFile.ReadFile(file.FilePath)["counter"].Int);
        }
    }

    [Fact]
    public void MaybeFlush_writes_at_most_about_once_a_second()
    {
        var file = Open();
        file.Store.SetInt("a", 1);
        // The first change is written at once, as there is no earlier write to wait for.
        file.MaybeFlush(10.0);
        Assert.Equal(1, file.WriteCount);

        file.Store.SetInt("a", 2);
        // 0.5 s and 0.99 s after the last write are too soon. The change stays pending and goes
        // out at 11.0, since exactly one second is enough.
        file.MaybeFlush(10.5);
        file.MaybeFlush(10.99);
        Assert.Equal(1, file.WriteCount);
        file.MaybeFlush(11.0);
        Assert.Equal(2, file.WriteCount);

        // Nothing changed: no write however long it has been.
        file.MaybeFlush(50.0);
        Assert.Equal(2, file.WriteCount);

        // A clock that starts again from zero (a new runtime) does not hold writes back.
        file.Store.SetInt("a", 3);
        // 0.1 lies before the last write at 11.0, so the difference is negative. Read as "too
        // soon", it would hold saves back for about twelve seconds.
        file.MaybeFlush(0.1);
        Assert.Equal(3, file.WriteCount);
        Assert.Equal(3, Reopen().GetInt("a"));
    }

    [Fact]
    public void The_runtime_writes_at_frame_ends_and_at_once_on_a_scene_load()
    {
        var runtime = new EngineRuntime(new EngineOptions { Log = _log });
        runtime.RegisterScene("A", _ => { });
        var file = SettingsFile.Open(runtime.Store, _folder.Path, _log);
        var host = new HeadlessHost(runtime);

        runtime.Store.SetInt("k", 1);
        host.RunFrame();
        Assert.Equal(1, file.WriteCount);

        runtime.Store.SetInt("k", 2);
        // Half a second of frames is within the limit, so the change is still pending when the
        // scene load writes it.
        host.RunFrames(30);
        Assert.Equal(1, file.WriteCount);
        runtime.LoadSceneNow("A");
        Assert.Equal(2, file.WriteCount);
        Assert.Equal(2, SettingsFile.ReadFile(file.FilePath)["k"].Int);

        runtime.Store.SetInt("k", 3);
        // One frame more than a second, so rounding in the summed frame times cannot leave the
        // limit just short.
        host.RunFrames(61);
        Assert.Equal(3, file.WriteCount);
    }

    [Fact]
    public void A_failing_disk_logs_once_keeps_the_values_and_recovers()
    {
        var file = Open();
        file.Store.SetInt("a", 1);
        file.Flush();
        // With its folder gone each write fails, because a flush does not create the folder again.
        Directory.Delete(_folder.Path, recursive: true);

        file.Store.SetInt("a", 2);
        for (int frame = 0; frame < 600; frame++)
        {
            // A new value each frame keeps the store changed, so there is something to write
            // throughout the ten seconds.
            file.Store.SetInt("frame", frame);
            file.MaybeFlush(frame / 60.0);
        }
        file.Flush();
        file.Flush();

        var errors = _log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        // The frames and the two direct flushes leave a single error line: the failure is logged
        // when it begins, not on each attempt.
        var error = Assert.Single(errors);
        Assert.StartsWith("Stored settings could not be written (", error.Text, StringComparison.Ordinal);
        Assert.True(file.WriteFailing);
        Assert.Equal(2, file.Store.GetInt("a"));

        Directory.CreateDirectory(_folder.Path);
        file.Flush();
        Assert.False(file.WriteFailing);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Info && l.Text == "Stored settings written again");
        // 599 is the last value set while writes were failing, so the changes made in that time
        // were kept in memory and reached the disk.
        Assert.Equal(599, Reopen().GetInt("frame"));
    }

    [Fact]
    public void A_full_disk_keeps_the_last_good_file_and_says_why_until_a_write_succeeds()
    {
        var file = Open();
        file.Store.SetInt("money", 100);
        Assert.True(file.Flush());
        // Makes writes fail with this exception while the folder stays usable, so the old file can
        // still be read; setting it back to null ends the failure.
        file.FaultInjector = () => new IOException("No space left on device");

        file.Store.SetInt("money", 250);
        for (int frame = 0; frame < 600; frame++)
            file.MaybeFlush(frame / 60.0);

        Assert.True(file.WriteFailing);
        Assert.Equal("No space left on device", file.WriteError);
        // Both calls report failure by returning false and do not throw, and neither adds a second
        // error line.
        Assert.False(file.Flush());
        Assert.False(file.FlushFinal());
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        // The failed writes never replaced the settings file, so it holds the earlier 100, and
        // their temporary files are gone.
        Assert.Equal(100, SettingsFile.ReadFile(file.FilePath)["money"].Int);
        Assert.Empty(Temporaries());

        file.FaultInjector = null;
        // Nothing is set again here: 250 has been pending since the failure and is written now.
        Assert.True(file.FlushFinal());
        Assert.False(file.WriteFailing);
        Assert.Null(file.WriteError);
        Assert.Equal(250, SettingsFile.ReadFile(file.FilePath)["money"].Int);
    }

    [Fact]
    public void A_final_write_that_fails_first_leaves_the_report_to_the_caller()
    {
        var file = Open();
        file.Store.SetInt("money", 1);
        file.FaultInjector = () => new IOException("No space left on device");

        // Here the very first failure comes from the final write. It is left out of the log, and
        // the caller learns of it from the result and WriteFailing, unlike in the test above,
        // where MaybeFlush failed first and logged it.
        Assert.False(file.FlushFinal());

        Assert.True(file.WriteFailing);
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
        Assert.False(File.Exists(file.FilePath));
    }

    [Fact]
    public void While_writes_fail_a_notice_is_shown_over_every_scene()
    {
        var runtime = new EngineRuntime(new EngineOptions { Log = _log });
        runtime.RegisterScene("A", _ => { });
        runtime.LoadSceneNow("A");
        var file = SettingsFile.Open(runtime.Store, _folder.Path, _log);
        var host = new HeadlessHost(runtime);
        var gui = new ImmediateGui();
        // Looks at the texts of the last GUI pass, so RunPanels has to run before each call or the
        // answer is out of date.
        bool Shown() => gui.TextsLastFrame.Any(t => t.StartsWith(SaveFailureNotice.Prefix, StringComparison.Ordinal));

        runtime.Store.SetInt("k", 1);
        host.RunFrame();
        ImmediateGui.RunPanels(runtime, gui, NullUiRenderer.Instance);
        Assert.False(Shown());

        file.FaultInjector = () => new IOException("No space left on device\n\u001b[2J : '/data/settings.json.tmp-0123'");
        runtime.Store.SetInt("k", 2);
        // The first write came one frame into the run, so more than a second must pass before the
        // next is tried and fails.
        host.RunFrames(61);
        ImmediateGui.RunPanels(runtime, gui, NullUiRenderer.Instance);
        Assert.True(Shown());
        var notice = Assert.Single(gui.TextsLastFrame);
        // Control characters are shown as visible text, and the tail from " : " on, which holds
        // the file's path, is cut off.
        Assert.Equal("Saving failed: No space left on device\\n\\x1b[2J - progress is kept and saved again when the disk allows", notice);

        file.FaultInjector = null;
        // Over three seconds without a direct Flush: the frame ends must try again by themselves,
        // and the notice goes once a write succeeds.
        host.RunFrames(200);
        ImmediateGui.RunPanels(runtime, gui, NullUiRenderer.Instance);
        Assert.False(Shown());
    }

    [Fact]
    public void An_unusable_data_folder_is_reported_clearly()
    {
        Directory.CreateDirectory(_folder.Path);
        var blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        // A path below a regular file can never be created as a folder.
        var inside = Path.Combine(blocker, "data");

        var e = Assert.Throws<DataFolderException>(() => SettingsFile.Open(new SettingsStore(), inside, _log));
        Assert.Contains(inside, e.Message, StringComparison.Ordinal);
        Assert.StartsWith("The data folder", e.Message, StringComparison.Ordinal);
        // The message names the folder, while Reason gives just the cause and does not repeat the
        // phrase "cannot be used".
        Assert.DoesNotContain("cannot be used", e.Reason, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("folder", "settings.json is a folder")]
    [InlineData("pipe", "settings.json is not a regular file")]
    public void A_settings_file_that_is_no_file_makes_the_folder_unusable_and_stays(string kind, string reason)
    {
        Directory.CreateDirectory(_folder.Path);
        var settings = _folder.File(SettingsFile.FileName);
        if (kind == "folder")
            Directory.CreateDirectory(settings);
        else
            FileKindsTests.MakeFifo(settings);

        // Unlike a file with broken content, a folder or pipe under the settings name is not moved
        // aside: opening throws and the entry stays where it is.
        var e = Assert.Throws<DataFolderException>(() => SettingsFile.Open(new SettingsStore(), _folder.Path, _log));

        Assert.Equal(reason, e.Reason);
        Assert.Equal(kind == "folder" ? FileKind.Directory : FileKind.Other, FileKinds.Of(settings));
        Assert.Empty(Directory.GetFiles(_folder.Path, SettingsFile.BrokenPrefix + "*"));
    }

    [Fact]
    public void The_data_folder_is_created_when_missing()
    {
        // Neither level exists, and nor does the test folder above them, so the whole chain has to
        // be created.
        var nested = Path.Combine(_folder.Path, "a", "b");
        var file = SettingsFile.Open(new SettingsStore(), nested, _log);
        Assert.True(Directory.Exists(nested));
        Assert.Equal(Path.GetFullPath(nested), file.DataDirectory);
    }

    // The engine knows no game's names: they come from the game's start-up.
    private static readonly DataFolderNames Names = new("somegame", "SomeGame", "SOMEGAME_DIR", "--folder");

    /// <summary>
    /// The order is the given option, the game's own variable, the local application data folder,
    /// an absolute XDG_DATA_HOME, then .local/share under the home. Blank values count as not
    /// given, and a relative XDG path is skipped. The first two are used as they are; the others
    /// get the game's folder name added, so /xdg becomes /xdg/somegame and /appdata becomes
    /// /appdata/SomeGame.
    /// </summary>
    [Theory]
    [InlineData("/given", "/env", "/xdg", "/home/u", null, "/given")]
    [InlineData(null, "/env", "/xdg", "/home/u", "/appdata", "/env")]
    [InlineData("  ", "", "/xdg", "/home/u", null, "/xdg/somegame")]
    [InlineData(null, null, "relative/xdg", "/home/u", null, "/home/u/.local/share/somegame")]
    [InlineData(null, null, null, "/home/u", null, "/home/u/.local/share/somegame")]
    [InlineData(null, null, "/xdg", "/home/u", "/appdata", "/appdata/SomeGame")]
    public void The_data_folder_is_chosen_in_order(string? given, string? own, string? xdg, string home, string? localAppData, string expected)
    {
        // The lookup is passed in as a function, so the variables of the machine running the tests
        // play no part.
        var env = new Dictionary<string, string?> { ["SOMEGAME_DIR"] = own, ["XDG_DATA_HOME"] = xdg };
        Assert.Equal(expected, DataFolder.Resolve(given, Names, name => env.GetValueOrDefault(name), home, localAppData));
    }

    [Fact]
    public void Without_any_home_the_data_folder_cannot_be_chosen_and_the_error_names_the_games_option_and_variable()
    {
        // No option, no variables and an empty home leave nothing to choose from. The option and
        // variable in the message come from Names.
        var e = Assert.Throws<IOException>(() => DataFolder.Resolve(null, Names, _ => null, ""));
        Assert.Equal("No data folder: give --folder, or set SOMEGAME_DIR or HOME", e.Message);
    }
}

public class PlayerLogFileTests : IDisposable
{
    private readonly TempDataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Lines_are_readable_while_the_game_runs_and_the_last_run_is_kept()
    {
        Directory.CreateDirectory(_folder.Path);
        // Left by an earlier run. Opening the log moves it to the previous-file name, so the new
        // run starts with an empty file.
        File.WriteAllText(_folder.File(PlayerLogFile.FileName), "old run\n");
        var log = new Log();

        using (var file = PlayerLogFile.OpenFor(log, _folder.Path))
        {
            log.Info("Scene loaded: Splash");
            log.Warning("careful");
            log.Error("broken 😀");

            // The log still has the file open for writing, so the reader must allow that through
            // FileShare.ReadWrite. The lines are found before the log is closed, so they cannot be
            // waiting in a buffer.
            using var reader = new StreamReader(new FileStream(file.FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            Assert.Equal("[Info] Scene loaded: Splash\n[Warning] careful\n[Error] broken 😀\n", reader.ReadToEnd());
        }

        // Disposing detaches the file from the log: a later line is still accepted by the log but
        // no longer reaches the file.
        log.Info("after the file closed");
        Assert.Equal("old run\n", File.ReadAllText(_folder.File(PlayerLogFile.PreviousFileName)));
        Assert.DoesNotContain("after", File.ReadAllText(_folder.File(PlayerLogFile.FileName)), StringComparison.Ordinal);
    }
}
