using System.Diagnostics;
using System.Globalization;

namespace Timberline.Bench;

/// <summary>
/// Replays every level timedemo (bench/level*.script) in the real window, one process per run, and
/// prints per scene the median, 99th percentile and worst frame after the first, with the start to
/// first frame and the peak memory the game reports. Then, back to back, the same run once more
/// with frames <see cref="CaptureFrames"/> captured, and the bare baseline (bench/Timberline.Baseline)
/// drawing those frames five times over: the game's median over those frames divided by the
/// baseline's is the engine's overhead. Child processes inherit this one's CPU affinity, so
/// `taskset -c 0-7 dotnet run ... timedemos` pins them all.
///   timedemos [RUNS] [--game PATH] [--only SCENE] [--no-baseline]
/// </summary>
public static class Timedemos
{
    public sealed record Figures(double Median, double P99, double Worst, int Frames)
    {
        public static Figures Of(IReadOnlyList<double> frameTimes)
        {
            var sorted = frameTimes.ToArray();
            Array.Sort(sorted);
            double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
            // The first frame carries the scene load; every later one is the game's to answer for.
            double worst = frameTimes.Skip(1).DefaultIfEmpty(0).Max();
            return new Figures(sorted[sorted.Length / 2], p99, worst, sorted.Length);
        }
    }

    public static int Run(string[] args)
    {
        int runs = 1;
        string? game = null, only = null;
        bool baseline = true;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--game" && i + 1 < args.Length) game = args[++i];
            else if (args[i] == "--no-baseline") baseline = false;
            else if (args[i] == "--only" && i + 1 < args.Length) only = args[++i];
            else if (!int.TryParse(args[i], out runs) || runs < 1) { Console.Error.WriteLine("usage: timedemos [RUNS] [--game PATH] [--only SCENE]"); return 2; }
        }
        string root = RepoRoot();
        game ??= Path.Combine(root, "src/Timberline.Desktop/bin/Release/net10.0/timberline.dll");
        if (!File.Exists(game)) { Console.Error.WriteLine($"timedemos: no game at '{game}'; build src/Timberline.Desktop -c Release first"); return 1; }
        string bare = Path.Combine(root, "bench/Timberline.Baseline/bin/Release/net10.0/timberline-baseline.dll");
        if (baseline && !File.Exists(bare)) { Console.Error.WriteLine($"timedemos: no baseline at '{bare}'; build bench/Timberline.Baseline -c Release first (or --no-baseline)"); return 1; }
        var scripts = Directory.GetFiles(Path.Combine(root, "bench"), "level*.script").Order(StringComparer.Ordinal)
            .Where(s => only is null || SceneOf(s) == only).ToList();

        Console.WriteLine($"load average before: {LoadAverage()}; {Environment.ProcessorCount} CPUs usable");
        Console.WriteLine("| scene | script | run | frames | median ms | p99 ms | worst after first ms | start to first picture / first level frame ms | triangles a frame | peak MB | frames " + CaptureFrames + ": game / bare median ms | engine / bare |");
        Console.WriteLine("|---|---|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        int failures = 0;
        foreach (var script in scripts)
            for (int run = 1; run <= runs; run++)
            {
                var r = PlayWindow(game, script);
                if (r is null) { failures++; Console.WriteLine($"| {SceneOf(script)} | {Path.GetFileName(script)} | {run} | failed | | | | | | | | |"); continue; }
                var (f, firstFrame, peak, window, triangles) = r.Value;
                string against = "| |";
                if (baseline && window is { } gameWindow && Bare(game, bare, script) is { } bareMedian)
                    against = FormattableString.Invariant($"{gameWindow:0.00} / {bareMedian:0.00} | {gameWindow / bareMedian:0.00} |");
                Console.WriteLine(FormattableString.Invariant(
                    $"| {SceneOf(script)} | {Path.GetFileName(script)} | {run} | {f.Frames} | {f.Median:0.00} | {f.P99:0.00} | {f.Worst:0.0} | {firstFrame} | {triangles} | {peak} | {against}"));
            }
        Console.WriteLine($"load average after: {LoadAverage()}");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>The frames (1 = the first) the baseline compares: in every level's hunt, past its briefing.</summary>
    public const string CaptureFrames = "100-219";

    /// <summary>The baseline's median over the captured frames of a fresh capture run, or null when either run failed.</summary>
    private static double? Bare(string game, string bare, string script)
    {
        string capture = Path.Combine(Path.GetTempPath(), $"timberline-capture-{Environment.ProcessId}.bin");
        try
        {
            if (PlayWindow(game, script, new Dictionary<string, string> { ["TIMBERLINE_CAPTURE"] = capture, ["TIMBERLINE_CAPTURE_FRAMES"] = CaptureFrames }) is null || !File.Exists(capture)) return null;
            var psi = Xvfb(bare);
            psi.ArgumentList.Add(capture);
            using var p = Process.Start(psi)!;
            var errTask = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) { Console.Error.WriteLine($"timedemos: the baseline failed on {Path.GetFileName(script)}: {errTask.Result.Trim()}"); return null; }
            string median = Between(output, "median ", " ms");
            return double.TryParse(median, NumberStyles.Float, CultureInfo.InvariantCulture, out double m) ? m : null;
        }
        finally { File.Delete(capture); }
    }

    private static ProcessStartInfo Xvfb(string program)
    {
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x800x24" }) psi.ArgumentList.Add(a);
        if (program.EndsWith(".dll", StringComparison.Ordinal)) psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(program);
        return psi;
    }

    /// <summary>
    /// One timedemo in a window under Xvfb at 1280x800: its frame times, start to first frame, peak
    /// memory and the median over <see cref="CaptureFrames"/>.
    /// </summary>
    internal static (Figures figures, string firstFrame, string peak, double? window, string triangles)? PlayWindow(string game, string script, Dictionary<string, string>? environment = null)
    {
        string dir = Directory.CreateTempSubdirectory("timberline-timedemo-").FullName;
        try
        {
            string times = Path.Combine(dir, "frames.txt");
            var psi = Xvfb(game);
            foreach (var a in new[] { "--timedemo", script, "--prefs", Path.Combine(dir, "prefs.db") }) psi.ArgumentList.Add(a);
            psi.Environment["TIMBERLINE_FRAME_TIMES"] = times;
            foreach (var kv in environment ?? []) psi.Environment[kv.Key] = kv.Value;
            using var p = Process.Start(psi)!;
            var errTask = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0 || !File.Exists(times))
            {
                Console.Error.WriteLine($"timedemos: {Path.GetFileName(script)} exited {p.ExitCode}: {errTask.Result.Trim()}");
                return null;
            }
            var frames = File.ReadAllLines(times).Where(l => l.Length > 0).Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToList();
            var range = CaptureFrames.Split('-').Select(int.Parse).ToArray();
            var window = frames.Skip(range[0] - 1).Take(range[1] - range[0] + 1).ToList();
            double? windowMedian = window.Count == 0 ? null : Figures.Of(window).Median;
            string first = $"{Between(output, "first picture ", " ms")} / {Between(output, "first frame ", " ms")}";
            return (Figures.Of(frames), first, Between(output, "peak working set ", " MB"), windowMedian, Between(output, "on average ", " triangles"));
        }
        finally { Directory.Delete(dir, true); }
    }

    private static string Between(string text, string before, string after)
    {
        int i = text.IndexOf(before, StringComparison.Ordinal);
        if (i < 0) return "";
        i += before.Length;
        int j = text.IndexOf(after, i, StringComparison.Ordinal);
        return j < 0 ? "" : text[i..j];
    }

    internal static string SceneOf(string script) =>
        File.ReadLines(script).Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("# scene ", StringComparison.Ordinal))?[8..].Trim() ?? "?";

    internal static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Timberline.sln"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    internal static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
}
