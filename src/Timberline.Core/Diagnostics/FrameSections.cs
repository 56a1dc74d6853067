using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Timberline.Core.Diagnostics;

/// <summary>
/// For profiling: time spent in named parts of a frame, summed over a run. Off unless a host
/// turns it on; when off, <see cref="Mark"/> costs one branch.
/// </summary>
public static class FrameSections
{
    private static readonly Dictionary<string, double> Totals = [];
    private static readonly List<string> Order = [];
    private static long last;
    private static bool timing;
    private static int framesTimed;

    public static bool Enabled { get; set; }

    /// <summary>The frames timed, first and last inclusive (every frame unless set).</summary>
    public static (int First, int Last) Frames { get; set; } = (1, int.MaxValue);

    /// <summary>Starts timing frame number <paramref name="frame"/> (counted from 1).</summary>
    public static void Begin(int frame)
    {
        timing = Enabled && frame >= Frames.First && frame <= Frames.Last;
        if (!timing) return;
        framesTimed++;
        last = Stopwatch.GetTimestamp();
    }

    /// <summary>Charges the time since the last mark to <paramref name="name"/>.</summary>
    public static void Mark(string name)
    {
        if (!timing) return;
        long now = Stopwatch.GetTimestamp();
        double ms = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
        last = now;
        if (!Totals.TryGetValue(name, out double sum)) Order.Add(name);
        Totals[name] = sum + ms;
    }

    /// <summary>Counts one <paramref name="name"/> event in the frames timed.</summary>
    public static void Count(string name)
    {
        if (!timing) return;
        name = "#" + name;
        if (!Totals.TryGetValue(name, out double sum)) Order.Add(name);
        Totals[name] = sum + 1;
    }

    /// <summary>One line: each part's mean over the frames timed, in the order first seen.</summary>
    public static string Report()
    {
        var text = new StringBuilder().Append(CultureInfo.InvariantCulture, $"frame parts over {framesTimed} frames (ms a frame):");
        foreach (var name in Order)
            text.Append(CultureInfo.InvariantCulture, $" {name} {Totals[name] / Math.Max(framesTimed, 1):0.000}");
        return text.ToString();
    }
}
