using System.Diagnostics;
using System.Text.Json.Nodes;
using Timberline.Tests.Support;

namespace Timberline.Tests.Desktop;

/// <summary>Runs only where a display and xdotool (which sends real X clicks) are present.</summary>
public sealed class RealClicksFactAttribute : FactAttribute
{
    public RealClicksFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "no display (DISPLAY is not set); run under xvfb-run";
        else if (!File.Exists("/usr/bin/xdotool")) Skip = "xdotool is not installed, so no real click can be sent";
    }
}

/// <summary>A real click whose press and release both fall between two frames still presses the button.</summary>
public class QuickClickTests
{
    [RealClicksFact]
    public void AQuickClickOnAgreeIsAClick()
    {
        using var tmp = new TempFolder();
        string dump = tmp.File("state.json");
        using var game = Process.Start(DesktopProcess.StartInfo("--scene", "Startup", "--seconds", "10", "--size", "1280x800",
            "--prefs", tmp.File("prefs.db"), "--dump-state", dump))!;
        _ = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        // Wait for the window, then click the middle of AGREE (the gate's reference is the window's own 1280 x 800).
        var find = Process.Start(new ProcessStartInfo("xdotool", "search --sync --onlyvisible --name ^Timberline$") { RedirectStandardOutput = true })!;
        if (!find.WaitForExit(30_000)) find.Kill();
        string window = find.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
        Assert.False(window.Length == 0, "the game's window never appeared");
        Thread.Sleep(2500);
        // "click" sends press and release back to back: both arrive within one frame.
        using (var click = Process.Start("xdotool", $"mousemove --window {window} 425 593 click 1")) click.WaitForExit(10_000);
        Assert.True(game.WaitForExit(60_000), "the game did not end");
        var state = JsonNode.Parse(File.ReadAllText(dump))!;
        Assert.Equal(1, state["prefs"]!["LoginUser"]!.GetValue<int>());
    }
}
