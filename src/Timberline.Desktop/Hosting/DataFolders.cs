namespace Timberline.Desktop.Hosting;

/// <summary>Where the game keeps its store and screenshots on each system.</summary>
public static class DataFolders
{
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Timberline");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Timberline");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // XDG says a relative value is invalid and must be ignored.
        if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg)) xdg = Path.Combine(home, ".local", "share");
        return Path.Combine(xdg, "timberline");
    }

    public static string DefaultPrefsFile(string dataFolder) => Path.Combine(dataFolder, "prefs.db");
}
