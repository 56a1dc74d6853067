/*
 * Checks the touches each frame, swaps the button's picture on press and release, and sends
 * "Shoot" or "Zoom" for every frame in which a touch lies on it, not just the first.
 */
using System.Numerics;
using Timberline.Core.Gui;
using Timberline.Core.Input;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Rifle;

namespace Timberline.Game.Controls;

/// <summary>A picture button that sends "Shoot" or "Zoom" by name to the rifle holder on its node.</summary>
public sealed class Buttons : Component
{
    public Texture2D?[] btn_Textures = new Texture2D?[2];
    public ScreenPicture? btn_GUITexture;
    public string btn_Name = "Fire";
    public GunHanddle? action;

    protected override void Start() => action = GetComponent<GunHanddle>();

    protected override void Update()
    {
        if (GameInput.TouchCount == 0 || btn_GUITexture is null) return;
        int h = Screen.Height;
        foreach (var t in GameInput.Touches)
        {
            // Touch height is flipped to match the picture's rectangle: on a 1080-pixel screen,
            // 200 becomes 880.
            bool on = btn_GUITexture.ScreenRectPixels.Contains(new Vector2(t.Position.X, h - t.Position.Y));
            if (t.Phase == TouchPhase.Began && on) SetPicture(1);
            // Tested before the hit check, so a finger that slid off still restores the picture.
            if (t.Phase == TouchPhase.Ended) SetPicture(0);
            if (!on) continue;
            if (btn_Name == "Fire") SendMessage("Shoot");
            else if (btn_Name == "Zoom") SendMessage("Zoom");
        }
    }

    private void SetPicture(int i)
    {
        // A missing texture keeps the current picture.
        if (i < btn_Textures.Length && btn_Textures[i] is { } tex) btn_GUITexture!.Texture = tex;
    }
}
