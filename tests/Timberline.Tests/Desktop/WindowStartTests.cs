/*
 * Runs the game as a child process with a hostile environment or an unusual store folder, and
 * checks its exit code, its messages and the files it writes. The first test puts a sleeping font
 * tool and a missing sound socket in its way; the second follows one store folder through a
 * windowed run and a headless one.
 */
using Timberline.Tests.Support;

namespace Timberline.Tests.Desktop;

/// <summary>Starting the real window on a machine that misbehaves: slow font lookup, absent sound server, --prefs folders.</summary>
public class WindowStartTests
{
    [SkippableFact]
    public async Task SlowFontLookupAndAbsentSoundServerNeitherStallNorFloodTheTerminal()
    {
        Skip.IfNoDisplay("the window's start");
        if (OperatingSystem.IsWindows()) throw new SkipTestException("the font lookup and sound server checks are for Linux desktops.");
        using var tmp = new TempFolder();
        string bin = tmp.File("bin");
        Directory.CreateDirectory(bin);
        // Stands in for the system's font lookup and sleeps for a minute, so a start that waits
        // for its answer shows up as lost time.
        File.WriteAllText(Path.Combine(bin, "fc-match"), "#!/bin/sh\nsleep 60\n");
        // Without the execute bit a search of PATH would pass over this script and find the real
        // tool.
        File.SetUnixFileMode(Path.Combine(bin, "fc-match"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var psi = DesktopProcess.StartInfo("--scene", "Sandbox", "--frames", "3", "--prefs", tmp.File("prefs.db"));
        // The folder goes first so that the script wins over an installed fc-match; the rest of
        // PATH stays for everything else.
        psi.Environment["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH");
        psi.Environment["PULSE_SERVER"] = "unix:" + tmp.File("no-such-server");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both pipes are drained in the background, so a flood of messages cannot block the child
        // and the time limit below still applies.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        bool ended = p.WaitForExit(60_000);
        // Kills the whole process tree, since a sleeping fc-match could otherwise outlive the
        // game.
        if (!ended) p.Kill(true);
        // Two lookups that each waited for fc-match would take two minutes.
        Assert.True(ended, $"the start waited for the font lookup ({clock.Elapsed.TotalSeconds:0} s)");
        Assert.Equal(0, p.ExitCode);
        Assert.DoesNotContain("ALSA lib", await err);
    }

    [SkippableFact]
    public void ScreenshotsAndTheDeclineScreenUseTheFolderOfTheStore()
    {
        Skip.IfNoDisplay("the window's files");
        using var tmp = new TempFolder();
        // The space in the name checks that the path stays in one piece from the command line to
        // the files and messages.
        string folder = tmp.File("player two");
        File.WriteAllText(tmp.File("in.txt"), "5 key F12\n");
        var (code, _, err) = DesktopProcess.Run(TimeSpan.FromSeconds(90),
            "--scene", "Sandbox", "--frames", "10", "--prefs", Path.Combine(folder, "prefs.db"), "--input", tmp.File("in.txt"));
        Assert.True(code == 0, err);
        Assert.True(File.Exists(Path.Combine(folder, "screenshots", "timberline-0001.png")), err);

        File.WriteAllText(tmp.File("decline.txt"), "5 tap 640 593\n"); // the Decline button of the first-run gate
        // This run shares the first run's store folder and expects that folder, not the database
        // file, to be named in the message.
        var (code2, _, err2) = DesktopProcess.Run(TimeSpan.FromSeconds(60),
            "--headless", "--scene", "Startup", "--frames", "20", "--prefs", Path.Combine(folder, "prefs.db"), "--input", tmp.File("decline.txt"));
        Assert.True(code2 == 0, err2);
        Assert.Contains($"Opening '{folder}'.", err2);
    }
}
