using System.Numerics;
using Raylib_cs;
using Timberline.Core.Diagnostics;
using Timberline.Core.Gui;
using Timberline.Core.Platform;
using Timberline.Desktop.Render;
using RlColor = Raylib_cs.Color;

namespace Timberline.Desktop.Gui;

/// <summary>
/// Draws the GUI command list over the 3D view: pictures (stretched or fitted), filled rectangles,
/// text in a system TrueType font (a few baked sizes, scaled between them) with alignment, word wrap,
/// drop shadow and tint; then the busy indicator on top.
/// </summary>
internal sealed class GuiRenderer : IDisposable
{
    private static readonly int[] Sizes = { 14, 20, 28, 40, 56, 80, 112 };
    private const float Spacing = 0f;

    private readonly GpuCache cache;
    private readonly string? regularPath, boldPath;
    private readonly Font?[] regular = new Font?[Sizes.Length];
    private readonly Font?[] bold = new Font?[Sizes.Length];
    private readonly int[] codepoints;
    private readonly Dictionary<(string text, int px, int width, bool wrap, bool bold), string[]> layouts = new();
    private readonly List<string> lineScratch = new();

    public GuiRenderer(GpuCache cache)
    {
        this.cache = cache;
        regularPath = FontFinder.Find(false);
        boldPath = FontFinder.Find(true) ?? regularPath;
        if (regularPath is null) Log.Line("No TrueType font found on this system; using raylib's built-in font.");
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713 });
        codepoints = cps.ToArray();
    }

    public string FontDescription => regularPath ?? "raylib default";

    public void Draw(IReadOnlyList<GuiCommand> commands)
    {
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case GuiCommandKind.Rect:
                    Raylib.DrawRectangleRec(ToRect(c.Rect), SceneRenderer.ToRl(c.Tint));
                    if (DrawCapture.Active) DrawCapture.Current!.Rect(ToRect(c.Rect), SceneRenderer.ToRl(c.Tint));
                    break;
                case GuiCommandKind.Texture when c.Texture is not null:
                    DrawPicture(c);
                    break;
                case GuiCommandKind.Text when !string.IsNullOrEmpty(c.Text):
                    DrawText(c);
                    break;
            }
        }
    }

    private static Rectangle ToRect(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    private void DrawPicture(in GuiCommand c)
    {
        var tex = cache.Get(c.Texture!);
        var dst = c.Rect;
        if (c.KeepAspect && tex.Height > 0 && dst.Height > 0)
        {
            float ta = (float)tex.Width / tex.Height, ra = dst.Width / dst.Height;
            dst = ta > ra
                ? new ScreenRect(dst.X, dst.Y + (dst.Height - dst.Width / ta) / 2, dst.Width, dst.Width / ta)
                : new ScreenRect(dst.X + (dst.Width - dst.Height * ta) / 2, dst.Y, dst.Height * ta, dst.Height);
        }
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), ToRect(dst), Vector2.Zero, 0f, SceneRenderer.ToRl(c.Tint));
        if (DrawCapture.Active) DrawCapture.Current!.Picture(tex, new Rectangle(0, 0, tex.Width, tex.Height), ToRect(dst), SceneRenderer.ToRl(c.Tint));
    }

    private int fontsPreloaded;

    /// <summary>
    /// Loads one font size not loaded yet (regular sizes first, then bold), so the first result
    /// screen's big titles do not stall a frame on building their glyphs. False once all are loaded.
    /// </summary>
    public bool PreloadNextFont()
    {
        if (regularPath is null || fontsPreloaded >= Sizes.Length * 2) return false;
        int i = fontsPreloaded++;
        FontFor(Sizes[i % Sizes.Length], i >= Sizes.Length);
        return true;
    }

    private Font FontFor(float px, bool wantBold)
    {
        string? path = wantBold ? boldPath : regularPath;
        if (path is null) return Raylib.GetFontDefault();
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < px) i++;
        var set = wantBold ? bold : regular;
        if (set[i] is { } f) return f;
        var font = Raylib.LoadFontEx(path, Sizes[i], codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            Log.Line($"The font '{path}' could not be loaded; using raylib's built-in font.");
            font = Raylib.GetFontDefault();
        }
        else Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        set[i] = font;
        return font;
    }

    /// <summary>The file and size a loaded font came from (for the draw capture); null path for raylib's own.</summary>
    private (string? path, int size) FontSource(Font font)
    {
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (regular[i] is { } r && r.Texture.Id == font.Texture.Id) return (regularPath, Sizes[i]);
            if (bold[i] is { } b && b.Texture.Id == font.Texture.Id) return (boldPath, Sizes[i]);
        }
        return (null, 0);
    }

    private void DrawText(in GuiCommand c)
    {
        var style = c.Style;
        float px = Math.Max(4f, c.FontPixels > 0 ? c.FontPixels : 18f);
        bool wantBold = style?.Bold ?? false;
        var font = FontFor(px, wantBold);
        bool wrap = style?.WordWrap ?? false;
        var anchor = style?.Alignment ?? TextAnchor.UpperLeft;
        var lines = Layout(c.Text!, font, px, c.Rect.Width, wrap, wantBold);
        if (!wrap && c.Rect.Width > 0)
        {
            // A caption wider than its control is shrunk to fit (down to 60 %), never spilled over.
            float widest = 0;
            foreach (var line in lines) widest = MathF.Max(widest, Raylib.MeasureTextEx(font, line, px, Spacing).X);
            if (widest > c.Rect.Width)
            {
                px = MathF.Max(px * 0.6f, px * c.Rect.Width * 0.94f / widest);
                font = FontFor(px, wantBold);
            }
        }
        float lineH = px * 1.15f;
        float total = lines.Length * lineH;
        var r = c.Rect;
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - total) / 2, _ => r.YMax - total };
        var tint = SceneRenderer.ToRl(c.Tint);
        bool shadow = style?.Shadow ?? true;
        var shade = new RlColor((byte)0, (byte)0, (byte)0, (byte)(tint.A * 0.6f));
        float off = MathF.Max(1f, px / 16f);
        foreach (var line in lines)
        {
            float w = Raylib.MeasureTextEx(font, line, px, Spacing).X;
            float x = col switch { 0 => r.X, 1 => r.X + (r.Width - w) / 2, _ => r.XMax - w };
            var pos = new Vector2(MathF.Round(x), MathF.Round(y + (lineH - px) / 2));
            if (shadow) Raylib.DrawTextEx(font, line, pos + new Vector2(off, off), px, Spacing, shade);
            Raylib.DrawTextEx(font, line, pos, px, Spacing, tint);
            if (DrawCapture.Active)
            {
                var (path, size) = FontSource(font);
                if (shadow) DrawCapture.Current!.Text(path, size, codepoints, line, pos + new Vector2(off, off), px, Spacing, shade);
                DrawCapture.Current!.Text(path, size, codepoints, line, pos, px, Spacing, tint);
            }
            y += lineH;
        }
    }

    /// <summary>Splits text into lines (at newlines, and at word breaks when wrapping); cached per text and size.</summary>
    private string[] Layout(string text, Font font, float px, float width, bool wrap, bool wantBold)
    {
        var key = (text, (int)(px * 4), wrap ? (int)width : 0, wrap, wantBold);
        if (layouts.TryGetValue(key, out var cached)) return cached;
        if (layouts.Count > 1024) layouts.Clear();
        lineScratch.Clear();
        foreach (var para in text.Replace("\r", "").Split('\n'))
        {
            if (!wrap || Raylib.MeasureTextEx(font, para, px, Spacing).X <= width) { lineScratch.Add(para); continue; }
            var words = para.Split(' ');
            string cur = "";
            foreach (var word in words)
            {
                string trial = cur.Length == 0 ? word : cur + " " + word;
                if (cur.Length > 0 && Raylib.MeasureTextEx(font, trial, px, Spacing).X > width) { lineScratch.Add(cur); cur = word; }
                else cur = trial;
            }
            lineScratch.Add(cur);
        }
        var result = lineScratch.ToArray();
        layouts[key] = result;
        return result;
    }

    /// <summary>The busy indicator: a small spinner in the corner, or a large one over a dimmed screen.</summary>
    public static void DrawBusy(BusyStyle? style, int width, int height, double seconds)
    {
        if (style is null) return;
        float angle = (float)(seconds * 360.0 % 360.0);
        if (style == BusyStyle.Large)
        {
            Raylib.DrawRectangle(0, 0, width, height, new RlColor(0, 0, 0, 110));
            var c = new Vector2(width / 2f, height / 2f);
            float rad = Math.Min(width, height) * 0.06f;
            Raylib.DrawRing(c, rad * 0.72f, rad, 0, 360, 48, new RlColor(255, 255, 255, 50));
            Raylib.DrawRing(c, rad * 0.72f, rad, angle, angle + 100, 24, RlColor.White);
        }
        else
        {
            float rad = Math.Max(10f, Math.Min(width, height) * 0.022f);
            var c = new Vector2(width - rad * 2.2f, height - rad * 2.2f);
            Raylib.DrawRing(c, rad * 0.65f, rad, 0, 360, 32, new RlColor(255, 255, 255, 50));
            Raylib.DrawRing(c, rad * 0.65f, rad, angle, angle + 100, 16, RlColor.White);
        }
    }

    public void Dispose()
    {
        foreach (var set in new[] { regular, bold })
            for (int i = 0; i < set.Length; i++)
                if (set[i] is { } f && f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
    }
}
