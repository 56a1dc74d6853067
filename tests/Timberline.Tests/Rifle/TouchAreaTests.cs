using System.Numerics;
using Timberline.Core.Gui;
using Timberline.Core.Hosting;
using Timberline.Game.Controls;
using Timberline.Tests.Runtime;

namespace Timberline.Tests.Rifle;

public class TouchAreaTests
{
    // Window pixels are top-left; the area is in touch pixels (bottom-left). GUI positions equal window pixels.
    private static HeadlessHost Host() => new HeadlessHost(Fixtures.Catalog(("Empty", _ => { }))).Load("Empty");

    private static TouchScreenVal LeftHalf() => new(new ScreenRect(0, 0, 640, 800));

    [Fact]
    public void StoppedFingerGlidesByHalvingThenLiftStops()
    {
        using var host = Host();
        var area = LeftHalf();
        host.Down(0, 100, 400); host.Step();
        Assert.Equal(Vector2.Zero, area.OnDragDirection(true));
        host.Move(0, 140, 380); host.Step();
        Assert.Equal(new Vector2(40, -20), area.OnDragDirection(true));
        // The finger rests: each frame gives half of the step before.
        var seen = new List<Vector2>();
        for (int i = 0; i < 3; i++) { host.Step(); seen.Add(area.OnDragDirection(true)); }
        Assert.Equal(new[] { new Vector2(20, -10), new Vector2(10, -5), new Vector2(5, -2.5f) }, seen);
        host.Up(0); host.Step(); host.Step();
        Assert.Equal(Vector2.Zero, area.OnDragDirection(true));
    }

    [Fact]
    public void TwoCallsInOneFrameGiveTheFullThenTheHalfMovement()
    {
        using var host = Host();
        var area = LeftHalf();
        host.Down(0, 100, 400); host.Step(); area.OnDragDirection(true);
        host.Move(0, 180, 400); host.Step();
        Assert.Equal(new Vector2(80, 0), area.OnDragDirection(true));
        Assert.Equal(new Vector2(40, 0), area.OnDragDirection(true));
        // Without smoothing the position does not move.
        Assert.Equal(new Vector2(20, 0), area.OnDragDirection(false));
        Assert.Equal(new Vector2(20, 0), area.OnDragDirection(false));
    }

    [Fact]
    public void TwoFingersShareOnePairOfPositions()
    {
        using var host = Host();
        var area = LeftHalf();
        host.Down(0, 100, 400); host.Down(1, 300, 400); host.Step();
        area.OnDragDirection(true);
        // Finger 1 began last, so both positions sit on it; finger 0's move is measured from there.
        Assert.Equal(new Vector2(300, 400), area.controllerPositionTemp);
        host.Move(0, 110, 400); host.Move(1, 320, 400); host.Step();
        // Finger 0: 110 - 300 = -190, temp moves to 205; finger 1: 320 - 205 = 115.
        Assert.Equal(new Vector2(115, 0), area.OnDragDirection(true));
        Assert.Equal(new Vector2(262.5f, 400), area.controllerPositionTemp);
    }

    [Fact]
    public void EdgeTouchIsInsideAndOutsideTouchesChangeNothing()
    {
        using var host = Host();
        var area = LeftHalf();
        // x = 640 is the area's right edge; window y 0 is touch y 800, the top edge.
        host.Down(0, 640, 0); host.Step();
        Assert.True(area.OnTouchPress());
        area.OnDragDirection(true);
        Assert.Equal(new Vector2(640, 0), area.controllerPositionNext);
        host.Up(0); host.Step(); host.Step();

        var before = (area.controllerPositionTemp, area.controllerPositionNext);
        host.Down(2, 641, 300); host.Step();
        host.Move(2, 700, 300); host.Step();
        Assert.False(area.OnTouchPress());
        Assert.Equal(Vector2.Zero, area.OnDragDirection(true));
        Assert.Equal(Vector2.Zero, area.OnTouchDirection(true));
        Assert.Equal(before, (area.controllerPositionTemp, area.controllerPositionNext));
    }

    [Fact]
    public void TouchDirectionIsNormalisedWithYUp()
    {
        using var host = Host();
        var area = LeftHalf();
        host.Down(0, 100, 400); host.Step(); area.OnTouchDirection(false);
        host.Move(0, 100, 300); host.Step();
        // Up the screen is +y here.
        Assert.Equal(new Vector2(0, 1), area.OnTouchDirection(false));
        Assert.False(area.OnTouchPress()); // a moving finger is not a press
    }
}
