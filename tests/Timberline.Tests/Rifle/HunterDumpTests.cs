/*
 * Sets a known view direction on the hunter, runs one frame and checks that the state dump reports
 * it along with the position and rifle.
 */
using System.Numerics;
using Timberline.Core.Hosting;

namespace Timberline.Tests.Rifle;

public class HunterDumpTests
{
    [Fact]
    public void DumpShowsWhereTheHunterStandsAndLooks()
    {
        using var r = new RangeHost(rifle: 1);
        // Clears look input so that the step does not turn the view away from the angles set
        // below.
        r.View.mouseDirection = Vector2.Zero;
        r.View.rotationXtemp = 30f; // turned right
        r.View.rotationYtemp = 10f; // looking up
        r.Host.Step();
        var hunter = StateDump.Build()["hunter"]!;
        Assert.Equal(30.0, (double)hunter["yaw"]!, 1);
        Assert.Equal(10.0, (double)hunter["pitch"]!, 1);
        var p = hunter["position"]!.AsArray();
        Assert.Equal(r.View.Node.Position.Y, (float)(double)p[1]!, 2);
        // The dump's index counts from zero, so rifle 1 appears as 0.
        Assert.Equal(0, (int)hunter["rifle"]!["index"]!);
    }
}
