using System.Numerics;
using Timberline.Core.Gui;
using Timberline.Core.Input;
using Timberline.Core.Render;

namespace Timberline.Game.Controls;

/// <summary>
/// One rectangle of the touch screen (touch pixels, origin lower left) turned into a smoothed drag or a direction.
/// A plain object: it reads the frame's touches itself.
/// </summary>
public sealed class TouchScreenVal
{
    public ScreenRect AreaTouch;

    /// <summary>Smoothed previous finger position, GUI pixels (origin upper left).</summary>
    public Vector2 controllerPositionTemp;

    /// <summary>Latest finger position, GUI pixels.</summary>
    public Vector2 controllerPositionNext;

    public TouchScreenVal(ScreenRect area) => AreaTouch = area;

    /// <summary>Edges count as inside.</summary>
    public bool Inside(Vector2 p) => p.X >= AreaTouch.X && p.X <= AreaTouch.XMax && p.Y >= AreaTouch.Y && p.Y <= AreaTouch.YMax;

    /// <summary>True when a touch inside has just begun or rests; a moving one does not count.</summary>
    public bool OnTouchPress()
    {
        foreach (var t in GameInput.Touches)
            if (Inside(t.Position) && t.Phase is TouchPhase.Began or TouchPhase.Stationary) return true;
        return false;
    }

    /// <summary>The finger's movement since the smoothed position (GUI pixels, y down), from the frame's touches.</summary>
    public Vector2 OnDragDirection(bool fixdrag) => OnDragDirection(fixdrag, GameInput.Touches);

    /// <summary>As <see cref="OnDragDirection(bool)"/> over a given set of touches (desktop look feeds its own).</summary>
    public Vector2 OnDragDirection(bool fixdrag, IReadOnlyList<Touch> touches)
    {
        var result = Vector2.Zero;
        float h = Screen.Height;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (!Inside(t.Position)) continue;
            controllerPositionNext = new Vector2(t.Position.X, h - t.Position.Y);
            if (t.Phase == TouchPhase.Began)
            {
                controllerPositionTemp = controllerPositionNext;
                continue;
            }
            result = controllerPositionNext - controllerPositionTemp;
            // Halving the gap each call lets a stopped finger glide the view to rest.
            if (fixdrag) controllerPositionTemp = Vector2.Lerp(controllerPositionTemp, controllerPositionNext, 0.5f);
        }
        return result;
    }

    /// <summary>Normalised sum of the movements of all touches inside, y up; zero when there is none.</summary>
    public Vector2 OnTouchDirection(bool fixdrag)
    {
        var sum = Vector2.Zero;
        float h = Screen.Height;
        var touches = GameInput.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (!Inside(t.Position)) continue;
            controllerPositionNext = new Vector2(t.Position.X, h - t.Position.Y);
            if (t.Phase == TouchPhase.Began)
            {
                controllerPositionTemp = controllerPositionNext;
                continue;
            }
            var d = controllerPositionNext - controllerPositionTemp;
            sum.X += d.X;
            sum.Y -= d.Y;
            if (fixdrag) controllerPositionTemp = Vector2.Lerp(controllerPositionTemp, controllerPositionNext, 0.5f);
        }
        return sum == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(sum);
    }

    /// <summary>Debug look of the area: the area itself, then the two finger positions.</summary>
    public void Draw(Texture2D? circle, bool bg)
    {
        if (circle is null) return;
        if (bg)
        {
            // The area is in touch pixels; the GUI is top-left.
            float h = Screen.Height;
            Gui.DrawTexture(new ScreenRect(AreaTouch.X, h - AreaTouch.YMax, AreaTouch.Width, AreaTouch.Height), circle);
        }
        Gui.DrawTexture(new ScreenRect(controllerPositionNext.X - 25, controllerPositionNext.Y - 25, 50, 50), circle);
        Gui.DrawTexture(new ScreenRect(controllerPositionTemp.X - 25, controllerPositionTemp.Y - 25, 50, 50), circle);
    }
}
