namespace Timberline.Core.Platform;

public enum BusyStyle { Small, Large }

public enum PermissionAnswer { Granted, Denied, DeniedAndDontAskAgain }

/// <summary>Runtime permissions. The desktop has none to ask for, so its service grants everything.</summary>
public interface IPermissionService
{
    bool IsGranted(string permission);

    /// <summary>Asks for several permissions; the callback gets one answer per permission.</summary>
    void Request(IReadOnlyList<string> permissions, Action<IReadOnlyDictionary<string, PermissionAnswer>> answers);

    /// <summary>Opens the application's settings page (on the desktop: where the game keeps its files).</summary>
    void OpenApplicationSettings();
}

/// <summary>What the game asks of the machine it runs on.</summary>
public interface IPlatform
{
    /// <summary>Opens an address with the system's opener; false when it could not (an empty link opens nothing).</summary>
    bool OpenUrl(string url);

    void Quit();
    bool QuitRequested { get; }

    void ShowBusy(BusyStyle style);
    void HideBusy();
    BusyStyle? Busy { get; }

    int TargetFrameRate { get; set; }

    IPermissionService Permissions { get; }

    /// <summary>Folder where the game keeps its store and screenshots.</summary>
    string DataFolder { get; }
}

/// <summary>Grants every permission; answers at once.</summary>
public sealed class GrantAllPermissions : IPermissionService
{
    private readonly Action? openSettings;

    public GrantAllPermissions(Action? openSettings = null) => this.openSettings = openSettings;

    public Func<string, PermissionAnswer> Answer { get; set; } = _ => PermissionAnswer.Granted;
    public int SettingsOpened { get; private set; }

    public bool IsGranted(string permission) => Answer(permission) == PermissionAnswer.Granted;

    public void Request(IReadOnlyList<string> permissions, Action<IReadOnlyDictionary<string, PermissionAnswer>> answers) =>
        answers(permissions.Distinct().ToDictionary(p => p, Answer));

    public void OpenApplicationSettings() { SettingsOpened++; openSettings?.Invoke(); }
}

/// <summary>Records what the game asked for (tests and headless runs).</summary>
public sealed class TestPlatform : IPlatform
{
    public List<string> OpenedUrls { get; } = new();
    public bool QuitRequested { get; private set; }
    public BusyStyle? Busy { get; private set; }
    public int TargetFrameRate { get; set; } = 60;
    public GrantAllPermissions TestPermissions { get; } = new();
    public IPermissionService Permissions => TestPermissions;
    public string DataFolder { get; set; } = Path.Combine(Path.GetTempPath(), "timberline-test");

    public bool OpenUrl(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return false;
        OpenedUrls.Add(url);
        return true;
    }

    public void Quit() => QuitRequested = true;
    public void ShowBusy(BusyStyle style) => Busy = style;
    public void HideBusy() => Busy = null;
}

/// <summary>The platform the host installed.</summary>
public static class PlatformServices
{
    public static IPlatform Current { get; set; } = new TestPlatform();
}
