/*
 * Checks that a collider on a child node follows when only its parent is moved. One ray looks for
 * the box at the new place, and a second makes sure nothing is left at the old one.
 */
using System.Numerics;
using Timberline.Core.Hosting;
using Timberline.Core.Physics;
using Timberline.Tests.Runtime;

namespace Timberline.Tests.Physics;

public class MovedColliderTests
{
    [Fact]
    public void RaysFindAColliderWhoseParentNodeMoved()
    {
        using var host = new HeadlessHost(Fixtures.Catalog(("A", s =>
        {
            var animal = s.CreateNode("animal");
            var body = animal.CreateChild("Body");
            body.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
        })));
        host.Load("A");
        host.Run(2);
        var animal = host.Scene!.Find("animal")!;
        animal.Position = new Vector3(10, 0, 0);
        host.Run(1);
        // The box front lies at z -0.5, well within the 20-unit ray from z -5.
        Assert.True(PhysicsQuery.Raycast(new Vector3(10, 0, -5), Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Body", hit.Node!.Name);
        Assert.False(PhysicsQuery.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _, 20f));
    }
}
