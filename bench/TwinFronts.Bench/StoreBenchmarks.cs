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
public class StoreFileBenchmarks
{
    private string _folder = "";
    private StoreFile _file = null!;
    private int _counter;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "twinfronts-bench-" + Guid.NewGuid().ToString("N"));
        _file = StoreFile.Open(new SettingsStore(), _folder, new Log());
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
