using Timberline.Core.Hosting;
using Timberline.Core.Prefs;
using Timberline.Game;
using Timberline.Game.Autoplay;
using Timberline.Game.Frontend;
using Timberline.Game.Level;
using Timberline.Game.Scenes;
using Timberline.Core.Scenes;
using Xunit.Abstractions;

namespace Timberline.Tests.Autoplay;

public class MissionBoardSurvey(ITestOutputHelper output)
{
    private static readonly string[] Animals = ["Rabbit", "Duck", "Eagle", "Bear", "Wolf", "Stag", "Lion"];

    /// <summary>The mission's animal, from its objective; the hunter also answers a charging lion.</summary>
    internal static string Prefix(MissionRow row)
    {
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
        return (GUI_Controller.missionsuccess, host.Frame, auto.ShotsFired, mission?.timeCount ?? -1, PlayerHealth.playerhealth);
    }

    /// <summary>The game's scenes; the forest gets the board's bear and lion unless its builder already brings them.</summary>
    internal static SceneCatalog Catalog()
    {
        var catalog = GameSetup.Install();
        if (catalog.IsBuilt("Level1"))
            catalog.SetBuilder("Level1", s =>
            {
                Level1Scene.Build(s);
                if (s.FindIncludingInactive("bear1") is null) MissionBoardAnimals.AddToLevel1(s);
            });
        return catalog;
    }

    /// <summary>The board's own scenes, and the forest with the board's bear and lion: every mission is won with the first rifle in time.</summary>
    [Fact]
    public void EveryMissionOfTheMissionScenes() => Survey("Level8", "Level9", "Level1");

    /// <summary>The missions played in the other environment scenes, whose animals those scenes bring.</summary>
    [Fact(Skip = "Level3 and Level6 do not hold yet the animals missions 4-6, 13-15 and 18 ask for (eagles, bears, wolves, night stags and ducks)")]
    public void EveryMissionOfTheEnvironmentScenes() => Survey("Level3", "Level6");

    private void Survey(params string[] scenes)
    {
        var catalog = Catalog();
        var lost = new List<string>();
        output.WriteLine("| mission | scene | result | s left | shots | health |");
        foreach (var row in MissionTable.Rows)
        {
            if (!scenes.Contains(row.Scene) || !catalog.IsBuilt(row.Scene)) continue;
            int seconds = MissionTable.LevelTime[row.Number - 1];
            var (won, _, shots, left, health) = Play(row, 60 * (seconds + 60));
            output.WriteLine($"| {row.Number} {row.Flag} | {row.Scene} | {(won ? "won" : "lost")} | {left} | {shots} | {health:0} |");
            if (!won) lost.Add(row.Number + " " + row.Flag);
        }
        Assert.True(lost.Count == 0, "not won: " + string.Join(", ", lost));
    }
}
