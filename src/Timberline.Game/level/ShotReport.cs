/*
 * Turns a booked hunt into text and draws it on the result screen. Draw takes the last booked hunt
 * from HuntRecorder, stacks the output of Lines, Best and Accuracy downwards, and keeps its two
 * styles in static fields after the first call. The text methods depend only on the hunt or shot
 * passed in.
 */
using System.Globalization;
using Timberline.Core.Gui;
using Timberline.Core.Render;
using Timberline.Game.Content;
using Timberline.Game.Progress;

namespace Timberline.Game.Level;

/// <summary>The result screen's account of the hunt's shots: one line a shot, the best shot and the accuracy.</summary>
public static class ShotReport
{
    /// <summary>Shots listed one by one; a longer hunt lists its last ones after a "…" line.</summary>
    public const int MaxLines = 6;

    public static string Line(ShotEntry s)
    {
        string where = s.OnAnimal ? $"{s.Target} {s.Zone}" : s.Target;
        string distance = s.Distance is { } d ? Metres(d) : "--";
        return string.Create(CultureInfo.InvariantCulture, $"{s.Number}.  {distance}  {where}  at {s.Time:0.0} s  {s.Result}");
    }

    public static IReadOnlyList<string> Lines(HuntEntry hunt)
    {
        var lines = new List<string>();
        var shots = hunt.Shots;
        if (shots.Count == 0) { lines.Add("No shots fired"); return lines; }
        if (shots.Count > MaxLines) lines.Add("\u2026");
        // The "…" line uses up one of the six places: nine shots skip four and list the last five,
        // while six shots skip none and appear in full.
        foreach (var s in shots.Skip(Math.Max(0, shots.Count - (shots.Count > MaxLines ? MaxLines - 1 : MaxLines)))) lines.Add(Line(s));
        return lines;
    }

    public static string Best(HuntEntry hunt) =>
        hunt.BestShot is { } b ? $"Best shot: {Metres(b.Distance ?? 0f)} {b.Target} {b.Zone}".TrimEnd() : "Best shot: none";

    public static string Accuracy(HuntEntry hunt) =>
        string.Create(CultureInfo.InvariantCulture, $"Accuracy: {hunt.Hits}/{hunt.Shots.Count} ({hunt.Accuracy * 100f:0}%)");

    /// <summary>
    /// MathF.Round sends halves to the even number, so 2.5 gives "2 m" and 3.5 gives "4 m".
    /// </summary>
    public static string Metres(float d) => MathF.Round(d).ToString("0", CultureInfo.InvariantCulture) + " m";

    private static GuiStyle? lineStyle, headStyle;

    /// <summary>Draws the report of the hunt booked last into <paramref name="area"/> (reference pixels).</summary>
    public static void Draw(ScreenRect area)
    {
        // Nothing is drawn until a hunt has been booked. The area's height isn't consulted: six
        // shot lines take 30 + 156 + 6 + 52 = 244 reference pixels.
        if (HuntRecorder.LastBooked is not { } hunt) return;
        lineStyle ??= Style(18, false);
        headStyle ??= Style(20, true);
        const float row = 26f;
        float y = area.Y;
        Gui.Label(new ScreenRect(area.X, y, area.Width, row), "Shots", headStyle);
        y += row + 4;
        foreach (var line in Lines(hunt)) { Gui.Label(new ScreenRect(area.X, y, area.Width, row), line, lineStyle); y += row; }
        y += 6;
        Gui.Label(new ScreenRect(area.X, y, area.Width, row), Best(hunt), headStyle);
        Gui.Label(new ScreenRect(area.X, y + row, area.Width, row), Accuracy(hunt), headStyle);
    }

    private static GuiStyle Style(int size, bool bold)
    {
        var s = GameStyles.Get("briefingtext").Copy("shotreport");
        s.Caption = null;
        s.FontSize = size;
        s.Bold = bold;
        s.WordWrap = false;
        s.Alignment = TextAnchor.MiddleLeft;
        s.Normal.Background = null;
        return s;
    }
}
