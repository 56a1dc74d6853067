using System.Numerics;
using Timberline.Core.Render;

namespace Timberline.Game.Content.Gui;

/// <summary>
/// The game's icon: the logo's sun and three pines on a dark rounded tile, seen through a scope's
/// ring and cross-hairs. Drawn at any size, so the window, the desktop entry and the installers
/// each get a sharp one.
/// </summary>
public static class GameIcon
{
    public static Texture2D Draw(int size)
    {
        if (size < 16 || size > 1024) throw new ArgumentOutOfRangeException(nameof(size), size, "Icons are drawn from 16 to 1024 pixels.");
        float s = size / 256f;
        var c = new Canvas(size, size);
        Func<Vector2, float> Scaled(Func<Vector2, float> sdf) => p => sdf(p / s) * s;
        c.Fill(Scaled(Canvas.RoundRect(8, 8, 240, 240, 44)), c.Vertical(GuiPalette.Forest, GuiPalette.ForestDark));
        c.Fill(Scaled(Canvas.Circle(128, 118, 62)), c.Vertical(GuiPalette.AmberLight, GuiPalette.Danger));
        c.Fill(Scaled(Canvas.Polygon(new(36, 196), new(92, 150), new(140, 172), new(184, 134), new(222, 196))), _ => GuiPalette.Ink.WithAlpha(0.85f));
        foreach (var (x, h) in new[] { (96f, 92f), (128f, 124f), (164f, 84f) })
            c.Fill(Scaled(Canvas.Polygon(new(x, 196 - h), new(x + h * 0.3f, 196), new(x - h * 0.3f, 196))), _ => GuiPalette.Ink);
        c.Fill(Scaled(Canvas.RoundRect(30, 194, 196, 8, 4)), _ => GuiPalette.Ink);
        // The scope: a ring with cross-hairs that stop short of the centre.
        var reticle = GuiPalette.Cream.WithAlpha(0.92f);
        c.Fill(Scaled(Canvas.Ring(128, 128, 96, 7)), _ => reticle);
        foreach (var (a, b) in new[] { (new Vector2(128, 40), new Vector2(128, 104)), (new Vector2(128, 152), new Vector2(128, 216)),
                                       (new Vector2(40, 128), new Vector2(104, 128)), (new Vector2(152, 128), new Vector2(216, 128)) })
            c.Fill(Scaled(Canvas.Segment(a, b, 4)), _ => reticle);
        return c.ToTexture("icon" + size);
    }
}
