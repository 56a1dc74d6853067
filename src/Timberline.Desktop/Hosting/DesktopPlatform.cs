using System.Diagnostics;
using Timberline.Core.Diagnostics;
using Timberline.Core.Platform;

namespace Timberline.Desktop.Hosting;

/// <summary>The desktop machine: links through the system's opener, quit, busy indicator, data folder.</summary>
public sealed class DesktopPlatform : IPlatform
{
    private readonly bool launchProcesses;

    /// <param name="launchProcesses">False in headless runs: links are logged, nothing is started.</param>
    public DesktopPlatform(string dataFolder, bool launchProcesses)
    {
        DataFolder = dataFolder;
        this.launchProcesses = launchProcesses;
        Permissions = new GrantAllPermissions(() => Open(DataFolder));
    }

    public string DataFolder { get; }
    public bool QuitRequested { get; private set; }
    public BusyStyle? Busy { get; private set; }
    public int TargetFrameRate { get; set; } = 60;
    public IPermissionService Permissions { get; }

    /// <summary>Opened links, for tools.</summary>
    public List<string> OpenedUrls { get; } = new();

    public bool OpenUrl(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return false;
        url = url.Trim();
        // Only web and mail links: anything else handed to the opener could start a program.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            Log.Line($"Not opening '{url}': only web and mail links are opened.");
            return false;
        }
        OpenedUrls.Add(url);
        return Open(uri.AbsoluteUri);
    }

    /// <summary>Hands a link or folder to the system's opener as one argument, never through a shell.</summary>
    private bool Open(string target)
    {
        if (!launchProcesses)
        {
            Log.Line($"Opening '{target}'.");
            return true;
        }
        try
        {
            if (!target.Contains("://") && !target.StartsWith("mailto:", StringComparison.Ordinal)) Directory.CreateDirectory(target);
            var psi = new ProcessStartInfo
            {
                FileName = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open",
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            psi.ArgumentList.Add(target);
            using var p = Process.Start(psi);
            if (p is null) return false;
            // Drain the opener's chatter so it never blocks on a full pipe.
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Line($"Could not open '{target}': {ex.Message}");
            return false;
        }
    }

    public void Quit() => QuitRequested = true;
    public void ShowBusy(BusyStyle style) => Busy = style;
    public void HideBusy() => Busy = null;
}
