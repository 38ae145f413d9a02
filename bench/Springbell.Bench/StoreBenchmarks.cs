using BenchmarkDotNet.Attributes;
using Springbell.Engine;

namespace Springbell.Bench;

/// <summary>
/// Preference-store cost on a file-backed store: a write (one committed statement on the WAL database)
/// and a read (served from the in-memory copy). Targets: write at most 100 µs, read at most 1 µs.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class StoreBenchmarks
{
    string folder = "";
    PreferenceStore store = null!;
    int value;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "sb-bench-" + Guid.NewGuid().ToString("N"));
        store = PreferenceStore.Open(Path.Combine(folder, "prefs.db"), new Logger());
        for (int i = 0; i < 200; i++) store.SetInt("key" + i, i);
        store.SetInt("hintPage", 3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Benchmark]
    public void StoreWrite() => store.SetInt("hintPage", ++value);

    [Benchmark]
    public int StoreRead() => store.GetInt("hintPage");
}
