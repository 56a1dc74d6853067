using Timberline.Core.Hosting;
using Timberline.Core.Prefs;

namespace Timberline.Game.Progress;

/// <summary>
/// The mission board's progress: which board mission is being played, and the "LastLevel" marker a
/// win of it raises so that the next mission is drawn on the board's map.
/// </summary>
[DumpStatics]
public static class BoardProgress
{
    /// <summary>
    /// The board mission being played (1 to 25), or 0 for a career level: set by a play press (and a
    /// direct start of a mission), cleared by a career level's hand-over; a retry keeps it.
    /// </summary>
    public static int missionInPlay;

    private static string? missionScene, missionFlag;

    /// <summary>A board mission is handed over: mission <paramref name="number"/>, played in its scene with its flag set.</summary>
    public static void Playing(int number, string scene, string flag)
    {
        missionInPlay = number;
        missionScene = scene;
        missionFlag = flag;
    }

    /// <summary>A career level is handed over: no board mission is in play.</summary>
    public static void CareerLevel() => missionInPlay = 0;

    /// <summary>
    /// The board mission a win in <paramref name="sceneName"/> completes: the one in play, if the scene is its
    /// own and its flag still reads 1; 0 for a career level or a scene the mission does not play in.
    /// </summary>
    public static int WonMission(string sceneName) =>
        missionInPlay is >= 1 and <= 25 && missionScene == sceneName && missionFlag is not null && PrefStore.GetInt(missionFlag) == 1 ? missionInPlay : 0;

    /// <summary>"LastLevel" after winning mission k: the board draws mission k + 1 once the marker reaches k + 2.</summary>
    public static int LastLevelAfterWin(int k) => k + 2;
}
