/*
 * Times ray casts, physics steps and animal posing in one scene built in code. Setup loads that
 * scene through a headless host, which runs Build to make the terrain, animals and crates and to
 * fill the lists of bodies and players, and then works out the rays. The benchmarks share this
 * state and need Setup to have finished. The ray benchmarks just query the physics world, while
 * the step benchmark moves the crates and so has them put back before each iteration.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Timberline.Core.Animation;
using Timberline.Core.Diagnostics;
using Timberline.Core.Hosting;
using Timberline.Core.Mathematics;
using Timberline.Core.Physics;
using Timberline.Core.Scenes;

namespace Timberline.Bench;

/// <summary>
/// Long rays over a 512 m terrain with 50 animals' colliders, a physics step with 40 bodies
/// falling onto the terrain, and one frame of 40 animals' poses.
/// Run: dotnet run -c Release --project bench/Timberline.Bench -- --filter '*PhysicsBench*'
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PhysicsBench
{
    private const int Rays = 1000;
    private const int StepsPerIteration = 200;
    /// <summary>
    /// A layer number, not a mask: a ray that should meet the animals needs bit 9 set, 1u &lt;&lt;
    /// 9 = 512.
    /// </summary>
    private const int AnimalLayer = 9;

    private HeadlessHost host = null!;
    private PhysicsWorld physics = null!;
    private Vector3[] origins = null!, directions = null!;
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<Vector3> bodyStarts = new();
    private readonly List<ClipPlayer> players = new();
    private int hits;

    [GlobalSetup]
    public void Setup()
    {
        var catalog = new SceneCatalog().Add("Bench", Build);
        host = new HeadlessHost(catalog, rethrow: false);
        host.Load("Bench");
        host.Run(3);
        physics = host.Scene!.Physics;

        // Rays from head height near the terrain's edge across it, a little up or down, 2,000 units long.
        var terrain = host.Scene.FindObjectOfType<Terrain>()!;
        // Seeding again after the scene is built keeps the rays' random numbers the same even if
        // Build draws more or fewer.
        Rng.Seed(7);
        origins = new Vector3[Rays];
        directions = new Vector3[Rays];
        for (int i = 0; i < Rays; i++)
        {
            // The terrain spans -256 to 256 on both axes, so limits of 250 keep starts and targets
            // 6 units inside it, where SampleHeight has ground to read.
            float x = Rng.Range(-250f, 250f), z = -250f;
            origins[i] = new Vector3(x, terrain.SampleHeight(x, z) + 1.7f, z);
            var target = new Vector3(Rng.Range(-250f, 250f), 0, 250f);
            // Y waits until X and Z are drawn because the ground height depends on both. An offset
            // of -3 puts the target under the surface, 6 puts it well above.
            target.Y = terrain.SampleHeight(target.X, target.Z) + Rng.Range(-3f, 6f);
            // Unit length makes the 2000f limit of the casts a distance in scene units.
            directions[i] = Vector3.Normalize(target - origins[i]);
        }
        foreach (var p in players) p.Play("Walk");
    }

    private void Build(Scene s)
    {
        var t = s.CreateNode("Terrain");
        t.Position = new Vector3(-256, 0, -256);
        // 257 samples a side give 256 cells of 2 units over the 512 size. Rows run along z, so the
        // sample at x = 3, z = 2 has index 2 * 257 + 3 = 517.
        const int res = 257;
        var h = new float[res * res];
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
                h[z * res + x] = 6f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f) + 2f * MathF.Sin(x * 0.21f + z * 0.17f);
        t.AddComponent<Terrain>(c => { c.Size = 512f; c.Resolution = res; c.Heights = h; });

        // The order of draws fixes the layout: each animal takes x, z and heading, and the crates
        // draw afterwards, so an extra draw for one animal moves all that follows.
        Rng.Seed(3);
        var walk = WalkClip();
        for (int i = 0; i < 50; i++)
        {
            var animal = s.CreateNode($"Animal{i}");
            animal.Layer = AnimalLayer;
            animal.Position = new Vector3(Rng.Range(-200f, 200f), 1f, Rng.Range(-200f, 200f));
            animal.Rotation = MathX.Euler(0, Rng.Range(0f, 360f), 0);
            animal.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.6f, 0.8f, 1.6f); c.Center = new Vector3(0, 1.1f, 0); });
            var head = animal.CreateChild("Head");
            head.Layer = AnimalLayer;
            head.LocalPosition = new Vector3(0, 1.6f, 0.9f);
            head.AddComponent<SphereCollider>(c => c.Radius = 0.2f);
            var neck = animal.CreateChild("Neck");
            neck.Layer = AnimalLayer;
            neck.LocalPosition = new Vector3(0, 1.4f, 0.7f);
            neck.AddComponent<CapsuleCollider>(c => { c.Radius = 0.12f; c.Height = 0.6f; c.Direction = 2; });
            var legs = animal.CreateChild("Legs");
            legs.Layer = AnimalLayer;
            legs.LocalPosition = new Vector3(0, 0.4f, 0);
            legs.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 0.8f, 1.4f));
            // All 50 animals have colliders for the rays, but just the first 40 get a model to
            // pose.
            if (i < 40) players.Add(Model(animal, walk));
        }

        // Eight columns and five rows, 10 units apart, at heights of 18 to 20. Crate 13 is in
        // column 5, row 1, so it starts near x = 10, z = -10 at height 19, before the random shift
        // of up to 2.
        for (int i = 0; i < 40; i++)
        {
            var n = s.CreateNode($"Crate{i}");
            // Spread on a rough grid, off the terrain's grid lines as real drops are.
            var start = new Vector3(-40f + (i % 8) * 10f + Rng.Range(-2f, 2f), 18f + i % 3, -20f + (i / 8) * 10f + Rng.Range(-2f, 2f));
            n.Position = start;
            if (i % 2 == 0) n.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 0.3f, 0.7f));
            else n.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
            // bodies and bodyStarts are filled in step, since DropBodies pairs them by index.
            bodies.Add(n.AddComponent<PhysicsBody>(b => b.Mass = 2f));
            bodyStarts.Add(start);
        }
    }

    /// <summary>An animal's model: twelve parts under a root with a ClipPlayer.</summary>
    private static ClipPlayer Model(SceneNode animal, AnimationClip walk)
    {
        var root = animal.CreateChild("Model");
        var body = root.CreateChild("Body");
        body.CreateChild("Neck").CreateChild("Head").CreateChild("Jaw");
        body.CreateChild("Tail");
        // These names appear again in WalkClip's list of parts, so a rename has to be made in both
        // places.
        foreach (var leg in new[] { "LegFL", "LegFR", "LegBL", "LegBR" }) body.CreateChild(leg).CreateChild(leg + "Low");
        var player = root.AddComponent<ClipPlayer>();
        player.AddClip(walk);
        // The first three tracks are Body, Neck and Head, so this depends on the order of parts in
        // WalkClip.
        player.AddClip(new AnimationClip("Idle", 2f, ClipWrap.Loop, walk.Tracks.Take(3).ToArray()));
        return player;
    }

    private static AnimationClip WalkClip()
    {
        var parts = new[] { "Body", "Neck", "Head", "Jaw", "Tail", "LegFL", "LegFR", "LegBL", "LegBR", "LegFLLow", "LegFRLow", "LegBLLow", "LegBRLow" };
        var tracks = new List<ClipTrack>();
        for (int p = 0; p < parts.Length; p++)
        {
            var times = new float[9];
            var rots = new Quaternion[9];
            for (int k = 0; k < 9; k++)
            {
                // Nine keys 0.125 apart run from 0 to 1, the clip's length. The sine makes one
                // full turn by k = 8, so the last rotation equals the first and the loop does not
                // jump; adding p shifts each part's swing by one radian from the part before.
                times[k] = k * 0.125f;
                rots[k] = MathX.Euler(25f * MathF.Sin(k * MathF.PI / 4f + p), 0, 0);
            }
            tracks.Add(new ClipTrack(parts[p], times, rots, p == 0 ? times.Select(tt => new Vector3(0, 0.05f * MathF.Sin(tt * 12f), 0)).ToArray() : null));
        }
        return new AnimationClip("Walk", 1f, ClipWrap.Loop, tracks);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// The reported time is per ray, not per call. The mask has bits 2, 4, 26, 27 and 29 clear, and
    /// bits 0 and 9 set for terrain and animals. Returning the count keeps the casts from being
    /// optimised away.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Rays)]
    public int LongRayNearest()
    {
        int n = 0;
        for (int i = 0; i < Rays; i++)
            if (physics.Raycast(origins[i], directions[i], out _, 2000f, 0xD3FFFFEB)) n++;
        hits = n;
        return n;
    }

    /// <summary>
    /// Adds up every hit along each ray, so the result can exceed the number of rays.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Rays)]
    public int LongRayAll()
    {
        int n = 0;
        for (int i = 0; i < Rays; i++) n += physics.RaycastAll(origins[i], directions[i], 2000f, 0xD3FFFFEB).Length;
        return n;
    }

    /// <summary>The same rays against the terrain alone (layer 0) and the animals alone, to see where the time goes.</summary>
    [Benchmark(OperationsPerInvoke = Rays)]
    public int LongRayTerrainOnly()
    {
        int n = 0;
        for (int i = 0; i < Rays; i++)
            if (physics.Raycast(origins[i], directions[i], out _, 2000f, 1u)) n++;
        return n;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int LongRayAnimalsOnly()
    {
        int n = 0;
        for (int i = 0; i < Rays; i++)
            if (physics.Raycast(origins[i], directions[i], out _, 2000f, 1u << AnimalLayer)) n++;
        return n;
    }

    /// <summary>
    /// Position, rotation and both velocities must all be reset, or an iteration would start from
    /// crates already at rest on the ground. The step at the end is outside the measured time.
    /// </summary>
    [IterationSetup(Target = nameof(StepWith40Bodies))]
    public void DropBodies()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].Node.Position = bodyStarts[i];
            bodies[i].Node.Rotation = Quaternion.Identity;
            bodies[i].Velocity = Vector3.Zero;
            bodies[i].AngularVelocity = Vector3.Zero;
        }
        physics.Step(0.02f);
    }

    /// <summary>Four seconds of 40 bodies falling 18 m, landing and settling, per invocation of 200 steps.</summary>
    [Benchmark(OperationsPerInvoke = StepsPerIteration)]
    [InvocationCount(1)]
    public void StepWith40Bodies()
    {
        for (int i = 0; i < StepsPerIteration; i++) physics.Step(0.02f);
    }

    /// <summary>
    /// Has no operation count, so the time is for all 40 models together.
    /// </summary>
    [Benchmark]
    public void Pose40Animals()
    {
        for (int i = 0; i < players.Count; i++) players[i].Evaluate(1f / 60f);
    }

    public int Hits => hits;
}
