using Timberline.Core.Prefs;
using Timberline.Game.Progress;

namespace Timberline.Game.ActionCam;

/// <summary>
/// The hunter's choice of bullet camera, kept in the store: "BulletCamera" 0 = off (no slow motion,
/// no camera switch), 1 = every shot (the scene's preset rule), 2 = every shot with the preset chosen
/// with the F key ("BulletCameraPreset"). A fresh store means every shot.
/// </summary>
public static class BulletCameraSetting
{
    public const int Off = 0;
    public const int EveryShot = 1;
    public const int ChosenPreset = 2;

    public static int Mode
    {
        get
        {
            if (!PrefStore.HasKey(ProgressKeys.BulletCamera)) return EveryShot;
            int v = PrefStore.GetInt(ProgressKeys.BulletCamera);
            return v is Off or EveryShot or ChosenPreset ? v : EveryShot;
        }
        set => PrefStore.SetInt(ProgressKeys.BulletCamera, value is Off or EveryShot or ChosenPreset ? value : EveryShot);
    }

    public static bool Enabled => Mode != Off;

    /// <summary>The chosen preset index (-1 when none was chosen).</summary>
    public static int Preset
    {
        get => PrefStore.HasKey(ProgressKeys.BulletCameraPreset) ? PrefStore.GetInt(ProgressKeys.BulletCameraPreset) : -1;
        set => PrefStore.SetInt(ProgressKeys.BulletCameraPreset, value);
    }
}
