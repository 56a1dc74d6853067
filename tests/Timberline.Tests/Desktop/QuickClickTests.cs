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
    /// <summary>Starts the game in a 1280 x 800 window and waits for the window to show.</summary>
    private static Process Launch(out string window, params string[] args)
    {
        var game = Process.Start(DesktopProcess.StartInfo([.. args, "--size", "1280x800"]))!;
        _ = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        var find = Process.Start(new ProcessStartInfo("xdotool", "search --sync --onlyvisible --name ^Timberline$") { RedirectStandardOutput = true })!;
        if (!find.WaitForExit(30_000)) find.Kill();
        window = find.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
        Assert.False(window.Length == 0, "the game's window never appeared");
        return game;
    }

    [RealClicksFact]
    public void AQuickClickOnAgreeIsAClick()
    {
        using var tmp = new TempFolder();
        string dump = tmp.File("state.json");
        using var game = Launch(out string window, "--scene", "Startup", "--seconds", "10", "--prefs", tmp.File("prefs.db"), "--dump-state", dump);
        // Click the middle of AGREE (the gate's reference is the window's own 1280 x 800).
        Thread.Sleep(2500);
        // "click" sends press and release back to back: both arrive within one frame.
        using (var click = Process.Start("xdotool", $"mousemove --window {window} 425 593 click 1")) click.WaitForExit(10_000);
        Assert.True(game.WaitForExit(60_000), "the game did not end");
        var state = JsonNode.Parse(File.ReadAllText(dump))!;
        Assert.Equal(1, state["prefs"]!["LoginUser"]!.GetValue<int>());
    }

    [RealClicksFact]
    public void ClickingStartHuntDoesNotSwingTheView()
    {
        using var tmp = new TempFolder();
        string dump = tmp.File("state.json");
        using var game = Launch(out string window, "--scene", "Level6", "--set", "Staglevel1=1", "--set", "LoginUser=1",
            "--seconds", "9", "--prefs", tmp.File("prefs.db"), "--dump-state", dump);
        Thread.Sleep(3500);
        // START HUNT, low on the left; the mouse is not moved afterwards, so the hunter must still face ahead
        // once the window has taken hold of the pointer.
        using (var click = Process.Start("xdotool", $"mousemove --window {window} 281 636 click 1")) click.WaitForExit(10_000);
        Assert.True(game.WaitForExit(60_000), "the game did not end");
        var state = JsonNode.Parse(File.ReadAllText(dump))!;
        Assert.False(state["mission"]!["start"]!.GetValue<bool>(), "the briefing did not end");
        var hunter = state["hunter"]!;
        Assert.True(Math.Abs(hunter["yaw"]!.GetValue<double>()) < 0.5 && Math.Abs(hunter["pitch"]!.GetValue<double>()) < 0.5,
            $"the view swung to yaw {hunter["yaw"]}, pitch {hunter["pitch"]}");
    }
}
