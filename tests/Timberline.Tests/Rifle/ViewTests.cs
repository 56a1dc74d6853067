/*
 * Drives FPSController through a headless scene and checks how drag, recoil kick, sway and a
 * changed facing turn into a view direction. Fixture builds the hunter and steps one frame, so
 * each test begins with a started controller. A test then writes the controller's public fields,
 * steps the host and reads back the stored angles or the node's forward axis. The drag stays in
 * force until mouseDirection is written again.
 */
using System.Numerics;
using Timberline.Core.Hosting;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.Rifle;
using Timberline.Tests.Runtime;

namespace Timberline.Tests.Rifle;

public class ViewTests
{
    private static (HeadlessHost host, FPSController view) Fixture()
    {
        var host = new HeadlessHost(Fixtures.Catalog(("View", s =>
        {
            var n = s.CreateNode("Hunter");
            n.AddComponent<CharacterMotor>();
            n.AddComponent<FPSController>();
            var cam = n.CreateChild("Cam");
            cam.LocalPosition = new Vector3(0, 1.7f, 0);
            cam.AddComponent<ViewCamera>();
        }))).Load("View");
        host.Step();
        return (host, host.Scene!.FindObjectOfType<FPSController>()!);
    }

    /// <summary>
    /// Takes the pitch from the forward axis, because rotationY leaves the kick out. The arcsine of
    /// a unit vector's Y is its elevation, so 60 degrees gives Y = 0.866.
    /// </summary>
    private static float ShownPitch(FPSController v) => MathF.Asin(v.Node.Forward.Y) * 180f / MathF.PI;

    [Fact]
    public void PitchStopsAtSixtyAndTheKickIsAddedAfterTheClamp()
    {
        var (host, view) = Fixture();
        using var _ = host;
        // A drag up the screen (GUI y negative) raises the view.
        view.mouseDirection = new Vector2(0, -400);
        host.Run(60);
        Assert.Equal(60f, view.rotationY);
        Assert.Equal(60f, ShownPitch(view), 2);
        // The limit is reached before the kick is set, so anything above 60 can come only from the
        // kick.
        view.stunY = 10f;
        host.Step();
        Assert.Equal(60f, view.rotationY);
        Assert.True(ShownPitch(view) > 69f, $"kick should lift the view past the limit, got {ShownPitch(view)}");

        view.mouseDirection = new Vector2(0, 400);
        host.Run(120);
        Assert.Equal(-60f, view.rotationY);
    }

    [Fact]
    public void YawSnapsToZeroAtAFullTurn()
    {
        var (host, view) = Fixture();
        using var _ = host;
        // 359.5 + 4 passes 360 and gives 0, not the remainder 3.5. The last step reads exactly 4,
        // so the snap also clears the running value.
        view.rotationXtemp = 359.5f;
        view.mouseDirection = new Vector2(60, 0); // 60 * 4 / 60 = 4 degrees a frame
        host.Step();
        Assert.Equal(0f, view.rotationX);
        view.rotationXtemp = -359.5f;
        view.mouseDirection = new Vector2(-60, 0);
        host.Step();
        Assert.Equal(0f, view.rotationX);
        view.mouseDirection = new Vector2(60, 0);
        host.Step();
        Assert.Equal(4f, view.rotationX, 3);
        // Right is positive yaw: the view turns toward +x.
        Assert.True(view.Node.Forward.X > 0);
    }

    [Fact]
    public void StoppedClockFreezesTheDragButSwayAndKickStillStep()
    {
        var (host, view) = Fixture();
        using var _ = host;
        GameTime.TimeScale = 0f;
        view.mouseDirection = new Vector2(300, 300);
        view.stunY = 10f;
        host.Step();
        Assert.Equal(0f, view.rotationX);
        Assert.Equal(0f, view.rotationY);
        // One frame takes the kick from 10 to 9.5 although scaled time stands still.
        Assert.Equal(9.5f, view.stunY, 4);

        view.Noise = true;
        host.Run(30);
        Assert.NotEqual(0f, view.noisedeltaX + view.noisedeltaY);
        Assert.NotEqual(0f, view.rotationX + view.rotationY);
        // The sway is tiny next to the drag that was ignored.
        Assert.InRange(MathF.Abs(view.rotationX), 0f, 0.5f);
    }

    [Fact]
    public void HeldBreathFadesTheSway()
    {
        var (host, view) = Fixture();
        using var _ = host;
        view.breathHolderValtarget = 0f;
        host.Run(10);
        // Each frame keeps 0.9 of the distance to the target: from 1 toward 0, ten frames leave
        // about 0.349.
        Assert.Equal(MathF.Pow(0.9f, 10), view.breathHolderVal, 3);
        view.breathHolderValtarget = 1f;
        host.Run(60);
        Assert.True(view.breathHolderVal > 0.99f);
    }

    [Fact]
    public void AHunterPlacedAfterStartKeepsHisNewFacing()
    {
        var (host, view) = Fixture();
        using var _ = host;
        view.mouseDirection = new Vector2(60, 0);
        host.Run(5);
        view.mouseDirection = Vector2.Zero;
        // Five frames at 4 degrees have built up 20 degrees of yaw. The outside rotation must
        // replace that, not add to it, hence rotationX back at 0.
        view.Node.Rotation = Timberline.Core.Mathematics.MathX.Euler(0, 90, 0);
        host.Step();
        Assert.True(view.Node.Forward.X > 0.999f, $"forward {view.Node.Forward}");
        Assert.Equal(0f, view.rotationX);
    }
}
