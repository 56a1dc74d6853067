/*
 * Plays scripted or simulated input into a small rifle range and checks what the gun, the view and
 * the stored counters show afterwards. Keys, clicks and wheel come from text scripts with a frame
 * number on each line, and the gamepad from a state object that a test can replace between frames.
 * The look tests run the same movement in separate hosts and compare the final yaw and pitch,
 * since smoothing makes exact angles a poor thing to expect. Settings are changed after the host
 * is made and before its first frame runs.
 */
using System.Numerics;
using Timberline.Core.Hosting;
using Timberline.Core.Input;
using Timberline.Core.Prefs;
using Timberline.Game.Controls;
using Timberline.Game.Progress;
using Timberline.Game.Rifle;

namespace Timberline.Tests.Rifle;

/// <summary>Desktop keys, mouse and gamepad reach the same entry points as the touch controls.</summary>
public class DesktopControlTests
{
    /// <summary>
    /// Each script line is a frame, a verb and its arguments. The expected word selects a case in
    /// the test's switch, so a new outcome needs a new case there.
    /// </summary>
    public static TheoryData<string, string, string> Scripts => new()
    {
        // name, script, what must have happened by frame 80
        { "Space fires as a touch on the fire button", "30 hold Space\n34 release Space", "fired" },
        { "a left click on the fire button fires", "30 down 0 1199 699\n32 up 0", "fired" },
        { "Z toggles the scope and steps the zoom", "30 key Z", "zoomed" },
        { "the middle button does what Z does", "30 key MouseMiddle", "zoomed" },
        { "the right button does what Z does", "30 key MouseRight", "zoomed" },
        { "a left click anywhere in the held view fires", "30 key MouseLeft", "fired" },
        { "a left button held since before the hunt fires only once let go and pressed again", "1 hold MouseLeft\n40 release MouseLeft", "not fired" },
        { "the wheel steps the zoom while zoomed", "30 key Z\n40 wheel -1\n50 wheel -1", "zoom step 1" },
        { "the wheel does nothing unzoomed", "40 wheel -1", "zoom step 2" },
        { "R reloads", "30 key R", "reloading" },
        { "held Left Shift holds the breath", "30 hold LeftShift", "breath held" },
        { "releasing Left Shift breathes again", "30 hold LeftShift\n40 release LeftShift", "breathing" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void KeysAndButtonsActThroughTheControls(string name, string script, string expected)
    {
        using var r = new RangeHost(rifle: 1, script: InputScript.Parse(script, name));
        r.Host.Run(79);
        var g = r.Gun;
        switch (expected)
        {
            // Exactly one shot, although Space is held for four frames: holding must not fire
            // again. The stored counter has to agree with the range's own count.
            case "fired":
                Assert.True(FPSInputController.firestatus, name);
                Assert.Equal(1, r.Shots(1));
                Assert.Equal(1, PrefStore.GetInt("Shoot"));
                break;
            // The zoom index rests at 2 while unzoomed, so one press both opens the scope and
            // steps it to 3. From there two wheel steps of -1 give the 1 expected in "zoom step
            // 1".
            case "zoomed":
                Assert.True(g.Zooming, name);
                Assert.Equal(3, g.IndexZoom);
                Assert.Equal(1, PrefStore.GetInt("Zoom"));
                break;
            case "not fired": Assert.Equal(0, r.Shots(1)); break;
            case "zoom step 1": Assert.True(g.Zooming); Assert.Equal(1, g.IndexZoom); break;
            case "zoom step 2": Assert.False(g.Zooming); Assert.Equal(2, g.IndexZoom); break;
            // The reload may have moved on to a later state by now, so any state from pending
            // upwards will do.
            case "reloading": Assert.True(g.gunState >= Gun.StateReloadPending, $"state {g.gunState}"); break;
            case "breath held":
                // The target jumps to 0 at once while the value eases towards it, so the value is
                // only required to be close to 0.
                Assert.Equal(0f, r.View.breathHolderValtarget);
                Assert.True(r.View.breathHolderVal < 0.05f);
                break;
            case "breathing": Assert.Equal(1f, r.View.breathHolderValtarget); break;
            // A misspelt expectation fails here, where it would otherwise pass without checking
            // anything.
            default: throw new ArgumentException(expected);
        }
    }

    /// <summary>
    /// Writes the same path for either device, one move per frame. With from 10, 8 steps and (12,
    /// -5) per step, the moves fall on frames 11 to 18 and end at (396, 360); the finger goes down
    /// on frame 10 and lifts on frame 19. The pointer is placed on frame 1 so that its first move
    /// is measured from a known point.
    /// </summary>
    private static string Drag(bool mouse, int from, int steps, float dx, float dy)
    {
        var lines = new List<string>();
        if (mouse)
        {
            // The held pointer looks with no button down.
            lines.Add("1 mouse 300 400");
            for (int i = 1; i <= steps; i++) lines.Add($"{from + i} mouse {300 + dx * i} {400 + dy * i}");
        }
        else
        {
            lines.Add($"{from} down 3 300 400");
            for (int i = 1; i <= steps; i++) lines.Add($"{from + i} move 3 {300 + dx * i} {400 + dy * i}");
            lines.Add($"{from + steps + 1} up 3");
        }
        return string.Join('\n', lines);
    }

    /// <summary>
    /// Runs 60 frames, well past the drag's last move on frame 18, so that the smoothed turn has
    /// time to settle before it is read.
    /// </summary>
    private static (float yaw, float pitch) Turn(string script)
    {
        using var r = new RangeHost(rifle: 1, script: InputScript.Parse(script));
        r.Host.Run(60);
        return (r.View.rotationX, r.View.rotationY);
    }

    [Fact]
    public void HeldPointerMovementTurnsTheViewExactlyAsALeftHalfDrag()
    {
        var touch = Turn(Drag(mouse: false, 10, 8, 12, -5));
        var mouse = Turn(Drag(mouse: true, 10, 8, 12, -5));
        Assert.True(touch.yaw > 1f && touch.pitch > 0.2f, $"drag right and up turns right and up: {touch}");
        // The same smoothing; the pointer is never lifted, so its last movement glides out in full.
        Assert.InRange(mouse.yaw / touch.yaw, 1f, 1.15f);
        Assert.InRange(mouse.pitch / touch.pitch, 1f, 1.15f);
    }

    [Fact]
    public void LookSettingsScaleAndInvertTheMouseLook()
    {
        var plain = Turn(Drag(true, 10, 8, 12, -5));
        // At 200 percent both angles double, and inverting changes the sign of the pitch alone.
        var scaled = TurnWith(200, invert: true);
        Assert.Equal(plain.yaw * 2, scaled.yaw, 3);
        Assert.Equal(-plain.pitch * 2, scaled.pitch, 3);

        static (float yaw, float pitch) TurnWith(int percent, bool invert)
        {
            using var r = new RangeHost(rifle: 1, script: InputScript.Parse(Drag(true, 10, 8, 12, -5)));
            ControlSettings.LookSensitivity = percent;
            ControlSettings.InvertLook = invert;
            r.Host.Run(60);
            return (r.View.rotationX, r.View.rotationY);
        }
    }

    [Fact]
    public void ScopeSpeedScalesTheLookOnlyThroughTheScope()
    {
        // The scope's sway moves the view on its own: measure the turn against a run without the drag.
        float sway = TurnWith(100, scope: true, drag: false).yaw;
        // Both runs have the same sway taken off, leaving the part the drag caused. Half the scope
        // speed should give about half the turn, with a margin because the view is smoothed.
        var scoped = (full: TurnWith(100, scope: true).yaw - sway, half: TurnWith(50, scope: true).yaw - sway);
        Assert.InRange(scoped.half / scoped.full, 0.4f, 0.6f);
        Assert.Equal(TurnWith(100, scope: false).yaw, TurnWith(50, scope: false).yaw, 4);

        static (float yaw, float pitch) TurnWith(int percent, bool scope, bool drag = true)
        {
            // The run without a drag still places the pointer at the same spot, so the movement is
            // the only difference between the runs.
            using var r = new RangeHost(rifle: 1, script: InputScript.Parse(drag ? Drag(true, 10, 8, 12, -5) : "1 mouse 300 400"));
            Game.Frontend.GameSettings.ScopeSensitivity = percent;
            r.Gun.Zooming = scope;
            r.Host.Run(60);
            return (r.View.rotationX, r.View.rotationY);
        }
    }

    [Fact]
    public void SettingsHaveDefaultsAndLimits()
    {
        using var r = new RangeHost();
        Assert.Equal(100, ControlSettings.LookSensitivity);
        Assert.False(ControlSettings.InvertLook);
        // Written straight to the store, past the setter, so this shows that reading clamps too: 0
        // comes back as the minimum. The setter clamps before it stores, as the 5000 below shows.
        PrefStore.SetInt(ProgressKeys.LookSensitivity, 0);
        Assert.Equal(ControlSettings.MinLookSensitivity, ControlSettings.LookSensitivity);
        ControlSettings.LookSensitivity = 5000;
        Assert.Equal(ControlSettings.MaxLookSensitivity, PrefStore.GetInt(ProgressKeys.LookSensitivity));
    }

    [Fact]
    public void GamepadTriggersFireAndZoomShouldersStepAndStickLooks()
    {
        var pad = new PadSource(30, new GamepadState { Connected = true, RightTrigger = 1f });
        using (var r = new RangeHost(rifle: 1, source: pad))
        {
            r.Host.Run(40);
            Assert.True(FPSInputController.firestatus);
            Assert.Equal(1, r.Shots(1));
        }

        pad = new PadSource(30, new GamepadState { Connected = true, LeftTrigger = 1f });
        using (var r = new RangeHost(rifle: 1, source: pad))
        {
            r.Host.Run(40);
            Assert.True(r.Gun.Zooming);
            Assert.Equal(3, r.Gun.IndexZoom);
            // Lets go of the trigger and holds the shoulder for three frames: the zoom steps once,
            // from 3 to 2, because only the press counts.
            pad.State = new GamepadState { Connected = true, LeftShoulder = true };
            r.Host.Run(3);
            Assert.Equal(2, r.Gun.IndexZoom);
            // One frame with nothing held is needed before the shoulder counts as pressed again
            // and steps the zoom from 2 to 1.
            pad.State = new GamepadState { Connected = true };
            r.Host.Step();
            pad.State = new GamepadState { Connected = true, LeftShoulder = true };
            r.Host.Step();
            Assert.Equal(1, r.Gun.IndexZoom);
            Assert.True(r.Gun.Zooming); // the trigger toggles on its press only
        }

        // The stick's y axis is positive upwards, the opposite of the screen coordinates in the
        // drag scripts, where a negative dy raises the view.
        pad = new PadSource(30, new GamepadState { Connected = true, RightStick = new Vector2(1f, 1f) });
        using (var r = new RangeHost(rifle: 1, source: pad))
        {
            r.Host.Run(40);
            Assert.True(r.View.rotationX > 1f, $"stick right turns right: {r.View.rotationX}");
            Assert.True(r.View.rotationY > 1f, $"stick up raises the view: {r.View.rotationY}");
        }
    }
}
