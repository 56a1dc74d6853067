using Timberline.Core.Prefs;
using Timberline.Core.Render;

namespace Timberline.Game.Frontend;

/// <summary>
/// The desktop settings the menu panel offers beside sound and graphics, kept in the store:
/// look sensitivity in percent of normal, invert look, bullet camera (0 off, 1 every shot, 2 chosen preset).
/// </summary>
public static class LookSettings
{
    public const string SensitivityKey = "LookSensitivity";
    public const string InvertKey = "InvertLook";
    public const string BulletCameraKey = "BulletCamera";

    public const int MinSensitivity = 25, MaxSensitivity = 300, SensitivityStep = 25, NormalSensitivity = 100;

    public static int Sensitivity
    {
        get
        {
            int v = PrefStore.HasKey(SensitivityKey) ? PrefStore.GetInt(SensitivityKey) : NormalSensitivity;
            return Math.Clamp(v, MinSensitivity, MaxSensitivity);
        }
        set => PrefStore.SetInt(SensitivityKey, Math.Clamp(value, MinSensitivity, MaxSensitivity));
    }

    public static bool InvertLook
    {
        get => PrefStore.GetInt(InvertKey) == 1;
        set => PrefStore.SetInt(InvertKey, value ? 1 : 0);
    }

    /// <summary>A fresh store follows every shot.</summary>
    public static int BulletCamera
    {
        get
        {
            if (!PrefStore.HasKey(BulletCameraKey)) return 1;
            int v = PrefStore.GetInt(BulletCameraKey);
            return v is 0 or 1 or 2 ? v : 1;
        }
        set => PrefStore.SetInt(BulletCameraKey, value is 0 or 1 or 2 ? value : 1);
    }

    public static string BulletCameraText(int mode) => mode switch { 0 => "OFF", 2 => "CHOSEN PRESET", _ => "EVERY SHOT" };

    /// <summary>Puts a stored graphics choice into effect (a fresh store keeps the renderer's own default).</summary>
    public static void ApplyGraphics()
    {
        if (PrefStore.HasKey("Graphics")) RenderSettings.Quality = PrefStore.GetInt("Graphics") == 1 ? 1 : 0;
    }
}
