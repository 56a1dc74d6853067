using Timberline.Core.Prefs;

namespace Timberline.Game.Progress;

/// <summary>One career level a scene can record: winning it opens the next level on the animal's board.</summary>
public readonly record struct CareerLevel(CareerAnimal Animal, int Level)
{
    public string Flag => ProgressKeys.CareerFlag(Animal, Level);
    public string ProgressKey => ProgressKeys.LevelCompleted(Animal);

    /// <summary>The value a win writes: the next level's number.</summary>
    public int Opens => Level + 1;
}

/// <summary>
/// Which career levels each environment scene plays, and the upward-only write that records a win.
/// A flag is only examined in the scene where its level is played, so a stale flag left over from
/// another scene can never open a level that was not won.
/// </summary>
public static class CareerProgress
{
    private static readonly Dictionary<string, CareerLevel[]> byScene = new(StringComparer.Ordinal)
    {
        ["Level1"] = [.. Levels(CareerAnimal.Wolf, 3, 4, 6, 8), .. Levels(CareerAnimal.Boar, 3, 5, 6, 7)],
        ["Level2"] = [.. Levels(CareerAnimal.Rabbit, 3, 5, 8), .. Levels(CareerAnimal.Eagle, 5, 6, 8)],
        ["Level3"] = [.. Levels(CareerAnimal.Stag, 2, 5, 8), .. Levels(CareerAnimal.Duck, 1, 2, 3, 4, 5, 6, 7, 8)],
        ["Level4"] = [.. Levels(CareerAnimal.Wolf, 1, 2), .. Levels(CareerAnimal.Boar, 1, 2, 4, 8), .. Levels(CareerAnimal.Eagle, 1, 2, 3, 4, 7)],
        ["Level5"] = [.. Levels(CareerAnimal.Stag, 3, 4, 7), .. Levels(CareerAnimal.Rabbit, 1, 2, 4, 6, 7)],
        ["Level6"] = [.. Levels(CareerAnimal.Stag, 1, 6), .. Levels(CareerAnimal.Wolf, 5, 7)],
    };

    private static IEnumerable<CareerLevel> Levels(CareerAnimal animal, params int[] levels) => levels.Select(n => new CareerLevel(animal, n));

    /// <summary>The board chose this career level: its flag holds 1.</summary>
    public static bool Chosen(CareerAnimal animal, int level) => PrefStore.GetInt(ProgressKeys.CareerFlag(animal, level)) == 1;

    /// <summary>The scenes that record career progress.</summary>
    public static IEnumerable<string> Scenes => byScene.Keys;

    /// <summary>The career levels a scene records; empty for any other scene.</summary>
    public static IReadOnlyList<CareerLevel> LevelsOf(string sceneName) =>
        byScene.TryGetValue(sceneName, out var levels) ? levels : Array.Empty<CareerLevel>();

    /// <summary>
    /// Records a won mission in <paramref name="sceneName"/>: for each of the scene's flags that reads 1,
    /// raises that animal's progress key to the next level if it holds less. Returns what was raised.
    /// </summary>
    public static List<CareerLevel> RecordWin(string sceneName)
    {
        var raised = new List<CareerLevel>();
        foreach (var level in LevelsOf(sceneName))
        {
            if (PrefStore.GetInt(level.Flag) != 1) continue;
            if (PrefStore.GetInt(level.ProgressKey) >= level.Opens) continue;
            PrefStore.SetInt(level.ProgressKey, level.Opens);
            raised.Add(level);
        }
        return raised;
    }
}
