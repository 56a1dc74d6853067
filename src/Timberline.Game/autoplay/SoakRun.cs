using Timberline.Core.Diagnostics;
using Timberline.Core.Hosting;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Game.Frontend;
using Timberline.Game.Level;
using Timberline.Game.Progress;

namespace Timberline.Game.Autoplay;

/// <summary>
/// A soak: the monkey plays about in every built scene of the game's flow in turn, and after each
/// visit must find its way back to a main menu through the game's own controls.
/// </summary>
public static class SoakRun
{
    /// <summary>Scenes a player can reach.</summary>
    public static readonly string[] Flow = ["Startup", "Newmenu", "AnimalSelection", "LevelSelection", "GunSelection", "Game",
        "Level1", "Level2", "Level3", "Level4", "Level5", "Level6", "Level8", "Level9", "Menu", "Levels", "mainmenu"];

    /// <param name="LogLines">Every line the game logged during the soak (the log itself keeps only the latest).</param>
    /// <param name="Faults">Lines of behaviours that threw and were stopped, counted as they were logged.</param>
    public sealed record Result(List<long> MemoryAfterPass, string? StuckIn, int Actions, long LogLines = 0, int Faults = 0, string? FirstFault = null);

    /// <summary>The log line of a behaviour that threw and was taken out of the loop.</summary>
    public const string FaultMarker = "failed and was stopped";

    public static Result Run(int passes, float secondsPerScene, int seed, bool rethrow, Action<string>? log = null)
    {
        var catalog = GameSetup.Install();
        using var host = new HeadlessHost(catalog, seed: seed, rethrow: rethrow);
        // Count lines as they are logged: the log keeps only the last few thousand.
        long lines = 0;
        int faults = 0;
        string? firstFault = null;
        var previousSink = Log.Sink;
        Log.Sink = line =>
        {
            lines++;
            if (line.Contains(FaultMarker, StringComparison.Ordinal)) { faults++; firstFault ??= line; }
            previousSink?.Invoke(line);
        };
        try
        {
            return Passes(catalog, host, passes, secondsPerScene, seed, log) with { LogLines = lines, Faults = faults, FirstFault = firstFault };
        }
        finally
        {
            Log.Sink = previousSink;
        }
    }

    private static Result Passes(SceneCatalog catalog, HeadlessHost host, int passes, float secondsPerScene, int seed, Action<string>? log)
    {
        var monkey = new Monkey(seed);
        host.InputSource = monkey;
        var memory = new List<long>();
        var rng = new SeededRandom(seed);
        for (int pass = 0; pass < passes; pass++)
        {
            foreach (var name in Flow)
            {
                if (!catalog.IsBuilt(name)) continue;
                var rows = LevelTable.Rows.Where(r => r.Scene == name).ToList();
                if (rows.Count > 0)
                {
                    // Arrive at a level as a board press would.
                    foreach (var flag in Progress.ProgressKeys.CareerFlags) PrefStore.SetInt(flag, 0);
                    var row = rows[rng.Range(0, rows.Count)];
                    PrefStore.SetInt(row.Flag, 1);
                    CareerBrief.HandOver(row);
                }
                host.Load(name);
                monkey.GoHome = false;
                host.RunSeconds(secondsPerScene);
                monkey.GoHome = true;
                bool home = host.RunUntil(() => Monkey.HomeScenes.Contains(SceneManager.ActiveSceneName), 60 * 30);
                log?.Invoke($"pass {pass} {name}: {monkey.Actions} actions, home {home}, now in {SceneManager.ActiveSceneName}");
                if (!home || host.Platform.Busy is not null)
                    return new Result(memory, $"{name} (stuck in {SceneManager.ActiveSceneName}, busy {host.Platform.Busy?.ToString() ?? "no"}); log: "
                        + string.Join(" | ", Log.Lines.TakeLast(8)), monkey.Actions);
            }
            GC.Collect();
            GC.WaitForPendingFinalizers();
            memory.Add(GC.GetTotalMemory(forceFullCollection: true));
        }
        return new Result(memory, null, monkey.Actions);
    }
}
