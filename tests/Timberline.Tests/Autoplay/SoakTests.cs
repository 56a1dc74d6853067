using Timberline.Core.Hosting;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Game;
using Timberline.Game.Autoplay;
using Timberline.Game.Frontend;
using Xunit.Abstractions;

namespace Timberline.Tests.Autoplay;

public class SoakTests(ITestOutputHelper output)
{
    /// <summary>Scenes a player can reach, each visited in turn by the monkey.</summary>
    internal static readonly string[] Flow = ["Startup", "Newmenu", "AnimalSelection", "LevelSelection", "GunSelection", "Level1", "Level2", "Level3", "Level4", "Level5", "Level6", "Menu", "Levels", "mainmenu"];

    /// <summary>
    /// Runs the monkey through every built scene of the flow for a number of passes; after each visit it
    /// must find its way back to the main menu. Returns managed memory after each pass.
    /// </summary>
    internal static List<long> Soak(int passes, float secondsPerScene, int seed, Action<string>? log = null)
    {
        var catalog = GameSetup.Install();
        using var host = new HeadlessHost(catalog, seed: seed, rethrow: true);
        var monkey = new Monkey(seed);
        host.InputSource = monkey;
        var memory = new List<long>();
        var rng = new Timberline.Core.Diagnostics.SeededRandom(seed);
        for (int pass = 0; pass < passes; pass++)
        {
            foreach (var name in Flow)
            {
                if (!catalog.IsBuilt(name)) continue;
                var rows = LevelTable.Rows.Where(r => r.Scene == name).ToList();
                if (rows.Count > 0)
                {
                    // Arrive at a level as a board press would.
                    foreach (var flag in Timberline.Game.Progress.ProgressKeys.CareerFlags) PrefStore.SetInt(flag, 0);
                    var row = rows[rng.Range(0, rows.Count)];
                    PrefStore.SetInt(row.Flag, 1);
                    LevelTable.HandOver(row);
                }
                host.Load(name);
                monkey.GoHome = false;
                host.RunSeconds(secondsPerScene);
                monkey.GoHome = true;
                bool home = host.RunUntil(() => Monkey.HomeScenes.Contains(SceneManager.ActiveSceneName), 60 * 30);
                log?.Invoke($"pass {pass} {name}: {monkey.Actions} actions, home {home}, now in {SceneManager.ActiveSceneName}");
                Assert.True(home, $"the monkey could not get back to the main menu from {name} (stuck in {SceneManager.ActiveSceneName}, time scale {Timberline.Core.Time.GameTime.TimeScale}); log: "
                    + string.Join(" | ", Timberline.Core.Diagnostics.Log.Lines.TakeLast(8)));
                Assert.Null(host.Platform.Busy);
            }
            GC.Collect();
            GC.WaitForPendingFinalizers();
            memory.Add(GC.GetTotalMemory(forceFullCollection: true));
        }
        return memory;
    }

    [Fact]
    public void MonkeyNeverBreaksTheGameAndAlwaysGetsHome()
    {
        var memory = Soak(passes: 3, secondsPerScene: 8f, seed: 7, log: output.WriteLine);
        output.WriteLine("memory after each pass: " + string.Join(", ", memory.Select(m => $"{m / 1048576.0:0.0} MB")));
        // After the first pass has built every cache, later passes must not keep growing.
        Assert.True(memory[2] - memory[1] < 24L * 1024 * 1024, "managed memory grew between passes");
    }
}
