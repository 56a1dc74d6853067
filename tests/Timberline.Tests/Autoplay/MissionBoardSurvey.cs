/*
 * Plays hunting missions without a display and checks that the autoplay hunter wins them. Survey
 * walks the mission table, keeps the rows whose scene is listed and built, and calls Play for each
 * one. Play creates a host, stores the rifle choice and the mission hand-over, and only then loads
 * the scene, so the scene starts with those values in place. The result comes from static game
 * state, so it is read before another mission is played.
 */
using Timberline.Core.Hosting;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Game;
using Timberline.Game.Autoplay;
using Timberline.Game.Frontend;
using Timberline.Game.Level;
using Timberline.Game.Progress;
using Timberline.Game.Scenes;
using Xunit.Abstractions;

namespace Timberline.Tests.Autoplay;

public class MissionBoardSurvey(ITestOutputHelper output)
{
    private static readonly string[] Animals = ["Rabbit", "Duck", "Eagle", "Bear", "Wolf", "Stag", "Lion"];

    /// <summary>The mission's animal, from its objective; the hunter also answers a charging lion.</summary>
    internal static string Prefix(MissionRow row)
    {
        // The match is case-sensitive and the array order decides when several animals are named.
        // An objective naming "Bear" gives "Bear|Lion", and one that names no listed animal makes
        // First throw.
        string animal = Animals.First(a => row.Objective.Contains(a, StringComparison.Ordinal));
        return animal == "Lion" ? animal : animal + "|Lion";
    }

    /// <summary>Plays a mission as its board's play press hands it over, with the first rifle and the autoplay hunter.</summary>
    internal static (bool won, int frames, int shots, int secondsLeft, float health) Play(MissionRow row, int maxFrames, int seed = 1, Action<string>? trace = null)
    {
        using var host = new HeadlessHost(Catalog(), seed: seed, rethrow: true);
        PrefStore.SetInt("Gun", 1);
        SelectLevelScript.HandOver(row, MissionTable.LevelTime[row.Number - 1]);
        var auto = new AutoHunter { TargetPrefix = Prefix(row) };
        host.InputSource = auto;
        host.Load(row.Scene);
        host.RunUntil(() =>
        {
            if (trace is not null && host.Frame % 30 == 0) trace($"{host.Frame}: {auto.Status} health {PlayerHealth.playerhealth}");
            return auto.Done;
        }, maxFrames);
        var mission = host.Scene!.FindObjectOfType<GUI_Controller>();
        // The seconds left are -1 when the scene has no GUI_Controller at the end of the run.
        return (GUI_Controller.missionsuccess, host.Frame, auto.ShotsFired, mission?.timeCount ?? -1, PlayerHealth.playerhealth);
    }

    internal static SceneCatalog Catalog() => GameSetup.Install();

    /// <summary>A board mission ("M5") or a career level ("Wolflevel3"), handed over as its board's press would.</summary>
    internal static (string scene, int seconds) HandOver(string which)
    {
        // "M5" is parsed to number 5 and takes its time from index 4, because mission numbers
        // start at 1. Names without a leading capital M are looked up as career flags.
        if (which.StartsWith('M'))
        {
            var row = MissionTable.Row(int.Parse(which[1..], System.Globalization.CultureInfo.InvariantCulture));
            int seconds = MissionTable.LevelTime[row.Number - 1];
            SelectLevelScript.HandOver(row, seconds);
            return (row.Scene, seconds);
        }
        var level = LevelTable.ByFlag(which)!;
        PrefStore.SetInt(level.Flag, 1);
        CareerBrief.HandOver(level);
        return (level.Scene, level.Seconds);
    }


    /// <summary>Every mission the board offers is won with the first rifle within its time limit.</summary>
    [Fact]
    public void EveryMissionOfTheBoard() => Survey("Level1", "Level3", "Level6", "Level8", "Level9");

    private void Survey(params string[] scenes)
    {
        var catalog = Catalog();
        var lost = new List<string>();
        output.WriteLine("| mission | scene | result | s left | shots | health |");
        foreach (var row in MissionTable.Rows)
        {
            if (!scenes.Contains(row.Scene) || !catalog.IsBuilt(row.Scene)) continue;
            int seconds = MissionTable.LevelTime[row.Number - 1];
            // The frame budget is 60 frames for each second of the limit plus 60 more seconds: a
            // limit of 90 gives 9000 frames. A hunter that never finishes therefore still ends the
            // run.
            var (won, _, shots, left, health) = Play(row, 60 * (seconds + 60));
            output.WriteLine($"| {row.Number} {row.Flag} | {row.Scene} | {(won ? "won" : "lost")} | {left} | {shots} | {health:0} |");
            if (!won) lost.Add(row.Number + " " + row.Flag);
        }
        // Losses are collected and asserted after the loop, so one lost mission does not cut the
        // table short.
        Assert.True(lost.Count == 0, "not won: " + string.Join(", ", lost));
    }
}
