using Timberline.Core.Gui;
using Timberline.Core.Render;

namespace Timberline.Tests.Frontend;

/// <summary>
/// Reads one frame's GUI command list as a player would see it and names what is wrong: a
/// rectangle leaving the window, a caption spilling off its plate, captions or controls on top of
/// each other, a caption too close in brightness to the picture behind it.
/// </summary>
internal static class GuiAudit
{
    private const float Slack = 1.5f;

    public static List<string> Problems(IReadOnlyList<GuiCommand> commands, int width, int height)
    {
        var problems = new List<string>();
        var window = new ScreenRect(0, 0, width, height);
        var texts = new List<(ScreenRect box, ScreenRect rect, string text)>();
        var controls = new List<ScreenRect>();
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Tint.A < 0.05f) continue;
            if (!Inside(c.Rect, window)) problems.Add($"{Describe(c)} at {Round(c.Rect)} leaves the window");
            // A layer over the whole window (a dimmer, a backdrop) puts what came before behind it.
            if (c.Kind != GuiCommandKind.Text && c.Rect.Width >= width - Slack && c.Rect.Height >= height - Slack) { texts.Clear(); controls.Clear(); }
            if (c.Control && !controls.Contains(c.Rect)) controls.Add(c.Rect);
            if (c.Kind != GuiCommandKind.Text || string.IsNullOrWhiteSpace(c.Text)) continue;

            var layout = GuiText.Layout(c.Text!, c.FontPixels, c.Rect, c.Style, GuiText.EstimateWidth);
            var plate = PlateOf(commands, i);
            var room = plate is { } p ? Union(p.Rect, c.Rect) : c.Rect;
            if (!Inside(layout.Box, room) || !Inside(layout.Box, window))
                problems.Add($"{Describe(c)} ({Round(layout.Box)}) runs off its plate {Round(room)}");
            if (layout.Pixels < 9f) problems.Add($"{Describe(c)} is drawn {layout.Pixels:0.#} px high, too small to read");
            if (plate is { Texture: { } tex } pl && MeanUnder(tex, pl.Rect, layout.Box) is { } back)
            {
                // An outline gives a caption its own dark edge, whatever lies behind.
                float ratio = c.Style is { Outline: true } ? Contrast(c.Tint, Color.Black) : Contrast(c.Tint, back);
                if (ratio < 2.5f) problems.Add($"{Describe(c)} contrasts {ratio:0.0}:1 with its plate {tex.Name}");
            }
            texts.Add((layout.Box, c.Rect, c.Text!));
        }
        for (int a = 0; a < texts.Count; a++)
            for (int b = a + 1; b < texts.Count; b++)
                if (texts[a].rect != texts[b].rect && Overlap(texts[a].box, texts[b].box) > 4f)
                    problems.Add($"captions \"{texts[a].text}\" and \"{texts[b].text}\" overlap");
        for (int a = 0; a < controls.Count; a++)
            for (int b = a + 1; b < controls.Count; b++)
                if (Overlap(controls[a], controls[b]) > 4f)
                    problems.Add($"controls at {Round(controls[a])} and {Round(controls[b])} overlap");
        return problems;
    }

    private static string Describe(GuiCommand c) => c.Kind switch
    {
        GuiCommandKind.Text => $"caption \"{c.Text}\"",
        GuiCommandKind.Texture => $"picture {c.Texture?.Name}",
        _ => "filled rectangle",
    };

    /// <summary>The picture a caption sits on: its own control's background, else the latest picture under its centre.</summary>
    private static GuiCommand? PlateOf(IReadOnlyList<GuiCommand> commands, int textIndex)
    {
        var t = commands[textIndex];
        for (int i = textIndex - 1; i >= 0; i--)
        {
            var c = commands[i];
            if (c.Kind == GuiCommandKind.Text || c.Tint.A < 0.05f) continue;
            if (c.Rect == t.Rect || c.Rect.Contains(t.Rect.Center))
            {
                if (c.Texture is { } tex && MeanUnder(tex, c.Rect, t.Rect) is null) continue; // see-through there
                return c;
            }
        }
        return null;
    }

    /// <summary>Mean colour of the opaque pixels of a stretched picture under a screen box; null when mostly see-through.</summary>
    private static Color? MeanUnder(Texture2D tex, ScreenRect drawn, ScreenRect box)
    {
        if (drawn.Width <= 0 || drawn.Height <= 0) return null;
        float r = 0, g = 0, b = 0, weight = 0; int samples = 0;
        for (int sy = 0; sy < 8; sy++)
            for (int sx = 0; sx < 12; sx++)
            {
                float x = box.X + box.Width * (sx + 0.5f) / 12, y = box.Y + box.Height * (sy + 0.5f) / 8;
                int px = (int)((x - drawn.X) / drawn.Width * tex.Width), py = (int)((y - drawn.Y) / drawn.Height * tex.Height);
                if (px < 0 || py < 0 || px >= tex.Width || py >= tex.Height) continue;
                var c = tex.GetPixel(px, py);
                samples++;
                r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; weight += c.A;
            }
        if (samples == 0 || weight < samples * 0.5f) return null;
        return new Color(r / weight, g / weight, b / weight, 1f);
    }

    private static float Luminance(Color c)
    {
        static float Lin(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(Math.Clamp(c.R, 0, 1)) + 0.7152f * Lin(Math.Clamp(c.G, 0, 1)) + 0.0722f * Lin(Math.Clamp(c.B, 0, 1));
    }

    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static bool Inside(ScreenRect r, ScreenRect outer) =>
        r.X >= outer.X - Slack && r.Y >= outer.Y - Slack && r.XMax <= outer.XMax + Slack && r.YMax <= outer.YMax + Slack;

    private static ScreenRect Union(ScreenRect a, ScreenRect b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new ScreenRect(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }

    /// <summary>The smaller side of the intersection, in pixels (0 when apart).</summary>
    private static float Overlap(ScreenRect a, ScreenRect b)
    {
        float w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X), h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
        return w <= 0 || h <= 0 ? 0 : MathF.Min(w, h);
    }

    private static string Round(ScreenRect r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";
}
