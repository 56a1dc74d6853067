/*
 * Looks up one font file path for regular or bold text. Outside Windows it first asks fontconfig's
 * fc-match, which runs as a child process under a time budget that successive calls share. If that
 * gives no usable file, it walks a per-system list of well-known paths and takes the first that
 * exists. A null result means neither way found a font, and the caller has to bring its own.
 */
using System.Diagnostics;

namespace Timberline.Desktop.Gui;

/// <summary>Finds a TrueType font on the system: fontconfig on Linux, the usual folders elsewhere.</summary>
internal static class FontFinder
{
    public static string? Find(bool bold)
    {
        // A null from FcMatch, whatever the cause, falls through to the fixed paths below.
        if (!OperatingSystem.IsWindows() && FcMatch(bold ? "sans-serif:bold" : "sans-serif") is { } f) return f;
        foreach (var path in Candidates(bold)) if (File.Exists(path)) return path;
        return null;
    }

    /// <summary>
    /// fc-match can name a font in another format, such as a .ttc collection; the extension test
    /// turns that down, so the fixed paths get their chance.
    /// </summary>
    private static bool Usable(string path) =>
        (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) && File.Exists(path);

    /// <summary>All font lookups of a run together wait at most this long; then the usual folders are used.</summary>
    public const int LookupBudgetMilliseconds = 3000;

    /// <summary>
    /// Shared by successive lookups: if the regular one takes 200 ms, the bold one has 2800 ms
    /// left. At zero or below, FcMatch returns at once.
    /// </summary>
    private static int budgetLeft = LookupBudgetMilliseconds;

    private static string? FcMatch(string pattern)
    {
        if (budgetLeft <= 0) return null;
        var clock = Stopwatch.StartNew();
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            psi.ArgumentList.Add("-f");
            // Prints the bare file path in place of fc-match's usual descriptive line, so the
            // output needs no parsing beyond Trim.
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            // Read while waiting: reading to the end first would wait as long as the lookup takes.
            var output = p.StandardOutput.ReadToEndAsync();
            // Standard error is drained too, or a talkative child could block on a full pipe and
            // not exit.
            _ = p.StandardError.ReadToEndAsync();
            // Both waits draw on one budget: with 3000 ms left and an exit after 100 ms, the
            // output gets about 2900 ms more to arrive.
            if (!p.WaitForExit(budgetLeft) || !output.Wait(Math.Max(0, budgetLeft - (int)clock.ElapsedMilliseconds)))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                // The finally block still subtracts the elapsed time, so the budget ends negative,
                // which the test at the top treats like zero.
                budgetLeft = 0;
                return null;
            }
            string file = output.Result.Trim();
            return p.ExitCode == 0 && Usable(file) ? file : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            // A missing fc-match program ends up here as a Win32Exception and counts as no answer.
            return null;
        }
        finally
        {
            budgetLeft -= (int)clock.ElapsedMilliseconds;
        }
    }

    /// <summary>
    /// Paths come in order of preference and are produced lazily, so the caller stops at the first
    /// that exists.
    /// </summary>
    private static IEnumerable<string> Candidates(bool bold)
    {
        if (OperatingSystem.IsWindows())
        {
            string dir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return Path.Combine(dir, bold ? "segoeuib.ttf" : "segoeui.ttf");
            yield return Path.Combine(dir, bold ? "arialbd.ttf" : "arial.ttf");
            yield return Path.Combine(dir, bold ? "tahomabd.ttf" : "tahoma.ttf");
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return bold ? "/System/Library/Fonts/Supplemental/Arial Bold.ttf" : "/System/Library/Fonts/Supplemental/Arial.ttf";
            yield return bold ? "/Library/Fonts/Arial Bold.ttf" : "/Library/Fonts/Arial.ttf";
            // The same file serves both weights, so a bold request can end with a regular face
            // here.
            yield return "/System/Library/Fonts/Supplemental/Verdana.ttf";
        }
        else
        {
            yield return bold ? "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" : "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
            yield return bold ? "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf" : "/usr/share/fonts/TTF/DejaVuSans.ttf";
            yield return bold ? "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf" : "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf";
            yield return bold ? "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf" : "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf";
            yield return bold ? "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf" : "/usr/share/fonts/truetype/freefont/FreeSans.ttf";
        }
    }
}
