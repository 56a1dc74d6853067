using System.Numerics;
using Timberline.Core.Render;

namespace Timberline.Game.Content.Gui;

/// <summary>
/// Capital letters drawn as strokes, for the few pictures that carry a word (title ribbons). Screens'
/// own texts are drawn by the renderer in the system's real font; this keeps picture titles crisp at any size.
/// </summary>
internal static class StrokeFont
{
    // Each glyph: polylines in a 4 x 6 box (x right, y down), separated by '|', points "x,y".
    private static readonly Dictionary<char, string> glyphs = new()
    {
        ['A'] = "0,6 0,2 2,0 4,2 4,6|0,3.5 4,3.5", ['B'] = "0,6 0,0 3,0 4,1 4,2 3,3 0,3|3,3 4,4 4,5 3,6 0,6",
        ['C'] = "4,1 3,0 1,0 0,1 0,5 1,6 3,6 4,5", ['D'] = "0,0 0,6 2.5,6 4,4.5 4,1.5 2.5,0 0,0",
        ['E'] = "4,0 0,0 0,6 4,6|0,3 3,3", ['F'] = "4,0 0,0 0,6|0,3 3,3", ['G'] = "4,1 3,0 1,0 0,1 0,5 1,6 3,6 4,5 4,3.5 2.5,3.5",
        ['H'] = "0,0 0,6|4,0 4,6|0,3 4,3", ['I'] = "1,0 3,0|2,0 2,6|1,6 3,6", ['J'] = "4,0 4,5 3,6 1,6 0,5",
        ['K'] = "0,0 0,6|4,0 0,3.5|1.2,2.8 4,6", ['L'] = "0,0 0,6 4,6", ['M'] = "0,6 0,0 2,3 4,0 4,6", ['N'] = "0,6 0,0 4,6 4,0",
        ['O'] = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0", ['P'] = "0,6 0,0 3,0 4,1 4,2 3,3 0,3", ['Q'] = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0|2.5,4.5 4,6.2",
        ['R'] = "0,6 0,0 3,0 4,1 4,2 3,3 0,3|2,3 4,6", ['S'] = "4,1 3,0 1,0 0,1 0,2 1,3 3,3 4,4 4,5 3,6 1,6 0,5",
        ['T'] = "0,0 4,0|2,0 2,6", ['U'] = "0,0 0,5 1,6 3,6 4,5 4,0", ['V'] = "0,0 2,6 4,0", ['W'] = "0,0 1,6 2,3 3,6 4,0",
        ['X'] = "0,0 4,6|4,0 0,6", ['Y'] = "0,0 2,3 4,0|2,3 2,6", ['Z'] = "0,0 4,0 0,6 4,6", ['!'] = "2,0 2,4|2,5.6 2,6",
        ['0'] = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0", ['1'] = "1,1 2,0 2,6|1,6 3,6", ['2'] = "0,1 1,0 3,0 4,1 4,2 0,6 4,6",
        ['3'] = "0,1 1,0 3,0 4,1 4,2 3,3 4,4 4,5 3,6 1,6 0,5|1.5,3 3,3", ['4'] = "3,6 3,0 0,4 4,4",
        ['5'] = "4,0 0,0 0,3 3,3 4,4 4,5 3,6 0,6", ['6'] = "4,1 3,0 1,0 0,1 0,5 1,6 3,6 4,5 4,4 3,3 0,3",
        ['7'] = "0,0 4,0 1.5,6", ['8'] = "1,0 3,0 4,1 4,2 3,3 1,3 0,2 0,1 1,0|1,3 0,4 0,5 1,6 3,6 4,5 4,4 3,3",
        ['9'] = "4,3 1,3 0,2 0,1 1,0 3,0 4,1 4,5 3,6 1,6",
    };

    /// <summary>Draws a word centred in a rectangle; letters are <paramref name="height"/> pixels tall.</summary>
    public static void Draw(Canvas c, string text, float cx, float cy, float height, Color ink)
    {
        float unit = height / 6f, advance = unit * 5.4f, space = unit * 3f;
        float width = 0;
        foreach (char ch in text) width += ch == ' ' ? space : advance;
        width -= unit * 1.4f;
        float x = cx - width / 2, y = cy - height / 2;
        float pad = unit;
        foreach (char ch in text.ToUpperInvariant())
        {
            if (ch == ' ') { x += space; continue; }
            if (glyphs.TryGetValue(ch, out var g))
            {
                foreach (var line in g.Split('|'))
                {
                    var pts = line.Split(' ').Select(p => { var xy = p.Split(','); return new Vector2(x + float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture) * unit, y + float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture) * unit); }).ToArray();
                    for (int i = 1; i < pts.Length; i++)
                    {
                        var a = pts[i - 1]; var b = pts[i];
                        c.Fill(Canvas.Segment(a, b, unit * 0.9f), _ => ink, MathF.Min(a.X, b.X) - pad, MathF.Min(a.Y, b.Y) - pad, MathF.Max(a.X, b.X) + pad, MathF.Max(a.Y, b.Y) + pad);
                    }
                }
            }
            x += advance;
        }
    }
}
