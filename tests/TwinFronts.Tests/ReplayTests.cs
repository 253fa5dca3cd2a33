/*
 * Records runs of the game, plays them back and checks that nothing is lost on the way. The
 * end-to-end tests run a bot mission through CliHarness with --record, feed the file back with
 * --replay and compare chosen parts of the two summaries. RecordBotMission has to run before such
 * a comparison, because it also fills _recorded with the text to compare against. Other tests use
 * Replay.Recorder and Replay.Parse directly, with made-up input and no mission run. The byte
 * helpers rewrite a good file into a damaged, newer, older or differently stamped one, so they
 * depend on the exact header layout.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text.Json;
using TwinFronts.Cli;
using TwinFronts.Engine;
using TwinFronts.Game;
using TwinFronts.Kits.Combat;

namespace TwinFronts.EndToEnd.Tests;

/// <summary>A recorded run plays back to the same game, headless or in a window (so the class runs with the window's tests); a file that cannot be trusted is refused.</summary>
[Collection(WindowCollection.Name)]
public sealed class ReplayTests : IDisposable
{
    private const string NoDisplay = "No display: DISPLAY and WAYLAND_DISPLAY are unset (run the tests under xvfb-run)";
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Joins the raw JSON text of five summary sections, so a comparison is textual: a different
    /// number format or property order counts as a difference as much as a different value does.
    /// GetProperty throws when a section is missing, which fails the test instead of comparing
    /// less.
    /// </summary>
    private static string Sections(JsonElement summary) =>
        string.Join('\n', new[] { "scene", "mission", "combat", "variables", "store" }.Select(s => s + ": " + summary.GetProperty(s).GetRawText()));

    /// <summary>
    /// Plays a bot mission with a fixed seed, writes its replay under the given name and returns
    /// the path. As a side effect it keeps the run's summary sections in _recorded. The run gets a
    /// data folder of its own, "recorded", so what it stores cannot reach the folder a replay is
    /// given.
    /// </summary>
    private string RecordBotMission(string name)
    {
        var file = _data.File(name);
        var r = CliHarness.Run("--headless", "--scene", "Mission1", "--autoplay", "novice", "--seed", "7", "--summary", "--data-dir", _data.File("recorded"), "--record", file);
        Assert.True(r.Exit == 0, r.Err);
        _recorded = Sections(r.Summary());
        return file;
    }

    /// <summary>
    /// Null until RecordBotMission has run. xunit makes a new instance of the class for each test
    /// case, so a value from one case does not reach another.
    /// </summary>
    private string? _recorded;

    [Fact]
    public void A_recorded_bot_mission_replays_headless_to_the_same_summary_and_leaves_no_data_folder()
    {
        var file = RecordBotMission("mission.tfreplay");
        // Only a path is chosen here. The last assertion relies on the folder not being there
        // beforehand, so do not create it.
        var home = _data.File("replay-home");

        var r = CliHarness.Run("--headless", "--replay", file, "--summary", "--data-dir", home);

        Assert.True(r.Exit == 0, r.Err);
        Assert.Equal(_recorded, Sections(r.Summary()));
        Assert.False(Directory.Exists(home), "a replay wrote into the data folder");
    }

    [Fact]
    public void A_recorded_run_replays_in_the_window_to_the_same_summary()
    {
        // Checked before the recording, so a machine without a display skips at once instead of
        // playing a whole mission first.
        Assert.SkipUnless(DisplayProbe.Problem() == null, NoDisplay);
        var file = RecordBotMission("mission.tfreplay");

        var r = CliHarness.Run("--replay", file, "--summary", "--uncapped");

        Assert.True(r.Exit == 0, r.Err);
        Assert.Equal(_recorded, Sections(r.Summary()));
    }

    /// <summary>A person's input, made up and busier than play: the mouse moves at random every step, keys change every second or so, now and then a click.</summary>
    private static List<StepInput> PersonsInput(int steps)
    {
        // The fixed seed gives the same input on each run of the same runtime, so a failing step
        // number can be reproduced.
        var random = new Random(5);
        var list = new List<StepInput>(steps);
        // One object carries the state from step to step. Keys, held buttons and the axis keep
        // their values until something below changes them, which is how real input behaves.
        var step = new StepInput { WindowWidth = 1280, WindowHeight = 720 };
        for (int i = 0; i < steps; i++)
        {
            step.MouseDelta = new Vector2(random.Next(-12, 13), random.Next(-4, 5));
            // On average one step in 60 flips one key, about once a second at 60 steps a second.
            // The flip holds until the same key is drawn again, so several keys can be down
            // together. Index 0 is left out of the draw.
            if (random.Next(60) == 0)
                step.Keys[random.Next(1, StepInput.KeyCount)] ^= true;
            step.MouseTaps[0] = random.Next(90) == 0;
            // A tap presses the button in the same step. After that each step has one chance in 20
            // of letting go, so a press lasts about 20 steps on average.
            step.Mouse[0] = step.MouseTaps[0] || (step.Mouse[0] && random.Next(20) != 0);
            step.Axes[1] = random.Next(200) == 0 ? random.NextSingle() : step.Axes[1];
            // The pointer is captured in play: it stays where it was, a fraction of a pixel off the middle.
            step.Pointer = new Vector2(640.25f, 360.5f);
            // Cleared first so that a typed character belongs to a single step. The character lies
            // outside ASCII, so a recording that kept one byte per character would not bring it
            // back.
            step.Typed.Clear();
            if (random.Next(500) == 0)
                step.Typed.Add('é');
            // The list needs a separate object for each step. Adding step itself would fill the
            // list with one reference, and each entry would show the state of the last step.
            var copy = new StepInput();
            step.CopyTo(copy);
            list.Add(copy);
        }
        return list;
    }

    /// <summary>
    /// Compares the contents of the collections, not their references, and the floats exactly,
    /// without a tolerance. A new input field in StepInput has to be added here too, or its loss in
    /// a recording would go unnoticed.
    /// </summary>
    private static bool Same(StepInput a, StepInput b) =>
        a.Keys.SequenceEqual(b.Keys) && a.KeyTaps.SequenceEqual(b.KeyTaps) && a.Mouse.SequenceEqual(b.Mouse)
        && a.MouseTaps.SequenceEqual(b.MouseTaps) && a.Pad.SequenceEqual(b.Pad) && a.Axes.SequenceEqual(b.Axes)
        && a.MouseDelta == b.MouseDelta && a.Wheel == b.Wheel && a.Pointer == b.Pointer
        && a.GamepadConnected == b.GamepadConnected && a.Typed.SequenceEqual(b.Typed)
        && (a.WindowWidth, a.WindowHeight) == (b.WindowWidth, b.WindowHeight);

    [Fact]
    public void Four_minutes_of_a_persons_input_come_back_step_for_step_in_well_under_100_KB()
    {
        // 4 * 60 * 60 is 14,400 steps, four minutes at 60 steps a second.
        var steps = PersonsInput(4 * 60 * 60);
        // The name holds a letter outside ASCII and 0.3 has no exact binary form, so the store
        // comparison below would show a lossy text encoding or a float that was rounded on the
        // way.
        var store = new List<KeyValuePair<string, StoredValue>> { new("playerName", StoredValue.Of("Zoë")), new("SmoothnessValue", StoredValue.Of(0.3f)) };
        var recorder = new Replay.Recorder(new ReplayStart(42, "Mission 7", AdsMode.NoFill, false, BotProfile.Expert, true, store));
        foreach (var s in steps)
            recorder.Add(s);

        var bytes = recorder.ToBytes();
        var player = Replay.Parse(bytes, "test");

        // 50,000 bytes for 14,400 steps leaves less than 3.5 bytes a step, so the limit also
        // guards how well the format packs its input.
        Assert.True(bytes.Length < 50_000, $"{bytes.Length} bytes");
        Assert.Equal((42, "Mission 7", AdsMode.NoFill, true), (player.Start.Seed, player.Start.Scene, player.Start.Ads, player.Start.Tester));
        Assert.Equal(store, player.Start.Store);
        Assert.Equal(steps.Count, player.StepCount);
        for (int i = 0; i < steps.Count; i++)
        {
            Assert.True(player.Next(out var got));
            Assert.True(Same(steps[i], got), $"step {i} differs");
        }
        // After the last recorded step Next must return false. Otherwise a replay would go on with
        // input that nobody gave.
        Assert.False(player.Next(out _));
    }

    /// <summary>
    /// Pairs a kind of damage with the words its message must contain. The first string is a key
    /// into the switch of the test below, so a new row needs an arm there. Without one it falls to
    /// the default and is tested as a missing file.
    /// </summary>
    public static TheoryData<string, string> SpoiltFiles() => new()
    {
        { "truncated", "is truncated" },
        { "altered", "is damaged or altered: its checksum does not match" },
        { "newer", "was recorded by a newer version of Twin Fronts" },
        { "foreign", "is not a Twin Fronts replay" },
        { "header only", "is truncated: it ends inside its header" },
        { "missing", "there is no such file" },
    };

    [Theory]
    [MemberData(nameof(SpoiltFiles))]
    public void A_replay_that_cannot_be_trusted_is_refused_with_one_line_and_exit_2(string spoilt, string expected)
    {
        var good = File.ReadAllBytes(RecordBotMission("good.tfreplay"));
        // Each arm leaves only one reason to refuse. "altered" changes a byte near the end of the
        // body, so the length still fits and only the checksum fails. "newer" leaves the body and
        // its checksum as they were. "foreign" is 19 bytes, shorter than the 46-byte header, yet
        // must be called foreign, so the signature is judged before the length. "header only"
        // keeps 20 bytes that start with the right signature and so counts as truncated.
        byte[]? bytes = spoilt switch
        {
            "truncated" => good[..^5],
            "altered" => Altered(good, good.Length - 3),
            "newer" => WithVersion(good, Replay.Version + 1),
            "foreign" => "{\"not\": \"a replay\"}"u8.ToArray(),
            "header only" => good[..20],
            _ => null,
        };
        var file = _data.File("spoilt.tfreplay");
        // Null stands for the missing file: nothing is written and the path leads nowhere.
        if (bytes != null)
            File.WriteAllBytes(file, bytes);
        var home = _data.File("replay-home");

        var r = CliHarness.Run("--headless", "--replay", file, "--summary", "--data-dir", home);

        Assert.Equal(GameCli.ExitBadInput, r.Exit);
        // Exactly one line of errors and an empty standard output, even though --summary was asked
        // for: a script reading the output never gets half a summary.
        var line = Assert.Single(r.ErrLines);
        Assert.StartsWith("twinfronts: --replay: ", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.Equal(string.Empty, r.Out);
    }

    /// <summary>
    /// Works on a clone, so the caller's bytes stay good. XOR with 0x20 flips one bit, which
    /// changes the byte whatever its value was.
    /// </summary>
    private static byte[] Altered(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x20;
        return copy;
    }

    /// <summary>
    /// The version is two bytes, low byte first, right after the 8 bytes of signature. Nothing else
    /// is touched, and the checksum covers only the body, so it still matches.
    /// </summary>
    private static byte[] WithVersion(byte[] bytes, int version)
    {
        var copy = (byte[])bytes.Clone();
        BinaryPrimitives.WriteUInt16LittleEndian(copy.AsSpan(8), (ushort)version);
        return copy;
    }

    /// <summary>
    /// Both texts appear again in the expected message of the "other build" case below, so they
    /// have to be changed together.
    /// </summary>
    private static readonly GameBuildId OtherBuild = new("0.9.0+0123abc", "00112233445566ff");

    [Theory]
    [InlineData("same build", null)]
    [InlineData("other build", "was recorded by another build of Twin Fronts (0.9.0+0123abc, code 00112233445566ff) than this one (")]
    [InlineData("first format", "does not say which build of Twin Fronts recorded it (an older replay format); this one is ")]
    public void A_replay_from_any_build_plays_to_the_same_summary_after_one_line_when_the_build_differs(string made, string? expected)
    {
        var file = RecordBotMission("mission.tfreplay");
        var recorded = File.ReadAllBytes(file);
        // The recorded file is overwritten in place with the variant under test. "same build"
        // takes neither branch and plays the file as it was recorded.
        if (made == "other build")
            File.WriteAllBytes(file, Restamped(Replay.Parse(recorded, "recorded"), OtherBuild));
        else if (made == "first format")
            File.WriteAllBytes(file, InFirstFormat(recorded));

        var r = CliHarness.Run("--headless", "--replay", file, "--summary", "--data-dir", _data.File("replay-home"));

        Assert.True(r.Exit == 0, r.Err);
        Assert.Equal(_recorded, Sections(r.Summary()));
        // Only lines with the program's own prefix count as notices, so other output on the error
        // stream does not disturb the count.
        var notices = r.ErrLines.Where(l => l.StartsWith("twinfronts:", StringComparison.Ordinal)).ToList();
        if (expected == null)
        {
            Assert.Empty(notices);
            return;
        }
        var line = Assert.Single(notices);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.Contains(GameBuildId.Current.ToString(), line, StringComparison.Ordinal);
        Assert.EndsWith("; it plays, but it may play out differently", line, StringComparison.Ordinal);
    }

    /// <summary>The same run and steps under another build's name.</summary>
    private static byte[] Restamped(Replay.Player replay, GameBuildId build)
    {
        // Reading the steps moves the player forward, so pass one that has just been parsed: steps
        // already taken would be missing from the copy.
        var recorder = new Replay.Recorder(replay.Start, build);
        while (replay.Next(out var step))
            recorder.Add(step);
        return recorder.ToBytes();
    }

    /// <summary>A file as the first format wrote it: the same body without the build that recorded it.</summary>
    private static byte[] InFirstFormat(byte[] file)
    {
        // Signature 8, version 2, body length 4 and SHA-256 32 make 46 bytes. The fields therefore
        // start at 0, 8, 10 and 14, and the compressed body at 46. The offsets written below
        // follow from this sum.
        const int HeaderLength = 8 + 2 + 4 + 32;
        using var unpacked = new MemoryStream();
        using (var brotli = new BrotliStream(new MemoryStream(file, HeaderLength, file.Length - HeaderLength), CompressionMode.Decompress))
            brotli.CopyTo(unpacked);
        // The copy left the position at the end, and reading has to start at the front of the
        // body.
        unpacked.Position = 0;
        var reader = new BinaryReader(unpacked);
        // The body opens with the two strings that name the build. Reading them moves the stream
        // just past them, so the copy below takes only what follows.
        reader.ReadString();
        reader.ReadString();
        using var packed = new MemoryStream();
        // The block has to end before ToArray: Brotli writes its last bytes when it is disposed,
        // and a body taken earlier would be cut short.
        using (var brotli = new BrotliStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            unpacked.CopyTo(brotli);
        var body = packed.ToArray();
        var old = new byte[HeaderLength + body.Length];
        file.AsSpan(0, 8).CopyTo(old);
        BinaryPrimitives.WriteUInt16LittleEndian(old.AsSpan(8), Replay.VersionWithoutBuild);
        // Length and checksum describe the compressed body, so they can only be filled in after
        // packing.
        BinaryPrimitives.WriteInt32LittleEndian(old.AsSpan(10), body.Length);
        SHA256.HashData(body, old.AsSpan(14, 32));
        body.CopyTo(old, HeaderLength);
        return old;
    }

    /// <summary>Recorded by the build before replays named their build: a novice bot's first 600 steps of Mission1, seed 3, on a played data folder.</summary>
    private const string FirstFormatFile = "VEZSRVBMQVkBAPEAAABQcvinVAOBGNgu/phzH6A7ZxSH8iUjU07Dz3UuCBOeYQvGAEAEAprb/YZKJpMJRbyZ1LkBkVIB/nNbJbBOtEVq9b+DAMzsdqFa3LQFW3RGgWrT8OHrrBYRzktSDSK5yYCofa0/JgjBEOjdDFjXAy5/QrjResOhwFYJia3LH5Uji5BD7xRmTu68JPw/FTCfdy9BFOV2aGRZOP6/37RpOmQT81p9E6ow/c6qofFeK7kiAPr2vW0+sZEajhFqRnzCqK5ZKJxYKGCnCzrQnGRSJqCmEvtx3t93ipMWnSmxoafRJdpvScXBWKm3nfGzM9JQ0Y0MGeiJdkyT2DHro+l70CtsG3XJL9tn8afEMAAIAAjYBAM=";

    [Fact]
    public void A_file_the_first_format_wrote_still_opens_whole_and_names_no_build()
    {
        // These bytes are fixed, while InFirstFormat starts from what the present recorder writes.
        // A change to the body layout that breaks old files would show here even if the derived
        // file still played.
        var replay = Replay.Parse(Convert.FromBase64String(FirstFormatFile), "old");

        Assert.Null(replay.RecordedBy);
        Assert.Equal((3, "Mission1", true, BotProfile.Novice), (replay.Start.Seed, replay.Start.Scene, replay.Start.Autoplay, replay.Start.Profile));
        Assert.Contains(replay.Start.Store, e => e.Key == "playerMoney");
        // The steps are drained only to reach the end. StepsPlayed counts those handed out, so 600
        // shows that the file was read whole.
        while (replay.Next(out _))
        {
        }
        Assert.Equal(600, replay.StepsPlayed);
    }

    [Theory]
    [InlineData("--script", "x.script", "--script cannot be combined with --record or --replay")]
    [InlineData("--scene", "Mission1", "--replay takes the scene, the seed and the switches from its file")]
    [InlineData("--seed", "3", "--replay takes the scene, the seed and the switches from its file")]
    [InlineData("--record", "again.tfreplay", "--replay and --record cannot be combined")]
    public void A_replay_with_options_its_file_decides_is_refused(string option, string value, string expected)
    {
        // No file of that name is written, so the expected message also proves that the options
        // are checked before the file is looked for.
        var r = CliHarness.Run("--headless", "--replay", _data.File("any.tfreplay"), option, value);

        Assert.Equal(GameCli.ExitBadInput, r.Exit);
        Assert.Contains(expected, Assert.Single(r.ErrLines), StringComparison.Ordinal);
    }

    [Fact]
    public void Mission_replays_kept_in_the_data_folder_are_the_newest_five()
    {
        var recorder = new Replay.Recorder(new ReplayStart(1, "Mission1", AdsMode.Off, false, BotProfile.Expert, false, []));
        var report = new MissionReport("Mission 7", 3, 0, 5, 100f, "lost");
        var log = new Log();

        // Two more than are kept, so the limit has to remove files twice. The short pause puts
        // some time between one save and the next.
        for (int i = 0; i < MissionReplays.Kept + 2; i++)
        {
            MissionReplays.Keep(recorder, _data.Path, report, log);
            Thread.Sleep(2);
        }

        var kept = Directory.GetFiles(System.IO.Path.Combine(_data.Path, MissionReplays.FolderName));
        Assert.Equal(MissionReplays.Kept, kept.Length);
        // The recorder was started for "Mission1" but the report says "Mission 7", so the ending
        // shows that mission and outcome come from the report, with the space taken out.
        Assert.All(kept, f => Assert.EndsWith("-Mission7-lost.tfreplay", f, StringComparison.Ordinal));
    }
}
