using System.Numerics;

namespace Timberline.Core.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger: pixels with the origin at the lower left, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Keys the game reads (the desktop maps its keyboard and mouse buttons onto these).</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, LeftAlt,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    MouseLeft, MouseRight, MouseMiddle,
}

/// <summary>Gamepad state of one frame: sticks and triggers -1..1 / 0..1.</summary>
public record struct GamepadState(bool Connected, Vector2 LeftStick, Vector2 RightStick, float LeftTrigger, float RightTrigger,
    bool LeftShoulder, bool RightShoulder, bool South, bool East, bool Start, bool Back,
    bool North = false, bool West = false, bool DpadUp = false, bool DpadDown = false, bool DpadLeft = false, bool DpadRight = false);

/// <summary>What the backend (or a script) reports for one frame; window pixels, origin top left.</summary>
public sealed class InputFrame
{
    /// <summary>Pointers held down this frame by id (0 is the left mouse button or the first finger).</summary>
    public Dictionary<int, Vector2> Pointers { get; } = new();
    public HashSet<Key> KeysHeld { get; } = new();
    public Vector2? MousePosition { get; set; }
    public float Wheel { get; set; }
    public GamepadState Gamepad { get; set; }

    public void Clear()
    {
        Pointers.Clear(); KeysHeld.Clear(); MousePosition = null; Wheel = 0; Gamepad = default;
    }

    public InputFrame Copy()
    {
        var f = new InputFrame { MousePosition = MousePosition, Wheel = Wheel, Gamepad = Gamepad };
        foreach (var p in Pointers) f.Pointers[p.Key] = p.Value;
        f.KeysHeld.UnionWith(KeysHeld);
        return f;
    }
}

/// <summary>The input of the current frame: touches with phases, keys, mouse, gamepad.</summary>
public static class GameInput
{
    private static readonly List<Touch> touches = new();
    private static readonly Dictionary<int, Vector2> lastPointers = new();
    private static readonly HashSet<Key> held = new();
    private static readonly HashSet<Key> lastHeld = new();
    private static Vector2 mouseTopLeft;
    private static Vector2 lastMouseTopLeft;

    public static IReadOnlyList<Touch> Touches => touches;
    public static int TouchCount => touches.Count;
    public static Touch GetTouch(int index) => touches[index];

    /// <summary>Mouse (or pointer 0) in window pixels, origin top left (the GUI's frame).</summary>
    public static Vector2 PointerPosition => mouseTopLeft;

    /// <summary>Mouse in touch coordinates (origin lower left).</summary>
    public static Vector2 MousePosition => new(mouseTopLeft.X, Render.Screen.Height - mouseTopLeft.Y);

    /// <summary>Mouse movement this frame in touch coordinates (y up).</summary>
    public static Vector2 MouseDelta => new(mouseTopLeft.X - lastMouseTopLeft.X, -(mouseTopLeft.Y - lastMouseTopLeft.Y));

    public static float Wheel { get; private set; }
    public static GamepadState Gamepad { get; private set; }

    /// <summary>
    /// Set by the game while the window should hold the pointer (a hunt on the desktop): the pointer is
    /// hidden, its movement looks and the left button is no pointer touch but a button of its own.
    /// </summary>
    public static bool CursorCaptured { get; set; }

    /// <summary>Pointer 0 pressed this frame / released this frame / held (window pixels).</summary>
    public static bool PointerDown { get; private set; }
    public static bool PointerUp { get; private set; }
    public static bool PointerHeld { get; private set; }

    public static bool GetKey(Key k) => held.Contains(k);
    public static bool GetKeyDown(Key k) => held.Contains(k) && !lastHeld.Contains(k);
    public static bool GetKeyUp(Key k) => !held.Contains(k) && lastHeld.Contains(k);
    public static bool AnyKeyDown => held.Any(k => !lastHeld.Contains(k));

    /// <summary>
    /// Marks this frame's press of a key as handled: GetKeyDown reports false for it for the rest of the
    /// frame (an overlay that closes on Escape keeps the screen beneath from seeing the same press).
    /// </summary>
    public static void MarkKeyHandled(Key k) { if (held.Contains(k)) lastHeld.Add(k); }

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int b) => GetKey(MouseKey(b));
    public static bool GetMouseButtonDown(int b) => GetKeyDown(MouseKey(b));
    public static bool GetMouseButtonUp(int b) => GetKeyUp(MouseKey(b));
    private static Key MouseKey(int b) => b switch { 0 => Key.MouseLeft, 1 => Key.MouseRight, _ => Key.MouseMiddle };

    /// <summary>Turns a frame's raw state into touches with phases (the loop calls this first every frame).</summary>
    internal static void Apply(InputFrame frame)
    {
        int h = Render.Screen.Height;
        touches.Clear();
        foreach (var (id, pos) in frame.Pointers)
        {
            var p = new Vector2(pos.X, h - pos.Y);
            if (lastPointers.TryGetValue(id, out var last))
            {
                var lp = new Vector2(last.X, h - last.Y);
                var d = p - lp;
                touches.Add(new Touch(id, p, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else touches.Add(new Touch(id, p, Vector2.Zero, TouchPhase.Began));
        }
        foreach (var (id, last) in lastPointers)
        {
            if (!frame.Pointers.ContainsKey(id))
                touches.Add(new Touch(id, new Vector2(last.X, h - last.Y), Vector2.Zero, TouchPhase.Ended));
        }
        touches.Sort((a, b) => a.FingerId.CompareTo(b.FingerId));

        bool was0 = lastPointers.ContainsKey(0);
        bool is0 = frame.Pointers.TryGetValue(0, out var p0);
        PointerDown = is0 && !was0;
        PointerUp = !is0 && was0;
        PointerHeld = is0;

        lastPointers.Clear();
        foreach (var p in frame.Pointers) lastPointers[p.Key] = p.Value;

        lastMouseTopLeft = mouseTopLeft;
        if (frame.MousePosition is { } m) mouseTopLeft = m;
        else if (is0) mouseTopLeft = p0;

        lastHeld.Clear(); lastHeld.UnionWith(held);
        held.Clear(); held.UnionWith(frame.KeysHeld);
        if (is0) held.Add(Key.MouseLeft);
        Wheel = frame.Wheel;
        PreviousGamepad = Gamepad;
        Gamepad = frame.Gamepad;
        AddPadKeys(frame.Gamepad);
    }

    /// <summary>The gamepad of the frame before (for presses of its buttons).</summary>
    public static GamepadState PreviousGamepad { get; private set; }

    /// <summary>
    /// The menus' keys from the pad: A is Enter, B is Escape, the d-pad and the left stick are the
    /// arrows. Every screen that answers the keyboard answers the pad the same way.
    /// </summary>
    private static void AddPadKeys(GamepadState pad)
    {
        if (!pad.Connected) return;
        if (pad.South) held.Add(Key.Enter);
        if (pad.East) held.Add(Key.Escape);
        const float tilt = 0.6f;
        if (pad.DpadUp || pad.LeftStick.Y > tilt) held.Add(Key.Up);
        if (pad.DpadDown || pad.LeftStick.Y < -tilt) held.Add(Key.Down);
        if (pad.DpadLeft || pad.LeftStick.X < -tilt) held.Add(Key.Left);
        if (pad.DpadRight || pad.LeftStick.X > tilt) held.Add(Key.Right);
    }

    internal static void Reset()
    {
        touches.Clear(); lastPointers.Clear(); held.Clear(); lastHeld.Clear();
        mouseTopLeft = lastMouseTopLeft = Vector2.Zero; Wheel = 0; Gamepad = PreviousGamepad = default; CursorCaptured = false;
        PointerDown = PointerUp = PointerHeld = false;
    }
}
