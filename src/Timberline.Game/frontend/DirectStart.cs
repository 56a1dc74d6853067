using Timberline.Core.Prefs;
using Timberline.Game.Level;
using Timberline.Game.Progress;

namespace Timberline.Game.Frontend;

/// <summary>
/// Starting a level straight from the command line: when exactly one level flag is set to 1, hand over
/// that level's mission as its board's press would. A mission board flag with the scene that mission
/// plays in is that mission; otherwise a career flag with an environment scene is that career level.
/// </summary>
public static class DirectStart
{
    /// <summary>Returns true when a mission was handed over. The stored graphics choice applies to every direct start.</summary>
    public static bool Apply(string sceneName, IReadOnlyDictionary<string, int> setValues)
    {
        // The scene places its plants as it is built, by the quality in effect then.
        LookSettings.ApplyGraphics();
        if (setValues is null) return false;
        var flags = setValues.Where(kv => kv.Value == 1 && IsLevelFlag(kv.Key)).Select(kv => kv.Key).ToList();
        // Two levels at once is no level a board could have started: leave the statics alone.
        if (flags.Count != 1) return false;
        if (MissionTable.Rows.FirstOrDefault(r => r.Flag == flags[0] && r.Scene == sceneName) is { } mission)
            SelectLevelScript.HandOver(mission, MissionTable.LevelTime[mission.Number - 1]);
        else if (LevelTable.EnvironmentScenes.Contains(sceneName) && LevelTable.ByFlag(flags[0]) is { } level)
            CareerBrief.HandOver(level);
        else return false;
        // The way to a board passes the animal screen, which seeds the rifle in use.
        if (PrefStore.GetInt(ProgressKeys.Gun) == 0) PrefStore.SetInt(ProgressKeys.Gun, 1);
        // It passes the main menu too, which turns the effects and music switches on for every player.
        MenuScript.SeedSwitches();
        return true;
    }

    private static bool IsLevelFlag(string key) => LevelTable.ByFlag(key) is not null || MissionTable.Rows.Any(r => r.Flag == key);
}
