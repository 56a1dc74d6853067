namespace Timberline.Game.Frontend;

/// <summary>
/// Starting a level straight from the command line: when exactly one career flag is set to 1 and the
/// scene is an environment scene, hand over that level's mission as its board's press would.
/// </summary>
public static class DirectStart
{
    /// <summary>Returns true when a mission was handed over.</summary>
    public static bool Apply(string sceneName, IReadOnlyDictionary<string, int> setValues)
    {
        if (setValues is null) return false;
        if (!LevelTable.EnvironmentScenes.Contains(sceneName)) return ApplyMission(sceneName, setValues);
        LevelRow? chosen = null;
        int count = 0;
        foreach (var (key, value) in setValues)
        {
            if (value != 1 || LevelTable.ByFlag(key) is not { } row) continue;
            chosen = row;
            count++;
        }
        // Two levels at once is no level a board could have started: leave the statics alone.
        if (count != 1 || chosen is null) return false;
        LevelTable.HandOver(chosen);
        // The way to a board passes the animal screen, which seeds the rifle in use.
        if (Timberline.Core.Prefs.PrefStore.GetInt(Progress.ProgressKeys.Gun) == 0) Timberline.Core.Prefs.PrefStore.SetInt(Progress.ProgressKeys.Gun, 1);
        return true;
    }

    /// <summary>
    /// A mission scene (one only the mission board starts) with exactly one of its missions' flags set
    /// to 1: hand over that mission as the board's play press would, its time limit included.
    /// </summary>
    private static bool ApplyMission(string sceneName, IReadOnlyDictionary<string, int> setValues)
    {
        MissionRow? chosen = null;
        int count = 0;
        foreach (var row in MissionTable.Rows)
        {
            if (row.Scene != sceneName || !setValues.TryGetValue(row.Flag, out int v) || v != 1) continue;
            chosen = row;
            count++;
        }
        if (count != 1 || chosen is null) return false;
        SelectLevelScript.HandOver(chosen, MissionTable.LevelTime[chosen.Number - 1]);
        if (Timberline.Core.Prefs.PrefStore.GetInt(Progress.ProgressKeys.Gun) == 0) Timberline.Core.Prefs.PrefStore.SetInt(Progress.ProgressKeys.Gun, 1);
        return true;
    }
}
