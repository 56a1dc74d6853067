using System.Globalization;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Game.Progress;
using Timberline.Core.Scenes;
using Timberline.Game.Controls;
using Timberline.Game.Rifle;

namespace Timberline.Game.Frontend;

/// <summary>The three graphics presets; each sets the effects quality and how far scenery is drawn.</summary>
public enum GraphicsPreset { Low = 0, Medium = 1, High = 2 }

/// <summary>
/// The player's settings, read from and written to the store with their ranges and defaults, and put
/// into effect (renderer, window) where the game does not read them itself.
/// </summary>
public static class GameSettings
{
    public const int VolumeStep = 10, VegetationStep = 10, FieldOfViewStep = 5;
    public const int MinVegetation = 20, MinFieldOfView = 50, MaxFieldOfView = 90, DefaultFieldOfView = 60;
    public const int MinScopeSensitivity = 25, MaxScopeSensitivity = 300, DefaultScopeSensitivity = 100;

    /// <summary>Window sizes offered; only those that fit the monitor are listed.</summary>
    public static readonly (int W, int H)[] Resolutions =
    {
        (800, 600), (1024, 600), (1024, 768), (1280, 720), (1280, 800), (1366, 768), (1600, 900),
        (1920, 1080), (2560, 1080), (2560, 1440), (3440, 1440), (3840, 2160),
    };

    private static int Ranged(string key, int fallback, int min, int max) =>
        PrefStore.HasKey(key) ? Math.Clamp(PrefStore.GetInt(key), min, max) : fallback;

    // ---- sound (the mixer reads the keys; a missing key is full volume) ----

    public static int MasterVolume { get => Ranged(ProgressKeys.MasterVolume, 100, 0, 100); set => PrefStore.SetInt(ProgressKeys.MasterVolume, Math.Clamp(value, 0, 100)); }
    public static int MusicVolume { get => Ranged(ProgressKeys.MusicVolume, 100, 0, 100); set => PrefStore.SetInt(ProgressKeys.MusicVolume, Math.Clamp(value, 0, 100)); }
    public static int FxVolume { get => Ranged(ProgressKeys.FxVolume, 100, 0, 100); set => PrefStore.SetInt(ProgressKeys.FxVolume, Math.Clamp(value, 0, 100)); }
    /// <summary>On unless switched off (the mixer's default).</summary>
    public static bool MuteOnFocusLoss
    {
        get => !PrefStore.HasKey(ProgressKeys.MuteOnFocusLoss) || PrefStore.GetInt(ProgressKeys.MuteOnFocusLoss) != 0;
        set => PrefStore.SetInt(ProgressKeys.MuteOnFocusLoss, value ? 1 : 0);
    }

    // ---- display ----

    public static DisplayMode Display
    {
        get => (DisplayMode)Ranged(ProgressKeys.DisplayMode, (int)DisplayMode.Window, 0, 2);
        set { PrefStore.SetInt(ProgressKeys.DisplayMode, (int)value); Screen.Mode = value; }
    }

    /// <summary>The stored window size, or none.</summary>
    public static (int W, int H)? Resolution =>
        PrefStore.HasKey(ProgressKeys.ScreenWidth) && PrefStore.HasKey(ProgressKeys.ScreenHeight)
            ? (Math.Clamp(PrefStore.GetInt(ProgressKeys.ScreenWidth), 640, 16384), Math.Clamp(PrefStore.GetInt(ProgressKeys.ScreenHeight), 480, 16384))
            : null;

    public static List<(int W, int H)> OfferedResolutions()
    {
        var list = Resolutions.Where(r => r.W <= Screen.MonitorWidth && r.H <= Screen.MonitorHeight).ToList();
        if (list.Count == 0) list.Add(Resolutions[0]);
        return list;
    }

    /// <summary>Steps the window size through the offered list and asks the window for it.</summary>
    public static void StepResolution(int delta)
    {
        var list = OfferedResolutions();
        var now = Resolution ?? (Screen.Width, Screen.Height);
        int i = list.IndexOf(now);
        // A size not in the list steps to its nearest neighbour on that side.
        if (i >= 0) i += delta;
        else
        {
            int smaller = list.Count(r => r.W * r.H < now.Item1 * now.Item2);
            i = delta > 0 ? smaller : smaller - 1;
        }
        i = Math.Clamp(i, 0, list.Count - 1);
        var pick = list[i];
        PrefStore.SetInt(ProgressKeys.ScreenWidth, pick.W);
        PrefStore.SetInt(ProgressKeys.ScreenHeight, pick.H);
        Screen.SizeRequest = pick;
    }

    public static string ResolutionText() =>
        Resolution is { } r ? Size(r.W, r.H) : Size(Screen.Width, Screen.Height);

    private static string Size(int w, int h) => w.ToString(CultureInfo.InvariantCulture) + " x " + h.ToString(CultureInfo.InvariantCulture);

    public static string DisplayText(DisplayMode m) => m switch
    {
        DisplayMode.Borderless => "BORDERLESS",
        DisplayMode.FullScreen => "FULL SCREEN",
        _ => "WINDOW",
    };

    // ---- graphics ----

    /// <summary>The preset; a store from before the presets reads its "Graphics" (1 high, 0 low), a fresh one is high.</summary>
    public static GraphicsPreset Preset
    {
        get
        {
            if (PrefStore.HasKey(ProgressKeys.GraphicsPreset)) return (GraphicsPreset)Ranged(ProgressKeys.GraphicsPreset, 2, 0, 2);
            if (PrefStore.HasKey(ProgressKeys.Graphics)) return PrefStore.GetInt(ProgressKeys.Graphics) == 1 ? GraphicsPreset.High : GraphicsPreset.Low;
            return GraphicsPreset.High;
        }
        set
        {
            PrefStore.SetInt(ProgressKeys.GraphicsPreset, (int)value);
            PrefStore.SetInt(ProgressKeys.Graphics, value == GraphicsPreset.High ? 1 : 0);
            ApplyGraphics();
        }
    }

    public static int VegetationDensity
    {
        get => Ranged(ProgressKeys.VegetationDensity, 100, MinVegetation, 100);
        set { PrefStore.SetInt(ProgressKeys.VegetationDensity, Math.Clamp(value, MinVegetation, 100)); ApplyGraphics(); }
    }

    /// <summary>Puts the graphics settings into effect: low thins the scenery as it is built, medium and low draw it less far.</summary>
    public static void ApplyGraphics()
    {
        var preset = Preset;
        RenderSettings.Quality = preset == GraphicsPreset.Low ? 0 : 1;
        RenderSettings.DrawDistanceScale = preset switch { GraphicsPreset.Low => 0.75f, GraphicsPreset.Medium => 0.9f, _ => 1f };
        RenderSettings.VegetationDensity = VegetationDensity / 100f;
    }

    public static string PresetText(GraphicsPreset p) => p switch { GraphicsPreset.Low => "LOW", GraphicsPreset.Medium => "MEDIUM", _ => "HIGH" };

    // ---- view ----

    public static int FieldOfView
    {
        get => Ranged(ProgressKeys.FieldOfView, DefaultFieldOfView, MinFieldOfView, MaxFieldOfView);
        set => PrefStore.SetInt(ProgressKeys.FieldOfView, Math.Clamp(value, MinFieldOfView, MaxFieldOfView));
    }

    public static int ScopeSensitivity
    {
        get => Ranged(ProgressKeys.ScopeSensitivity, DefaultScopeSensitivity, MinScopeSensitivity, MaxScopeSensitivity);
        set => PrefStore.SetInt(ProgressKeys.ScopeSensitivity, Math.Clamp(value, MinScopeSensitivity, MaxScopeSensitivity));
    }

    /// <summary>Look multiplier: the look sensitivity, and through the scope the scope sensitivity on top.</summary>
    public static float LookScale(bool scoped) => ControlSettings.LookScale * (scoped ? ScopeSensitivity / 100f : 1f);

    /// <summary>Puts a changed view angle into effect in a running level: the angle each rifle returns to.</summary>
    public static void ApplyView(Scene? scene)
    {
        foreach (var gun in scene?.FindObjectsOfType<Gun>(true) ?? []) gun.fovTemp = FieldOfView;
    }

    public static string Percent(int v) => v.ToString(CultureInfo.InvariantCulture) + " %";
}
