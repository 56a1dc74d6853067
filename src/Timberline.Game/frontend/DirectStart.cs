using Timberline.Game.Level;
using Timberline.Game.Progress;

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
        CareerBrief.HandOver(chosen);
        // The way to a board passes the animal screen, which seeds the rifle in use.
        if (Timberline.Core.Prefs.PrefStore.GetInt(Progress.ProgressKeys.Gun) == 0) Timberline.Core.Prefs.PrefStore.SetInt(Progress.ProgressKeys.Gun, 1);
        // It passes the main menu too, which turns the effects and music switches on for every player.
        foreach (var sw in (ReadOnlySpan<string>)[Progress.ProgressKeys.FX, Progress.ProgressKeys.Music])
            if (Timberline.Core.Prefs.PrefStore.GetInt(sw) == 0) Timberline.Core.Prefs.PrefStore.SetInt(sw, 1);
        return true;
    }

    /// <summary>A mission-board scene with exactly one of its missions' flags set: hand that mission over as the board's play press would.</summary>
    private static bool ApplyMission(string sceneName, IReadOnlyDictionary<string, int> setValues)
    {
        var rows = MissionTable.Rows.Where(r => r.Scene == sceneName && setValues.TryGetValue(r.Flag, out int v) && v == 1).ToList();
        if (rows.Count != 1) return false;
        SelectLevelScript.HandOver(rows[0], MissionTable.LevelTime[rows[0].Number - 1]);
        return true;
    }
}
