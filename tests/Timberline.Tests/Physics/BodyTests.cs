/*
 * Runs small scenes through the physics simulation and checks where bodies come to rest, how
 * forces change their speed and whether a run can be repeated. The helpers from PhysicsFixture
 * build the terrain, boxes and bodies inside a scene callback, and the test then steps the host
 * or, when the step length matters, calls Physics.Step itself. Expected values come from simple
 * mechanics, with a tolerance where contacts settle.
 */
using System.Numerics;
using Timberline.Core.Diagnostics;
using Timberline.Core.Physics;
using Timberline.Core.Scenes;
using static Timberline.Tests.Physics.PhysicsFixture;

namespace Timberline.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void BodyDroppedFromTwentyUnitsLandsOnTheTerrainAndRests()
    {
        using var host = Host(s =>
        {
            var terrain = MakeTerrain(s, new Vector3(-64, 1, -64), 128f, 33, (x, z) => 0.02f * x);
            var crate = Box(s, "Crate", new Vector3(3, 0, 2), Vector3.One);
            // The height can be sampled only once the terrain exists, so the crate gets its real
            // place here, with its centre 20 units above the ground.
            crate.Position = new Vector3(3, terrain.SampleHeight(3, 2) + 20f, 2);
            Body(crate, mass: 5f);
        });
        var crate = host.Scene!.Find("Crate")!;
        float ground = Terrain.Active!.SampleHeight(3, 2);
        host.RunSeconds(1f);
        // At ordinary earth gravity a body falls about 4.9 units in its first second, so the crate
        // should still be some 15 units up; a body that jumped to the ground would fail here.
        Assert.True(crate.Position.Y > ground + 5f, "still falling after one second");
        host.RunSeconds(5f);
        var body = crate.GetComponent<PhysicsBody>()!;
        // A unit box rests with its centre half a unit above the ground; the range leaves room for
        // the slope and for contact settling.
        Assert.InRange(crate.Position.Y - ground, 0.4f, 0.65f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        Assert.True(host.Scene!.Physics.TerrainCellCount is > 0 and <= 16);
    }

    [Fact]
    public void KinematicBodyStaysWhereItIsPutAndCarriesWhatFallsOnIt()
    {
        using var host = Host(s =>
        {
            Body(Box(s, "Platform", new Vector3(0, 0, 0), new Vector3(4, 1, 4)), kinematic: true);
            Body(Box(s, "Crate", new Vector3(0, 5, 0), Vector3.One));
        });
        host.RunSeconds(3f);
        Assert.Equal(Vector3.Zero, host.Scene!.Find("Platform")!.Position);
        // Half the platform's height plus half the crate's puts the crate's centre at 1.
        Assert.Equal(1f, host.Scene.Find("Crate")!.Position.Y, 1);
        // Raised by code a little each frame, it lifts the crate.
        for (int i = 0; i < 50; i++) { host.Scene.Find("Platform")!.Position += new Vector3(0, 0.04f, 0); host.Step(); }
        // The 50 moves of 0.04 raise the platform by 2 in all. The extra second lets the crate
        // settle before its centre is expected at 2 + 1 = 3.
        host.RunSeconds(1f);
        Assert.Equal(2f, host.Scene.Find("Platform")!.Position.Y, 4);
        Assert.Equal(3f, host.Scene.Find("Crate")!.Position.Y, 1);
    }

    [Theory]
    [InlineData(ForceMode.Force, 2f, 10f, 0.1f)]          // F / m * dt
    [InlineData(ForceMode.Acceleration, 2f, 10f, 0.2f)]   // a * dt
    [InlineData(ForceMode.Impulse, 2f, 10f, 5f)]          // J / m
    [InlineData(ForceMode.VelocityChange, 2f, 10f, 10f)]
    [InlineData(ForceMode.Impulse, 8f, 10f, 1.25f)]
    public void ForcesAndImpulsesChangeVelocityAsTheMassSays(ForceMode mode, float mass, float amount, float expected)
    {
        // Gravity is off and the puck touches nothing, so its speed along X comes from the added
        // force alone.
        using var host = Host(s => Body(Box(s, "Puck", new Vector3(0, 10, 0), Vector3.One), mass, gravity: false));
        var body = host.Scene!.Find("Puck")!.GetComponent<PhysicsBody>()!;
        host.Step();
        body.AddForce(new Vector3(amount, 0, 0), mode);
        // Impulse and VelocityChange show in the velocity at once; Force and Acceleration act only
        // during the next step.
        if (mode is ForceMode.Impulse or ForceMode.VelocityChange) Assert.Equal(expected, body.Velocity.X, 4);
        // With a step of 0.02, a Force of 10 on a mass of 2 gives 10 / 2 * 0.02 = 0.1.
        host.Scene.Physics.Step(0.02f);
        Assert.Equal(expected, body.Velocity.X, 3);
        // A second step without a new call must leave the speed as it is, which proves that a
        // force lasts for one step only.
        host.Scene.Physics.Step(0.02f);
        Assert.Equal(expected, body.Velocity.X, 3);
    }

    [Fact]
    public void SteadyForceAcceleratesOverTime()
    {
        using var host = Host(s => Body(Box(s, "Puck", new Vector3(0, 10, 0), Vector3.One), mass: 4f, gravity: false));
        var body = host.Scene!.Find("Puck")!.GetComponent<PhysicsBody>()!;
        // The force is added again before each step because it does not carry over. 8 / 4 gives an
        // acceleration of 2, and 50 steps of 0.02 make one second, so the speed ends at 2 and the
        // distance near 0.5 * 2 * 1 = 1.
        for (int i = 0; i < 50; i++) { body.AddForce(new Vector3(0, 0, 8f)); host.Scene.Physics.Step(0.02f); }
        Assert.Equal(2f, body.Velocity.Z, 2);
        Assert.Equal(1f, body.Node.Position.Z, 1);
    }

    [Fact]
    public void BodyAddedAtRunTimeFallsWithItsColliders()
    {
        using var host = Host(s =>
        {
            Box(s, "Ground", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50));
            var bird = s.CreateNode("Bird");
            bird.Position = new Vector3(0, 10, 0);
            // The collider sits on a child, and Bird itself has none, so the body added later has
            // to gather colliders from below its node.
            bird.CreateChild("Wing").AddComponent<SphereCollider>(c => c.Radius = 0.25f);
        });
        var bird = host.Scene!.Find("Bird")!;
        host.RunSeconds(0.5f);
        // A collider without a body does not fall, so the bird is still exactly where it was put.
        Assert.Equal(10f, bird.Position.Y);
        Body(bird, mass: 0.5f);
        host.RunSeconds(4f);
        // The ground's top is at 0 and the sphere's radius is 0.25, so that is the resting height.
        Assert.Equal(0.25f, bird.Position.Y, 1);
        Assert.True(PhysicsQuery.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f));
        // The hit names the node that holds the collider, while its body is the one on the parent.
        Assert.Equal("Wing", hit.Node!.Name);
        Assert.Same(bird.GetComponent<PhysicsBody>(), hit.Body);
    }

    [Fact]
    public void ABrokenBodyIsTakenOutWithALogLineAndTheRestGoOn()
    {
        var catalog = new SceneCatalog().Add("Fixture", s =>
        {
            Box(s, "Ground", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50));
            // A position that is not a number cannot be simulated, so this body has to be removed
            // without disturbing the crate beside it.
            Body(Box(s, "Lost", new Vector3(float.NaN, 3, 0), Vector3.One));
            Body(Box(s, "Crate", new Vector3(2, 3, 0), Vector3.One));
        });
        using var host = new Timberline.Core.Hosting.HeadlessHost(catalog, rethrow: false);
        host.Load("Fixture");
        host.RunSeconds(2f);
        Assert.Contains(Log.Lines, l => l.Contains("'Lost' was taken out of the simulation"));
        Assert.Equal(0.5f, host.Scene!.Find("Crate")!.Position.Y, 1);
    }

    [Fact]
    public void SameSceneTwiceGivesTheSamePositions()
    {
        // Builds and runs the whole scene from nothing. The random places, turns and masses are
        // drawn while the scene is built, so the same seed gives both runs the same start.
        static List<Vector3> Run()
        {
            using var host = Host(s =>
            {
                MakeTerrain(s, new Vector3(-32, 0, -32), 64f, 17, (x, z) => MathF.Sin(x * 0.2f) + MathF.Cos(z * 0.3f));
                for (int i = 0; i < 12; i++)
                {
                    var n = Box(s, $"B{i}", new Vector3(Rng.Range(-3f, 3f), 6f + i * 1.2f, Rng.Range(-3f, 3f)), new Vector3(0.6f, 0.4f, 0.8f));
                    n.Rotation = Quaternion.CreateFromYawPitchRoll(Rng.Range(0f, 3f), Rng.Range(0f, 3f), 0);
                    Body(n, mass: Rng.Range(0.5f, 3f));
                }
            }, seed: 42);
            host.RunSeconds(4f);
            return host.Scene!.FindObjectsOfType<PhysicsBody>().Select(b => b.Node.Position).ToList();
        }
        var first = Run();
        var second = Run();
        // Positions are compared exactly, without a tolerance, so even a rounding difference
        // between the runs fails.
        Assert.Equal(first, second);
        // The boxes start at a height of 6 or more, so one below 4 proves that they fell and that
        // the match is not between two scenes that never moved.
        Assert.Contains(first, p => p.Y < 4f);
    }
}
