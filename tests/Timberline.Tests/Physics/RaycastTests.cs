/*
 * Checks what PhysicsQuery rays hit: order, range, layer masks, triggers, switched-off colliders,
 * the surface of each shape and colliders moved by code. Most scenes line shapes up along +Z and
 * cast from z 0, so an expected distance is simply the z of the front face. Queries run against
 * the active scene of the host that the test has just built, with no host passed in.
 */
using System.Numerics;
using Timberline.Core.Mathematics;
using Timberline.Core.Physics;
using Timberline.Core.Render;
using static Timberline.Tests.Physics.PhysicsFixture;

namespace Timberline.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// A set bit lets the ray hit that layer. The clear bits are 2, 4, 26, 27 and 29.
    /// </summary>
    private const uint BulletMask = 0xD3FFFFEB;

    [Fact]
    public void RaycastAllReturnsEveryColliderInARowNearestFirst()
    {
        using var host = Host(s =>
        {
            // Added out of order on purpose of the check: the result must be sorted by distance,
            // not by creation.
            Box(s, "Far", new Vector3(0, 0, 15), Vector3.One);
            Box(s, "Near", new Vector3(0, 0, 5), Vector3.One);
            Box(s, "Middle", new Vector3(0, 0, 10), Vector3.One);
        });
        var hits = PhysicsQuery.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f);
        Assert.Equal(new[] { "Near", "Middle", "Far" }, hits.Select(h => h.Node!.Name));
        // Each box is 1 deep, so its front face is 0.5 before its centre: 5 becomes 4.5.
        Assert.Equal(new[] { 4.5f, 9.5f, 14.5f }, hits.Select(h => MathF.Round(h.Distance, 4)));
        Assert.All(hits, h => Assert.True(Vector3.Distance(h.Normal, -Vector3.UnitZ) < 1e-4f));
        Assert.Equal(new Vector3(0, 0, 4.5f), hits[0].Point);

        // A 12-unit ray reaches the fronts at 4.5 and 9.5 but stops short of the one at 14.5.
        Assert.Equal(2, PhysicsQuery.RaycastAll(Vector3.Zero, Vector3.UnitZ, 12f).Length);
        Assert.True(PhysicsQuery.Raycast(Vector3.Zero, Vector3.UnitZ, out var nearest, 100f));
        Assert.Equal("Near", nearest.Node!.Name);
    }

    [Fact]
    public void BulletMaskSkipsLayersTwoFourTwentySixTwentySevenAndTwentyNine()
    {
        // The five masked layers come first and so stand nearest, at z 5 to 17. A mask that let
        // one through would change the first hit, which must be L0 at z 20.
        int[] layers = { 2, 4, 26, 27, 29, 0, 3, 31 };
        using var host = Host(s =>
        {
            for (int i = 0; i < layers.Length; i++) Box(s, $"L{layers[i]}", new Vector3(0, 0, 5 + 3 * i), Vector3.One, layers[i]);
        });
        var hits = PhysicsQuery.RaycastAll(Vector3.Zero, Vector3.UnitZ, 1000f, BulletMask);
        Assert.Equal(new[] { "L0", "L3", "L31" }, hits.Select(h => h.Node!.Name));
        Assert.True(PhysicsQuery.Raycast(Vector3.Zero, Vector3.UnitZ, out var first, 1000f, BulletMask));
        Assert.Equal("L0", first.Node!.Name);
        Assert.Equal(layers.Length, PhysicsQuery.RaycastAll(Vector3.Zero, Vector3.UnitZ, 1000f).Length);
    }

    [Fact]
    public void TriggersAreHitUnlessOnAnExcludedLayer()
    {
        using var host = Host(s =>
        {
            Box(s, "Zone", new Vector3(0, 0, 5), new Vector3(4, 4, 1), layer: 2, trigger: true);
            Box(s, "Wall", new Vector3(0, 0, 10), Vector3.One);
            // At x 3 the marker covers 2.5 to 3.5, clear of the zone that ends at x 2, so its ray
            // meets the marker alone. It is a trigger like the zone but on layer 0, which shows
            // that the layer decides and not the trigger flag.
            Box(s, "Marker", new Vector3(3, 0, 5), Vector3.One, layer: 0, trigger: true);
        });
        Assert.True(PhysicsQuery.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, BulletMask));
        Assert.Equal("Wall", hit.Node!.Name);
        Assert.True(PhysicsQuery.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f));
        Assert.Equal("Zone", hit.Node!.Name);
        Assert.True(PhysicsQuery.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, out hit, 100f, BulletMask));
        Assert.Equal("Marker", hit.Node!.Name);
    }

    [Fact]
    public void SwitchedOffCollidersAndNodesAreNotHit()
    {
        using var host = Host(s =>
        {
            Box(s, "Off", new Vector3(0, 0, 5), Vector3.One);
            Box(s, "Hidden", new Vector3(0, 0, 8), Vector3.One);
            Box(s, "Back", new Vector3(0, 0, 12), Vector3.One);
        });
        var scene = host.Scene!;
        // Only the collider is disabled here; the node stays active, so Find still returns it
        // further down.
        scene.Find("Off")!.GetComponent<BoxCollider>()!.Enabled = false;
        scene.Find("Hidden")!.SetActive(false);
        host.Step();
        Assert.Equal(new[] { "Back" }, PhysicsQuery.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f).Select(h => h.Node!.Name));

        // Find is not used for the inactive node. No step follows the switch back on, so the next
        // query must see both changes at once.
        scene.FindIncludingInactive("Hidden")!.SetActive(true);
        scene.Find("Off")!.GetComponent<BoxCollider>()!.Enabled = true;
        Assert.Equal(3, PhysicsQuery.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f).Length);
    }

    [Fact]
    public void EachShapeIsHitWhereItsSurfaceIs()
    {
        // The quad's diagonal runs from (-1, -1) to (1, 1). Casting at x 40.5 passes through the
        // first triangle rather than along the shared edge.
        var quad = new Mesh("Quad")
        {
            Positions = new[] { new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), new Vector3(-1, 1, 0) },
            Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            Indices = new[] { 0, 1, 2, 0, 2, 3 },
        }.Finish();
        using var host = Host(s =>
        {
            s.CreateNode("Sphere").AddComponent<SphereCollider>(c => c.Radius = 1f).Node.Position = new Vector3(0, 0, 10);
            var cap = s.CreateNode("Capsule");
            cap.Position = new Vector3(10, 0, 10);
            // Direction 0 lays the capsule along x. Its straight part reaches 1.5 either side of x
            // 10, so the ray at 11.4 meets the cylinder at 10 - 0.5 = 9.5; an upright capsule
            // would be missed.
            cap.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 4f; c.Direction = 0; });
            var turned = s.CreateNode("Turned");
            turned.Position = new Vector3(20, 0, 10);
            // Turned by 45 degrees, the unit box points an edge at the ray, half a diagonal
            // (0.707) in front of its centre.
            turned.Rotation = MathX.Euler(0, 45, 0);
            turned.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
            var scaled = s.CreateNode("Scaled");
            scaled.Position = new Vector3(30, 0, 10);
            scaled.LocalScale = new Vector3(1, 1, 4);
            // The node scale applies to the centre as well as the size: 0.25 * 4 moves the box
            // back by 1 and its half depth becomes 2, so the front is at 10 + 1 - 2 = 9.
            scaled.AddComponent<BoxCollider>(c => { c.Size = Vector3.One; c.Center = new Vector3(0, 0, 0.25f); });
            s.CreateNode("Mesh").AddComponent<MeshCollider>(c => c.Mesh = quad).Node.Position = new Vector3(40, 0, 10);
        });
        // (origin x, expected node, expected distance)
        var cases = new (float x, string name, float distance)[]
        {
            (0, "Sphere", 9f),
            (11.4f, "Capsule", 9.5f),
            (20, "Turned", 10f - MathF.Sqrt(0.5f)),
            (30, "Scaled", 10f - 2f + 1f),
            (40.5f, "Mesh", 10f),
        };
        // The shapes stand 10 units apart in x, so a ray can meet only the shape it is meant for.
        foreach (var (x, name, distance) in cases)
        {
            Assert.True(PhysicsQuery.Raycast(new Vector3(x, 0, 0), Vector3.UnitZ, out var hit, 100f), name);
            Assert.Equal(name, hit.Node!.Name);
            Assert.Equal(distance, hit.Distance, 3);
            Assert.True(hit.Normal.Z < -0.5f, $"{name} normal {hit.Normal}");
        }
        // Rays that start inside a shape do not hit it.
        Assert.False(PhysicsQuery.Raycast(new Vector3(0, 0, 10), Vector3.UnitZ, out _, 0.5f));
    }

    [Fact]
    public void CollidersMovedByCodeAreHitWhereTheyAreNow()
    {
        using var host = Host(s => Box(s, "Deer", new Vector3(0, 0, 10), Vector3.One));
        var deer = host.Scene!.Find("Deer")!;
        Assert.True(PhysicsQuery.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f));
        // No step runs between the move and the next rays, so the query itself has to pick up the
        // new position.
        deer.Position = new Vector3(5, 0, 10);
        Assert.False(PhysicsQuery.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f));
        Assert.True(PhysicsQuery.Raycast(new Vector3(5, 0, 0), Vector3.UnitZ, out var hit, 100f));
        Assert.Equal(9.5f, hit.Distance, 4);
    }
}
