using Timberline.Core.Hosting;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Game;
using Timberline.Game.Autoplay;
using Timberline.Game.Frontend;
using Timberline.Game.Level;
using Xunit.Abstractions;

namespace Timberline.Tests.Autoplay;

public class AutoplayTests(ITestOutputHelper output)
{
    /// <summary>Runs a level as the command line's direct start would, with the autoplay hunter.</summary>
    internal static (bool won, int frames, int shots, int secondsLeft) Play(string scene, string flag, int maxFrames, int seed = 1, Action<string>? trace = null)
    {
        using var host = new HeadlessHost(GameSetup.Install(), seed: seed, rethrow: true);
        var sets = new Dictionary<string, int> { [flag] = 1, ["Gun"] = 1 };
        foreach (var kv in sets) PrefStore.SetInt(kv.Key, kv.Value);
        DirectStart.Apply(scene, sets);
        var auto = new AutoHunter();
        host.InputSource = auto;
        host.Load(scene);
        host.RunUntil(() =>
        {
            if (trace is not null && host.Frame % 30 == 0) trace($"{host.Frame}: {auto.Status}");
            return auto.Done;
        }, maxFrames);
        var mission = host.Scene!.FindObjectOfType<GUI_Controller>();
        if (trace is not null) foreach (var l in Timberline.Core.Diagnostics.Log.Lines) trace("log: " + l);
        return (GUI_Controller.missionsuccess, host.Frame, auto.ShotsFired, mission?.timeCount ?? -1);
    }

    [Fact]
    public void WinsStagLevelThree()
    {
        var (won, frames, shots, left) = Play("Level5", "Staglevel3", 60 * 200);
        output.WriteLine($"won {won} after {frames} frames, {shots} shots, {left} s left");
        Assert.True(won);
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
            if (!catalog.IsBuilt(row.Scene)) continue;
            var (won, frames, shots, left) = AutoplayTests.Play(row.Scene, row.Flag, 60 * (row.Seconds + 60));
            output.WriteLine($"| {row.Flag} | {row.Scene} | {(won ? "won" : "lost")} | {left} | {shots} |");
            if (!won) lost.Add(row.Flag);
        }
        Assert.True(lost.Count == 0, "not won: " + string.Join(", ", lost));
    }
}
