using BenchmarkDotNet.Attributes;
using Timberline.Core.Prefs;
using Timberline.Desktop.Prefs;
using Timberline.Game.Progress;

namespace Timberline.Bench;

/// <summary>
/// A hunt's booking on the SQLite store, as the result screen does it in one frame: the cash and the
/// hunt with its shots written as one transaction. Shots is the hunt's length.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class HuntBookingBench
{
    private string folder = "";
    private SqliteHuntLog? log;
    private HuntEntry hunt = null!;
    private int cash;

    [Params(3, 30)]
    public int Shots;

    [GlobalSetup]
    public void Setup()
    {
        (folder, var store) = BenchStore.Open();
        log = new SqliteHuntLog(store);
        var shots = Enumerable.Range(1, Shots)
            .Select(n => new ShotEntry(n, n * 2.5f, 3, 4f, 60f + n, "stag", n % 3 == 0 ? "head" : "body", 0.2f, n % 2 == 0 ? ShotResults.Kill : ShotResults.Hit))
            .ToArray();
        hunt = new HuntEntry("Level5", "Staglevel3", HuntEntry.Won, 170, 770, 42f, 2, shots);
    }

    [GlobalCleanup]
    public void Cleanup() => BenchStore.Close(folder);

    [Benchmark]
    public void Book() => PrefStore.Batch(() => { PrefStore.SetInt("Earnings", ++cash); log!.Append(hunt); });
}

/// <summary>A fresh SQLite store in a folder of its own for a benchmark, in use until closed.</summary>
internal static class BenchStore
{
    public static (string folder, SqlitePrefBackend store) Open()
    {
        string folder = Path.Combine(Path.GetTempPath(), "timberline-bench-" + Guid.NewGuid().ToString("N"));
        var store = new SqlitePrefBackend(Path.Combine(folder, "prefs.db"));
        PrefStore.Use(store);
        return (folder, store);
    }

    public static void Close(string folder)
    {
        PrefStore.Backend.Dispose();
        PrefStore.Use(new MemoryPrefBackend());
        Directory.Delete(folder, true);
    }
}
