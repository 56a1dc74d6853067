using Timberline.Core.Input;
using Timberline.Core.Prefs;
using Timberline.Game.Progress;

namespace Timberline.Game.Controls;

/// <summary>The hunt's actions a player can bind to a key and a pad button.</summary>
public enum ControlAction { Fire, Scope, ZoomIn, ZoomOut, Reload, HoldBreath, Pause, BulletCameraPreset, BulletCamera }

/// <summary>The pad's buttons (the triggers count as pressed past half way).</summary>
public enum PadButton { None, South, East, North, West, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger, Start, Back, DpadUp, DpadDown, DpadLeft, DpadRight }

/// <summary>
/// Which key and which pad button do each action of the hunt, kept in the store. Two actions never
/// share a key or a button: a binding that would is refused. The mouse buttons and the menu keys
/// (Escape, Enter, arrows, Tab, F11, F12) keep their own meaning and cannot be bound.
/// </summary>
public static class ControlBindings
{
    public sealed record Binding(ControlAction Action, string Label, Key DefaultKey, PadButton DefaultPad, string KeyStore, string PadStore);

    public static readonly IReadOnlyList<Binding> All =
    [
        new(ControlAction.Fire, "Fire", Key.Space, PadButton.RightTrigger, ProgressKeys.BindKeyFire, ProgressKeys.BindPadFire),
        new(ControlAction.Scope, "Scope on / off", Key.Z, PadButton.LeftTrigger, ProgressKeys.BindKeyScope, ProgressKeys.BindPadScope),
        new(ControlAction.ZoomIn, "Zoom in", Key.X, PadButton.RightShoulder, ProgressKeys.BindKeyZoomIn, ProgressKeys.BindPadZoomIn),
        new(ControlAction.ZoomOut, "Zoom out", Key.C, PadButton.LeftShoulder, ProgressKeys.BindKeyZoomOut, ProgressKeys.BindPadZoomOut),
        new(ControlAction.Reload, "Reload", Key.R, PadButton.West, ProgressKeys.BindKeyReload, ProgressKeys.BindPadReload),
        new(ControlAction.HoldBreath, "Hold breath", Key.LeftShift, PadButton.North, ProgressKeys.BindKeyHoldBreath, ProgressKeys.BindPadHoldBreath),
        new(ControlAction.Pause, "Pause", Key.P, PadButton.Start, ProgressKeys.BindKeyPause, ProgressKeys.BindPadPause),
        new(ControlAction.BulletCameraPreset, "Bullet camera preset", Key.F, PadButton.None, ProgressKeys.BindKeyBulletCameraPreset, ProgressKeys.BindPadBulletCameraPreset),
        new(ControlAction.BulletCamera, "Bullet camera on / off", Key.B, PadButton.None, ProgressKeys.BindKeyBulletCamera, ProgressKeys.BindPadBulletCamera),
    ];

    private static Binding Of(ControlAction a) => All[(int)a];

    /// <summary>Keys that keep their meaning on every screen.</summary>
    public static bool IsReserved(Key k) => k is Key.None or Key.Escape or Key.Enter or Key.Tab or Key.Up or Key.Down or Key.Left or Key.Right
        or Key.F11 or Key.F12 or Key.MouseLeft or Key.MouseRight or Key.MouseMiddle;

    public static Key KeyOf(ControlAction a)
    {
        var b = Of(a);
        if (!PrefStore.HasKey(b.KeyStore)) return b.DefaultKey;
        int v = PrefStore.GetInt(b.KeyStore);
        return Enum.IsDefined(typeof(Key), v) && !IsReserved((Key)v) ? (Key)v : Key.None;
    }

    public static PadButton PadOf(ControlAction a)
    {
        var b = Of(a);
        if (!PrefStore.HasKey(b.PadStore)) return b.DefaultPad;
        int v = PrefStore.GetInt(b.PadStore);
        return Enum.IsDefined(typeof(PadButton), v) ? (PadButton)v : PadButton.None;
    }

    /// <summary>The action that already has this key, if any.</summary>
    public static ControlAction? KeyUser(Key k) => k == Key.None ? null : All.FirstOrDefault(b => KeyOf(b.Action) == k)?.Action;

    public static ControlAction? PadUser(PadButton p) => p == PadButton.None ? null : All.FirstOrDefault(b => PadOf(b.Action) == p)?.Action;

    /// <summary>Binds a key (None clears); refused, with the reason, for a reserved key or one another action has.</summary>
    public static string? TryBindKey(ControlAction a, Key k)
    {
        if (k != Key.None && IsReserved(k)) return $"{KeyName(k)} cannot be bound";
        if (KeyUser(k) is { } other && other != a) return $"{KeyName(k)} is already used by {Of(other).Label}";
        PrefStore.SetInt(Of(a).KeyStore, (int)k);
        return null;
    }

    public static string? TryBindPad(ControlAction a, PadButton p)
    {
        if (PadUser(p) is { } other && other != a) return $"{PadName(p)} is already used by {Of(other).Label}";
        PrefStore.SetInt(Of(a).PadStore, (int)p);
        return null;
    }

    /// <summary>Every action back to its default key and button, as one change of the store.</summary>
    public static void ResetToDefaults() => PrefStore.Batch(() =>
    {
        foreach (var b in All) { PrefStore.SetInt(b.KeyStore, (int)b.DefaultKey); PrefStore.SetInt(b.PadStore, (int)b.DefaultPad); }
    });

    // ---- reading the action in a frame ----

    public static bool PadHeld(GamepadState pad, PadButton p) => pad.Connected && p switch
    {
        PadButton.South => pad.South, PadButton.East => pad.East, PadButton.North => pad.North, PadButton.West => pad.West,
        PadButton.LeftShoulder => pad.LeftShoulder, PadButton.RightShoulder => pad.RightShoulder,
        PadButton.LeftTrigger => pad.LeftTrigger > 0.5f, PadButton.RightTrigger => pad.RightTrigger > 0.5f,
        PadButton.Start => pad.Start, PadButton.Back => pad.Back,
        PadButton.DpadUp => pad.DpadUp, PadButton.DpadDown => pad.DpadDown, PadButton.DpadLeft => pad.DpadLeft, PadButton.DpadRight => pad.DpadRight,
        _ => false,
    };

    public static bool KeyHeld(ControlAction a) => KeyOf(a) is var k && k != Key.None && GameInput.GetKey(k);
    public static bool PadHeldNow(ControlAction a) => PadHeld(GameInput.Gamepad, PadOf(a));
    private static bool PadHeldBefore(ControlAction a) => PadHeld(GameInput.PreviousGamepad, PadOf(a));

    public static bool Held(ControlAction a) => KeyHeld(a) || PadHeldNow(a);

    /// <summary>The action's key or button went down this frame.</summary>
    public static bool Down(ControlAction a) =>
        (KeyOf(a) is var k && k != Key.None && GameInput.GetKeyDown(k)) || (PadHeldNow(a) && !PadHeldBefore(a));

    /// <summary>The action's key or button came up this frame.</summary>
    public static bool Up(ControlAction a) =>
        (KeyOf(a) is var k && k != Key.None && GameInput.GetKeyUp(k)) || (!PadHeldNow(a) && PadHeldBefore(a));

    /// <summary>The first pad button pressed this frame, if any (the controls page listens with it).</summary>
    public static PadButton PadPressedThisFrame()
    {
        foreach (PadButton p in Enum.GetValues<PadButton>())
            if (p != PadButton.None && PadHeld(GameInput.Gamepad, p) && !PadHeld(GameInput.PreviousGamepad, p)) return p;
        return PadButton.None;
    }

    public static string KeyName(Key k) => k switch
    {
        Key.None => "-",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(k - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.LeftShift => "Left Shift", Key.RightShift => "Right Shift", Key.LeftControl => "Left Ctrl", Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        _ => k.ToString(),
    };

    public static string PadName(PadButton p) => p switch
    {
        PadButton.None => "-", PadButton.South => "A", PadButton.East => "B", PadButton.North => "Y", PadButton.West => "X",
        PadButton.LeftShoulder => "LB", PadButton.RightShoulder => "RB", PadButton.LeftTrigger => "LT", PadButton.RightTrigger => "RT",
        PadButton.DpadUp => "D-pad up", PadButton.DpadDown => "D-pad down", PadButton.DpadLeft => "D-pad left", PadButton.DpadRight => "D-pad right",
        _ => p.ToString(),
    };
}
