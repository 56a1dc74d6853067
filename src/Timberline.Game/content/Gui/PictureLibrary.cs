/*
 * Turns a picture name into a freshly painted texture. Make picks a painter from the name: plates,
 * panels, tiles, round controls, ribbons, the crosshair and the logo are layered on a Canvas, back
 * to front, while scopes, solids, backdrops and maps are computed pixel by pixel straight into a
 * texture, which then needs Apply. Icons.Draw supplies the symbols for several of them. Nothing is
 * kept here between calls; GamePictures holds the finished textures, so a name requested through
 * it is painted once.
 */
using System.Numerics;
using Timberline.Core.Diagnostics;
using Timberline.Core.Render;

namespace Timberline.Game.Content.Gui;

/// <summary>
/// Every GUI picture, generated on first use: button plates, panels, round controls, icons,
/// scope pictures, crosshair, backdrops and maps. Unknown names get a neutral panel.
/// </summary>
internal static class PictureLibrary
{
    /// <summary>
    /// Paints anew on each call, and some pictures are costly (a scope computes 1024 by 1024
    /// pixels), so go through GamePictures.Get. The name also becomes the texture's name.
    /// </summary>
    public static Texture2D Make(string name)
    {
        // The last character picks the rifle: "scope3" gives 3, "scope12" gives 2, and a name
        // without a final digit gives 1.
        if (name.StartsWith("scope", StringComparison.Ordinal)) return Scope(name, Digit(name, 1));
        // The rest of the name goes to Icons.Draw as it is; if no icon matches, the picture stays
        // fully transparent.
        if (name.StartsWith("icon_", StringComparison.Ordinal)) return Icon(name, name[5..], GuiPalette.Cream);
        // Arms are tried from the top, so a specific name must stand above a prefix test that also
        // matches it: "level_tile_hover" gets its lighter face because it comes before the "level"
        // prefix.
        return name switch
        {
            "crosshair" => Crosshair(name),
            "button" or "button_primary" => Plate(name, GuiPalette.AmberLight, GuiPalette.Amber, GuiPalette.AmberDark),
            "button_hover" or "button_primary_hover" => Plate(name, Color.Hex("#ffd27e"), GuiPalette.AmberLight, GuiPalette.Amber),
            "button_active" or "button_primary_active" => Plate(name, GuiPalette.AmberDark, GuiPalette.AmberDark, GuiPalette.Ink),
            "button_secondary" => Plate(name, GuiPalette.ForestLight, GuiPalette.Forest, GuiPalette.PanelEdge),
            "button_secondary_hover" => Plate(name, Color.Hex("#5b8a66"), GuiPalette.ForestLight, GuiPalette.AmberLight),
            "button_secondary_active" => Plate(name, GuiPalette.ForestDark, GuiPalette.ForestDark, GuiPalette.PanelEdge),
            "button_danger" => Plate(name, Color.Hex("#d45a43"), GuiPalette.Danger, GuiPalette.DangerDark),
            "button_disabled" => Plate(name, Color.Hex("#55605a"), Color.Hex("#3c453f"), Color.Hex("#2a302c")),
            "round" or "round_button" => Round(name, GuiPalette.Panel, GuiPalette.PanelEdge, null),
            "fire_up" or "fire" => Round(name, new Color(0.55f, 0.12f, 0.08f, 0.75f), GuiPalette.Cream.WithAlpha(0.9f), "fire"),
            "fire_down" => Round(name, new Color(0.85f, 0.25f, 0.12f, 0.9f), Color.White, "fire"),
            "zoom" or "zoom_up" => Round(name, new Color(0.08f, 0.12f, 0.1f, 0.7f), GuiPalette.Cream.WithAlpha(0.9f), "zoom"),
            "zoom_down" => Round(name, new Color(0.2f, 0.3f, 0.22f, 0.9f), Color.White, "zoom"),
            "panel" or "briefing" or "resultpanel" or "result_panel" or "description" or "notice" or "exit_dialog" or "dialog" => Panel(name, 512, 320),
            "clock" => HudPanel(name, 236, 170, ("clock", 0.27f), ("heart", 0.73f)),
            "killcount" or "kills" => HudPanel(name, 220, 80, ("antlers", 0.5f)),
            "killcount_rabbit" or "killcount_wolf" or "killcount_boar" or "killcount_eagle" or "killcount_duck" or "killcount_lion" or "killcount_bear"
                => HudPanel(name, 220, 80, (name["killcount_".Length..], 0.5f)),
            "health" or "cash" or "hud_box" => Panel(name, 256, 96),
            "dimmer" => Solid(name, new Color(0, 0, 0, 0.6f)),
            "white" => Solid(name, Color.White),
            "black" => Solid(name, Color.Black),
            "healthbar_bg" => Panel(name, 256, 32),
            "healthbar" => Solid(name, GuiPalette.Good),
            "locked" or "lock" => Tile(name, GuiPalette.ForestDark, "lock"),
            "level_tile" => Tile(name, GuiPalette.Forest, null),
            "level_tile_hover" => Tile(name, GuiPalette.ForestLight, null),
            "logo" => Logo(name),
            // Soft paintings: half resolution is plenty once the GPU smooths them up.
            "splash" or "menu_bg" or "bg" or "background" or "backdrop" => Backdrop(name, 512, 300, dusk: name == "splash"),
            _ when name.StartsWith("board", StringComparison.Ordinal) || name.StartsWith("map", StringComparison.Ordinal) => Map(name),
            _ when name.StartsWith("level", StringComparison.Ordinal) => Tile(name, GuiPalette.Forest, null),
            _ when name.StartsWith("card", StringComparison.Ordinal) || name.StartsWith("mission", StringComparison.Ordinal) => Map(name),
            "title_pause" or "paused" => Ribbon(name, "PAUSED"),
            "title_complete" or "mission_complete" or "completed" => Ribbon(name, "MISSION COMPLETE"),
            "title_failed" or "mission_failed" or "failed" => Ribbon(name, "MISSION FAILED"),
            _ when name.StartsWith("title", StringComparison.Ordinal) => Ribbon(name, null),
            _ => Panel(name, 256, 128),
        };
    }

    /// <summary>
    /// Reads one character only and returns the fallback for an empty name or one that does not end
    /// in a digit.
    /// </summary>
    private static int Digit(string name, int fallback) => name.Length > 0 && char.IsDigit(name[^1]) ? name[^1] - '0' : fallback;

    /// <summary>
    /// One flat colour needs no detail, so 4 by 4 pixels are enough to stretch over any area.
    /// </summary>
    private static Texture2D Solid(string name, Color c)
    {
        var t = new Texture2D(name, 4, 4);
        for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++) t.SetPixel(x, y, c);
        t.Apply();
        return t;
    }

    /// <summary>A raised button plate: gradient face, darker rim, a soft top highlight.</summary>
    private static Texture2D Plate(string name, Color top, Color bottom, Color rim)
    {
        var c = new Canvas(256, 80);
        // The shadow reaches down to y = 78 and the rim to 74, so about four pixels of shadow stay
        // visible below the button.
        c.Fill(Canvas.RoundRect(2, 4, 252, 74, 18), new Color(0, 0, 0, 0.35f));
        c.Fill(Canvas.RoundRect(2, 2, 252, 72, 18), rim);
        // Inset by 3 pixels with a radius 3 smaller than the rim's, which keeps the rim equally
        // wide around the corners. The gradient spans the canvas height of 80, so the face, from y
        // = 5 to 71, shows about 6 to 89 percent of it.
        c.Fill(Canvas.RoundRect(5, 5, 246, 66, 15), c.Vertical(top, bottom));
        c.Fill(Canvas.RoundRect(12, 8, 232, 22, 10), new Color(1, 1, 1, 0.14f));
        return c.ToTexture(name);
    }

    /// <summary>
    /// The edge colour fills the whole shape and the face is laid over it 2.5 pixels in, so the
    /// border is whatever the face leaves uncovered. The face is translucent over that edge colour,
    /// giving a combined alpha of 0.92 + 0.9 * 0.08 = 0.992.
    /// </summary>
    private static Texture2D Panel(string name, int w, int h)
    {
        var c = new Canvas(w, h);
        c.Fill(Canvas.RoundRect(0, 0, w, h, 16), GuiPalette.PanelEdge.WithAlpha(0.9f));
        c.Fill(Canvas.RoundRect(2.5f, 2.5f, w - 5, h - 5, 14), c.Vertical(new Color(0.10f, 0.15f, 0.12f, 0.92f), new Color(0.05f, 0.07f, 0.06f, 0.92f)));
        c.Fill(Canvas.RoundRect(8, 6, w - 16, 3, 1.5f), new Color(1, 1, 1, 0.06f));
        return c.ToTexture(name);
    }

    /// <summary>A HUD panel with icons down its left edge (each at a fraction of the height).</summary>
    private static Texture2D HudPanel(string name, int w, int h, params (string icon, float at)[] icons)
    {
        var c = new Canvas(w, h);
        c.Fill(Canvas.RoundRect(0, 0, w, h, 14), GuiPalette.PanelEdge.WithAlpha(0.9f));
        c.Fill(Canvas.RoundRect(2.5f, 2.5f, w - 5, h - 5, 12), c.Vertical(new Color(0.10f, 0.15f, 0.12f, 0.88f), new Color(0.05f, 0.07f, 0.06f, 0.88f)));
        // Each icon gets 80 percent of its share of the height, at most 64 pixels: two icons in a
        // panel 170 high would get 68 and are held to 64. Math.Max avoids dividing by zero when no
        // icons are passed.
        float size = MathF.Min(h / (float)Math.Max(1, icons.Length) * 0.8f, 64f);
        foreach (var (icon, at) in icons)
        {
            // The icon is drawn on its own small canvas because Icons.Draw centres its symbol on
            // the canvas it is given and could not place it at the left edge.
            var ic = new Canvas((int)size, (int)size);
            Icons.Draw(ic, icon, icon == "heart" ? GuiPalette.Danger : GuiPalette.AmberLight);
            var t = ic.ToTexture("icon");
            // Stamp the icon at the left, centred on its row.
            int ox = (int)(h * 0.12f), oy = (int)(at * h - size / 2);
            // Copies the icon through Fill: -1 gives full coverage where the icon has any alpha,
            // and 2 makes Fill skip the pixel. The soft edge then comes from the icon's own alpha.
            // Fill calls paint only for pixels that were not skipped, so GetPixel stays within the
            // icon.
            c.Fill(p => { int x = (int)p.X - ox, y = (int)p.Y - oy; return x >= 0 && y >= 0 && x < size && y < size && t.Pixels[(y * t.Width + x) * 4 + 3] > 0 ? -1f : 2f; },
                p => { int x = (int)p.X - ox, y = (int)p.Y - oy; var px = t.GetPixel(x, y); return px; });
        }
        return c.ToTexture(name);
    }

    private static Texture2D Round(string name, Color face, Color ink, string? icon)
    {
        var c = new Canvas(160, 160);
        c.Fill(Canvas.Circle(80, 82, 76), new Color(0, 0, 0, 0.3f));
        // The rim is a full disc, not a ring, so its colour shows through a translucent face. The
        // face's radius of 71 leaves a rim 5 pixels wide.
        c.Fill(Canvas.Circle(80, 80, 76), ink.WithAlpha(ink.A * 0.8f));
        c.Fill(Canvas.Circle(80, 80, 71), face);
        // The icon goes on last, in the same ink as the rim but at full ink alpha; null leaves the
        // face empty.
        if (icon is not null) Icons.Draw(c, icon, ink);
        return c.ToTexture(name);
    }

    /// <summary>
    /// Built like a plate, but square: shadow, amber rim 4 pixels wide, then a face whose gradient
    /// starts 15 percent towards white and ends in the given colour. A null icon leaves the tile
    /// blank.
    /// </summary>
    private static Texture2D Tile(string name, Color face, string? icon)
    {
        var c = new Canvas(160, 160);
        c.Fill(Canvas.RoundRect(2, 4, 156, 154, 24), new Color(0, 0, 0, 0.35f));
        c.Fill(Canvas.RoundRect(2, 2, 156, 154, 24), GuiPalette.PanelEdge);
        c.Fill(Canvas.RoundRect(6, 6, 148, 146, 20), c.Vertical(Color.Lerp(face, Color.White, 0.15f), face));
        if (icon is not null) Icons.Draw(c, icon, GuiPalette.Cream.WithAlpha(0.85f));
        return c.ToTexture(name);
    }

    /// <summary>
    /// Transparent background with just the symbol on it, unlike Round and Tile.
    /// </summary>
    private static Texture2D Icon(string name, string icon, Color ink)
    {
        var c = new Canvas(128, 128);
        Icons.Draw(c, icon, ink);
        return c.ToTexture(name);
    }

    private static Texture2D Ribbon(string name, string? word)
    {
        var c = new Canvas(512, 96);
        // The points at x = 490 and x = 22 pull the middle of each end inwards, which gives the
        // ribbon its notched tails; the plate drawn next covers all but those ends.
        c.Fill(Canvas.Polygon(new(0, 14), new(512, 14), new(490, 48), new(512, 84), new(0, 84), new(22, 48)), GuiPalette.AmberDark);
        c.Fill(Canvas.RoundRect(30, 10, 452, 76, 10), c.Vertical(GuiPalette.AmberLight, GuiPalette.Amber));
        if (word is not null)
        {
            // Longer words get smaller letters: "PAUSED" reaches the cap of 40, while the 16
            // characters of "MISSION COMPLETE" give 400 / 16 * 1.1 = 27.5.
            float h = Math.Min(40f, 400f / Math.Max(1, word.Length) * 1.1f);
            // The same word in faint black, two pixels lower, must come first to act as a shadow
            // under the real one.
            StrokeFont.Draw(c, word, 256, 50, h, new Color(0, 0, 0, 0.25f));
            StrokeFont.Draw(c, word, 256, 48, h, GuiPalette.Ink);
        }
        return c.ToTexture(name);
    }

    /// <summary>The scope: black surround, a lens with a faint vignette and tint, and a reticle that grows finer with the rifle.</summary>
    private static Texture2D Scope(string name, int rifle)
    {
        // Keeps the sizes below in a usable range: "scope0" is drawn as 1 and "scope9" as 7.
        rifle = Math.Clamp(rifle, 1, 7);
        const int n = 1024;
        var t = new Texture2D(name, n, n);
        float c = n / 2f, radius = n * 0.47f;
        // Lines thin out from 6.2 pixels for rifle 1 to 1.4 for rifle 7, and the outer posts stay
        // 3.2 times as thick.
        float thick = MathF.Max(1.4f, 7f - rifle * 0.8f), post = thick * 3.2f;
        // Sets the scale of the reticle's centre, about 47 pixels for rifle 1 and 22.5 for rifle
        // 7. The posts begin at three times this distance.
        float gap = n * (0.05f - rifle * 0.004f);
        var px = t.Pixels;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                int i = (y * n + x) * 4;
                // Outside the lens: black; a thin dark ring blends the edge.
                float lens = Math.Clamp(radius - d, 0f, 1f);
                // Outside the lens the result is 1. Inside, the sixth power keeps the view clear
                // until near the rim: alpha is 0.0125 at half the radius and rises to about 0.8 at
                // the edge.
                float alpha = 1f - lens * (1f - MathF.Pow(Math.Clamp(d / radius, 0f, 1f), 6f) * 0.8f);
                float r = 0, g = 0, b = 0;
                // Reticle: thin centre lines with thick posts towards the edge (a duplex), mil dots on finer scopes.
                float ax = MathF.Abs(dx), ay = MathF.Abs(dy);
                // Horizontal line: thin near the middle, thick beyond gap * 3, and open at the
                // very centre. Since ax and ay are absolute, one test covers both sides.
                float w = (ax < radius && ay < radius) ? (ay < (ax > gap * 3 ? post : thick) / 2 && ax > gap * 0.15f ? 1f : 0f) : 0f;
                // Vertical line by the same rule, with the axes swapped.
                w = MathF.Max(w, ax < (ay > gap * 3 ? post : thick) / 2 && ay > gap * 0.15f ? 1f : 0f);
                if (ax < gap * 0.15f && ay < gap * 0.15f) w = 0f;
                if (rifle >= 4)
                {
                    for (int k = 1; k <= 4; k++)
                    {
                        // The last mark lies at 0.7 * 4 = 2.8 gaps, just short of the posts that
                        // start at 3, so all four stay on the thin part of the line.
                        float step = gap * 0.7f * k;
                        if (MathF.Abs(ax - step) < thick * 1.1f && ay < thick * 1.1f) w = 1f;
                        if (MathF.Abs(ay - step) < thick * 1.1f && ax < thick * 1.1f) w = 1f;
                    }
                }
                // The red dot comes after the centre has been cleared above; placed earlier, it
                // would be wiped out again.
                if (rifle >= 6 && d < thick * 1.3f) { w = 1f; r = 0.9f; }
                // Reticle pixels become nearly opaque, and the two-pixel margin keeps them off the
                // lens edge. Max leaves darker vignette pixels as they are.
                if (d < radius - 2 && w > 0) alpha = MathF.Max(alpha, 0.95f);
                // Colour is black except for the red dot, so the picture lives almost wholly in
                // the alpha byte.
                px[i] = (byte)(r * 255); px[i + 1] = (byte)(g * 255); px[i + 2] = (byte)(b * 255);
                px[i + 3] = (byte)(Math.Clamp(alpha, 0f, 1f) * 255);
            }
        t.Apply();
        return t;
    }

    private static Texture2D Crosshair(string name)
    {
        var c = new Canvas(64, 64);
        var ink = new Color(1f, 1f, 1f, 0.85f);
        var shade = new Color(0, 0, 0, 0.5f);
        // The wide dark strokes go first and the narrow light ones on top, leaving a dark outline
        // one pixel wide on each side that keeps the cross readable on bright ground.
        foreach (var (col, w) in new[] { (shade, 4f), (ink, 2f) })
        {
            c.Fill(Canvas.Segment(new(32, 8), new(32, 24), w), col);
            c.Fill(Canvas.Segment(new(32, 40), new(32, 56), w), col);
            c.Fill(Canvas.Segment(new(8, 32), new(24, 32), w), col);
            c.Fill(Canvas.Segment(new(40, 32), new(56, 32), w), col);
        }
        c.Fill(Canvas.Circle(32, 32, 1.6f), ink);
        return c.ToTexture(name);
    }

    private static Texture2D Logo(string name)
    {
        var c = new Canvas(512, 256);
        // Three pines over a ridge: the game's mark (the title text itself is drawn by the style in the real font).
        c.Fill(Canvas.Circle(256, 150, 100), c.Vertical(GuiPalette.AmberLight, GuiPalette.Danger), 156, 50, 356, 250);
        // The box passed to Fill must enclose the shape, as anything outside it is cut off. These
        // values are the polygon's own smallest and largest coordinates.
        c.Fill(Canvas.Polygon(new(120, 200), new(200, 150), new(260, 175), new(330, 130), new(400, 200)), _ => GuiPalette.ForestDark, 120, 130, 400, 200);
        // Each pine is a triangle standing on y = 200 with its tip h above: the middle one peaks
        // at y = 60 and is 2 * 140 * 0.28 = 78.4 wide.
        foreach (var (x, h) in new[] { (215f, 110f), (256f, 140f), (300f, 100f) })
            c.Fill(Canvas.Polygon(new(x, 200 - h), new(x + h * 0.28f, 200), new(x - h * 0.28f, 200)), _ => GuiPalette.ForestDark, x - h * 0.28f, 200 - h, x + h * 0.28f, 200);
        // A thin bar over the shared base line ties the ridge and the trees together.
        c.Fill(Canvas.RoundRect(110, 198, 292, 6, 3), _ => GuiPalette.ForestDark, 110, 198, 402, 204);
        return c.ToTexture(name);
    }

    /// <summary>A painted backdrop: sky gradient, sun, layered ridges and pine silhouettes.</summary>
    private static Texture2D Backdrop(string name, int w, int h, bool dusk)
    {
        // The seed depends only on the length of the name, so names of equal length get the same
        // ridges.
        var rnd = new SeededRandom(name.Length * 7919 + 13);
        var t = new Texture2D(name, w, h);
        Color skyTop = dusk ? Color.Hex("#1d2a4a") : Color.Hex("#3d6c9a"), skyLow = dusk ? Color.Hex("#e88a4a") : Color.Hex("#f2c58a");
        var layers = new[] { (0.55f, Color.Hex("#5d6f7a"), 0.05f), (0.64f, Color.Hex("#3e5350"), 0.09f), (0.74f, Color.Hex("#26382e"), 0.14f), (0.86f, Color.Hex("#141f18"), 0.2f) };
        // ToArray draws one offset per layer before the loops, so all pixels of a ridge share the
        // same phase.
        var offsets = layers.Select(_ => rnd.Range(0f, 100f)).ToArray();
        var sun = new Vector2(w * 0.68f, h * 0.5f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float v = y / (float)h;
                // The sky reaches its low colour 70 percent of the way down; the exponent holds
                // the top colour longer, so halfway there only about 38 percent is mixed in.
                var col = Color.Lerp(skyTop, skyLow, MathF.Pow(v / 0.7f, 1.4f));
                float sd = Vector2.Distance(new(x, y), sun);
                // Sun disc: at a height of 300 it is solid up to 5.4 pixels from the centre and
                // fades out at 32.4. The next line adds a weak glow that ends at 126 pixels.
                col = Color.Lerp(col, Color.Hex("#ffe2a8"), Math.Clamp(1.2f - sd / (h * 0.09f), 0f, 1f));
                col = Color.Lerp(col, Color.Hex("#ffd08a"), Math.Clamp(0.35f - sd / (h * 1.2f), 0f, 0.35f));
                // Layers run from far to near, and a nearer one overwrites what lies behind it, so
                // their order in the array matters.
                for (int l = 0; l < layers.Length; l++)
                {
                    var (baseY, lc, amp) = layers[l];
                    float fx = x / (float)w * (3f + l * 2f) + offsets[l];
                    // v grows downwards, so a smaller value is a higher ridge. The sine weights
                    // add up to 1, which keeps the line within amp of baseY.
                    float ridge = baseY - amp * (0.5f * MathF.Sin(fx) + 0.3f * MathF.Sin(fx * 2.3f + 1.7f) + 0.2f * MathF.Sin(fx * 5.1f));
                    // Pines on the two nearest layers: a saw-tooth crown.
                    if (l >= 2)
                    {
                        float period = 18f + l * 10f;
                        // Tooth sizes are set for a 1024-wide picture, whatever the resolution it is painted at.
                        float px = x * 1024f / w;
                        // Runs from 1 at the ends of a period to 0 in its middle, where the next
                        // line lifts the ridge most. On layer 2 a tree is 38 units wide, or 19
                        // pixels in a 512-wide picture, and at most 0.075 of the height tall.
                        float tooth = MathF.Abs((px + offsets[l] * 40f) % period / period - 0.5f) * 2f;
                        ridge -= (1f - tooth) * (0.035f + 0.02f * l) * (0.6f + 0.4f * MathF.Sin(px * 0.013f + l));
                    }
                    // The farthest ridge lets 15 percent of the sky through, as haze; the nearer
                    // ones are solid.
                    if (v > ridge) col = l == 0 ? Color.Lerp(lc, col, 0.15f) : lc;
                }
                t.SetPixel(x, y, col);
            }
        t.Apply();
        return t;
    }

    /// <summary>A hunting map: contour-lined parchment with water and forest patches, framed.</summary>
    private static Texture2D Map(string name)
    {
        const int w = 384, h = 256;
        int seed = 0;
        // All characters count, in order, so "map1" and "map2" get different seeds; "ab" would
        // give 97 * 31 + 98 = 3105.
        foreach (char ch in name) seed = seed * 31 + ch;
        var rnd = new SeededRandom(seed);
        float ox = rnd.Range(0f, 50f), oz = rnd.Range(0f, 50f);
        var t = new Texture2D(name, w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float fx = x / 60f + ox, fy = y / 60f + oz;
                // Summed waves act as terrain height, between -1.75 and 1.75; the thresholds below
                // turn it into water, open land or forest.
                float e = MathF.Sin(fx) * MathF.Cos(fy * 0.8f) + 0.5f * MathF.Sin(fx * 2.1f + fy * 1.3f) + 0.25f * MathF.Cos(fx * 4.2f - fy * 3.1f);
                var col = e < -0.7f ? Color.Hex("#6e9fb0") : e > 0.6f ? Color.Hex("#6f8f57") : Color.Hex("#d9c9a0");
                // Contours lie 0.2 apart in height: e = 0.41 leaves 0.05 and is on a line, e =
                // 0.45 leaves 0.25 and is not. The remainder keeps the sign of e, hence the Abs.
                float contour = MathF.Abs((e * 5f) % 1f);
                if (contour < 0.08f && e >= -0.7f) col = Color.Lerp(col, Color.Hex("#8a6d45"), 0.6f);
                // Distance to the nearest border, 0 on the outermost pixels. The frame is applied
                // last and replaces the terrain: six pixels of amber, then two of ink.
                int edge = Math.Min(Math.Min(x, y), Math.Min(w - 1 - x, h - 1 - y));
                if (edge < 6) col = GuiPalette.AmberDark;
                else if (edge < 8) col = GuiPalette.Ink;
                t.SetPixel(x, y, col);
            }
        t.Apply();
        return t;
    }
}
