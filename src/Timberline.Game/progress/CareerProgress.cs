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
    // Which scene records which career level comes from the level table, in board order.
    private static readonly Dictionary<string, CareerLevel[]> byScene = LevelTable.Rows
        .GroupBy(r => r.Scene, StringComparer.Ordinal)
        .OrderBy(g => g.Key, StringComparer.Ordinal)
        .ToDictionary(g => g.Key, g => g.Select(r => new CareerLevel((CareerAnimal)r.Animal, r.Level)).ToArray(), StringComparer.Ordinal);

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
