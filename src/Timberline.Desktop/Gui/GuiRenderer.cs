/*
 * Draws a frame's GUI commands in list order, so later ones cover earlier ones. Pictures come from
 * the shared GpuCache, while text passes through a cached layout and then a font baked at one of a
 * few sizes. Layout measures with the same FontFor choice that drawing uses, so wrapping and
 * alignment agree with what appears. Fonts are loaded on first use or ahead of time by
 * PreloadNextFont, and both ways fill the same slots. Drawing, loading and Dispose need raylib's
 * window to be open, because they work on GPU textures.
 */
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
    /// <summary>
    /// Must stay ascending: FontFor takes the first size not below the wanted one. 30 px uses the
    /// 40 px font scaled down, and anything above 112 px stretches the 112 px one.
    /// </summary>
    private static readonly int[] Sizes = { 14, 20, 28, 40, 56, 80, 112 };
    private const float Spacing = 0f;

    private readonly GpuCache cache;
    private readonly string? regularPath, boldPath;
    /// <summary>
    /// Slots run parallel to Sizes and stay null until that size is first needed.
    /// </summary>
    private readonly Font?[] regular = new Font?[Sizes.Length];
    private readonly Font?[] bold = new Font?[Sizes.Length];
    private readonly int[] codepoints;
    private readonly Dictionary<(string text, int px, int width, int height, bool wrap, bool bold, int anchor), TextLayout> layouts = new();
    private readonly GuiText.Measure measure;

    public GuiRenderer(GpuCache cache)
    {
        this.cache = cache;
        regularPath = FontFinder.Find(false);
        // Without a bold file, bold text uses the regular one, so boldPath is null only when
        // regularPath is null too.
        boldPath = FontFinder.Find(true) ?? regularPath;
        if (regularPath is null) Log.Line("No TrueType font found on this system; using raylib's built-in font.");
        var cps = new List<int>();
        // Printable ASCII, then Latin-1 from 160, then some punctuation, the euro sign, arrows, a
        // star and a check mark. Other characters get no glyph in the baked fonts, so new GUI
        // symbols have to be added here.
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713 });
        codepoints = cps.ToArray();
        // Held in a field so that one delegate serves the layouts, instead of a new one for each
        // call.
        measure = MeasureLine;
    }

    public string FontDescription => regularPath ?? "raylib default";

    public void Draw(IReadOnlyList<GuiCommand> commands)
    {
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            // A picture without a texture or a text that is null or empty matches no case and
            // draws nothing.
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
        // Fits the picture inside the rectangle and centres it: a 200x100 picture in a 100x100
        // rectangle becomes 100x50, moved down by 25. A zero height would break the divisions, so
        // such a picture is stretched to the rectangle as it is.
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

    /// <summary>
    /// Runs from 0 to 14 with seven sizes: 0 to 6 stand for the regular fonts, 7 to 13 for the bold
    /// ones.
    /// </summary>
    private int fontsPreloaded;

    /// <summary>
    /// Loads one font size not loaded yet (regular sizes first, then bold), so the first result
    /// screen's big titles do not stall a frame on building their glyphs. False once all are loaded.
    /// </summary>
    public bool PreloadNextFont()
    {
        if (regularPath is null || fontsPreloaded >= Sizes.Length * 2) return false;
        int i = fontsPreloaded++;
        // Step 9 gives 9 % 7 = 2, the 28 px bold font. A size that drawing has already loaded
        // comes straight from its slot.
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
        // The fallback font is stored as well, so a file that fails is tried and logged once per
        // slot, not on each draw.
        set[i] = font;
        return font;
    }

    /// <summary>The file and size a loaded font came from (for the draw capture); null path for raylib's own.</summary>
    private (string? path, int size) FontSource(Font font)
    {
        // Font is a struct without a name or path, so the texture id of its glyph atlas serves as
        // its identity.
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
        bool wantBold = style?.Bold ?? false;
        var r = c.Rect;
        // The font is chosen from the size the layout reports, which need not equal the size the
        // command asked for.
        var layout = LayoutAt(c.Text!, c.FontPixels, r, style);
        float px = layout.Pixels, lineH = layout.LineHeight;
        var font = FontFor(px, wantBold);
        // The remainder gives the column: 0 left, 1 centre, 2 right. The vertical placement is
        // already in the layout's box.
        int col = (int)(style?.Alignment ?? TextAnchor.UpperLeft) % 3;
        // Starts half the line gap higher because the loop adds it back. With 20 px text and 24 px
        // lines, y starts at Box.Y - 2 and the first line is drawn at Box.Y.
        float y = layout.Box.Y - (lineH - px) / 2;
        var tint = SceneRenderer.ToRl(c.Tint);
        bool shadow = style?.Shadow ?? true;
        // Scaled by the text's own alpha so that the shadow fades with it: 255 gives 153.
        var shade = new RlColor((byte)0, (byte)0, (byte)0, (byte)(tint.A * 0.6f));
        // The offset grows with the text, 2 px at 32 px, and does not fall below one pixel.
        float off = MathF.Max(1f, px / 16f);
        foreach (var line in layout.Lines)
        {
            float w = Raylib.MeasureTextEx(font, line, px, Spacing).X;
            float x = col switch { 0 => r.X, 1 => r.X + (r.Width - w) / 2, _ => r.XMax - w };
            // Whole pixels keep the glyphs from blurring under the bilinear filter.
            var pos = new Vector2(MathF.Round(x), MathF.Round(y + (lineH - px) / 2));
            if (style?.Outline ?? false)
            {
                var edge = new RlColor((byte)0, (byte)0, (byte)0, (byte)(tint.A * 0.85f));
                // Eight dark copies, 45 degrees apart on a small circle, form the outline; they
                // come first so that the text covers their middle.
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4;
                    Raylib.DrawTextEx(font, line, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * off * 1.4f, px, Spacing, edge);
                }
            }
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

    private float MeasureLine(string line, float px, bool wantBold) => Raylib.MeasureTextEx(FontFor(px, wantBold), line, px, Spacing).X;

    /// <summary>The shared caption layout with this font's measure; cached per text, size and rectangle size.</summary>
    private TextLayout LayoutAt(string text, float pixels, ScreenRect r, GuiStyle? style)
    {
        // Sizes are keyed in quarter pixels and rectangles in whole ones, so widths 200.2 and
        // 200.9 share a layout. Any further style value that affects the layout must join this
        // key.
        var key = (text, (int)(pixels * 4), (int)r.Width, (int)r.Height, style?.WordWrap ?? false, style?.Bold ?? false, (int)(style?.Alignment ?? TextAnchor.UpperLeft));
        if (!layouts.TryGetValue(key, out var at))
        {
            // Text that keeps changing, such as a counter, would grow the cache without end;
            // emptying it costs one round of new layouts.
            if (layouts.Count > 1024) layouts.Clear();
            // Laid out at the origin so that position stays out of the key; the box is moved to
            // the real rectangle on the way out, and moving text reuses its entry.
            at = GuiText.Layout(text, pixels, new ScreenRect(0, 0, r.Width, r.Height), style, measure);
            layouts[key] = at;
        }
        var b = at.Box;
        return at with { Box = new ScreenRect(b.X + r.X, b.Y + r.Y, b.Width, b.Height) };
    }

    /// <summary>The busy indicator: a small spinner in the corner, or a large one over a dimmed screen.</summary>
    public static void DrawBusy(BusyStyle? style, int width, int height, double seconds)
    {
        if (style is null) return;
        // One turn a second: at 1.25 s the bright arc starts at 90 degrees.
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
            // Scales with the shorter side, about 16 px at 720, and stays at 10 px or more in
            // small windows.
            float rad = Math.Max(10f, Math.Min(width, height) * 0.022f);
            var c = new Vector2(width - rad * 2.2f, height - rad * 2.2f);
            Raylib.DrawRing(c, rad * 0.65f, rad, 0, 360, 32, new RlColor(255, 255, 255, 50));
            Raylib.DrawRing(c, rad * 0.65f, rad, angle, angle + 100, 16, RlColor.White);
        }
    }

    public void Dispose()
    {
        // raylib owns its built-in font and more than one slot may hold it, so it is left alone
        // here.
        foreach (var set in new[] { regular, bold })
            for (int i = 0; i < set.Length; i++)
                if (set[i] is { } f && f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
    }
}
