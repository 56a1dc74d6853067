using BenchmarkDotNet.Attributes;
using Timberline.Core.Hosting;
using Timberline.Core.Prefs;
using Timberline.Desktop.Prefs;
using Timberline.Game.Scenes;

namespace Timberline.Bench;

/// <summary>Cost of PrefStore.SetInt on the SQLite store: a changed value (one committed write) and an unchanged one.</summary>
[MemoryDiagnoser, MedianColumn]
public class PrefStoreBench
{
    private string folder = "";
    private int counter;

    [GlobalSetup]
    public void Setup()
    {
        (folder, _) = BenchStore.Open();
        PrefStore.SetInt("Same", 7);
    }

    [GlobalCleanup]
    public void Cleanup() => BenchStore.Close(folder);

    [Benchmark]
    public void SetIntChanged() => PrefStore.SetInt("Coins", ++counter);

    [Benchmark]
    public void SetIntUnchanged() => PrefStore.SetInt("Same", 7);
}

/// <summary>One headless frame of the sandbox (fixed 1/60 s step, no window): frames per second = 1 / mean.</summary>
[MemoryDiagnoser, MedianColumn]
public class HeadlessSandboxBench
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(GameScenes.CreateCatalog(), rethrow: false);
        host.Load("Sandbox");
        host.Run(60);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();
}
