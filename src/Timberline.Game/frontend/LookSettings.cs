using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Game.ActionCam;
using Timberline.Game.Controls;
using Timberline.Game.Progress;

namespace Timberline.Game.Frontend;

/// <summary>
/// What the menu's settings panel changes beside sound and graphics: the rifle's own look and bullet
/// camera settings, stepped the way the panel's controls step them.
/// </summary>
public static class LookSettings
{
    public const int SensitivityStep = 10;

    public static int Sensitivity
    {
        get => ControlSettings.LookSensitivity;
        set => ControlSettings.LookSensitivity = value;
    }

    public static bool InvertLook
    {
        get => ControlSettings.InvertLook;
        set => ControlSettings.InvertLook = value;
    }

    /// <summary>0 off, 1 every shot, 2 the chosen preset; a fresh store follows every shot.</summary>
    public static int BulletCamera
    {
        get => BulletCameraSetting.Mode;
        set => BulletCameraSetting.Mode = value;
    }

    public static string BulletCameraText(int mode) => mode switch
    {
        BulletCameraSetting.Off => "OFF",
        BulletCameraSetting.ChosenPreset => "CHOSEN PRESET",
        _ => "EVERY SHOT",
    };

    /// <summary>Puts a stored graphics choice into effect (a fresh store keeps the renderer's own default).</summary>
    public static void ApplyGraphics()
    {
        if (PrefStore.HasKey(ProgressKeys.Graphics) || PrefStore.HasKey(ProgressKeys.GraphicsPreset) || PrefStore.HasKey(ProgressKeys.VegetationDensity))
            GameSettings.ApplyGraphics();
    }
}
