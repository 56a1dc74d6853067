/*
 * Checks keyboard and gamepad focus on a column of three buttons drawn by a test component. Make
 * loads the scene and steps one frame, so the buttons have been drawn once before any key arrives.
 * Keys go through host.PressKey and pad states through an IInputSource that the host asks for each
 * frame. Results are read from the static Gui state and from the click counter of each button.
 */
using Timberline.Core.Gui;
using Timberline.Core.Hosting;
using Timberline.Core.Input;
using Timberline.Core.Scenes;

namespace Timberline.Tests.Runtime;

/// <summary>Every GUI screen answers the keyboard and the pad: the arrows and Tab move a visible focus, Enter (or A) presses.</summary>
public class GuiFocusTests
{
    private sealed class ThreeButtons : Component
    {
        public readonly int[] Clicks = new int[3];
        protected override void OnGUI()
        {
            // The loop order sets the focus index: B0, B1 and B2 are 0, 1 and 2, at y = 100, 180
            // and 260.
            for (int i = 0; i < 3; i++)
                if (Gui.Button(new ScreenRect(100, 100 + 80 * i, 200, 60), "B" + i)) Clicks[i]++;
        }
    }

    private sealed class Pad(Func<int, GamepadState> state) : IInputSource
    {
        public InputFrame NextInput(int frame) { var f = new InputFrame(); f.Gamepad = state(frame); return f; }
    }

    private static (HeadlessHost, ThreeButtons) Make(IInputSource? source = null)
    {
        ThreeButtons? b = null;
        var host = new HeadlessHost(Fixtures.Catalog(("A", s => b = s.CreateNode("ui").AddComponent<ThreeButtons>())), 1024, 768);
        host.InputSource = source;
        host.Load("A");
        host.Step();
        return (host, b!);
    }

    /// <summary>
    /// The first key only reveals the focus, so n forward keys end on (n - 1) modulo 3: four Rights
    /// give 0, 1, 2, 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Down }, 0)]                       // the first key shows the focus on the first button
    [InlineData(new[] { Key.Down, Key.Down }, 1)]
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab }, 2)]
    [InlineData(new[] { Key.Down, Key.Up }, 2)]                // up from the first wraps to the last
    [InlineData(new[] { Key.Right, Key.Right, Key.Right, Key.Right }, 0)]
    public void ArrowsAndTabMoveTheFocusAndEnterPresses(Key[] keys, int pressed)
    {
        var (host, b) = Make();
        using (host)
        {
            foreach (var k in keys) host.PressKey(k);
            Assert.Equal(pressed, Gui.FocusedButton);
            host.PressKey(Key.Enter);
            Assert.Equal(1, b.Clicks[pressed]);
            // The sum catches a press that also reached another button.
            Assert.Equal(1, b.Clicks.Sum());
            Assert.Contains(Gui.Commands, c => c.Kind == GuiCommandKind.Rect && c.Tint == Gui.FocusColor);
        }
    }

    [Fact]
    public void ThePointerHidesTheFocusAndEnterThenPressesNothing()
    {
        var (host, b) = Make();
        using (host)
        {
            host.PressKey(Key.Down);
            // The point lies outside all three buttons, so moving the pointer is enough to drop
            // the focus to -1, with no click involved.
            host.MouseAt(600, 600);
            host.Step();
            Assert.Equal(-1, Gui.FocusedButton);
            host.PressKey(Key.Enter);
            Assert.Equal(0, b.Clicks.Sum());
        }
    }

    [Fact]
    public void ThePadsDpadMovesAndAPresses()
    {
        // The neutral frames between 10 and 14 release the d-pad, so the second press counts as a
        // new one. Frame 10 shows the focus on button 0, frame 14 moves it to 1 and frame 20
        // presses it.
        var (host, b) = Make(new Pad(f => f switch
        {
            10 or 14 => new GamepadState { Connected = true, DpadDown = true },
            20 => new GamepadState { Connected = true, South = true },
            _ => new GamepadState { Connected = true },
        }));
        using (host)
        {
            host.Run(25);
            Assert.Equal(1, b.Clicks[1]);
            Assert.Equal(1, b.Clicks.Sum());
        }
    }
}
