using System.Numerics;
using Raylib_cs;
using Timberline.Core.Input;

namespace Timberline.Desktop.Input;

/// <summary>Reads the window's keyboard, mouse, touches and first gamepad into one frame of game input.</summary>
internal sealed class DesktopInput
{
    private static readonly (Key key, KeyboardKey raylib)[] Keys = BuildKeys();
    private readonly InputFrame frame = new();
    private bool captured;

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl), (Key.LeftAlt, KeyboardKey.LeftAlt),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        });
        return list.ToArray();
    }

    /// <summary>The current state; the same object every frame (the loop copies what it keeps).</summary>
    public InputFrame Poll()
    {
        frame.Clear();
        Capture(GameInput.CursorCaptured && Raylib.IsWindowFocused());
        if (serverClicks is not null) serverClicks.Drain()[..3].CopyTo(pressesSincePoll);
        var mouse = PointerPosition();
        frame.MousePosition = mouse;
        // A held pointer is a left button that is not a touch: it fires, and its movement looks.
        if (Held(MouseButton.Left, 0))
        {
            if (!captured) frame.Pointers[0] = mouse;
            frame.KeysHeld.Add(Key.MouseLeft);
        }
        if (Held(MouseButton.Right, 1)) frame.KeysHeld.Add(Key.MouseRight);
        if (Held(MouseButton.Middle, 2)) frame.KeysHeld.Add(Key.MouseMiddle);
        // raylib reports the left button as touch 0 as well; further touches are real fingers.
        int touches = Raylib.GetTouchPointCount();
        for (int i = 1; i < touches && i < 32; i++) frame.Pointers[i] = Raylib.GetTouchPosition(i);
        foreach (var (key, rl) in Keys) if (Raylib.IsKeyDown(rl)) frame.KeysHeld.Add(key);
        frame.Wheel = Raylib.GetMouseWheelMove();
        frame.Gamepad = ReadGamepad();
        return frame;
    }

    // A press and release that both fall between two frames (a touchpad tap, a quick click) leave the
    // button up at both polls; the window still reports the release. Such a click is held for this
    // frame and let go on the next, so every screen sees a whole click.
    private readonly bool[] wasHeld = new bool[3];

    private readonly X11Clicks? serverClicks = X11Clicks.TryOpen();
    private readonly int[] pressesSincePoll = new int[3];

    private bool Held(MouseButton button, int slot)
    {
        bool down = Raylib.IsMouseButtonDown(button);
        var mouse = Raylib.GetMousePosition();
        bool overWindow = Raylib.IsWindowFocused() && (captured || mouse.X >= 0 && mouse.Y >= 0 && mouse.X < Raylib.GetScreenWidth() && mouse.Y < Raylib.GetScreenHeight());
        bool quickClick = !down && !wasHeld[slot] && overWindow && (pressesSincePoll[slot] > 0 || Raylib.IsMouseButtonReleased(button));
        wasHeld[slot] = down || quickClick;
        return down || quickClick;
    }

    private void Capture(bool want)
    {
        if (want == captured) return;
        captured = want;
        if (want) { Raylib.DisableCursor(); settleFrames = 2; }
        else Raylib.EnableCursor();
    }

    // Taking hold of the pointer moves it to the window's middle: that jump is the window's, not the
    // player's, and must not turn the view. While held, the position handed on moves only by the
    // mouse's own motion, and not at all on the frames the window is still settling the pointer.
    private Vector2 lastPosition;
    private int settleFrames;

    private Vector2 PointerPosition()
    {
        if (!captured) return lastPosition = Raylib.GetMousePosition();
        if (settleFrames > 0) { settleFrames--; return lastPosition; }
        return lastPosition += Raylib.GetMouseDelta();
    }

    private static GamepadState ReadGamepad()
    {
        if (!Raylib.IsGamepadAvailable(0)) return default;
        float Axis(GamepadAxis a) => Raylib.GetGamepadAxisMovement(0, a);
        bool Down(GamepadButton b) => Raylib.IsGamepadButtonDown(0, b);
        static Vector2 Dead(Vector2 v) => v.Length() < 0.12f ? Vector2.Zero : v;
        // Stick y grows downwards in raylib; the game's sticks point up for up.
        return new GamepadState(true,
            Dead(new Vector2(Axis(GamepadAxis.LeftX), -Axis(GamepadAxis.LeftY))),
            Dead(new Vector2(Axis(GamepadAxis.RightX), -Axis(GamepadAxis.RightY))),
            Math.Clamp((Axis(GamepadAxis.LeftTrigger) + 1f) * 0.5f, 0f, 1f),
            Math.Clamp((Axis(GamepadAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f),
            Down(GamepadButton.LeftTrigger1), Down(GamepadButton.RightTrigger1),
            Down(GamepadButton.RightFaceDown), Down(GamepadButton.RightFaceRight),
            Down(GamepadButton.MiddleRight), Down(GamepadButton.MiddleLeft),
            Down(GamepadButton.RightFaceUp), Down(GamepadButton.RightFaceLeft),
            Down(GamepadButton.LeftFaceUp), Down(GamepadButton.LeftFaceDown), Down(GamepadButton.LeftFaceLeft), Down(GamepadButton.LeftFaceRight));
    }
}
