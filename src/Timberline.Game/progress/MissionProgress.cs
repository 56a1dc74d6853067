using Timberline.Core.Hosting;
using Timberline.Core.Prefs;

namespace Timberline.Game.Progress;

/// <summary>
/// The mission board's progress: winning mission k puts mission k + 1 on the board's map (it still
/// has to be bought). The board says which mission is being played; a career level says none.
/// </summary>
[DumpStatics]
public static class MissionProgress
{
    /// <summary>The board's mission in play (1 to 25), or 0 when the hunt is not one of the board's.</summary>
    public static int Playing;

    /// <summary>Raises "LastLevel" so the next mission is on the map; never lowers it. Call inside the win's batch.</summary>
    public static void RecordWin()
    {
        if (Playing < 1 || Playing >= ProgressKeys.LastMission) return;
        // The map shows mission k once "LastLevel" reaches k + 1.
        int shows = Playing + 2;
        if (PrefStore.GetInt(ProgressKeys.LastLevel) < shows) PrefStore.SetInt(ProgressKeys.LastLevel, shows);
    }
}
