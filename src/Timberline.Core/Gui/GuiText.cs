namespace Timberline.Core.Gui;

/// <summary>Where a caption lands in its rectangle: its lines, the pixel size it is drawn at and the box it covers.</summary>
public sealed record TextLayout(string[] Lines, float Pixels, float LineHeight, ScreenRect Box);

/// <summary>
/// Caption layout shared by the renderer and the layout checks: line breaks, word wrap and the
/// shrink that keeps a caption inside its control. The renderer passes the real font's measure;
/// without one, widths come from a table of a common sans-serif face.
/// </summary>
public static class GuiText
{
    /// <summary>A caption may shrink to this share of its size to fit its control, never further.</summary>
    public const float MinShrink = 0.6f;
    public const float LineSpacing = 1.15f;

    /// <summary>Width in pixels of one line at a pixel size, bold or not.</summary>
    public delegate float Measure(string line, float pixels, bool bold);

    public static Measure Measurer { get; set; } = EstimateWidth;

    /// <summary>Lays a caption out in its rectangle as the renderer draws it.</summary>
    public static TextLayout Layout(string text, float pixels, ScreenRect rect, GuiStyle? style, Measure? measure = null)
    {
        measure ??= Measurer;
        bool bold = style?.Bold ?? false, wrap = style?.WordWrap ?? false;
        var anchor = style?.Alignment ?? TextAnchor.UpperLeft;
        float px = MathF.Max(4f, pixels > 0 ? pixels : 18f);
        float floor = px * MinShrink;
        string[] lines = Break(text, px, rect.Width, wrap, bold, measure);
        // Too wide (one line) or too tall (wrapped): shrink, down to the floor.
        while (px > floor)
        {
            float widest = Widest(lines, px, bold, measure);
            bool tooWide = rect.Width > 0 && widest > rect.Width;
            bool tooTall = rect.Height > 0 && lines.Length * px * LineSpacing > rect.Height + px * 0.3f && lines.Length > 1;
            if (!tooWide && !tooTall) break;
            float next = tooWide && !wrap ? MathF.Max(floor, px * rect.Width * 0.94f / widest) : MathF.Max(floor, px * 0.9f);
            if (next >= px) break;
            px = next;
            lines = Break(text, px, rect.Width, wrap, bold, measure);
        }
        float lineH = px * LineSpacing, total = lines.Length * lineH, w = Widest(lines, px, bold, measure);
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float y = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - total) / 2, _ => rect.YMax - total };
        float x = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - w) / 2, _ => rect.XMax - w };
        // The ink of a line sits inside its line box; the box is what must stay on the plate.
        float ink = (lineH - px) / 2;
        return new TextLayout(lines, px, lineH, new ScreenRect(x, y + ink, w, total - 2 * ink));
    }

    private static float Widest(string[] lines, float px, bool bold, Measure measure)
    {
        float widest = 0;
        foreach (var line in lines) widest = MathF.Max(widest, measure(line, px, bold));
        return widest;
    }

    /// <summary>Splits at newlines, and at word breaks when wrapping.</summary>
    public static string[] Break(string text, float px, float width, bool wrap, bool bold, Measure? measure = null)
    {
        measure ??= Measurer;
        var lines = new List<string>();
        foreach (var para in text.Replace("\r", "").Split('\n'))
        {
            if (!wrap || measure(para, px, bold) <= width) { lines.Add(para); continue; }
            string cur = "";
            foreach (var word in para.Split(' '))
            {
                string trial = cur.Length == 0 ? word : cur + " " + word;
                if (cur.Length > 0 && measure(trial, px, bold) > width) { lines.Add(cur); cur = word; }
                else cur = trial;
            }
            lines.Add(cur);
        }
        return lines.ToArray();
    }

    /// <summary>
    /// Advance widths (thousandths of the em) of a common wide sans-serif face, bold wider; a pixel size
    /// is a line's height, of which the em is about 0.86. Measured against the system font this
    /// comes out some 5 % wide, so a check that uses it errs on the strict side.
    /// </summary>
    public static float EstimateWidth(string line, float pixels, bool bold)
    {
        float sum = 0;
        foreach (char c in line) sum += Advance(c);
        return sum / 1000f * pixels * 0.86f * (bold ? 1.12f : 1f);
    }

    private static float Advance(char c) => c switch
    {
        ' ' => 318, '.' or ',' or ':' or ';' or '\'' or '|' => 340, 'i' or 'j' or 'l' or 'I' or 'J' or '!' => 300,
        'f' or 't' or 'r' or '(' or ')' or '/' or '-' => 410,
        'm' => 974, 'w' => 818, 'M' => 863, 'W' => 989, '%' or '@' => 950,
        >= 'a' and <= 'z' => 620,
        >= 'A' and <= 'Z' => 720,
        >= '0' and <= '9' => 636,
        _ => 700,
    };
}
