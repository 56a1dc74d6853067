using System.Numerics;
using Timberline.Core.Audio;
using Timberline.Core.Diagnostics;
using Timberline.Core.Mathematics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Animals;
using Timberline.Game.Content;
using Timberline.Game.Content.Meshes;
using Timberline.Game.Content.Scenery;
using Timberline.Game.Level;
using static Timberline.Game.Scenes.LevelSceneKit;

namespace Timberline.Game.Scenes;

/// <summary>
/// What the environment scenes ("Level1", "Level2", "Level3", "Level6") share: their landscape built
/// to a plan of stands, paths and sight lines, the scenery groups a level switches, moonlight, the
/// night-vision filter, and the ways their animals are put in.
/// </summary>
public static class EnvironmentKit
{
    /// <summary>Colours of a scene's own scenery groups (on top of the landscape's vegetation).</summary>
    public sealed record SceneryColours(Color Low, Color High, Color Steep, Color Foliage, Color Trunk, Color Rock, Color? Snow = null);

    public static readonly SceneryColours NightForest = new(Color.Hex("#4f6e3c"), Color.Hex("#6b7f45"), Color.Hex("#5e5848"), Color.Hex("#2a4a30"), Color.Hex("#4a3828"), Color.Hex("#7a7a72"));
    public static readonly SceneryColours Wetland = new(Color.Hex("#4d7430"), Color.Hex("#6f8c40"), Color.Hex("#6a5a40"), Color.Hex("#3c6a26"), Color.Hex("#5a4430"), Color.Hex("#8a8676"));

    public static SkyMaterial NightSky(string name) =>
        new(name) { Zenith = Color.Hex("#070d1c"), Horizon = Color.Hex("#27344e"), Ground = Color.Hex("#10141a"), Stars = 1f, Moon = true, Clouds = 0.1f };

    /// <summary>
    /// A pale moon that lights the night once the main light is off. The renderer lights by the first
    /// active sun it meets, so it must come after the main light in the scene.
    /// </summary>
    public static SceneNode Moonlight(Scene scene, Vector3 euler, float intensity = 0.55f)
    {
        var node = scene.CreateNode("Moonlight");
        node.Rotation = MathX.Euler(euler);
        node.AddComponent<Light>(l => { l.Color = Color.Hex("#9fb4e0"); l.Intensity = intensity; });
        return node;
    }

    /// <summary>The night-vision filter on the hunter's main camera, on or off as the scene stores it.</summary>
    public static NightVision NightVisionOn(SceneNode hunter, bool enabled, float gain)
    {
        var cam = hunter.Find("Main Camera") ?? hunter;
        var nv = cam.AddComponent<NightVision>(n => { n.luminence = new Color(0.2f, gain, 0.2f, 1f); n.noiseFactor = 0.05f; });
        nv.Enabled = enabled;
        return nv;
    }

    /// <summary>Sight lines from every stand to every place an animal uses.</summary>
    public static List<(Vector3, Vector3)> Lines(IEnumerable<Vector2> stands, IEnumerable<Vector3> places)
    {
        var list = new List<(Vector3, Vector3)>();
        var ps = places.ToList();
        foreach (var s in stands)
            foreach (var p in ps) list.Add((new Vector3(s.X, 0, s.Y), new Vector3(p.X, 0, p.Z)));
        return list;
    }

    /// <summary>
    /// Scatters copies of <paramref name="mesh"/> (seeded) under <paramref name="parent"/>, away from every
    /// sight line by <paramref name="clearance"/> and wherever <paramref name="allowed"/> agrees.
    /// </summary>
    public static SceneNode Scatter(Scene scene, LevelGround ground, SceneNode? parent, string name, Mesh mesh, int seed, int count, float extent,
        IReadOnlyList<(Vector3 from, Vector3 to)> lines, float clearance, Func<float, float, bool> allowed, float minScale = 0.8f, float maxScale = 1.5f, float sway = 0.3f)
    {
        var rnd = new SeededRandom(seed);
        var instances = new List<Matrix4x4>();
        for (int tries = 0; tries < count * 5 && instances.Count < count; tries++)
        {
            float x = rnd.Range(-extent, extent), z = rnd.Range(-extent, extent);
            if (!allowed(x, z)) continue;
            bool blocks = false;
            foreach (var (from, to) in lines)
                if (LevelGround.SegmentDistance(x, z, from.X, from.Z, to.X, to.Z) < clearance) { blocks = true; break; }
            if (blocks) continue;
            float s = rnd.Range(minScale, maxScale);
            instances.Add(Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(rnd.Range(0f, 6.28f)) * Matrix4x4.CreateTranslation(x, ground.Height(x, z) - 0.2f, z));
        }
        var node = scene.CreateNode(name, parent);
        node.AddComponent<InstancedRenderer>(r => { r.Mesh = mesh; r.Material = new Material(name) { WindSway = sway, DoubleSided = true }; r.Instances = instances; });
        return node;
    }

    private static readonly Dictionary<string, Mesh> meshes = new();

    private static Mesh Cached(string name, Func<MeshBuilder, MeshBuilder> make)
    {
        lock (meshes)
        {
            if (meshes.TryGetValue(name, out var m)) return m;
            m = make(new MeshBuilder()).Build(name);
            meshes[name] = m;
            return m;
        }
    }

    /// <summary>A pine: trunk and three cones; snow lies on the cones' tops when the palette has snow.</summary>
    public static Mesh Pine(SceneryColours p) => Cached("pine-" + p.Foliage.ToRgba32() + "-" + (p.Snow?.ToRgba32() ?? 0), b =>
    {
        b.Frustum(Vector3.Zero, new Vector3(0, 3.5f, 0), 0.35f, 0.25f, p.Trunk, 5);
        (float y0, float y1, float r)[] tiers = { (2f, 7f, 2.6f), (4.5f, 9f, 2f), (6.5f, 11f, 1.4f) };
        for (int i = 0; i < tiers.Length; i++)
        {
            var (y0, y1, r) = tiers[i];
            b.Frustum(new Vector3(0, y0, 0), new Vector3(0, y1, 0), r, 0f, p.Foliage * (1f + 0.08f * i), 7);
            if (p.Snow is { } snow) b.Frustum(new Vector3(0, y1 - (y1 - y0) * 0.45f, 0), new Vector3(0, y1 + 0.05f, 0), r * 0.47f, 0f, snow, 7);
        }
        return b;
    });

    /// <summary>A broadleaf tree: a trunk under a few leafy blobs.</summary>
    public static Mesh Broadleaf(SceneryColours p) => Cached("broadleaf-" + p.Foliage.ToRgba32(), b =>
    {
        b.Frustum(Vector3.Zero, new Vector3(0, 4.5f, 0), 0.4f, 0.28f, p.Trunk, 6);
        b.Ellipsoid(new Vector3(0, 6.5f, 0), new Vector3(3.2f, 2.6f, 3.2f), p.Foliage, 9, 6);
        b.Ellipsoid(new Vector3(1.6f, 5.6f, 0.8f), new Vector3(2f, 1.7f, 2f), p.Foliage * 1.1f, 8, 5);
        b.Ellipsoid(new Vector3(-1.4f, 5.8f, -1f), new Vector3(2f, 1.8f, 2f), p.Foliage * 0.92f, 8, 5);
        return b;
    });

    /// <summary>A lumpy boulder.</summary>
    public static Mesh Boulder(SceneryColours p, int seed) => Cached("boulder-" + seed + "-" + p.Rock.ToRgba32(), b =>
    {
        b.Blob(new Vector3(0, 0.6f, 0), new Vector3(1.6f, 1.1f, 1.3f), seed, 0.3f, d => p.Snow is { } s && d.Y > 0.45f ? s : p.Rock * (0.9f + 0.1f * d.Y), 1);
        return b;
    });

    /// <summary>
    /// One animal of a level's row: where it starts and how it spends the level. The landscape plan
    /// (its paths and the lines of sight kept clear) and the spawn both read the same row.
    /// </summary>
    /// <param name="Round">Half-width of its square round (a bird: of its loop).</param>
    /// <param name="Turn">Degrees the round is turned by.</param>
    /// <param name="Facing">Heading of an animal that stays where it is.</param>
    /// <param name="Lift">A bird's height over the ground.</param>
    public sealed record HerdMember(float X, float Z, Habit Habit, float Round = 0f, float Turn = 0f, float Facing = 0f, float Lift = 0f)
    {
        public (float x, float z) At => (X, Z);
    }

    /// <summary>How an animal of an environment scene spends its level.</summary>
    public enum Habit
    {
        /// <summary>Walks a square round about its place; a bird flies a loop.</summary>
        Round,
        /// <summary>Stays where it is put, watching.</summary>
        Still,
        /// <summary>Walks its round and runs off along its escape when alarmed.</summary>
        Flees,
        /// <summary>Wanders between the scene's tagged points (a bird over them, at its height).</summary>
        Wanders,
        /// <summary>A rabbit that bolts from one tagged point to the next.</summary>
        Bolts,
    }

    /// <summary>A ground animal on a four-point patrol of half-size <paramref name="r"/> around its place.</summary>
    public static SceneNode Walker<T>(Scene scene, LevelNodes rig, string name, Species species, (float x, float z) at, float r, float turn, List<Vector3> places, float speed = 3f) where T : PatrolAnimal, new()
    {
        var model = Animal(scene, rig.Animals, name, species, at.x, at.z, turn * 3f, headZone: species == Species.Stag);
        var route = Square(at.x, at.z, r, turn);
        var c = Patrol<T>(scene, rig, model, model, route);
        c.moveSpeed = speed;
        places.Add(new Vector3(at.x, 0, at.z));
        foreach (var p in route) places.Add(new Vector3(p.x, 0, p.z));
        return model;
    }

    /// <summary>An animal that stays where its row puts it, facing its heading; <paramref name="setup"/> wires its controller to its model and death sound.</summary>
    public static SceneNode Sentry<T>(Scene scene, LevelNodes rig, string name, Species species, HerdMember a, List<Vector3> places, Action<T, SceneNode, SoundClip> setup) where T : Component, new()
    {
        var model = Animal(scene, rig.Animals, name, species, a.X, a.Z, a.Facing, headZone: false);
        model.AddComponent<T>(c => setup(c, model, GameSounds.Get(DeathSound(name))));
        places.Add(new Vector3(a.X, 0, a.Z));
        return model;
    }

    /// <summary>A wolf of a row: one that stays put watches, the others roam their rounds.</summary>
    public static SceneNode Wolf(Scene scene, LevelNodes rig, string name, HerdMember a, List<Vector3> places) =>
        a.Habit == Habit.Still
            ? Sentry<Wolf_Idle>(scene, rig, name, Species.Wolf, a, places, (c, m, sound) => { c.myTransform = m; c.deathsound = sound; })
            : Walker<Wolf_Controller_New>(scene, rig, name, Species.Wolf, a.At, a.Round, a.Turn, places);

    /// <summary>A fleeing stag: patrol around its place, escape along <paramref name="escape"/>.</summary>
    public static SceneNode FleeingStag<T>(Scene scene, LevelNodes rig, string name, (float x, float z) at, float r, float turn, (float x, float z)[] escape, List<Vector3> places, float runSpeed = 5f) where T : FleeingStag, new()
    {
        var model = Walker<T>(scene, rig, name, Species.Stag, at, r, turn, places);
        var c = model.GetComponent<T>()!;
        c.runSpeed = runSpeed;
        Escape(scene, rig, c, escape);
        foreach (var p in escape) places.Add(new Vector3(p.x, 0, p.z));
        return model;
    }

    /// <summary>A loop bird at <paramref name="lift"/> above the ground at its place.</summary>
    public static SceneNode LoopBird<T>(Scene scene, LevelNodes rig, string name, Species species, (float x, float z) at, float lift, float r, float turn, float speed, List<Vector3> places) where T : LoopBird, new()
    {
        var centre = new Vector3(at.x, Ground(at.x, at.z) + lift, at.z);
        var loop = Birds.Circuit(centre, r, turn);
        var model = Birds.Create(scene, rig.Animals, name, species, loop[0], turn);
        Birds.Loop<T>(scene, model, rig.Points, loop, speed);
        places.AddRange(loop);
        return model;
    }

    /// <summary>A wandering bird over the scene's tagged points, at <paramref name="lift"/> above its place.</summary>
    public static SceneNode WanderBird<T>(Scene scene, LevelNodes rig, string name, Species species, (float x, float z) at, float lift, float speed, List<Vector3> places) where T : WanderBird, new()
    {
        var model = Birds.Create(scene, rig.Animals, name, species, new Vector3(at.x, Ground(at.x, at.z) + lift, at.z), 0f);
        Birds.Wander<T>(model, speed);
        places.Add(model.Position);
        return model;
    }

    /// <summary>The three tagged points the wanderers of the scene share.</summary>
    public static void WanderPoints(Scene scene, LevelNodes rig, (float x, float z)[] at, List<Vector3> places)
    {
        for (int i = 0; i < at.Length; i++)
        {
            var w = Point(scene, rig.Points, $"Wander{i + 1}", at[i].x, at[i].z);
            w.Tag = "target" + (i + 1);
            places.Add(w.Position);
        }
    }

    /// <summary>
    /// What a scene asks of its landscape before the ground exists: the stands, flat arenas, the
    /// animals' paths and every point the hunter must see (ground places at body height, flight points at their lift).
    /// </summary>
    public sealed class LandPlan
    {
        public readonly List<Vector2> Stands = new();
        public readonly List<Clearing> Clearings = new();
        public readonly List<Route> Routes = new();
        /// <summary>Each target with the stand it is seen from (the last stand added before it).</summary>
        public readonly List<(int stand, Vector2 at, float height)> Targets = new();
        private int current;

        public void Stand(float x, float z)
        {
            current = Stands.Count;
            Stands.Add(new Vector2(x, z));
            Clearings.Add(new Clearing(x, z, 12f, flatten: true));
        }

        /// <summary>A walked path (patrol or escape) and its points to be seen.</summary>
        public void Walk(IEnumerable<(float x, float z)> pts, float bodyHeight = 1f)
        {
            var list = pts.Select(p => new Vector2(p.x, p.z)).ToList();
            Routes.Add(new Route(list.Count == 4 ? list.Append(list[0]).ToList() : list, 3f));
            foreach (var p in list) Targets.Add((current, p, bodyHeight));
        }

        public void Sit(float x, float z, float bodyHeight = 1f) => Targets.Add((current, new Vector2(x, z), bodyHeight));

        /// <summary>A flight loop's points at its lift over the ground at its centre.</summary>
        public void Fly(IEnumerable<Vector3> pts) { foreach (var p in pts) Targets.Add((current, new Vector2(p.X, p.Z), p.Y)); }
    }

    /// <summary>
    /// The landscape of a scene from the content kit, built to its plan: palette, sky, lake, clearings,
    /// routes and sight lines from every stand to every target. The ground the scene's points stand on is returned.
    /// </summary>
    public static LevelGround Land(Scene scene, PaletteKind palette, int seed, LandPlan plan, SkyKind? sky, Lake? lake, float density, out LandscapeInfo info)
    {
        var landscape = new LandscapePlan
        {
            Seed = seed, Palette = palette, Sky = sky, Size = 700f, Resolution = 161, Lake = lake, AutoLake = false,
            Focus = plan.Stands[0], Density = density,
        };
        landscape.Clearings.AddRange(plan.Clearings);
        landscape.Routes.AddRange(plan.Routes);
        // Only from its own stand: a line from another stand would dig a trench up to the animal.
        foreach (var (stand, at, h) in plan.Targets)
            landscape.SightLines.Add(SightLine.OverGround(plan.Stands[stand], EyeHeight, at, h, 3f, 1f));
        var terrain = Landscape.Build(scene, landscape, out info);
        return new LevelGround { Terrain = terrain, Look = palette };
    }

    public static float Dist(float x, float z, float a, float b) => MathF.Sqrt((x - a) * (x - a) + (z - b) * (z - b));
}
