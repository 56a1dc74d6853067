using Timberline.Core.Prefs;
using Timberline.Game.Progress;

namespace Timberline.Game.Controls;

/// <summary>
/// Desktop look settings kept in the store under keys of our own: "LookSensitivity" (percent, 100 when
/// unwritten, kept within 25..300 as the settings panel offers) and "InvertLook" (1 turns the vertical look upside down).
/// They scale the mouse and gamepad look only; touch drags stay as they are.
/// </summary>
public static class ControlSettings
{
    public const int DefaultLookSensitivity = 100;
    public const int MinLookSensitivity = 25;
    public const int MaxLookSensitivity = 300;

    public static int LookSensitivity
    {
        get => PrefStore.HasKey(ProgressKeys.LookSensitivity)
            ? Math.Clamp(PrefStore.GetInt(ProgressKeys.LookSensitivity), MinLookSensitivity, MaxLookSensitivity)
            : DefaultLookSensitivity;
        set => PrefStore.SetInt(ProgressKeys.LookSensitivity, Math.Clamp(value, MinLookSensitivity, MaxLookSensitivity));
    }

    public static bool InvertLook
    {
        get => PrefStore.GetInt(ProgressKeys.InvertLook) == 1;
        set => PrefStore.SetInt(ProgressKeys.InvertLook, value ? 1 : 0);
    }

    /// <summary>Multiplier of desktop look movement.</summary>
    public static float LookScale => LookSensitivity / 100f;
}
