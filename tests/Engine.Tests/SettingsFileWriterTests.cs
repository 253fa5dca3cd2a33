/*
 * Drives a SettingsFile from the test's own thread, which plays the game thread, and checks what
 * its writer thread does meanwhile. Game time is the simulated _now, which the tests hand to
 * MaybeFlush; that call both starts due saves and takes in the results of finished ones.
 * FaultInjector runs inside each write, so a test can use it to note the thread, raise an error or
 * block. HoldWriter and StartHeldSave block it by means of two events, which puts a save in flight
 * for as long as a test needs.
 */
using System.Diagnostics;
using System.Text;
using TwinFronts.Engine;

namespace TwinFronts.Engine.Tests;

/// <summary>Saves written on the store file's writer thread while the game thread plays on.</summary>
public sealed class SettingsFileWriterTests : IDisposable
{
    /// <summary>
    /// Real time, unlike _now. It only bounds how long a broken run may hang, so a passing test
    /// does not wait for it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly TempDataFolder _folder = new();
    private readonly Log _log = new();
    private readonly ManualResetEventSlim _writerEntered = new();
    private readonly ManualResetEventSlim _releaseWriter = new();
    /// <summary>
    /// Taken while the test object is built; the thread checks rely on the test method running on
    /// that same thread.
    /// </summary>
    private readonly int _gameThread = Environment.CurrentManagedThreadId;
    private double _now = 100.0;

    public void Dispose()
    {
        // Comes before the disposals: if an assertion fails while the writer is held, it would
        // otherwise stay blocked on an event that is about to go away.
        _releaseWriter.Set();
        _folder.Dispose();
        _writerEntered.Dispose();
        _releaseWriter.Dispose();
    }

    private SettingsFile Open(bool background = true) =>
        new(new SettingsStore(), _folder.Path, _log, () => DateTime.UnixEpoch) { BackgroundWrites = background };

    /// <summary>Holds every write that runs off the game thread until the test lets it go.</summary>
    private Exception? HoldWriter()
    {
        // A save made by the test's own thread passes straight through, as it would otherwise wait
        // for a release that this same thread may have to give.
        if (Environment.CurrentManagedThreadId != _gameThread)
        {
            _writerEntered.Set();
            // The event is never reset, so once it is set this write and later ones run through
            // without stopping.
            _releaseWriter.Wait();
        }
        return null;
    }

    /// <summary>Runs frames of a 60 Hz game until the condition holds, failing after a generous wait.</summary>
    private void RunFramesUntil(SettingsFile file, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested before the first frame and right after each one, so the loop
        // stops on the very frame that made it true.
        while (!condition())
        {
            Assert.True(clock.Elapsed < Patience, "the store file did not get there in time");
            // Sixty turns make one simulated second however quickly they run, so save intervals
            // and retries pass without real waiting.
            _now += 1.0 / 60;
            file.MaybeFlush(_now);
            Thread.Yield();
        }
    }

    /// <summary>
    /// Both halves count: equal versions say the newest state was written, and no write in flight
    /// means the file can be read without racing the writer.
    /// </summary>
    private static bool OnDisk(SettingsFile file) => file.WrittenVersion == file.Store.Version && !file.WriteInFlight;

    [Fact]
    public void A_file_of_every_kind_of_entry_keeps_its_exact_bytes()
    {
        var file = Open(background: false);
        // Keys go in out of order, while the expected text lists them sorted.
        file.Store.SetInt("b", -5);
        file.Store.SetFloat("a", 0.1f);
        // A NaN with its own payload: the word "NaN" would lose it, so the entry also carries the
        // bits, 0x7FC12345 being 2143363909.
        file.Store.SetFloat("nan", BitConverter.Int32BitsToSingle(0x7FC12345));
        file.Store.SetFloat("inf", float.NegativeInfinity);
        file.Store.SetString("c", "x\"y é\n\u0001😀");
        // Half a surrogate pair has no UTF-8 form, so the text is kept as UTF-16 units in hex:
        // 0061 for the letter a, then D800.
        file.Store.SetString("lone", "a\uD800");
        // The same for a key: its JSON name shows a replacement character, and keyUtf16 holds the
        // real 006B DC00.
        file.Store.SetInt("k\uDC00", 1);
        Assert.True(file.Flush());

        // In a raw literal the backslashes are literal, so the quote, newline and control
        // character are expected as escapes, but é and the emoji as they are. The blank last line
        // stands for the newline that ends the file.
        const string expected = """
            {
              "version": 1,
              "entries": {
                "a": {
                  "type": "float",
                  "value": 0.1
                },
                "b": {
                  "type": "int",
                  "value": -5
                },
                "c": {
                  "type": "string",
                  "value": "x\"y é\n\u0001😀"
                },
                "inf": {
                  "type": "float",
                  "value": "-Infinity"
                },
                "k�": {
                  "keyUtf16": "006BDC00",
                  "type": "int",
                  "value": 1
                },
                "lone": {
                  "type": "string",
                  "utf16": "0061D800"
                },
                "nan": {
                  "type": "float",
                  "value": "NaN",
                  "bits": 2143363909
                }
              }
            }

            """;
        Assert.Equal(expected, Encoding.UTF8.GetString(File.ReadAllBytes(file.FilePath)));
    }

    [Fact]
    public void Background_saves_reach_the_disk_off_the_game_thread_and_match_the_store_as_it_grows_and_shrinks()
    {
        var file = Open();
        var writers = new HashSet<int>();
        file.FaultInjector = () =>
        {
            lock (writers)
                writers.Add(Environment.CurrentManagedThreadId);
            return null;
        };
        // Larger, then smaller than before: a reused buffer must never hand over an older tail.
        foreach (int keys in new[] { 40, 400, 3 })
        {
            file.Store.DeleteAll();
            for (int i = 0; i < keys; i++)
                file.Store.SetInt("flag" + i, i);
            file.Store.SetString("lone \uD800 key", new string('\uDC00', 100));
            file.Store.SetFloat("nan", BitConverter.Int32BitsToSingle(0x7FC12345));
            for (int money = 0; money < 3; money++)
            {
                // 0, 1000 and 2000 each differ from what the store held, so every pass raises the
                // version and needs a save of its own.
                file.Store.SetInt("playerMoney", money * 1000);
                RunFramesUntil(file, () => OnDisk(file));
                // Only this thread changes the store, so serializing it here gives the very state
                // the finished save should hold.
                Assert.Equal(SettingsFileFormat.Serialize(file.Store.Entries), File.ReadAllBytes(file.FilePath));
            }
        }

        Assert.Equal(SettingsFile.ReadFile(file.FilePath), file.Store.Snapshot());
        Assert.DoesNotContain(_gameThread, writers);
        Assert.Empty(Directory.GetFiles(_folder.Path, SettingsFile.TempFileName + "*"));
    }

    [Fact]
    public void A_failing_background_write_is_reported_by_the_game_thread_once_and_recovers()
    {
        var file = Open();
        file.Store.SetInt("money", 1);
        // Puts money = 1 on disk before any fault, and before the sink below starts to note which
        // thread logs.
        Assert.True(file.Flush());
        var lineThreads = new List<int>();
        _log.AddSink(_ => lineThreads.Add(Environment.CurrentManagedThreadId));
        file.FaultInjector = () => new IOException("No space left on device");

        file.Store.SetInt("money", 2);
        file.MaybeFlush(_now);
        // The result is the game thread's to take in, on a later frame.
        Assert.True(file.WriteInFlight);
        // Holds even if the writer has already failed, because the outcome only shows once a later
        // MaybeFlush takes it in.
        Assert.False(file.WriteFailing);
        RunFramesUntil(file, () => file.WriteFailing);
        Assert.Equal("No space left on device", file.WriteError);
        int failedWrites = 0;
        // Counts further failures, on the writer's thread and hence with Interlocked. Waiting for
        // three makes the single error line below prove that retries do not log again.
        file.FaultInjector = () =>
        {
            Interlocked.Increment(ref failedWrites);
            return new IOException("No space left on device");
        };
        RunFramesUntil(file, () => Volatile.Read(ref failedWrites) >= 3);
        Assert.True(file.WriteFailing);

        file.FaultInjector = null;
        RunFramesUntil(file, () => !file.WriteFailing);
        Assert.Null(file.WriteError);
        var error = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal("Stored settings could not be written (No space left on device); keeping them in memory and retrying", error.Text);
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Info && l.Text == "Stored settings written again");
        Assert.All(lineThreads, id => Assert.Equal(_gameThread, id));
        // The value 2 was set once, before the first failure, so it outlived all the failed tries
        // in memory.
        Assert.Equal(2, SettingsFile.ReadFile(file.FilePath)["money"].Int);
        Assert.Empty(Directory.GetFiles(_folder.Path, SettingsFile.TempFileName + "*"));
    }

    /// <summary>A file whose first background save (money = 1) has reached the writer and is held there.</summary>
    private SettingsFile StartHeldSave()
    {
        var file = Open();
        file.FaultInjector = HoldWriter;
        file.Store.SetInt("money", 1);
        file.MaybeFlush(_now);
        // Waits until the writer is inside the save, not merely until one was asked for, so
        // changes made after this come while that write is held.
        Assert.True(_writerEntered.Wait(Patience));
        return file;
    }

    [Fact]
    public void A_change_made_while_a_write_is_in_flight_is_written_by_a_later_one()
    {
        var file = StartHeldSave();

        file.Store.SetInt("money", 2);
        // 300 frames are five simulated seconds, long enough for another save to have come due.
        for (int frame = 0; frame < 300; frame++)
        {
            _now += 1.0 / 60;
            file.MaybeFlush(_now);
        }
        // The writer is still held: nothing is taken in and no second save is started over it.
        Assert.True(file.WriteInFlight);
        // The count covers finished writes, and the held one has not finished.
        Assert.Equal(0, file.WriteCount);

        _releaseWriter.Set();
        RunFramesUntil(file, () => file.WriteCount == 1);
        // The first save held the older state; the newer one was due long ago, so it follows at once.
        Assert.NotEqual(file.Store.Version, file.WrittenVersion);
        // The loop stopped right after the frame that took in the first save, so that same
        // MaybeFlush call must have started the second.
        Assert.True(file.WriteInFlight);
        RunFramesUntil(file, () => OnDisk(file));
        Assert.Equal(2, file.WriteCount);
        Assert.Equal(2, SettingsFile.ReadFile(file.FilePath)["money"].Int);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_final_flush_waits_for_the_write_in_flight_and_leaves_the_newest_state(bool final)
    {
        var file = StartHeldSave();
        file.Store.SetInt("money", 2);

        // The held write would put the older state over a newer file if the flush did not wait for it.
        bool returned = false;
        bool returnedBeforeRelease = false;
        // The release has to come from another thread, since this one is about to block inside the
        // flush.
        var release = new Thread(() =>
        {
            // Gives a flush that does not wait the time to return, which the next line would then
            // catch.
            Thread.Sleep(200);
            returnedBeforeRelease = Volatile.Read(ref returned);
            _releaseWriter.Set();
        });
        release.Start();
        bool written = final ? file.FlushFinal() : file.Flush();
        Volatile.Write(ref returned, true);
        // After the join, returnedBeforeRelease has its final value and can be read here.
        release.Join();

        Assert.True(written);
        Assert.False(returnedBeforeRelease);
        Assert.False(file.WriteInFlight);
        // One is the held save with money = 1, the other the flush's own with money = 2.
        Assert.Equal(2, file.WriteCount);
        Assert.Equal(file.Store.Version, file.WrittenVersion);
        Assert.Equal(2, SettingsFile.ReadFile(file.FilePath)["money"].Int);
        Assert.Empty(Directory.GetFiles(_folder.Path, SettingsFile.TempFileName + "*"));

        // A save after the final one starts the writer again.
        file.FaultInjector = null;
        file.Store.SetInt("money", 3);
        RunFramesUntil(file, () => OnDisk(file));
        Assert.Equal(3, SettingsFile.ReadFile(file.FilePath)["money"].Int);
    }

    [Fact]
    public void A_final_flush_after_a_failed_background_write_fails_with_one_line_for_the_caller_to_add_to()
    {
        var file = Open();
        file.FaultInjector = () => new IOException("No space left on device");
        file.Store.SetInt("money", 1);
        file.MaybeFlush(_now);

        // The background write and the final attempt both meet the fault, yet the log below has a
        // single error line.
        Assert.False(file.FlushFinal());

        Assert.True(file.WriteFailing);
        Assert.False(file.WriteInFlight);
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        Assert.False(File.Exists(file.FilePath));
    }

    [Fact]
    public void A_fault_that_is_no_disk_fault_reaches_the_game_thread()
    {
        var file = Open();
        file.FaultInjector = () => new InvalidOperationException("a fault of the game");
        file.Store.SetInt("money", 1);
        file.MaybeFlush(_now);

        // The condition never comes true, so the loop ends only by an exception. Assert.Throws
        // wants the exact type, so running out of Patience would fail here too.
        var thrown = Assert.Throws<InvalidOperationException>(() => RunFramesUntil(file, () => false));
        Assert.Equal("a fault of the game", thrown.Message);
        // The failed write is cleared away although its fault was thrown, which lets the final
        // flush below write normally.
        Assert.False(file.WriteInFlight);

        file.FaultInjector = null;
        Assert.True(file.FlushFinal());
        Assert.Equal(1, SettingsFile.ReadFile(file.FilePath)["money"].Int);
    }
}
