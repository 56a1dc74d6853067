/*
 * Checks which trigger and collision callbacks reach a node, and how often, by letting bodies move
 * through small scenes. A test builds its scene through Host, hangs a ContactLog on the nodes of
 * interest, runs simulated time and counts the logged entries. The logs are not emptied between
 * runs, so a later count includes the earlier events.
 */
using System.Numerics;
using Timberline.Core.Physics;
using static Timberline.Tests.Physics.PhysicsFixture;

namespace Timberline.Tests.Physics;

public class EventTests
{
    [Fact]
    public void TriggerReportsEnterAndLeaveOnceEachForABodyPassingThrough()
    {
        using var host = Host(s =>
        {
            Box(s, "Zone", new Vector3(0, 0, 5), new Vector3(4, 4, 2), trigger: true).AddComponent<ContactLog>();
            var ball = s.CreateNode("Ball");
            ball.AddComponent<SphereCollider>(c => { c.Radius = 0.5f; c.MaterialName = "Flesh"; });
            ball.AddComponent<ContactLog>();
            // The zone spans z 4 to 6 and the ball has radius 0.5, so at 5 units a second it
            // touches at z 3.5 (0.7 s) and is clear at z 6.5 (1.3 s). The check after 1 s
            // therefore falls inside the zone.
            Body(ball, gravity: false).Velocity = new Vector3(0, 0, 5);
        });
        var zone = host.Scene!.Find("Zone")!.GetComponent<ContactLog>()!;
        var ball = host.Scene.Find("Ball")!.GetComponent<ContactLog>()!;
        host.RunSeconds(1f);
        Assert.Single(zone.Entered);
        Assert.Empty(zone.Left);
        Assert.Equal("Flesh", zone.Entered[0].MaterialName);
        host.RunSeconds(2f);
        Assert.Single(zone.Entered);
        Assert.Single(zone.Left);
        Assert.Single(ball.Entered);
        Assert.Single(ball.Left);
        Assert.Equal("Zone", ball.Entered[0].MaterialName);
        Assert.True(host.Scene.Find("Ball")!.Position.Z > 10f, "triggers do not block");
    }

    [Fact]
    public void StaticCollidersDoNotTriggerEachOther()
    {
        using var host = Host(s =>
        {
            // The two boxes overlap completely but neither has a PhysicsBody, so the trigger must
            // stay silent.
            Box(s, "Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true).AddComponent<ContactLog>();
            Box(s, "Rock", Vector3.Zero, Vector3.One);
        });
        host.RunSeconds(0.5f);
        Assert.Empty(host.Scene!.Find("Zone")!.GetComponent<ContactLog>()!.Entered);
    }

    [Fact]
    public void CollisionBeginFiresOncePerContactStartToBothNodes()
    {
        using var host = Host(s =>
        {
            MakeTerrain(s, new Vector3(-32, 0, -32), 64f, 17, (x, z) => 0f).Node.AddComponent<ContactLog>();
            // The crate covers x -0.2 to 0.8 and z -0.3 to 0.7, which straddles a grid point of
            // the 4-unit terrain cells. It lands on several triangles at once and must still log
            // one collision.
            var crate = Box(s, "Crate", new Vector3(0.3f, 3, 0.2f), Vector3.One);
            crate.AddComponent<ContactLog>();
            Body(crate);
        });
        var crateNode = host.Scene!.Find("Crate")!;
        var crate = crateNode.GetComponent<ContactLog>()!;
        var ground = Terrain.Active!.Node.GetComponent<ContactLog>()!;
        host.RunSeconds(3f);
        Assert.Single(crate.Collisions);
        Assert.Single(ground.Collisions);
        Assert.IsType<TerrainCollider>(crate.Collisions[0].Collider);
        Assert.Equal("Ground", crate.Collisions[0].Collider.MaterialName);
        Assert.Same(crateNode.GetComponent<PhysicsBody>(), ground.Collisions[0].Body);
        Assert.True(crate.Collisions[0].Normal.Y > 0.9f, $"normal {crate.Collisions[0].Normal}");
        Assert.True(crate.Collisions[0].RelativeVelocity.Length() > 3f);

        // Lifted and dropped again: a second contact start.
        crateNode.Position = new Vector3(0.3f, 3, 0.2f);
        host.RunSeconds(3f);
        Assert.Equal(2, crate.Collisions.Count);
        Assert.Equal(2, ground.Collisions.Count);
    }
}
