/*
 * Builds the small scenes the physics tests share: a host with one loaded scene, a terrain from a
 * height function, named boxes and bodies. ContactLog is the observer that tests attach to a node
 * to read back its callbacks.
 */
using System.Numerics;
using Timberline.Core.Hosting;
using Timberline.Core.Physics;
using Timberline.Core.Scenes;

namespace Timberline.Tests.Physics;

/// <summary>A one-scene catalog built by the test, and small scene pieces.</summary>
internal static class PhysicsFixture
{
    /// <summary>
    /// The scene is loaded before the host is returned, so a test can look up nodes at once. The
    /// caller owns the host and disposes it.
    /// </summary>
    public static HeadlessHost Host(Action<Scene> build, int seed = 1)
    {
        var catalog = new SceneCatalog().Add("Fixture", build);
        var host = new HeadlessHost(catalog, seed: seed);
        host.Load("Fixture");
        return host;
    }

    /// <summary>A terrain whose heights come from <paramref name="height"/>(x, z) at the grid points.</summary>
    public static Terrain MakeTerrain(Scene s, Vector3 origin, float size, int resolution, Func<float, float, float> height)
    {
        var node = s.CreateNode("Terrain");
        node.Position = origin;
        // A side of n points has n - 1 cells: 17 points over 64 units give cells of 4. The
        // resolution must be at least 2, or this divides by zero.
        float cell = size / (resolution - 1);
        var h = new float[resolution * resolution];
        for (int z = 0; z < resolution; z++)
            for (int x = 0; x < resolution; x++)
                h[z * resolution + x] = height(x * cell, z * cell);
        return node.AddComponent<Terrain>(t => { t.Size = size; t.Resolution = resolution; t.Heights = h; });
    }

    /// <summary>
    /// The material name repeats the node name, so a logged collider can be told apart by its
    /// MaterialName.
    /// </summary>
    public static SceneNode Box(Scene s, string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var n = s.CreateNode(name);
        n.Position = position;
        n.Layer = layer;
        n.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = trigger; b.MaterialName = name; });
        return n;
    }

    /// <summary>
    /// Adds no collider; the node needs its own to touch anything.
    /// </summary>
    public static PhysicsBody Body(SceneNode n, float mass = 1f, bool gravity = true, bool kinematic = false) =>
        n.AddComponent<PhysicsBody>(b => { b.Mass = mass; b.UseGravity = gravity; b.IsKinematic = kinematic; });
}

/// <summary>Counts the contact and trigger callbacks its node receives.</summary>
internal sealed class ContactLog : Component
{
    /// <summary>
    /// Entries are appended in the order the callbacks arrive.
    /// </summary>
    public readonly List<Collision> Collisions = new();
    public readonly List<Collider> Entered = new();
    public readonly List<Collider> Left = new();

    protected override void OnCollisionEnter(Collision collision) => Collisions.Add(collision);
    protected override void OnTriggerEnter(Collider other) => Entered.Add(other);
    protected override void OnTriggerExit(Collider other) => Left.Add(other);
}
