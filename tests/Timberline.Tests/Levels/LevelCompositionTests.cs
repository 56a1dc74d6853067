/*
 * Loads scenes without a screen, with chosen preference flags set, and checks which animals or
 * boards are switched on and where the hunter stands. Host stores the flags, the test loads a
 * scene, and the first step after the load is where the scene acts on them, so the checks come
 * after that step. Active and Marker then read the outcome by node name. Flags are tried alone,
 * two at a time and not at all, to pin down which one wins.
 */
using System.Numerics;
using Timberline.Core.Hosting;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Game;
using Timberline.Game.Animals;
using Timberline.Game.Level;
using Timberline.Game.Scenes;

namespace Timberline.Tests.Levels;

public class LevelCompositionTests
{
    /// <summary>
    /// The flags are written after the host is built and before the caller loads a scene, so the
    /// scene finds them on its first step. The caller owns the host and has to dispose it.
    /// </summary>
    internal static HeadlessHost Host(params (string key, int value)[] prefs)
    {
        var host = new HeadlessHost(GameSetup.Install());
        foreach (var (k, v) in prefs) PrefStore.SetInt(k, v);
        return host;
    }

    /// <summary>
    /// Takes only direct children of a node named Animals, so a part deeper in a model is left out
    /// even if it has the same prefix. ActiveSelf is the node's own switch and says nothing of its
    /// parents. The result is a set, so two animals with one name would count once.
    /// </summary>
    internal static HashSet<string> Active(Scene scene, string prefix) =>
        scene.Roots.SelectMany(r => r.SelfAndDescendants())
            .Where(n => n.Parent?.Name == "Animals" && n.Name.StartsWith(prefix, StringComparison.Ordinal) && n.ActiveSelf)
            .Select(n => n.Name).ToHashSet();

    /// <summary>
    /// The search covers inactive nodes, so a marker that is switched off still gives its position;
    /// a missing one fails the test with a null reference.
    /// </summary>
    private static Vector3 Marker(Scene scene, string name) => scene.FindIncludingInactive(name)!.Position;

    [Fact]
    public void EnteringLevelSelectionShowsTheChosenBoardAndClearsEveryCareerFlag()
    {
        var flags = LevelsChoice.CareerFlags().ToList();
        Assert.Equal(48, flags.Distinct().Count());
        // Every career flag starts at 1, so finding 0 later proves that entering the scene cleared
        // it.
        using var host = Host(flags.Select(f => (f, 1)).Append(("SelectedAnimal", 3)).ToArray());
        host.Load("LevelSelection");
        host.Step();
        var shown = LevelSelectionScene.BoardNames.Where(b => host.Scene!.FindIncludingInactive(b)!.ActiveSelf).ToList();
        Assert.Equal(new[] { "BoarLevelSelection" }, shown);
        Assert.All(flags, f => Assert.Equal(0, PrefStore.GetInt(f)));
        Assert.Contains("RabbitLevel1", flags);
        Assert.Contains("Staglevel8", flags);
    }

    [Fact]
    public void AnUnknownAnimalLeavesTheStoredBoards()
    {
        // The value 9 matches no board, so the stag board stays on and the duck board off.
        using var host = Host(("SelectedAnimal", 9));
        host.Load("LevelSelection");
        host.Step();
        Assert.True(host.Scene!.FindIncludingInactive("StagLevelSelection")!.ActiveSelf);
        Assert.False(host.Scene.FindIncludingInactive("DuckLevelSelection")!.ActiveSelf);
    }

    [Fact]
    public void RabbitLevel7SwitchesOnElevenRabbitsNoStagAndPlacesTheHunter()
    {
        using var host = Host(("RabbitLevel7", 1));
        host.Load("Level5");
        // Time is stopped before the first step so that the check for 1 below proves the level's
        // start sets the scale itself.
        Timberline.Core.Time.GameTime.TimeScale = 0f;
        host.Step();
        var scene = host.Scene!;
        Assert.Equal(1f, Timberline.Core.Time.GameTime.TimeScale);
        Assert.Equal(11, Active(scene, "Rabbit").Count);
        Assert.Empty(Active(scene, "Stag"));
        var hunter = scene.FindWithTag("Player")!;
        var marker = scene.FindIncludingInactive("Rabbitcampoint2")!;
        Assert.Equal(marker.Position, hunter.Position);
        // The dot product of two equal unit quaternions is 1, so this limit allows only a small
        // rounding error.
        Assert.True(Quaternion.Dot(marker.Rotation, hunter.Rotation) > 0.9999f);
    }

    /// <summary>
    /// Each row gives the flag, the marker where the hunter must stand and the full list of animals
    /// that must be on. Enumerable.Range takes a start and a count: Range(2, 9) gives Rabbit2 to
    /// Rabbit10.
    /// </summary>
    public static TheoryData<string, string, string[]> Level5Rows => new()
    {
        { "Staglevel3", "campoint1", new[] { "Stag1", "Stag2" } },
        { "Staglevel4", "campoint1", new[] { "Stag1", "Stag2", "Stag3", "Stag4", "Stag5", "Stag6", "Stag8", "Stag10" } },
        { "Staglevel7", "campoint2", Enumerable.Range(1, 8).Select(i => "Stag" + i).ToArray() },
        { "RabbitLevel1", "Rabbitcampoint", new[] { "Rabbit0", "Rabbit1" } },
        { "RabbitLevel2", "Rabbitcampoint2", new[] { "Rabbit0", "Rabbit4", "Rabbit5", "Rabbit6", "Rabbit7" } },
        { "RabbitLevel4", "Rabbitcampoint", Enumerable.Range(0, 5).Select(i => "Rabbit" + i).ToArray() },
        { "RabbitLevel6", "Rabbitcampoint2", Enumerable.Range(2, 9).Select(i => "Rabbit" + i).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Level5Rows))]
    public void Level5RowsSwitchExactlyTheirAnimals(string flag, string marker, string[] on)
    {
        using var host = Host((flag, 1));
        host.Load("Level5");
        host.Step();
        var scene = host.Scene!;
        // Both families go into one set, so a rabbit left on in a stag level fails the comparison
        // just as a missing stag does.
        var active = Active(scene, "Stag"); active.UnionWith(Active(scene, "Rabbit"));
        Assert.Equal(on.ToHashSet(), active);
        Assert.Equal(Marker(scene, marker), scene.FindWithTag("Player")!.Position);
    }

    [Fact]
    public void EagleLevel1SwitchesOnItsFourEaglesAndNothingElse()
    {
        using var host = Host(("Eaglelevel1", 1));
        host.Load("Level4");
        host.Step();
        var scene = host.Scene!;
        Assert.Equal(new HashSet<string> { "eagle1", "eagle2", "eagle11", "eagle12" }, Active(scene, "eagle"));
        Assert.Empty(Active(scene, "wolf"));
        Assert.Empty(Active(scene, "boar"));
        Assert.Equal(Marker(scene, "eagle1campoint"), scene.FindWithTag("Player")!.Position);
    }

    [Fact]
    public void BoarLevel8ThenEagleLevel3BothSetLetsTheEagleRowWin()
    {
        // The flags come from two families, and the eagle row decides both the animals (eagle6 to
        // eagle11) and the hunter's place; the boars end switched off.
        using var host = Host(("Boarlevel8", 1), ("Eaglelevel3", 1));
        host.Load("Level4");
        host.Step();
        var scene = host.Scene!;
        Assert.Empty(Active(scene, "boar"));
        Assert.Equal(Enumerable.Range(6, 6).Select(i => "eagle" + i).ToHashSet(), Active(scene, "eagle"));
        Assert.Equal(Marker(scene, "eagle1campoint2"), scene.FindWithTag("Player")!.Position);
    }

    [Fact]
    public void WithinAFamilyTheFirstFlagWins()
    {
        // Here both flags belong to one family, and the row of the first one alone decides which
        // wolves are on.
        using var host = Host(("Wolflevel1", 1), ("Wolflevel2", 1));
        host.Load("Level4");
        host.Step();
        Assert.Equal(new HashSet<string> { "wolf1", "wolf2" }, Active(host.Scene!, "wolf"));
    }

    [Fact]
    public void NoFlagLeavesTheSceneAsStored()
    {
        using var host = Host();
        host.Load("Level5");
        // Read before the first step, since that is when a flag would move the hunter.
        var before = host.Scene!.FindWithTag("Player")!.Position;
        host.Step();
        Assert.Equal(new HashSet<string> { "Stag1", "Stag2" }, Active(host.Scene!, "Stag"));
        Assert.Equal(before, host.Scene!.FindWithTag("Player")!.Position);
    }

    [Fact]
    public void TheAnimalsSectionOfTheDumpListsEveryController()
    {
        using var host = Host(("RabbitLevel7", 1));
        host.Load("Level5");
        host.Run(5);
        var animals = StateDump.Build()["animals"]!.AsArray();
        // The dump also holds animals that are switched off: it has 21 entries, of which 11 are
        // active rabbits, and the stags are listed though none is active.
        Assert.Equal(21, animals.Count);
        Assert.Equal(11, animals.Count(a => a!["name"]!.GetValue<string>().StartsWith("Rabbit") && a["active"]!.GetValue<bool>()));
        Assert.DoesNotContain(animals, a => a!["name"]!.GetValue<string>().StartsWith("Stag") && a["active"]!.GetValue<bool>());
        Assert.Contains(animals, a => a!["class"]!.GetValue<string>() == nameof(Stag_Controller));
    }
}
