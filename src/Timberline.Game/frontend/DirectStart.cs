namespace Timberline.Game.Frontend;

/// <summary>
/// Starting a level straight from the command line: when exactly one career flag is set to 1 and the
/// scene is an environment scene, hand over that level's mission as its board's press would.
/// </summary>
public static class DirectStart
{
    /// <summary>Returns true when a mission was handed over.</summary>
    public static bool Apply(string sceneName, IReadOnlyDictionary<string, int> setValues) => false;
}
