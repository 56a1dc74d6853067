/*
 * Lets AutoHunter play real levels and checks that it wins, gets paid and recovers from a stopped
 * hunt. AutoplayTests.Play is the shared in-process run: it prepares the store, loads the level,
 * steps until the hunter is done or the frame limit is reached, and reports the outcome; the
 * survey calls it for the built rows of LevelTable. The command-line and window tests go through
 * the desktop program instead and read the result from its JSON state dump. Mission results live
 * in static fields such as GUI_Controller.missionsuccess, so they are read straight after a run.
 */
using Timberline.Core.Hosting;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Game;
using Timberline.Game.Autoplay;
using Timberline.Game.Frontend;
using Timberline.Game.Level;
using Timberline.Game.Progress;
using Xunit.Abstractions;

namespace Timberline.Tests.Autoplay;

public class AutoplayTests(ITestOutputHelper output)
{
    /// <summary>Runs a level as the command line's direct start would, with the autoplay hunter.</summary>
    internal static (bool won, int frames, int shots, int secondsLeft) Play(string scene, string flag, int maxFrames, int seed = 1, Action<string>? trace = null)
    {
        using var host = new HeadlessHost(GameSetup.Install(), seed: seed, rethrow: true);
        // The level flag and the first gun go into the store and through DirectStart before the
        // load, so Play("Level5", "Staglevel3", ...) starts with Staglevel3 and Gun both at 1.
        var sets = new Dictionary<string, int> { [flag] = 1, ["Gun"] = 1 };
        foreach (var kv in sets) PrefStore.SetInt(kv.Key, kv.Value);
        DirectStart.Apply(scene, sets);
        var auto = new AutoHunter();
        host.InputSource = auto;
        host.Load(scene);
        // The result of RunUntil is not checked: a run that hits maxFrames goes on to the return
        // and is judged by missionsuccess. The trace writes every 30 frames, half a second of game
        // time.
        host.RunUntil(() =>
        {
            if (trace is not null && host.Frame % 30 == 0) trace($"{host.Frame}: {auto.Status}");
            return auto.Done;
        }, maxFrames);
        // With no mission controller in the final scene, secondsLeft is reported as -1.
        var mission = host.Scene!.FindObjectOfType<GUI_Controller>();
        if (trace is not null) foreach (var l in Timberline.Core.Diagnostics.Log.Lines) trace("log: " + l);
        return (GUI_Controller.missionsuccess, host.Frame, auto.ShotsFired, mission?.timeCount ?? -1);
    }

    [Fact]
    public void WinsStagLevelThree()
    {
        // 60 * 200 allows 12000 frames, or 200 seconds of play.
        var (won, frames, shots, left) = Play("Level5", "Staglevel3", 60 * 200);
        output.WriteLine($"won {won} after {frames} frames, {shots} shots, {left} s left");
        Assert.True(won);
    }
}

public class AutoplayStoppedHuntTests
{
    /// <summary>When a bear has stopped the hunt (no result, the clock frozen), the autoplay pauses and resumes, as a player would.</summary>
    [Fact]
    public void AStoppedHuntIsPausedAndResumed()
    {
        using var host = new HeadlessHost(GameSetup.Install());
        PrefStore.SetInt("Gun", 1);
        MissionBoardSurvey.HandOver("M5");
        var auto = new AutoHunter();
        host.InputSource = auto;
        host.Load("Level6");
        // The hunt must be running before it is stopped by hand; otherwise gameover turning false
        // later could be the level's normal start and not the resume.
        Assert.True(host.RunUntil(() => !GUI_Controller.gameover, 120));
        // What the stopping bear's bite routine leaves behind.
        GUI_Controller.gameover = true;
        Core.Time.GameTime.TimeScale = 0f;
        bool paused = false;
        // The pause is brief, so it is latched with |= when seen; success needs both a pause at
        // some point and gameover cleared, within 30 frames.
        Assert.True(host.RunUntil(() => { paused |= GUI_Controller.pause; return paused && !GUI_Controller.gameover; }, 30), auto.Status);
        Assert.Equal(1f, Core.Time.GameTime.TimeScale);
        Assert.False(GUI_Controller.pause);
    }
}

public class WinnabilitySurvey(ITestOutputHelper output)
{
    /// <summary>Every career level whose scene exists is won with the first rifle within its time limit.</summary>
    [Fact]
    public void EveryBuiltLevel()
    {
        var catalog = GameSetup.Install();
        var lost = new List<string>();
        foreach (var row in LevelTable.Rows)
        {
            // Rows whose scene is not built are skipped without counting as losses.
            if (!catalog.IsBuilt(row.Scene)) continue;
            // The frame limit is the level's own time plus a minute: a 120-second level gets 60 *
            // 180 = 10800 frames.
            var (won, frames, shots, left) = AutoplayTests.Play(row.Scene, row.Flag, 60 * (row.Seconds + 60));
            output.WriteLine($"| {row.Flag} | {row.Scene} | {(won ? "won" : "lost")} | {left} | {shots} |");
            // Losses are collected and asserted after the loop, so one run names every lost level
            // instead of stopping at the first.
            if (!won) lost.Add(row.Flag);
        }
        Assert.True(lost.Count == 0, "not won: " + string.Join(", ", lost));
    }
}

public class AutoplayCommandLineTests
{
    /// <summary>
    /// The whole check from outside: a fresh store, a level started from the command line, the autoplay
    /// wins it, and the dump shows the booking: progress raised and exactly the mission's pay added.
    /// </summary>
    [Fact]
    public void HeadlessAutoplayWinsStagLevelThreeAndIsPaid()
    {
        // The random name gives the run a new folder, so prefs.db starts empty and the earnings
        // below come from this mission alone.
        string dir = Path.Combine(Path.GetTempPath(), "timberline-autoplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string dump = Path.Combine(dir, "state.json");
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int code = Timberline.Desktop.Cli.Run(["--headless", "--scene", "Level5", "--set", "Staglevel3=1", "--autoplay",
                "--prefs", Path.Combine(dir, "prefs.db"), "--dump-state", dump], stdout, stderr);
            Assert.Equal(0, code);
            var state = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(dump))!;
            Assert.True((bool)state["statics"]!["GUI_Controller.missionsuccess"]!);
            // Winning level 3 moves the stored progress to 4, the next level.
            Assert.Equal(4, (int)state["prefs"]!["StagLevelCompleted"]!);
            int head = (int)state["statics"]!["DragonCounter.headshoots"]!, body = (int)state["statics"]!["DragonCounter.bodyshoots"]!;
            int left = (int)state["mission"]!["timeCount"]!;
            Assert.Equal(2, head + body);
            // Pay is 600, plus 50 per head shot, 25 per body shot and 10 per second left. One of
            // each with 100 seconds left would give 600 + 50 + 25 + 1000 = 1675.
            Assert.Equal(600 + 50 * head + 25 * body + 10 * left, (int)state["prefs"]!["Earnings"]!);
        }
        finally
        {
            // An IOException while deleting is swallowed so that a file still in use does not hide
            // the test's own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

public class AutoplayWindowTests(ITestOutputHelper output)
{
    /// <summary>In a real window the autoplay plays the same game as headless, frame for frame, with the same seed.</summary>
    [Timberline.Tests.Support.SkippableFact]
    public void AWindowedRunPlaysExactlyAsTheHeadlessOne()
    {
        Timberline.Tests.Support.Skip.IfNoDisplay("the windowed autoplay");
        using var tmp = new Timberline.Tests.Support.TempFolder();
        string Run(bool headless, string name)
        {
            string dump = tmp.File(name + ".json");
            // The two runs share the seed and level but have separate stores; with a common one,
            // the second would start with the first one's earnings.
            var args = new List<string> { "--seed", "1", "--scene", "Level5", "--set", "Staglevel3=1", "--autoplay", "--prefs", tmp.File(name + ".db"), "--dump-state", dump };
            if (headless) args.Insert(0, "--headless");
            var (code, _, err) = Timberline.Tests.Support.DesktopProcess.Run(TimeSpan.FromSeconds(180), args.ToArray());
            Assert.True(code == 0, err);
            var s = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(dump))!;
            // The hunter's state goes in as raw JSON, so any difference in it between the runs
            // makes the strings unequal.
            return $"frame {s["frame"]} won {s["statics"]!["GUI_Controller.missionsuccess"]} cash {s["prefs"]!["Earnings"]} hunter {s["hunter"]!.ToJsonString()}";
        }
        string windowed = Run(false, "window"), headless = Run(true, "headless");
        output.WriteLine(windowed);
        // Two identical defeats would also compare equal, so the win is checked separately; a JSON
        // boolean prints in lower case, hence "true".
        Assert.Contains("won true", windowed);
        Assert.Equal(headless, windowed);
    }
}
