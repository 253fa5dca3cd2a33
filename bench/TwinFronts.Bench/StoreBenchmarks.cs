using BenchmarkDotNet.Attributes;
using TwinFronts.Engine;

namespace TwinFronts.Bench;

/// <summary>In-memory store writes: the per-frame save rewrites the same values, so the unchanged path must cost nothing.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class StoreBenchmarks
{
    private readonly SettingsStore _store = new();
    private int _counter;

    [GlobalSetup]
    public void Setup()
    {
        _store.SetInt("playerMoney", 10_000);
        _store.SetFloat("SensitivityValue", 3f);
        _store.SetString("playerName", "Ada");
    }

    [Benchmark(Description = "store write, unchanged (int, float, string)")]
    public void WriteUnchanged()
    {
        _store.SetInt("playerMoney", 10_000);
        _store.SetFloat("SensitivityValue", 3f);
        _store.SetString("playerName", "Ada");
    }

    [Benchmark(Description = "store write, changed (int, float, string)")]
    public void WriteChanged()
    {
        int n = ++_counter;
        _store.SetInt("playerMoney", n);
        _store.SetFloat("SensitivityValue", n);
        _store.SetString("playerName", (n & 1) == 0 ? "Ada" : "Bob");
    }
}

/// <summary>Writing the durable file: what a changed store costs once a second at most.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SettingsFileBenchmarks
{
    private string _folder = "";
    private SettingsFile _file = null!;
    private int _counter;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "twinfronts-bench-" + Guid.NewGuid().ToString("N"));
        _file = SettingsFile.Open(new SettingsStore(), _folder, new Log());
        // About what a played installation holds: the record, its marker, settings, flags and some level progress.
        for (int i = 0; i < 16; i++)
            _file.Store.SetFloat("record" + i, i * 0.1f);
        for (int i = 0; i < 24; i++)
            _file.Store.SetInt("flag" + i, 1);
        _file.Store.SetString("playerName", "Ada");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Description = "settings.json write of 41 keys (flush to disk, rename)")]
    public void FlushChanged()
    {
        _file.Store.SetInt("playerMoney", ++_counter);
        _file.Flush();
    }
}

/// <summary>
/// What a frame pays for a background save: the store serialized into reused buffers and handed
/// to the writer thread, and the frames after it while that write is still going. The writer is
/// held before it touches the disk, so only the game thread's part is measured.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SettingsFileHandOverBenchmarks
{
    private readonly ManualResetEventSlim _release = new();
    private string _folder = "";
    private SettingsFile _file = null!;
    private int _gameThread;
    private int _counter;
    private double _now;

    /// <summary>Keys besides the installation's 42: 160,000 make a settings.json of about 15.5 MiB.</summary>
    [Params(0, 160_000)]
    public int ExtraKeys { get; set; }

    private void Open()
    {
        _gameThread = Environment.CurrentManagedThreadId;
        _folder = Path.Combine(Path.GetTempPath(), "twinfronts-bench-" + Guid.NewGuid().ToString("N"));
        _file = SettingsFile.Open(new SettingsStore(), _folder, new Log());
        _file.BackgroundWrites = true;
        // The same keys as the synchronous write above, and the money a kill pays.
        for (int i = 0; i < 16; i++)
            _file.Store.SetFloat("record" + i, i * 0.1f);
        for (int i = 0; i < 24; i++)
            _file.Store.SetInt("flag" + i, 1);
        _file.Store.SetString("playerName", "Ada");
        for (int i = 0; i < ExtraKeys; i++)
            _file.Store.SetString("slotkey" + i.ToString("D6", System.Globalization.CultureInfo.InvariantCulture), new string('x', 22) + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _file.FaultInjector = () =>
        {
            if (Environment.CurrentManagedThreadId != _gameThread)
                _release.Wait();
            return null;
        };
        // A first save starts the writer thread and sizes the buffers, as the game's first kill does.
        _release.Set();
        for (int i = 0; i < 3; i++)
        {
            NextState();
            _file.MaybeFlush(_now);
            _file.Flush();
        }
    }

    /// <summary>The money changed and a save is due; the writer is idle and will be held.</summary>
    private void NextState()
    {
        _file.Store.SetInt("playerMoney", ++_counter);
        _now += SettingsFile.WriteInterval * 2;
    }

    [GlobalSetup(Target = nameof(HandOver))]
    public void SetupHandOver() => Open();

    [IterationSetup(Target = nameof(HandOver))]
    public void BeforeHandOver()
    {
        // Lets the last held write finish and takes it in, so this iteration's save is handed over.
        _release.Set();
        _file.Flush();
        _release.Reset();
        NextState();
    }

    [Benchmark(Description = "MaybeFlush handing a save of 42 keys and the extra ones to the writer (game thread)")]
    public void HandOver() => _file.MaybeFlush(_now);

    [GlobalSetup(Target = nameof(WhileWriting))]
    public void SetupWhileWriting()
    {
        Open();
        _release.Reset();
        NextState();
        _file.MaybeFlush(_now);
        _file.Store.SetInt("playerMoney", ++_counter);
    }

    [Benchmark(Description = "MaybeFlush while the writer is busy, store changed (game thread)")]
    public void WhileWriting()
    {
        _now += 1.0 / 60;
        _file.MaybeFlush(_now);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _release.Set();
        _file.FlushFinal();
        Directory.Delete(_folder, recursive: true);
    }
}
