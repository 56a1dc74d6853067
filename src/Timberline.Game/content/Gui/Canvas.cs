/*
 * Collects shapes in float colour arrays and converts them to an 8-bit texture at the end. The
 * static methods return closures giving a point's distance to a shape's edge in pixels, negative
 * inside, and Union and Subtract combine such closures before drawing. Fill samples a closure at
 * pixel centres, turns distance into coverage and passes the painted colour to Blend, which lays
 * it over what is already there. Later fills therefore cover earlier ones, and ToTexture comes
 * after the last shape.
 */
using System.Numerics;
using Timberline.Core.Render;

namespace Timberline.Game.Content.Gui;

/// <summary>
/// A tiny anti-aliased rasterizer for GUI pictures: shapes are signed-distance functions blended
/// over the pixels (straight alpha). Enough for rounded panels, round buttons and line icons.
/// </summary>
internal sealed class Canvas
{
    /// <summary>
    /// Straight-alpha channels indexed by y * Width + x, row 0 at the top. They start at zero, so
    /// an untouched canvas is fully transparent.
    /// </summary>
    private readonly float[] r, g, b, a;

    public Canvas(int width, int height)
    {
        Width = width; Height = height;
        r = new float[width * height]; g = new float[width * height]; b = new float[width * height]; a = new float[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Blends a colour where the distance function is negative, with a one-pixel soft edge.</summary>
    public void Fill(Func<Vector2, float> sdf, Func<Vector2, Color> paint) => Fill(sdf, paint, 0, 0, Width, Height);

    /// <summary>Fills only within a pixel box: shapes much smaller than the canvas cost only their own area.</summary>
    public void Fill(Func<Vector2, float> sdf, Func<Vector2, Color> paint, float x0, float y0, float x1, float y1)
    {
        // The spare pixel on each side leaves room for the soft edge, and clipping to the canvas
        // keeps Blend's index in range.
        int ax = Math.Max(0, (int)MathF.Floor(x0) - 1), ay = Math.Max(0, (int)MathF.Floor(y0) - 1);
        int bx = Math.Min(Width, (int)MathF.Ceiling(x1) + 1), by = Math.Min(Height, (int)MathF.Ceiling(y1) + 1);
        for (int y = ay; y < by; y++)
            for (int x = ax; x < bx; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = sdf(p);
                if (d > 1f) continue;
                // Coverage falls from 1 half a pixel inside the edge to 0 half a pixel outside; a
                // centre exactly on the edge gets 0.5.
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                Blend(x, y, paint(p), cover);
            }
    }

    public void Fill(Func<Vector2, float> sdf, Color c) => Fill(sdf, _ => c);

    private void Blend(int x, int y, Color c, float cover)
    {
        int i = y * Width + x;
        float sa = c.A * cover;
        float da = a[i];
        float oa = sa + da * (1 - sa);
        // Skips pixels that stay transparent, since the lines below divide by oa.
        if (oa <= 1e-6f) return;
        // Half-transparent black over opaque white gives oa = 1 and (0 * 0.5 + 1 * 1 * 0.5) / 1 =
        // 0.5.
        r[i] = (c.R * sa + r[i] * da * (1 - sa)) / oa;
        g[i] = (c.G * sa + g[i] * da * (1 - sa)) / oa;
        b[i] = (c.B * sa + b[i] * da * (1 - sa)) / oa;
        a[i] = oa;
    }

    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(name, Width, Height);
        for (int i = 0; i < r.Length; i++)
        {
            t.Pixels[i * 4] = (byte)(Math.Clamp(r[i], 0, 1) * 255);
            t.Pixels[i * 4 + 1] = (byte)(Math.Clamp(g[i], 0, 1) * 255);
            t.Pixels[i * 4 + 2] = (byte)(Math.Clamp(b[i], 0, 1) * 255);
            t.Pixels[i * 4 + 3] = (byte)(Math.Clamp(a[i], 0, 1) * 255);
        }
        t.Apply();
        return t;
    }

    // ---- distance functions (pixels) ----

    public static Func<Vector2, float> RoundRect(float x, float y, float w, float h, float radius) => p =>
    {
        var c = new Vector2(x + w / 2, y + h / 2);
        // For a 10 by 10 box at the origin with radius 2, the point (12, 5) gives q = (4, -3), so
        // the result is 4 + 0 - 2 = 2 pixels outside.
        var q = Vector2.Abs(p - c) - new Vector2(w / 2 - radius, h / 2 - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    public static Func<Vector2, float> Circle(float cx, float cy, float radius) => p => Vector2.Distance(p, new Vector2(cx, cy)) - radius;

    public static Func<Vector2, float> Ring(float cx, float cy, float radius, float thickness) =>
        p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - radius) - thickness / 2;

    public static Func<Vector2, float> Segment(Vector2 a, Vector2 b, float thickness) => p =>
    {
        var pa = p - a; var ba = b - a;
        // The clamp stops at the end points, which rounds the line's ends; the 1e-6 floor turns a
        // zero-length segment into a dot instead of dividing by zero.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-6f), 0f, 1f);
        return (pa - ba * h).Length() - thickness / 2;
    };

    /// <summary>A convex or concave polygon (even-odd fill) with an anti-aliased edge.</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] v) => p =>
    {
        float d = float.MaxValue; bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[j] - v[i]; var w = p - v[i];
            float h = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-6f), 0f, 1f);
            d = MathF.Min(d, (w - e * h).Length());
            // Each edge crossed to the right of p flips inside. The first test also guards the
            // division: it passes only when the two Y values differ.
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return inside ? -d : d;
    };

    public static Func<Vector2, float> Union(params Func<Vector2, float>[] parts) => p =>
    {
        float d = float.MaxValue;
        foreach (var f in parts) d = MathF.Min(d, f(p));
        return d;
    };

    /// <summary>
    /// A point 3 deep in a and 1 deep in b gives max(-3, 1) = 1, so it lies outside the result.
    /// </summary>
    public static Func<Vector2, float> Subtract(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), -b(p));

    /// <summary>A vertical gradient between two colours over the canvas height.</summary>
    public Func<Vector2, Color> Vertical(Color top, Color bottom) => p => Color.Lerp(top, bottom, p.Y / Height);
}
