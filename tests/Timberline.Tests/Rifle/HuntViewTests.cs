/*
 * Plays the opening of a desktop hunt from the briefing screen with scripted input and checks the
 * scope, the fire control and the pointer capture. Start prepares preferences and the chosen
 * level, then loads the scene; each test then runs a set number of frames and reads the result.
 * Script lines begin with the frame they act on, so the frame counts passed to Run must be read
 * against them.
 */
using System.Text.Json.Nodes;
using Timberline.Core.Hosting;
using Timberline.Core.Input;
using Timberline.Core.Prefs;
using Timberline.Game;
using Timberline.Game.Controls;
using Timberline.Game.Frontend;
using Timberline.Game.Hud;
using Timberline.Game.Level;
using Timberline.Game.Progress;
using Timberline.Game.Rifle;
using Timberline.Tests.Support;

namespace Timberline.Tests.Rifle;

/// <summary>A desktop hunt as a player starts it: START, then the scope at once, the window holding the pointer.</summary>
public class HuntViewTests
{
    /// <summary>
    /// The order matters: the empty preference store goes in first, and the rifle, level flag,
    /// briefing and script must all be set before Load, so that the scene starts up with them. The
    /// caller owns the host and disposes of it.
    /// </summary>
    private static HeadlessHost Start(string scene, string flag, string script)
    {
        PrefStore.Use(new MemoryPrefBackend());
        var host = new HeadlessHost(GameSetup.Install(), seed: 1, rethrow: true);
        PrefStore.SetInt("Gun", 1);
        PrefStore.SetInt(flag, 1);
        CareerBrief.HandOver(LevelTable.ByFlag(flag)!);
        host.Script = InputScript.Parse(script, "hunt");
        host.Load(scene);
        return host;
    }

    [Theory]
    [InlineData(31)]   // the frame START is released (pressed in the GUI pass, after the controls' step)
    [InlineData(32)]
    public void TheScopeAnswersAtOnceAfterStartAndShowsTheNearestWolfLargeEnough(int zFrame)
    {
        // START at (250, 580) of the briefing's 1024 x 728 reference (pressed at 30, released at 31); then Z.
        using var host = Start("Level4", "Wolflevel1", $"30 tap 312 637\n{zFrame} key Z");
        // Frame 34 is only two or three frames after the Z key, so a scope that answered late
        // would fail here.
        host.Run(34);
        var gun = host.Scene!.FindObjectOfType<GunHanddle>()!.CurrentGun!;
        Assert.True(gun.Zooming, "Z right after START was ignored");
        Assert.True(GameInput.CursorCaptured, "the hunt does not hold the pointer");
        host.Run(60);
        var view = new ViewDump().Build()!.AsObject();
        Assert.Equal(10.0, view["magnification"]!.GetValue<double>(), 1);
        Assert.True(view["nearest"]!["heightPixels"]!.GetValue<double>() >= SightGauge.MinimumPixels, view.ToJsonString());
    }

    [Fact]
    public void TappingStartAgainWhileTheBriefingClosesFiresNothing()
    {
        // The repeated taps hit the spot where START was, while the briefing may be gone already;
        // none may reach the fire control.
        using var host = Start("Level4", "Wolflevel1", "30 tap 312 637\n32 tap 312 637\n34 tap 312 637");
        host.Run(80);
        Assert.False(FPSInputController.firestatus);
        // The round is still chambered, which shows that no shot went off at any time in the 80
        // frames, not just in the last one.
        Assert.Equal(1, host.Scene!.FindObjectOfType<GunHanddle>()!.CurrentGun!.AmmoIn);
    }

    [Fact]
    public void PausingLetsThePointerGo()
    {
        using var host = Start("Level4", "Wolflevel1", "30 tap 312 637\n80 key Escape");
        // Frame 70 comes before Escape at 80 and shows that the pointer was held; the next 20
        // frames pass the key.
        host.Run(70);
        Assert.True(GameInput.CursorCaptured);
        host.Run(20);
        Assert.True(GUI_Controller.pause);
        Assert.False(GameInput.CursorCaptured);
    }
}
