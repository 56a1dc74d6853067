using Timberline.Core.Gui;
using Timberline.Core.Render;
using Timberline.Core.Scenes;

namespace Timberline.Game.Rifle;

/// <summary>A stand-alone crosshair: the picture at its own pixel size in the middle of the screen.</summary>
public sealed class Crosshair : Component
{
    public Texture2D? CrosshairImg;

    protected override void OnGUI()
    {
        if (CrosshairImg is null) return;
        var keep = Gui.Matrix;
        Gui.Matrix = System.Numerics.Matrix3x2.Identity;
        Gui.Color = new Color(1f, 1f, 1f, 0.8f);
        Gui.DrawTexture(new ScreenRect((Screen.Width - CrosshairImg.Width) / 2f, (Screen.Height - CrosshairImg.Height) / 2f,
            CrosshairImg.Width, CrosshairImg.Height), CrosshairImg);
        Gui.Color = Color.White;
        Gui.Matrix = keep;
    }
}
