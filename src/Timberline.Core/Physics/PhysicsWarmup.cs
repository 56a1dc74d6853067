using System.Numerics;
using Timberline.Core.Scenes;

namespace Timberline.Core.Physics;

/// <summary>
/// The first body that falls, lands or is hit in a process runs a good deal of the physics engine's code
/// for the first time (tens of milliseconds of compilation): a hitch at the first shot. A level load
/// calls this once to run those paths in a throwaway world of its own.
/// </summary>
public static class PhysicsWarmup
{
    private static bool done;

    public static void Run()
    {
        if (done) return;
        done = true;
        var keepTerrain = Terrain.Active;
        try
        {
            var scene = new Scene("physics warm-up", -1);
            var ground = new SceneNode("ground");
            const int res = 9;
            var heights = new float[res * res];
            for (int i = 0; i < heights.Length; i++) heights[i] = (i * 7 % 5) * 0.3f;
            ground.AddComponent<Terrain>(t => { t.Size = 32f; t.Resolution = res; t.Heights = heights; });
            scene.AddRoot(ground);
            var post = new SceneNode("post") { LocalPosition = new Vector3(16, 1, 16) };
            post.AddComponent<BoxCollider>(b => b.Size = new Vector3(1, 2, 1));
            scene.AddRoot(post);
            var zone = new SceneNode("zone") { LocalPosition = new Vector3(8, 2, 8) };
            zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(6, 6, 6); b.IsTrigger = true; });
            scene.AddRoot(zone);
            Collider[] shapes = [new SphereCollider { Radius = 0.2f }, new BoxCollider { Size = new Vector3(0.3f) }, new CapsuleCollider { Radius = 0.2f, Height = 0.8f }];
            for (int i = 0; i < shapes.Length; i++)
            {
                var n = new SceneNode($"body{i}") { LocalPosition = new Vector3(8 + i, 4, 8 + i) };
                n.AddComponent(shapes[i]);
                n.AddComponent<PhysicsBody>(b => { b.Mass = 0.05f; b.Velocity = new Vector3(0.5f, -2f, 0.3f); });
                scene.AddRoot(n);
            }
            for (int s = 0; s < 60; s++) scene.Physics.Step(0.02f);
            scene.Physics.Raycast(new Vector3(0, 10, 0), Vector3.Normalize(new Vector3(1, -0.3f, 1)), out _, 100f, PhysicsQuery.AllLayers);
            scene.Physics.RaycastAll(new Vector3(0, 2, 16), Vector3.UnitX, 50f, PhysicsQuery.AllLayers);
            scene.Unload();
        }
        catch (Exception ex)
        {
            // A warm-up that fails costs only the hitch it was meant to save.
            Diagnostics.Log.Line($"Physics warm-up skipped: {ex.Message}");
        }
        finally
        {
            Terrain.Active = keepTerrain;
        }
    }
}
