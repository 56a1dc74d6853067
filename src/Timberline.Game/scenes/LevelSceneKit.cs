using System.Numerics;
using System.Reflection;
using Timberline.Core.Audio;
using Timberline.Core.Mathematics;
using Timberline.Core.Physics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Animals;
using Timberline.Game.Content;
using Timberline.Game.Level;
using Timberline.Game.Rifle;

namespace Timberline.Game.Scenes;

/// <summary>
/// What every level scene holds (hunter, mission controller, kill tally, health, cash, reward label,
/// light and sky) and the way an animal is put into a level: its model, its hit zones named after
/// it, its sound source and its controller.
/// </summary>
public static class LevelSceneKit
{
    /// <summary>Eye height of the hunter above the ground: his node, and so his markers, sit at the eye.</summary>
    public const float EyeHeight = HunterRig.EyeHeight;

    public sealed class Rig
    {
        public required SceneNode Hunter { get; init; }
        public required SceneNode LabelTemplate { get; init; }
        public required SceneNode Points { get; init; }
        public required SceneNode Animals { get; init; }
    }

    /// <summary>
    /// Builds the parts every level scene shares; the hunter starts standing at the given ground point.
    /// A level's set-up node must be created before this, so that it places the hunter before his
    /// view takes its starting rotation.
    /// </summary>
    public static Rig BuildCommon(Scene scene, Vector3 hunterAt, float hunterYaw)
    {
        var hunter = HunterRig.Build(scene, hunterAt, hunterYaw);
        MissionTestScene.AddMissionObjects(scene);
        ActionCameraRig.Build(scene);
        // A level started straight from the command line still gets the stored graphics choice,
        // and builds now what the start-up screens would have built (no stall at the first zoom or shot).
        Frontend.LookSettings.ApplyGraphics();
        ContentWarmup.WarmAll();
        return new Rig
        {
            Hunter = hunter,
            LabelTemplate = RewardLabel.CreateTemplate(),
            Points = scene.CreateNode("Points"),
            Animals = scene.CreateNode("Animals"),
        };
    }

    /// <summary>Sun, ambient light, fog and sky of a level.</summary>
    public static void Light(Scene scene, Vector3 sunEuler, Color sun, float intensity, Color ambient, Color fog, float fogDensity, SkyMaterial sky)
    {
        var node = scene.CreateNode("Directional Light");
        node.Rotation = MathX.Euler(sunEuler);
        node.AddComponent<Light>(l => { l.Color = sun; l.Intensity = intensity; });
        RenderSettings.AmbientLight = ambient;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = fog;
        RenderSettings.FogDensity = fogDensity;
        RenderSettings.Skybox = sky;
    }

    /// <summary>A point node (patrol, escape, marker) at ground height plus <paramref name="lift"/>.</summary>
    public static SceneNode Point(Scene scene, SceneNode parent, string name, float x, float z, float lift = 0f)
    {
        var n = scene.CreateNode(name, parent);
        n.Position = new Vector3(x, Ground(x, z) + lift, z);
        return n;
    }

    /// <summary>A hunter marker at eye height over (x, z), facing the point (fx, fz).</summary>
    public static SceneNode Marker(Scene scene, SceneNode parent, string name, float x, float z, float fx, float fz)
    {
        var n = Point(scene, parent, name, x, z, EyeHeight);
        n.Rotation = MathX.Euler(0, MathF.Atan2(fx - x, fz - z) * MathX.Rad2Deg, 0);
        return n;
    }

    private static LevelGround? ground;

    /// <summary>The ground the points and animals of the scene being built stand on.</summary>
    public static void UseGround(LevelGround? g) => ground = g;

    public static float Ground(float x, float z) => ground?.Height(x, z) ?? 0f;

    /// <summary>
    /// Puts an animal model named <paramref name="name"/> at (x, z) facing <paramref name="yaw"/>, with a
    /// sound source and hit zones: a body zone on its "Body" part, and for stags a head zone on its
    /// "Head" part. Each zone's collider node carries the animal's name, which is what the kill tests compare.
    /// </summary>
    public static SceneNode Animal(Scene scene, SceneNode parent, string name, Species species, float x, float z, float yaw, bool headZone)
    {
        var template = AnimalModels.Create(species);
        var model = scene.Instantiate(template, new Vector3(x, Ground(x, z), z), MathX.Euler(0, yaw, 0), parent);
        model.Name = name;
        model.AddComponent<SoundSource>();
        var size = ZoneSize(species);
        var body = model.Find("Body") ?? model;
        Zone<Hit_Body>(scene, body, name, size.body, Vector3.Zero);
        if (headZone && model.Find("Head") is { } head) Zone<Hit_Head>(scene, head, name, size.head, size.headCentre);
        return model;
    }

    private static void Zone<T>(Scene scene, SceneNode part, string name, Vector3 size, Vector3 centre) where T : Component, new()
    {
        var zone = scene.CreateNode(name, part);
        zone.LocalPosition = Vector3.Zero;
        zone.LocalRotation = Quaternion.Identity;
        var s = part.LossyScale;
        var inv = new Vector3(1f / MathF.Max(s.X, 1e-3f), 1f / MathF.Max(s.Y, 1e-3f), 1f / MathF.Max(s.Z, 1e-3f));
        zone.LocalScale = inv;
        zone.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = centre; c.MaterialName = "Flesh"; });
        zone.AddComponent<T>();
    }

    /// <summary>
    /// Body box (metres, about the body part), and head box (about the head part, reaching forward
    /// over the muzzle) of each species, a little inside the model's silhouette: a shot that only
    /// grazes the outline misses.
    /// </summary>
    private static (Vector3 body, Vector3 head, Vector3 headCentre) ZoneSize(Species species) => species switch
    {
        Species.Stag => (new Vector3(0.48f, 0.64f, 1.5f), new Vector3(0.24f, 0.26f, 0.52f), new Vector3(0, -0.05f, 0.14f)),
        // A rabbit has no head zone: its body box covers the head too, and is a little larger than the
        // animal, which is a few pixels wide at 50 m through the first rifle's scope.
        Species.Rabbit => (new Vector3(0.3f, 0.38f, 0.6f), new Vector3(0.1f, 0.1f, 0.13f), new Vector3(0, 0, 0.03f)),
        Species.Boar => (new Vector3(0.48f, 0.64f, 1.25f), new Vector3(0.32f, 0.32f, 0.5f), new Vector3(0, -0.06f, 0.12f)),
        Species.Wolf => (new Vector3(0.29f, 0.36f, 0.98f), new Vector3(0.2f, 0.2f, 0.38f), new Vector3(0, 0, 0.1f)),
        _ => (new Vector3(0.5f), new Vector3(0.2f), Vector3.Zero),
    };

    /// <summary>Adds a patrolling controller with its four points laid out around the animal's place.</summary>
    public static T Patrol<T>(Scene scene, Rig rig, SceneNode model, SceneNode controllerNode, (float x, float z)[] route) where T : PatrolAnimal, new()
    {
        var c = controllerNode.AddComponent<T>();
        c.myTransform = model;
        c.player = rig.Hunter;
        c.deathsound = GameSounds.Get(DeathSound(model.Name));
        var pts = new SceneNode[4];
        for (int i = 0; i < 4; i++) pts[i] = Point(scene, rig.Points, $"{model.Name}_target{i + 1}", route[i].x, route[i].z);
        c.starttarget = pts[0]; c.target2 = pts[1]; c.target3 = pts[2]; c.target4 = pts[3];
        if (c is StagBase stag)
        {
            stag.bodyhit = model.GetComponentInChildren<Hit_Body>(true);
            stag.headhit = model.GetComponentInChildren<Hit_Head>(true);
            stag.labelobject = rig.LabelTemplate;
        }
        return c;
    }

    /// <summary>The three escape points of a fleeing stag.</summary>
    public static void Escape(Scene scene, Rig rig, FleeingStag stag, (float x, float z)[] route)
    {
        var name = stag.myTransform?.Name ?? stag.Node.Name;
        stag.runpoint1 = Point(scene, rig.Points, $"{name}_run1", route[0].x, route[0].z);
        stag.runpoint2 = Point(scene, rig.Points, $"{name}_run2", route[1].x, route[1].z);
        stag.runpoint3 = Point(scene, rig.Points, $"{name}_run3", route[2].x, route[2].z);
    }

    /// <summary>A square patrol of half-size <paramref name="r"/> around (x, z), turned by <paramref name="turn"/> degrees.</summary>
    public static (float x, float z)[] Square(float x, float z, float r, float turn = 0f)
    {
        var pts = new (float, float)[4];
        for (int i = 0; i < 4; i++)
        {
            float a = (turn + 45f + 90f * i) * MathX.Deg2Rad;
            pts[i] = (x + MathF.Sin(a) * r * 1.414f, z + MathF.Cos(a) * r * 1.414f);
        }
        return pts;
    }

    /// <summary>The death call of an animal, by the family its name starts with.</summary>
    public static string DeathSound(string animalName) =>
        animalName.StartsWith("Stag", StringComparison.OrdinalIgnoreCase) ? "death_stag"
        : animalName.StartsWith("Rabbit", StringComparison.OrdinalIgnoreCase) ? "death_rabbit"
        : animalName.StartsWith("boar", StringComparison.OrdinalIgnoreCase) ? "death_boar"
        : animalName.StartsWith("wolf", StringComparison.OrdinalIgnoreCase) ? "death_wolf"
        : "death";

    /// <summary>Sets the spawner's node fields from the scene's nodes of the same names, as the scene editor would.</summary>
    public static void WireByName(Component target, Scene scene)
    {
        foreach (var f in target.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.FieldType != typeof(SceneNode)) continue;
            var node = scene.FindIncludingInactive(f.Name);
            if (node is not null) f.SetValue(target, node);
        }
    }

    /// <summary>The animal's own body and head zones.</summary>
    public static void Zones(SceneNode model, out Hit_Body? body, out Hit_Head? head)
    {
        body = model.GetComponentInChildren<Hit_Body>(true);
        head = model.GetComponentInChildren<Hit_Head>(true);
    }
}

/// <summary>
/// A level's own ground until the shared scenery lands: a height field shaped by a function, drawn
/// as one mesh coloured by height and slope, with tree clumps kept out of the hunter's sight lines.
/// </summary>
public sealed class LevelGround
{
    public required Terrain Terrain { get; init; }

    /// <summary>World height at (x, z), exactly as the terrain samples it.</summary>
    public float Height(float x, float z) => Terrain.SampleHeight(x, z);

    public static LevelGround Build(Scene scene, float size, int resolution, Func<float, float, float> shape, Color low, Color high, Color steep)
    {
        var node = scene.CreateNode("Terrain");
        node.Position = new Vector3(-size / 2, 0, -size / 2);
        var heights = new float[resolution * resolution];
        float cell = size / (resolution - 1);
        for (int z = 0; z < resolution; z++)
            for (int x = 0; x < resolution; x++)
                heights[z * resolution + x] = shape(-size / 2 + x * cell, -size / 2 + z * cell);
        var terrain = node.AddComponent<Terrain>(t => { t.Size = size; t.Resolution = resolution; t.Heights = heights; });
        node.AddComponent<MeshRenderer>(r => { r.Mesh = GroundMesh(terrain, low, high, steep); r.Material = new Material("ground") { DoubleSided = true }; });
        return new LevelGround { Terrain = terrain };
    }

    private static Mesh GroundMesh(Terrain t, Color low, Color high, Color steep)
    {
        int n = t.Resolution;
        float cell = t.CellSize;
        var pos = new Vector3[n * n]; var nrm = new Vector3[n * n]; var col = new uint[n * n];
        float min = t.Heights.Min(), max = t.Heights.Max();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int i = z * n + x;
                float h = t.Heights[i];
                pos[i] = new Vector3(x * cell, h, z * cell);
                var wx = t.Node.Position.X + x * cell; var wz = t.Node.Position.Z + z * cell;
                var normal = t.SampleNormal(wx, wz);
                nrm[i] = normal;
                float k = max > min ? (h - min) / (max - min) : 0f;
                var c = Color.Lerp(low, high, k);
                c = Color.Lerp(c, steep, Math.Clamp((1f - normal.Y) * 4f, 0f, 1f));
                // A little per-vertex variation keeps the meadow from looking flat-shaded.
                float v = 0.94f + 0.06f * MathF.Sin(x * 12.9898f + z * 78.233f);
                col[i] = (c * v).WithAlpha(1f).ToRgba32();
            }
        var idx = new int[(n - 1) * (n - 1) * 6];
        int k2 = 0;
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                // Same diagonal as the height sampling, (0,0) to (1,1); left-handed winding seen from above.
                idx[k2++] = a; idx[k2++] = d; idx[k2++] = b;
                idx[k2++] = a; idx[k2++] = c; idx[k2++] = d;
            }
        return new Mesh("level-ground") { Positions = pos, Normals = nrm, Colors = col, Indices = idx }.Finish();
    }

    /// <summary>
    /// Scatters trees over the ground (seeded), skipping spots within <paramref name="clearance"/> of any
    /// sight line and any spot the filter refuses.
    /// </summary>
    public void Trees(Scene scene, int seed, int count, float extent, IReadOnlyList<(Vector3 from, Vector3 to)> sightLines, float clearance, Func<float, float, bool> allowed, Color foliage)
    {
        var rnd = new Timberline.Core.Diagnostics.SeededRandom(seed);
        var instances = new List<Matrix4x4>();
        for (int tries = 0; tries < count * 4 && instances.Count < count; tries++)
        {
            float x = rnd.Range(-extent, extent), z = rnd.Range(-extent, extent);
            if (!allowed(x, z)) continue;
            var p = new Vector2(x, z);
            bool blocks = false;
            foreach (var (from, to) in sightLines)
                if (DistanceToSegment(p, new Vector2(from.X, from.Z), new Vector2(to.X, to.Z)) < clearance) { blocks = true; break; }
            if (blocks) continue;
            float s = rnd.Range(0.8f, 1.5f);
            instances.Add(Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(rnd.Range(0f, 6.28f)) * Matrix4x4.CreateTranslation(x, Height(x, z) - 0.2f, z));
        }
        var node = scene.CreateNode("Trees");
        node.AddComponent<InstancedRenderer>(r => { r.Mesh = PineMesh(foliage); r.Material = new Material("trees") { WindSway = 0.3f, DoubleSided = true }; r.Instances = instances; });
    }

    /// <summary>Distance on the ground plane from (x, z) to the segment a-b.</summary>
    public static float SegmentDistance(float x, float z, float ax, float az, float bx, float bz) =>
        DistanceToSegment(new Vector2(x, z), new Vector2(ax, az), new Vector2(bx, bz));

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static Mesh? pine;

    /// <summary>A low-poly pine: a trunk and three stacked cones.</summary>
    private static Mesh PineMesh(Color foliage)
    {
        if (pine is not null) return pine;
        var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var col = new List<uint>();
        void Cone(float y0, float y1, float r, Color c, int sides = 7)
        {
            for (int i = 0; i < sides; i++)
            {
                float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
                var p0 = new Vector3(MathF.Sin(a0) * r, y0, MathF.Cos(a0) * r);
                var p1 = new Vector3(MathF.Sin(a1) * r, y0, MathF.Cos(a1) * r);
                var top = new Vector3(0, y1, 0);
                var n = Vector3.Normalize(Vector3.Cross(p1 - p0, top - p0));
                if (n.Y < 0) n = -n;
                pos.Add(p0); pos.Add(top); pos.Add(p1);
                for (int k = 0; k < 3; k++) { nrm.Add(n); col.Add(c.ToRgba32()); }
            }
        }
        Cone(0, 3.5f, 0.35f, Color.Hex("#5b4330"), 5);
        Cone(2.0f, 7f, 2.6f, foliage);
        Cone(4.5f, 9f, 2.0f, foliage * 1.08f);
        Cone(6.5f, 11f, 1.4f, foliage * 1.15f);
        pine = new Mesh("pine") { Positions = pos.ToArray(), Normals = nrm.ToArray(), Colors = col.ToArray() }.Finish();
        return pine;
    }
}
